using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>
/// A move-bonus arrow: flies from the moves counter to a normal tile at a fixed speed and turns the tile into
/// a rocket of either direction when it lands.
/// </summary>
public class ObjectEventLeftMoveArrow : ObjectEvent
{
    /// <summary>Time from the landing until the trail is put away, and from then until the arrow goes back.</summary>
    public const float EndTrailTime = 0.2f;
    public const float EndReturnTime = 0.3f;

    public SceneObject? m_parentEffect;
    /// <summary>The trail behind the arrow head; stays with the arrow across flights.</summary>
    public SceneObject? m_goTrail;
    protected ObjectTile? m_targetTile;
    private Vector3 m_from;
    private Vector3 m_to;
    private float m_moveDuration;
    private HeldParticle m_effectIcon;
    private HeldParticle m_effectMove;
    private HeldParticle m_effectEnd;

    public float moveDuration => m_moveDuration;
    public ObjectTile? targetTile => m_targetTile;

    public void Init(Vector3 worldPosFrom, Vector3 worldPosTo, ObjectTile targetTile, GameMap? gameMap)
    {
        m_targetTile = targetTile;
        m_parent = gameMap;
        int point = m_csv?.gamePoint ?? 0;
        if (point > 0)
            m_parent?.AddEvent(GameValue.GameEventType.AddGamePoint, this, point);
        InitEffect();
        Transform? p = Transform.Parent;
        m_from = p != null ? p.InverseTransformPoint(worldPosFrom) : worldPosFrom;
        m_to = p != null ? p.InverseTransformPoint(worldPosTo) : worldPosTo;
        m_moveDuration = Vector3.Distance(m_from, m_to) / GameValue.GameEnd_LeftMoveSpeedForSec;
        Transform.LocalPosition = m_from;
        Vector3 dir = m_to - m_from;
        if (dir.LengthSquared() > 0f)
            Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI);
        ShowEffect();
        StartPooledCoroutine(CoFlight());
    }

    public void InitEffect()
    {
        m_goTrail?.SetActive(false);
        m_effectIcon = default;
        m_effectMove = default;
    }

    public void ShowEffect()
    {
        Vector3 at = m_parentEffect?.Transform.Position ?? Transform.Position;
        Transform parent = m_parentEffect?.Transform ?? Transform;
        // The moving glow starts invisible and shows from the flight's second frame on.
        m_effectMove = HeldParticle.Play(GameValue.EffectType.EventLeftMoveArrowMove, at, parent, 0f);
        m_effectIcon = HeldParticle.Play(GameValue.EffectType.EventLeftMoveArrowIcon, at, parent, 1f);
        m_goTrail?.SetActive(true);
        StartPooledCoroutine(CoShowMove());
    }

    private IEnumerator CoShowMove()
    {
        yield return null;
        m_effectMove.SetStartSizeMultiplier(1f);
    }

    public void LoadEffect()
    {
    }

    private IEnumerator CoFlight()
    {
        float start = GameClock.Time;
        while (GameClock.Time < start + m_moveDuration)
        {
            float k = (GameClock.Time - start) / m_moveDuration;
            Transform.LocalPosition = Vector3.Lerp(m_from, m_to, k);
            yield return null;
        }
        Transform.LocalPosition = m_to;
        OnCallbackPosEnd();
    }

    public void OnCallbackPosEnd()
    {
        BoardServices.PlaySound(CSVSoundInfo.Key.ClearMoveEffectEnd);
        List<CSVObjectTileInfo> list = CSVManager.Inst.GetTileInfoList(GameValue.TileType.Booster, (int)GameValue.TileBoosterType.Rocket);
        if (list.Count == 0)
        {
            Debug.LogError("[ObjectEventLeftMoveArrow] Error TileInfoList.Count=0");
            ReturnObject();
            return;
        }
        ObjectTile? target = m_targetTile;
        GameMap? map = m_parent;
        // A target that left the board meanwhile is not replaced: the cell may hold another tile now.
        if (target != null && map != null && target.isObjectOn && target.type == GameValue.TileType.Normal)
        {
            BaseShuffle.ShuffleList(list);
            Vector2Int cell = target.pos;
            int layerIdx = target.layerIdx;
            target.ReturnObject();
            // The new rocket never glows as a possible booster match.
            (map.CreateTile(cell.x, cell.y, layerIdx, list[0]) as ObjectTileBooster)?.SetIgnoreEnableBoosterMatch(true);
        }
        else
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "[ObjectEventLeftMoveArrow] target gone, name:{0}", target?.Name ?? "null"));
        }
        m_targetTile = null;
        StartPooledCoroutine(CoLanding());
    }

    private IEnumerator CoLanding()
    {
        m_effectEnd = HeldParticle.Play(GameValue.EffectType.EventLeftMoveArrowEnd, Transform.Position, m_parent?.GetTransParentEffect(), 1f);
        m_effectIcon = m_effectIcon.Stop();
        m_effectMove.SetStartSizeMultiplier(0f);
        yield return new WaitForSeconds(EndTrailTime);
        m_goTrail?.SetActive(false);
        yield return new WaitForSeconds(EndReturnTime);
        m_effectMove = m_effectMove.Stop();
        m_effectEnd = m_effectEnd.Stop();
        ReturnObject();
    }
}

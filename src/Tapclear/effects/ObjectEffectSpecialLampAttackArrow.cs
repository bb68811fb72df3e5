/*
 * Init turns the two cells into positions in the arrow's parent space and starts CoUpdateEvent,
 * which shows one trail, locks the target cell, plays the move and hits the cell after m_duration.
 * The hit is timed by the wait and not by the tween, so it still happens when no tween is present.
 * Returning the object is the signal its launcher waits for, so it comes after the hit. OnDisable
 * puts the trails away for the next use.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>An arrow of light from a lamp to a tile of its colour; the tile is destroyed when it arrives.</summary>
public class ObjectEffectSpecialLampAttackArrow : ObjectEffect
{
    public Vector2Int m_posStart;
    public Vector2Int m_posEnd;
    public float m_duration;
    public TweenController? m_goTcAnimation;
    public TweenPosition? tweenPosition;
    /// <summary>The trail of each colour, in colour order.</summary>
    public EffectParticle[] m_goEffectColor = [];

    protected override void Awake()
    {
        // A tween assigned beforehand is kept; the search through the children runs only when
        // there is none.
        tweenPosition ??= SceneObject.GetComponentInChildren<TweenPosition>(true);
        if (m_goEffectColor.Length != (int)GameValue.TileColor.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[ObjectEventTileGenerateDestroyerFromLamp] Error m_goEffectColor.Length != (int)GameValue.TileColor.Max({0}/{1})",
                m_goEffectColor.Length, (int)GameValue.TileColor.Max));
        }
    }

    public void Init(Vector2Int posFrom, Vector2Int posTo, float duration, int fromTileKey, GameMap parent)
    {
        m_posStart = posFrom;
        m_posEnd = posTo;
        m_duration = duration;
        m_parent = parent;
        CSVObjectTileInfo? from = CSVManager.Inst.GetTileInfo(fromTileKey);
        Transform? space = Transform.Parent;
        Vector3 start = parent.GetWorldPosition(posFrom.x, posFrom.y);
        Vector3 end = parent.GetWorldPosition(posTo.x, posTo.y);
        // The tween works on local positions, so both ends are converted; without a parent, world
        // and local space are the same.
        if (space != null)
        {
            start = space.InverseTransformPoint(start);
            end = space.InverseTransformPoint(end);
        }
        StartPooledCoroutine(CoUpdateEvent(start, end, from));
    }

    private IEnumerator CoUpdateEvent(Vector3 start, Vector3 end, CSVObjectTileInfo? from)
    {
        // Index into m_goEffectColor, taken from the launching tile's row. A missing row gives -1,
        // which matches no index, so the arrow flies without a trail.
        int color = from?.param03 ?? -1;
        SceneObject? depth = m_parent?.m_goEffectDepthWidget?.SceneObject;
        for (int i = 0; i < m_goEffectColor.Length; i++)
        {
            EffectParticle p = m_goEffectColor[i];
            bool show = i == color;
            p.SceneObject.SetActive(show);
            if (!show)
                continue;
            p.Init(depth, RenderQueueModifier.renderType.front);
            p.Play();
        }
        m_parent?.SetLockTime(m_posEnd.x, m_posEnd.y, m_duration);
        Transform.LocalPosition = start;
        if (tweenPosition != null)
        {
            tweenPosition.from = start;
            tweenPosition.to = end;
            tweenPosition.duration = m_duration;
            tweenPosition.ResetToBeginning();
            tweenPosition.enabled = true;
            tweenPosition.PlayForward();
        }
        m_goTcAnimation?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(m_duration);

        GameMap? map = m_parent;
        // The tile is looked up on arrival, so the hit goes to whatever the cell holds then, and
        // an empty cell is left alone.
        if (map != null && GameValue.IsInMap(m_posEnd.x, m_posEnd.y))
            map.GetTargetTile(m_posEnd.x, m_posEnd.y)?.SetDestroy(GameValue.DamageType.Special);
        ReturnObject();
    }

    protected override void OnDisable()
    {
        foreach (EffectParticle p in m_goEffectColor)
        {
            p.Stop();
            p.SceneObject.SetActive(false);
        }
    }
}

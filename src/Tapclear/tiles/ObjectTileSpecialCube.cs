using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A colour cube that turns to the next colour of the level at each end of turn (red, orange, yellow, green, blue,
/// purple, leaving out colours the level does not use). Only neighbour hits of its current colour and boosters hurt it.
/// </summary>
public class ObjectTileSpecialCube : ObjectTileSpecialChange
{
    /// <summary>How long a turn holds the cube's cell.</summary>
    public const float TurnTime = 0.5f;
    /// <summary>How many frames the turn strip has.</summary>
    public const int TurnFrames = 7;

    public readonly GameValue.TileColor[] m_colorOrder =
    [
        GameValue.TileColor.Red, GameValue.TileColor.Orange, GameValue.TileColor.Yellow,
        GameValue.TileColor.Green, GameValue.TileColor.Blue, GameValue.TileColor.Purple,
    ];

    public TweenController? m_goTcRotation;
    public UISpriteAnimation? m_goSaRatation;
    public bool m_aniSkip = true;

    public override void InitRotateTileKey(int[] tileKeys)
    {
        if (tileKeys.Length > 0)
            base.InitRotateTileKey(tileKeys);
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_aniSkip = true;
        if (m_goSaRatation != null)
        {
            m_goSaRatation.SetFrame(EngineRandom.Range(1, TurnFrames + 1));
            m_goSaRatation.SceneObject.SetActive(false);
        }
        m_goTcRotation?.Reset();
        base.Init(pos, layerIdx, parent);
        if (m_goIcon != null)
            m_goIcon.SceneObject.SetActive(true);
        m_listRotateKey.Clear();
        CSVLevelInfo? level = parent?.GetLevelInfo();
        if (level != null)
        {
            foreach (GameValue.TileColor c in m_colorOrder)
            {
                if (level.topDropInfo.normalColor.Exists(n => n.Data == (int)c))
                    m_listRotateKey.Add((int)CSVObjectTileInfo.Type.SpecialCubeBlue + (int)c);
            }
        }
        // A level without colours leaves no cycle: the cube keeps its placed colour.
        m_listChangeRotate.Clear();
        SetRotateTileKey();
        InitRotateIndex();
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        if (type == GameValue.DamageType.Near && color != this.color)
            return;
        GameValue.TileColor current = this.color;
        int before = m_duration.Data;
        base.SetDamage(type, damage, color, sequenceID);
        // The burst belongs to the hit that takes the cube; hits on a cube already dying play nothing more.
        if (before > 0 && m_duration.Data == 0 && current >= 0 && current < GameValue.TileColor.Max)
        {
            PlayEffectAt(GameValue.EffectType.TileCubeBlueDestroy + (int)current, Transform.Position);
            BoardServices.PlaySound(CSVSoundInfo.Key.CubeDestroy);
        }
    }

    public override void UpdateChangeTile()
    {
        if (SceneObject.ActiveInHierarchy)
            StartPooledCoroutine(CoUpdateChangeTile());
    }

    public IEnumerator CoUpdateChangeTile()
    {
        m_isDropTile = false;
        m_rotateIndex++;
        if (!m_aniSkip)
        {
            m_goTcRotation?.PlayTweenOpenAnim();
            if (m_goSaRatation != null)
            {
                m_goSaRatation.SceneObject.SetActive(true);
                m_goSaRatation.Play();
            }
            BoardServices.PlaySound(CSVSoundInfo.Key.CubeChange);
        }
        if (m_rotateIndex >= m_listChangeRotate.Count)
            m_rotateIndex = 0;
        if (m_listChangeRotate.Count == 0)
            yield break;
        ChangeRowInPlace(m_listChangeRotate[m_rotateIndex]);
        UpdateIcon();
        if (!m_aniSkip)
        {
            m_parent?.SetLockTime(m_pos.x, m_pos.y, TurnTime);
            yield return new WaitForSeconds(TurnTime);
            m_goSaRatation?.SceneObject.SetActive(false);
        }
        m_aniSkip = false;
    }
}

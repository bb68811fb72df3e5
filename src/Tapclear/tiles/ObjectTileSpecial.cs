using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Special = Tapclear.Board.GameValue.TileSpecialType;

namespace Tapclear.Tiles;

/// <summary>
/// Base of every special tile: its face and shadow, the damage channels and the destroy particle chosen by its
/// sub-kind, the common destroy routine with its two hooks, and the mission-help answers by sub-kind.
/// </summary>
public class ObjectTileSpecial : ObjectTile
{
    /// <summary>How long a dying special keeps its cell locked before it leaves the board.</summary>
    public const float DestroyTime = 0.05f;
    private static readonly WaitForSeconds s_waitSpecialDestroy = new(DestroyTime);

    public UISprite? m_goIcon;
    public SceneObject? m_goShadowParent;

    public string currSpriteName => m_goIcon?.spriteName ?? "";

    public Special subType => (Special)(m_csv?.tileSubType ?? -1);

    /// <summary>Whether a row's sub-kind value names a sub-kind: 0 to 45 less the six unused values.</summary>
    public static bool IsNamedSubType(int value) =>
        value is >= 0 and <= 45 && value is not (2 or 6 or 9 or 14 or 23 or 41);

    private void LogInvalidSubType() =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectTileSpecial] Invaild TileSpecialType:{0}", m_csv?.tileSubType ?? -1));

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        if (m_csv == null)
            return;
        if (m_goIcon != null)
        {
            m_goIcon.spriteName = m_csv.spriteName;
            m_goIcon.SceneObject.SetActive(true);
        }
        m_isDestroying = false;
    }

    /// <summary>Called on the copies of special pieces a tutorial shows; nothing in the base.</summary>
    public virtual void InitForTutorial()
    {
    }

    protected override void InitDamage()
    {
        m_isDamage[(int)GameValue.DamageType.CreateSupportBooster] = false;
        int value = m_csv?.tileSubType ?? -1;
        if (!IsNamedSubType(value))
        {
            LogInvalidSubType();
            return;
        }
        bool tab = false, booster = true, near = true, special = false;
        switch ((Special)value)
        {
            case Special.Tumbo:
            case Special.SpringDoll:
            case Special.IceWall:
                booster = false;
                near = false;
                special = true;
                break;
            case Special.Bubble:
                tab = true;
                booster = false;
                near = false;
                break;
            case Special.Matroska:
            case Special.MetalBox:
            case Special.BeadCurtain:
                near = false;
                break;
            case Special.Cage:
                special = true;
                break;
        }
        m_isDamage[(int)GameValue.DamageType.TabPos] = tab;
        m_isDamage[(int)GameValue.DamageType.Booster] = booster;
        m_isDamage[(int)GameValue.DamageType.Near] = near;
        m_isDamage[(int)GameValue.DamageType.Special] = special;
    }

    /// <summary>The destroy particle of a sub-kind (a coloured balloon or box by its colour).</summary>
    public static GameValue.EffectType DestroyEffectOf(CSVObjectTileInfo csv)
    {
        int color = (int)csv.tileColor;
        switch ((Special)csv.tileSubType)
        {
            case Special.Balloon:
                return (GameValue.EffectType)(color + 8);
            case Special.Bubble:
                return GameValue.EffectType.TileBubbleDestroy;
            case Special.Box:
                return csv.tileColor == GameValue.TileColor.None
                    ? GameValue.EffectType.TileBoxDestroy
                    : (GameValue.EffectType)(color + (int)GameValue.EffectType.TileBoxBlueDestroy);
            case Special.Pumpkin:
                return GameValue.EffectType.TilePumpkinDestroy;
            case Special.Jelly:
                return GameValue.EffectType.TileJellyDestroy;
            case Special.Matroska:
                return csv.type == CSVObjectTileInfo.Type.SpecialMatroska
                    ? GameValue.EffectType.TileMatroskaDestroy
                    : GameValue.EffectType.TileMatroskaBig02Destroy;
            case Special.Cage:
                return GameValue.EffectType.TileCageDestroy;
            case Special.Pizza:
                return GameValue.EffectType.TilePizzaDestroy;
            case Special.Lamp:
            case Special.FlowerSeed:
                return GameValue.EffectType.EffectDestroyCommon;
            default:
                return GameValue.EffectType.None;
        }
    }

    protected override void InitEffect()
    {
        InitEffectDestroy(m_csv != null ? DestroyEffectOf(m_csv) : GameValue.EffectType.None);
    }

    protected override void PreloadObjectAndEffect()
    {
        if (m_effectTypeDestrory != GameValue.EffectType.None)
            EffectManager.Inst?.LoadEffectForPreload(m_effectTypeDestrory);
    }

    /// <summary>Whether the piece is bound to the colour: true when it has no colour or has that one.</summary>
    public virtual bool IsAllowColor(GameValue.TileColor color) => this.color == GameValue.TileColor.None || this.color == color;

    public override bool SetDestroy(GameValue.DamageType damageType)
    {
        if (!base.SetDestroy(damageType))
            return false;
        StartPooledCoroutine(CoUpdateDestroy(damageType));
        return true;
    }

    /// <summary>The common destroy routine: face hidden and cell locked for a moment, then back to the pool.</summary>
    public virtual IEnumerator CoUpdateDestroy(GameValue.DamageType damageType)
    {
        m_isDestroying = true;
        StartDestroy();
        m_goIcon?.SceneObject.SetActive(false);
        m_parent?.SetLockTime(m_pos.x, m_pos.y, DestroyTime);
        yield return s_waitSpecialDestroy;
        GameMap? map = m_parent;
        m_isDestroying = false;
        ReturnObject();
        EndDestroy();
        map?.CheckDropTile();
    }

    /// <summary>Hook at the start of the destroy routine.</summary>
    public virtual void StartDestroy()
    {
    }

    /// <summary>Hook once the piece has left the board.</summary>
    public virtual void EndDestroy()
    {
    }

    protected override void LateUpdate() => UpdateShadow();

    /// <summary>The shadow shows while the piece dies or moves, else only above a normal tile.</summary>
    public void UpdateShadow()
    {
        if (m_goShadowParent == null)
            return;
        bool show;
        if (m_isDestroying || m_isMoving || m_isWaitDrop)
            show = true;
        else
        {
            int below = m_pos.y + sizeY;
            ObjectTile? t = m_parent != null && GameValue.IsInMap(m_pos.x, below) ? m_parent.GetTargetTile(m_pos.x, below) : null;
            show = t != null && t.type == GameValue.TileType.Normal;
        }
        if (m_goShadowParent.ActiveSelf != show)
            m_goShadowParent.SetActive(show);
    }

    /// <summary>Where a mission flight starts: the piece's resting face position in its parent's world space, on the z = 0 plane.</summary>
    protected System.Numerics.Vector3 MissionFlightStart()
    {
        Transform? p = Transform.Parent;
        System.Numerics.Vector3 local = Transform.LocalPosition + m_initPos;
        System.Numerics.Vector3 from = p != null ? p.TransformPoint(local) : local;
        from.Z = 0f;
        return from;
    }

    /// <summary>Plays a particle at a world point under the board's effect parent.</summary>
    protected void PlayEffectAt(GameValue.EffectType type, System.Numerics.Vector3 worldPos) =>
        BoardServices.PlayEffect(type, worldPos, m_parent?.GetTransParentEffect(), 1f);

    /// <summary>Plays a particle at a world point under the board's effect-depth widget.</summary>
    protected void PlayEffectOverBoard(GameValue.EffectType type, System.Numerics.Vector3 worldPos) =>
        BoardServices.PlayEffect(type, worldPos, m_parent?.m_goEffectDepthWidget?.Transform ?? m_parent?.GetTransParentEffect(), 1f);

    /// <summary>
    /// After a hit: every piece of the same kind on top of a cell of the 3 x 3 square around this one plays its
    /// ripple, this one included.
    /// </summary>
    protected void RippleAround<T>() where T : ObjectTileSpecial, IRippleTile
    {
        if (m_parent == null)
            return;
        for (int y = m_pos.y - 1; y <= m_pos.y + 1; y++)
        {
            for (int x = m_pos.x - 1; x <= m_pos.x + 1; x++)
            {
                if (GameValue.IsInMap(x, y) && m_parent.GetTopTile(x, y) is T near)
                    near.OnAnimationImpact();
            }
        }
    }

    // ---- mission help ----------------------------------------------------------------------------------------

    private bool IsBlockCell(Vector2Int c) =>
        c.x >= m_pos.x && c.x < m_pos.x + sizeX && c.y >= m_pos.y && c.y < m_pos.y + sizeY;

    private bool IsAllowedNormal(int x, int y)
    {
        if (m_parent == null || !GameValue.IsInMap(x, y))
            return false;
        ObjectTile? t = m_parent.GetTargetTile(x, y);
        return t != null && t.type == GameValue.TileType.Normal && IsAllowColor(t.color);
    }

    private bool IsOwnCellNormal()
    {
        if (m_parent == null || !GameValue.IsInMap(m_pos.x, m_pos.y))
            return false;
        ObjectTile? t = m_parent.GetTargetTile(m_pos.x, m_pos.y);
        return t != null && t.type == GameValue.TileType.Normal;
    }

    /// <summary>The target pieces below the block, column by column to the bottom row, that a booster hit can hurt.</summary>
    private List<ObjectTile> BoosterDamageableBelow()
    {
        var list = new List<ObjectTile>();
        if (m_parent == null)
            return list;
        for (int x = m_pos.x; x < m_pos.x + sizeX; x++)
        {
            for (int y = m_pos.y + sizeY; y < GameValue.Tile_CountY; y++)
            {
                if (!GameValue.IsInMap(x, y))
                    continue;
                ObjectTile? t = m_parent.GetTargetTile(x, y);
                if (t != null && t.IsDamageBy(GameValue.DamageType.Booster) && !list.Contains(t))
                    list.Add(t);
            }
        }
        return list;
    }

    public override List<Vector2Int> GetHelpfulMissionByTabPosTileNormal()
    {
        var cells = new List<Vector2Int>();
        int value = m_csv?.tileSubType ?? -1;
        if (!IsNamedSubType(value) || (Special)value is Special.SpringDoll or Special.IceWall)
        {
            LogInvalidSubType();
            return cells;
        }
        switch ((Special)value)
        {
            case Special.Tumbo:
                foreach (ObjectTile t in BoosterDamageableBelow())
                    cells.Add(t.pos);
                return cells;
            case Special.Bubble:
                if (IsOwnCellNormal())
                    cells.Add(m_pos);
                return cells;
            case Special.Matroska:
            case Special.MetalBox:
            case Special.BeadCurtain:
                return cells;
        }
        for (int y = m_pos.y; y < m_pos.y + sizeY; y++)
        {
            for (int x = m_pos.x; x < m_pos.x + sizeX; x++)
            {
                foreach (Vector2Int d in GameValue.DirectionVec)
                {
                    var n = new Vector2Int(x + d.x, y + d.y);
                    if (!IsBlockCell(n) && !cells.Contains(n) && IsAllowedNormal(n.x, n.y))
                        cells.Add(n);
                }
            }
        }
        return cells;
    }

    public override bool IsHelpfulMissionByBoosterDamage(List<Vector2Int> posList)
    {
        int value = m_csv?.tileSubType ?? -1;
        if (value == (int)Special.Tumbo)
        {
            foreach (ObjectTile t in BoosterDamageableBelow())
            {
                if (posList.Contains(t.pos))
                    return true;
            }
        }
        else if (value == (int)Special.Bubble)
            return IsOwnCellNormal() && posList.Contains(m_pos);
        if (!IsDamageBy(GameValue.DamageType.Booster))
            return false;
        foreach (Vector2Int p in posList)
        {
            if (IsBlockCell(p))
                return true;
        }
        return false;
    }

    public override bool IsHelpfulMissionByNearDamage(List<Vector2Int> posList, GameValue.TileColor color)
    {
        if (!IsDamageBy(GameValue.DamageType.Near))
            return false;
        for (int y = m_pos.y; y < m_pos.y + sizeY; y++)
        {
            for (int x = m_pos.x; x < m_pos.x + sizeX; x++)
            {
                foreach (Vector2Int d in GameValue.DirectionVec)
                {
                    var n = new Vector2Int(x + d.x, y + d.y);
                    if (!IsBlockCell(n) && posList.Contains(n) && IsAllowedNormal(n.x, n.y))
                        return true;
                }
            }
        }
        return false;
    }
}

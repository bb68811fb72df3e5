/*
 * Recolours the candy within the level's colours whenever a hit leaves it some duration. Init
 * collects the table rows of those colours, SetDamage filters neighbour hits before the base sees
 * them, and UpdateDurationByDamage picks a different row and redraws. If the row list is empty,
 * the candy takes hits but keeps its colour.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>
/// A Swirbet candy: neighbour hits count only from its own colour; after every hit it survives it turns into
/// another of the level's colours.
/// </summary>
public class ObjectTileSpecialSwirbet : ObjectTileSpecial
{
    public static readonly string[] SpriteName_Duration01 =
    [
        "ingame_icon_s_swirbet_blue_01", "ingame_icon_s_swirbet_green_01", "ingame_icon_s_swirbet_orange_01",
        "ingame_icon_s_swirbet_purple_01", "ingame_icon_s_swirbet_red_01", "ingame_icon_s_swirbet_yellow_01",
    ];

    protected readonly List<CSVObjectTileInfo> m_tileInfoList = new();
    /// <summary>
    /// Scratch list, rebuilt at each hit that leaves duration; its content means nothing between
    /// hits.
    /// </summary>
    private readonly List<CSVObjectTileInfo> m_candidates = new();

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        InitTileList();
        UpdateIcon();
    }

    /// <summary>The candy rows of the level's normal colours, in the level's order.</summary>
    public void InitTileList()
    {
        m_tileInfoList.Clear();
        CSVLevelInfo? level = m_parent?.GetLevelInfo();
        if (level == null)
            return;
        foreach (SecInt c in level.topDropInfo.normalColor)
        {
            // The colour's number is an offset from the blue row, so the table ids must follow the
            // colour order: colour 2 reads the id two after blue. A colour without a row is
            // skipped.
            CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialSwirbetBlue + c.Data);
            if (row != null)
                m_tileInfoList.Add(row);
        }
    }

    public void UpdateIcon()
    {
        if (m_goIcon == null || m_csv == null)
            return;
        int c = (int)color;
        // With one hit left the sprite comes from the array, indexed by colour 0 to 5; any other
        // duration or colour uses the row's own sprite.
        m_goIcon.spriteName = m_duration.Data == 1 && c >= 0 && c < SpriteName_Duration01.Length
            ? SpriteName_Duration01[c]
            : m_csv.spriteName;
    }

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        // The parameter hides the property of the same name, hence this.color. Damage of other
        // types passes whatever its colour.
        if (type == GameValue.DamageType.Near && color != this.color)
            return;
        base.SetDamage(type, damage, color, sequenceID);
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        if (m_duration.Data <= 0)
            return;
        m_candidates.Clear();
        foreach (CSVObjectTileInfo row in m_tileInfoList)
        {
            // Leaving out the current row makes every change visible as a new row; a level with a
            // single colour yields no candidates and no change.
            if (row != m_csv)
                m_candidates.Add(row);
        }
        if (m_candidates.Count > 0)
        {
            BaseShuffle.ShuffleList(m_candidates);
            ChangeRowInPlace(m_candidates[0]);
        }
        // Follows the row change because the sprite depends on the new row as well as on the
        // duration.
        UpdateIcon();
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        UpdateIcon();
    }
}

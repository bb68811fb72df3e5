using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Tiles;

namespace Tapclear.DevTools;

/// <summary>
/// A player that taps the group the level's hint would show: the largest group of a colour the open missions
/// still want, else a booster group (disco before bomb before rocket), else the largest plain group; ties are
/// broken by its own seeded draw. Where the hint shows nothing because boosters lie together, the bot taps the
/// largest booster group (the combination). When an open mission lists special tiles, the bot first taps the
/// group that the pieces' own mission-help answers say helps the most of them (a tap or a neighbour hit for
/// pieces that take them, a booster's reach for the rest), before any of the above.
/// </summary>
public sealed class HintBot
{
    private readonly Random m_random;
    private readonly HashSet<GameValue.TileColor> m_missionColors = new();
    private readonly List<MatchInfo> m_kept = new();
    private readonly List<MatchInfo> m_keptBooster = new();
    private readonly HashSet<int> m_missionSpecialKeys = new();
    private readonly List<ObjectTile> m_missionPieces = new();
    private readonly List<Vector2Int> m_reach = new();

    public HintBot(int seed)
    {
        m_random = new Random(seed);
    }

    /// <summary>The group to tap on the session's board, or null when the board offers none.</summary>
    public MatchInfo? ChooseGroup(GameSlot slot)
    {
        GameMap? map = slot.gameMap;
        if (map == null)
            return null;
        List<MatchInfo> groups = map.SearchMatchPosAll();
        if (groups.Count == 0)
            return null;

        CollectMissionColors(slot);
        MatchInfo? helpful = ChooseHelpfulForSpecials(map, groups);
        if (helpful != null)
            return helpful;
        m_kept.Clear();
        int best = 0;
        foreach (MatchInfo g in groups)
        {
            ObjectTile? t = g.tile;
            if (t != null && t.type == GameValue.TileType.Normal && m_missionColors.Contains(t.color))
                Keep(m_kept, g, ref best);
        }
        if (m_kept.Count > 0)
            return Pick(m_kept);

        m_keptBooster.Clear();
        int bestBooster = 0;
        best = 0;
        foreach (MatchInfo g in groups)
        {
            ObjectTile? t = g.tile;
            if (t == null)
                continue;
            if (t.type == GameValue.TileType.Booster)
                Keep(m_keptBooster, g, ref bestBooster);
            else if (t.type == GameValue.TileType.Normal)
                Keep(m_kept, g, ref best);
        }
        if (bestBooster > 1)
            return Pick(m_keptBooster);
        if (m_keptBooster.Count > 0)
        {
            foreach (GameValue.TileBoosterType kind in s_boosterOrder)
            {
                MatchInfo? pick = PickOfKind(kind);
                if (pick != null)
                    return pick;
            }
        }
        return m_kept.Count > 0 ? Pick(m_kept) : null;
    }

    private static readonly GameValue.TileBoosterType[] s_boosterOrder =
        { GameValue.TileBoosterType.Disco, GameValue.TileBoosterType.Bomb, GameValue.TileBoosterType.Rocket };

    /// <summary>
    /// The group that helps the most special mission pieces, by their mission-help answers; ties go to a group of
    /// a mission colour, then to the larger group. Null when no group helps any of them.
    /// </summary>
    private MatchInfo? ChooseHelpfulForSpecials(GameMap map, List<MatchInfo> groups)
    {
        if (m_missionSpecialKeys.Count == 0)
            return null;
        m_missionPieces.Clear();
        bool boosterOnly = false;
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                for (int l = GameValue.Map_LayerMax - 1; l >= 1; l--)
                {
                    ObjectTile? t = map.GetTileAtLayer(x, y, l);
                    if (t == null || !t.isEnable || t.csv == null || !t.isMainTile(x, y))
                        continue;
                    if (t is ObjectTileSpecial && m_missionSpecialKeys.Contains(t.csv.key) && !m_missionPieces.Contains(t))
                    {
                        m_missionPieces.Add(t);
                        if (!t.IsDamageBy(GameValue.DamageType.TabPos) && !t.IsDamageBy(GameValue.DamageType.Near))
                            boosterOnly = true;
                    }
                }
            }
        }
        if (m_missionPieces.Count == 0)
            return null;

        MatchInfo? bestGroup = null;
        (int help, int colour, int size) best = (0, 0, 0);
        m_kept.Clear();
        foreach (MatchInfo g in groups)
        {
            ObjectTile? t = g.tile;
            if (t == null)
                continue;
            int help = 0;
            if (t.type == GameValue.TileType.Booster)
            {
                BoosterReach(map, g);
                foreach (ObjectTile piece in m_missionPieces)
                {
                    if (piece.IsHelpfulMissionByBoosterDamage(m_reach))
                        help += piece.GetHelpfulMissionPriorityNum();
                }
            }
            else if (t.type == GameValue.TileType.Normal)
            {
                foreach (ObjectTile piece in m_missionPieces)
                {
                    if (HelpsByTap(piece, g) || piece.IsHelpfulMissionByNearDamage(g.matchPos, t.color))
                        help += piece.GetHelpfulMissionPriorityNum();
                }
                // Pieces only boosters reach: a group large enough to make one helps too.
                if (boosterOnly && g.matchPos.Count >= GameValue.Tile_CreateBoosterRocket)
                    help++;
            }
            if (help == 0)
                continue;
            var score = (help, t.type == GameValue.TileType.Normal && m_missionColors.Contains(t.color) ? 1 : 0, g.matchPos.Count);
            if (bestGroup == null || score.CompareTo(best) > 0)
            {
                m_kept.Clear();
                best = score;
                bestGroup = g;
            }
            if (score.CompareTo(best) == 0)
                m_kept.Add(g);
        }
        return m_kept.Count > 0 ? Pick(m_kept) : null;
    }

    /// <summary>A tap on the group reaches a cell the piece names as helpful for a tap on a normal tile.</summary>
    private static bool HelpsByTap(ObjectTile piece, MatchInfo g)
    {
        if (!piece.IsDamageBy(GameValue.DamageType.TabPos) && !piece.IsDamageBy(GameValue.DamageType.Near))
            return false;
        foreach (Vector2Int c in piece.GetHelpfulMissionByTabPosTileNormal())
        {
            if (g.matchPos.Contains(c))
                return true;
        }
        return false;
    }

    /// <summary>The cells a tapped booster group would hit, roughly: rockets their line, bombs a square, discos their colour.</summary>
    private void BoosterReach(GameMap map, MatchInfo g)
    {
        m_reach.Clear();
        foreach (Vector2Int p in g.matchPos)
        {
            ObjectTile? b = map.GetTargetTile(p.x, p.y);
            if (b?.csv == null)
                continue;
            switch (b.csv.type)
            {
                case CSVObjectTileInfo.Type.BoosterRocketLR:
                    for (int x = 0; x < GameValue.Tile_CountX; x++)
                        m_reach.Add(new Vector2Int(x, p.y));
                    break;
                case CSVObjectTileInfo.Type.BoosterRocketUD:
                    for (int y = 0; y < GameValue.Tile_CountY; y++)
                        m_reach.Add(new Vector2Int(p.x, y));
                    break;
                case CSVObjectTileInfo.Type.BoosterBomb:
                    for (int dy = -2; dy <= 2; dy++)
                    {
                        for (int dx = -2; dx <= 2; dx++)
                            m_reach.Add(new Vector2Int(p.x + dx, p.y + dy));
                    }
                    break;
                default:
                    foreach (ObjectTile t in map.GetTargetTileList(GameValue.TileType.Normal))
                    {
                        if (t.color == b.color)
                            m_reach.Add(t.pos);
                    }
                    break;
            }
        }
    }

    /// <summary>Colours of the normal tiles that the missions with a count left still list, and the special keys they list.</summary>
    private void CollectMissionColors(GameSlot slot)
    {
        m_missionColors.Clear();
        m_missionSpecialKeys.Clear();
        foreach (MissionInfo m in slot.mission)
        {
            if (m.leftCount == 0 || m.csv == null)
                continue;
            foreach (SecInt key in m.csv.tileKey)
            {
                CSVObjectTileInfo? row = CSVManager.Inst.tileInfo.GetValueOrDefault(key.Data);
                if (row != null && row.tileType == GameValue.TileType.Normal)
                    m_missionColors.Add(row.tileColor);
                else if (row != null && row.tileType == GameValue.TileType.Special)
                    m_missionSpecialKeys.Add(row.key);
            }
        }
    }

    /// <summary>A larger group replaces the kept ones; one of the same size joins them.</summary>
    private static void Keep(List<MatchInfo> kept, MatchInfo g, ref int best)
    {
        int n = g.matchPos.Count;
        if (n > best)
        {
            kept.Clear();
            best = n;
        }
        if (n == best)
            kept.Add(g);
    }

    private MatchInfo Pick(List<MatchInfo> list) => list[m_random.Next(list.Count)];

    private MatchInfo? PickOfKind(GameValue.TileBoosterType kind)
    {
        int count = 0;
        foreach (MatchInfo g in m_keptBooster)
        {
            if (g.tile != null && g.tile.csv != null && g.tile.csv.tileSubType == (int)kind)
                count++;
        }
        if (count == 0)
            return null;
        int pick = m_random.Next(count);
        foreach (MatchInfo g in m_keptBooster)
        {
            if (g.tile != null && g.tile.csv != null && g.tile.csv.tileSubType == (int)kind && pick-- == 0)
                return g;
        }
        return null;
    }
}

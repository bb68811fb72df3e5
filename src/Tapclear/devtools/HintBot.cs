using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Tiles;

namespace Tapclear.DevTools;

/// <summary>
/// A player that taps the group the level's hint would show: the largest group of a colour the open missions
/// still want, else a booster group (disco before bomb before rocket), else the largest plain group; ties are
/// broken by its own seeded draw. Where the hint shows nothing because boosters lie together, the bot taps the
/// largest booster group (the combination).
/// </summary>
public sealed class HintBot
{
    private readonly Random m_random;
    private readonly HashSet<GameValue.TileColor> m_missionColors = new();
    private readonly List<MatchInfo> m_kept = new();
    private readonly List<MatchInfo> m_keptBooster = new();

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

    /// <summary>Colours of the normal tiles that the missions with a count left still list.</summary>
    private void CollectMissionColors(GameSlot slot)
    {
        m_missionColors.Clear();
        foreach (MissionInfo m in slot.mission)
        {
            if (m.leftCount == 0 || m.csv == null)
                continue;
            foreach (SecInt key in m.csv.tileKey)
            {
                CSVObjectTileInfo? row = CSVManager.Inst.tileInfo.GetValueOrDefault(key.Data);
                if (row != null && row.tileType == GameValue.TileType.Normal)
                    m_missionColors.Add(row.tileColor);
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

/*
 * Holds the full setup of one level and the logic that reads, copies and compares it. The
 * generator settings exist twice, as four slash-separated texts and as a list of parsed entries;
 * SetParamType rebuilds the list from the texts and must be called after the texts or the type
 * change. SetData makes a deep copy and ends with that same call, while IsSameData compares the
 * texts and not the entries. Scores are turned into stars by walking the thresholds in order.
 */
using System.Globalization;
using System.Text;
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A level (table "LevelInfo"): moves, missions, drop rules, star scores and generator settings.</summary>
public class CSVLevelInfo
{
    /// <summary>
    /// The number of mission slots a table line has for each of the two lists; the lists themselves
    /// hold only the slots in use and may be shorter.
    /// </summary>
    public const int MissionMax = 4;
    /// <summary>
    /// Must match the number of thresholds created in m_gamePoint, since the loops below index up
    /// to it.
    /// </summary>
    public const int GamePointCount = 3;

    public enum ParamType { None = 0, Generate = 1 }

    private readonly SecInt m_key = new();
    private readonly SecInt m_episodeNum = new();
    private readonly SecInt m_moves = new();
    /// <summary>
    /// Not readonly, because SetData puts new lists in place. A reference taken from the property
    /// before that call keeps pointing at the old list.
    /// </summary>
    private List<MissionInfo> m_missionInfo = new();
    private List<MissionInfo> m_hide_missionInfo = new();
    private TopDropInfo m_topDropInfo = new();
    private SecInt[] m_gamePoint = { new(), new(), new() };
    private ParamType m_paramType = ParamType.None;
    private string m_params00 = "";
    private string m_params01 = "";
    private string m_params02 = "";
    private string m_params03 = "";
    private readonly List<GenerateFunctionTileInfo> m_generateFunctionTileInfo = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public int levelNum => m_key.Data;
    public int episodeNum { get => m_episodeNum.Data; set => m_episodeNum.Data = value; }
    public int moves { get => m_moves.Data; set => m_moves.Data = value; }
    public List<MissionInfo> missionInfo => m_missionInfo;
    public List<MissionInfo> hide_missionInfo => m_hide_missionInfo;
    public TopDropInfo topDropInfo => m_topDropInfo;
    public SecInt[] gamePoint => m_gamePoint;
    public ParamType paramType { get => m_paramType; set => m_paramType = value; }
    /// <summary>
    /// Null becomes an empty text, so the field is never null. Setting it does not touch the
    /// generator entries; SetParamType does that.
    /// </summary>
    public string param00 { get => m_params00; set => m_params00 = value ?? ""; }
    public string param01 { get => m_params01; set => m_params01 = value ?? ""; }
    public string param02 { get => m_params02; set => m_params02 = value ?? ""; }
    public string param03 { get => m_params03; set => m_params03 = value ?? ""; }
    public List<GenerateFunctionTileInfo> generateFunctionTileInfo => m_generateFunctionTileInfo;

    /// <summary>The score for star idx + 1 (idx 0 to 2); any other index logs an error and gives 0.</summary>
    public int GetGamePoint(int idx)
    {
        if (idx < 0 || idx >= GamePointCount)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[CSVLevelInfo] Error Idx:{0}", idx));
            return 0;
        }
        return m_gamePoint[idx].Data;
    }

    /// <summary>Stars earned by a score: thresholds met from the first on, stopping at the first one missed.</summary>
    public int GetStarCount(int gamePoint)
    {
        int count = 0;
        for (int i = 0; i < GamePointCount; i++)
        {
            // A score equal to the threshold counts as met. With thresholds 100, 200 and 300, a
            // score of 250 gives 2 stars; with 100, 300 and 200 it gives 1, because the walk stops
            // at 300. The thresholds therefore need to ascend.
            if (gamePoint < m_gamePoint[i].Data)
                break;
            count++;
        }
        return count;
    }

    /// <summary>
    /// The generator entry of that kind, or none. The answer is a copy, so a caller that resets or changes the
    /// weights never changes this shared row.
    /// </summary>
    public GenerateFunctionTileInfo? GetGenerateTileInfo(int subType)
    {
        foreach (GenerateFunctionTileInfo info in m_generateFunctionTileInfo)
        {
            // The first entry of the kind wins when the texts name a kind twice.
            if (info.subType == subType)
                return info.Clone();
        }
        return null;
    }

    /// <summary>Fills the generator entries from the four texts when the parameter type is Generate.</summary>
    public void SetParamType()
    {
        // Cleared before any check, so another type or mismatched texts leave the list empty
        // instead of keeping entries from an earlier call.
        m_generateFunctionTileInfo.Clear();
        if (m_paramType != ParamType.Generate)
            return;
        List<int> kinds = ParsingSplitInt(m_params00, '/');
        List<int> normal = ParsingSplitInt(m_params01, '/');
        List<int> match = ParsingSplitInt(m_params02, '/');
        List<int> booster = ParsingSplitInt(m_params03, '/');
        // The four lists are read side by side, so they must be equally long. A piece that is not
        // a number is dropped while parsing and shortens its list: "1/x/3" yields two numbers and
        // is refused against three weights, where pairing by position would have shifted them.
        if (kinds.Count != normal.Count || kinds.Count != match.Count || kinds.Count != booster.Count)
        {
            Debug.LogError("[ CSVLevelInfo ] SetParamType - ParamType.Generate invalid count");
            return;
        }
        // Position links the texts: kinds "1/3" with normal weights "50/40" give kind 1 the weight
        // 50 and kind 3 the weight 40.
        for (int i = 0; i < kinds.Count; i++)
            m_generateFunctionTileInfo.Add(new GenerateFunctionTileInfo(kinds[i], normal[i], match[i], booster[i]));
    }

    /// <summary>The numbers of a text split at the character; empty pieces are skipped, and a piece that is not a
    /// number is logged and skipped.</summary>
    public static List<int> ParsingSplitInt(string data, char splitType)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(data))
            return result;
        foreach (string piece in data.Split(splitType))
        {
            // Lets a text end with the separator, as those built by SetData do: "3/5/" splits into
            // "3", "5" and an empty piece, and gives 3 and 5.
            if (piece.Length == 0)
                continue;
            // Surrounding white space and a leading sign are accepted; a piece of only spaces is
            // not empty, so it lands in the error branch.
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                result.Add(v);
            else
                Debug.LogError("[CSVLevelInfo] ParsingSplitInt invalid number:" + piece);
        }
        return result;
    }

    /// <summary>
    /// Makes this row a copy of another. Everything is copied into new objects; the source row is never changed.
    /// When the source has generator entries, the four texts are rebuilt from them (each number followed by "/").
    /// </summary>
    public void SetData(CSVLevelInfo levelInfo)
    {
        if (ReferenceEquals(levelInfo, this))
            return;
        key = levelInfo.key;
        episodeNum = levelInfo.episodeNum;
        moves = levelInfo.moves;
        m_missionInfo = CopyMissions(levelInfo.m_missionInfo);
        m_hide_missionInfo = CopyMissions(levelInfo.m_hide_missionInfo);

        // Built completely in a local and assigned at the end, with new wrappers and entries, so
        // later changes to either row's drop rules stay out of the other.
        var drop = new TopDropInfo();
        foreach (SecInt color in levelInfo.m_topDropInfo.m_normalColor)
            drop.m_normalColor.Add(new SecInt(color.Data));
        foreach (TopDropSpecialProb s in levelInfo.m_topDropInfo.m_special)
            drop.m_special.Add(new TopDropSpecialProb { tileKey = s.tileKey, prob = s.prob });
        for (int c = 0; c < TopDropInfo.ColumnCount; c++)
            drop.m_columnInfo[c].Init(levelInfo.m_topDropInfo.m_columnInfo[c]);
        m_topDropInfo = drop;

        // A new array is made instead of writing into the old one, so an array handed out earlier
        // by gamePoint keeps its values.
        m_gamePoint = new SecInt[GamePointCount];
        for (int i = 0; i < GamePointCount; i++)
            m_gamePoint[i] = new SecInt(levelInfo.m_gamePoint[i].Data);

        // The entries take precedence over the source's texts. Entries (1, 50, 20, 10) and (3, 40,
        // 30, 5) become "1/3/", "50/40/", "20/30/" and "10/5/", one text for each value and one
        // position for each entry.
        if (levelInfo.m_generateFunctionTileInfo.Count > 0)
        {
            var texts = new[] { new StringBuilder(), new StringBuilder(), new StringBuilder(), new StringBuilder() };
            foreach (GenerateFunctionTileInfo g in levelInfo.m_generateFunctionTileInfo)
            {
                texts[0].Append(g.subType.ToString(CultureInfo.InvariantCulture)).Append('/');
                texts[1].Append(g.normalProportion.ToString(CultureInfo.InvariantCulture)).Append('/');
                texts[2].Append(g.matchProportion.ToString(CultureInfo.InvariantCulture)).Append('/');
                texts[3].Append(g.boosterProportion.ToString(CultureInfo.InvariantCulture)).Append('/');
            }
            m_paramType = ParamType.Generate;
            m_params00 = texts[0].ToString();
            m_params01 = texts[1].ToString();
            m_params02 = texts[2].ToString();
            m_params03 = texts[3].ToString();
        }
        else
        {
            // Without entries there is nothing to rebuild from, so the type and texts are taken
            // over exactly as they are.
            m_paramType = levelInfo.m_paramType;
            m_params00 = levelInfo.m_params00;
            m_params01 = levelInfo.m_params01;
            m_params02 = levelInfo.m_params02;
            m_params03 = levelInfo.m_params03;
        }
        // Only the type and texts have been copied so far; this replaces this row's old entries
        // with new ones parsed from them.
        SetParamType();
    }

    /// <summary>Whether two rows hold the same data (generator entries are compared through their texts).</summary>
    public bool IsSameData(CSVLevelInfo levelInfo)
    {
        if (ReferenceEquals(levelInfo, this))
            return true;
        if (key != levelInfo.key || episodeNum != levelInfo.episodeNum || moves != levelInfo.moves)
            return false;
        if (!SameMissions(m_missionInfo, levelInfo.m_missionInfo) || !SameMissions(m_hide_missionInfo, levelInfo.m_hide_missionInfo))
            return false;
        TopDropInfo a = m_topDropInfo, b = levelInfo.m_topDropInfo;
        // Equal counts are needed before the loops below, which index both lists with one counter.
        if (a.m_normalColor.Count != b.m_normalColor.Count || a.m_special.Count != b.m_special.Count)
            return false;
        for (int i = 0; i < a.m_normalColor.Count; i++)
        {
            if (a.m_normalColor[i].Data != b.m_normalColor[i].Data)
                return false;
        }
        for (int i = 0; i < a.m_special.Count; i++)
        {
            // Entries are compared position by position, so the same specials in another order
            // count as different data.
            if (a.m_special[i].tileKey != b.m_special[i].tileKey || a.m_special[i].prob != b.m_special[i].prob)
                return false;
        }
        for (int c = 0; c < TopDropInfo.ColumnCount; c++)
        {
            if (a.m_columnInfo[c].tileKey != b.m_columnInfo[c].tileKey || a.m_columnInfo[c].leftCount != b.m_columnInfo[c].leftCount)
                return false;
        }
        for (int i = 0; i < GamePointCount; i++)
        {
            if (m_gamePoint[i].Data != levelInfo.m_gamePoint[i].Data)
                return false;
        }
        // The texts are compared as written: "1/3" and "1/3/" differ here although they parse to
        // the same numbers.
        return m_paramType == levelInfo.m_paramType
            && string.Equals(m_params00, levelInfo.m_params00, StringComparison.Ordinal)
            && string.Equals(m_params01, levelInfo.m_params01, StringComparison.Ordinal)
            && string.Equals(m_params02, levelInfo.m_params02, StringComparison.Ordinal)
            && string.Equals(m_params03, levelInfo.m_params03, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes a new object for each mission, because copying only the list would leave both rows
    /// sharing, and changing, the same left counts.
    /// </summary>
    private static List<MissionInfo> CopyMissions(List<MissionInfo> from)
    {
        var list = new List<MissionInfo>(from.Count);
        foreach (MissionInfo m in from)
            list.Add(new MissionInfo { missionType = m.missionType, leftCount = m.leftCount });
        return list;
    }

    private static bool SameMissions(List<MissionInfo> a, List<MissionInfo> b)
    {
        if (a.Count != b.Count)
            return false;
        // Order matters here: the same missions in another sequence are not the same.
        for (int i = 0; i < a.Count; i++)
        {
            if (a[i].missionType != b[i].missionType || a[i].leftCount != b[i].leftCount)
                return false;
        }
        return true;
    }
}

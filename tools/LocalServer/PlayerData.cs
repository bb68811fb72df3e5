/*
 * Turns the fields of a save request into typed blocks, checking ranges and repeated keys on the
 * way. SaveRequest.Read tests one marker per block and fills the block only when it is set, so
 * null means "not sent" while an empty list means "sent without entries". GameRules holds limits
 * that PlayerStore also applies when it grants rewards. A RejectException thrown while reading
 * abandons the whole request, so the caller never receives a half-filled SaveRequest.
 */
namespace Tapclear.LocalServer;

/// <summary>The server's copy of one player's synchronised data, and the blocks of a save request.</summary>
public sealed class DynamicBlock
{
    /// <summary>
    /// PlayerStore.TakeRewards takes coin and heart from a fresh block when a member has no stored
    /// row, so changing either default also changes what such a member's first rewards are added
    /// to.
    /// </summary>
    public int coin = 300;
    public int heart = 5;
    public int heartChargeStartTime;
    public int heartNoLimitEndTime;
    public int loseCount;
    public int tutorialLobby;
    public int tutorialGame;
    public int inAppPurchase;
}

public sealed record InvenEntry(int Category, int Index, int Count);

public sealed record HeartBoxEntry(int Idx, uint SendNid, string SendNickName, int SendTime, bool Received);

public sealed class LevelInfoBlock
{
    public int countryCodeNum;
    public int clearLevelNum;
    public int clearUpdateTime;
    public string nickName = "";
}

public sealed record QuestEntry(int Type, int Index, int Receive, int Time, int Value);

/// <summary>
/// TeamId, TeamName and TeamIcon carry data only when TeamValid is true; the reader leaves them at
/// 0, "" and 0 otherwise.
/// </summary>
public sealed record StarSlot(int Idx, int StartDate, int EndDate, int GroupId, int Count, bool IsResult,
    string NickName, bool TeamValid, uint TeamId, string TeamName, int TeamIcon);

/// <summary>
/// Kind is part of the identity: ranking and chest slots share one list, so Idx 0 may appear once
/// for each kind.
/// </summary>
public sealed record TeamSlot(int Kind, int Idx, int StartDate, int EndDate, int Count, bool IsResult, string NickName, uint TeamId);

/// <summary>
/// The limits the game itself keeps on the values it saves, so a save outside them can only be forged: its masked
/// numbers hold at most 21,691,754 (coins, item counts, losses), hearts run 0 to 5, the inventory holds only the
/// booster and in-level item categories, levels go up to the highest level number the back end keeps, and the
/// country is one of the game's country numbers.
/// </summary>
public static class GameRules
{
    /// <summary>
    /// A save above this is refused, but a reward is capped instead: 21,691,700 coins plus a reward
    /// of 100 ends at 21,691,754.
    /// </summary>
    public const int MaskedMax = 21_691_754;
    public const int HeartMax = 5;
    /// <summary>
    /// PlayerStore.TakeRewards names categories 3 and 4 literally in its switch, so widening this
    /// range needs a matching case there.
    /// </summary>
    public const int FirstInvenCategory = 3;
    public const int LastInvenCategory = 4;
    /// <summary>
    /// Must stay below 100, because Read builds its duplicate key as category * 100 + index.
    /// </summary>
    public const int ItemIndexMax = 99;
    public const int LevelNumMax = 2000;
    public const int CountryCodeNumMax = 51;
}

/// <summary>
/// A parsed save request: each block is null when its marker was 0. Lists hold only the entries sent (the
/// changed ones); they are merged into the stored copy by their key.
/// </summary>
public sealed class SaveRequest
{
    /// <summary>
    /// PlayerStore filters the stored team slots by these same numbers, so renumbering them would
    /// make its ranking reads pick the wrong rows.
    /// </summary>
    public const int TeamRankingKind = 0;
    public const int TeamChestKind = 1;

    public DynamicBlock? dynamic;
    public List<InvenEntry>? inven;
    public List<HeartBoxEntry>? heartBox;
    public LevelInfoBlock? levelInfo;
    public List<QuestEntry>? quest;
    public List<StarSlot>? starSlots;
    public List<TeamSlot>? teamSlots;
    /// <summary>
    /// Nullable because the whole int range is accepted as a value, which leaves no number free to
    /// mean "not sent".
    /// </summary>
    public int? tutorialShow;

    /// <summary>
    /// Limit handed to the reader for nicknames and team names.
    /// </summary>
    private const int MaxText = 64;

    /// <summary>Reads and checks the seven blocks; refuses the request on any fault.</summary>
    public static SaveRequest Read(RequestFields f)
    {
        var save = new SaveRequest();
        if (f.Flag("dynamic"))
        {
            save.dynamic = new DynamicBlock
            {
                coin = f.Ruled("d_coin", 0, GameRules.MaskedMax),
                heart = f.Ruled("d_heart", 0, GameRules.HeartMax),
                heartChargeStartTime = f.Ruled("d_heartCharge", 0, int.MaxValue),
                loseCount = f.Ruled("d_loseCount", 0, GameRules.MaskedMax),
                tutorialLobby = f.Ruled("d_tutorialLobby", -1, GameRules.MaskedMax),
                tutorialGame = f.Ruled("d_tutorialGame", -1, GameRules.MaskedMax),
                inAppPurchase = f.Ruled("d_inAppPurchase", 0, GameRules.MaskedMax),
            };
        }
        if (f.Flag("inven"))
        {
            // The count is bounded before it sizes the list and drives the loop, so a huge number
            // in the request can't cause a huge allocation.
            int n = f.Int("invencount", 0, 64);
            var list = new List<InvenEntry>(n);
            var keys = new HashSet<int>();
            for (int i = 0; i < n; i++)
            {
                string category = RequestFields.Indexed("inven_ca", i);
                var e = new InvenEntry(f.Ruled(category, GameRules.FirstInvenCategory, GameRules.LastInvenCategory),
                    f.Ruled(RequestFields.Indexed("inven_idx", i), 0, GameRules.ItemIndexMax), f.Ruled(RequestFields.Indexed("inven_cnt", i), 0, GameRules.MaskedMax));
                // Two digits are enough for the index, so keys can't collide: category 3 with
                // index 99 gives 399, and category 4 with index 0 gives 400.
                if (!keys.Add(e.Category * 100 + e.Index))
                    throw new RejectException(Codes.ParamsMismatch, "the same item twice");
                list.Add(e);
            }
            save.inven = list;
        }
        if (f.Flag("heartbox"))
        {
            int n = f.Int("heartbox_count", 0, 256);
            var list = new List<HeartBoxEntry>(n);
            var keys = new HashSet<int>();
            for (int i = 0; i < n; i++)
            {
                // Idx is the slot's own number, up to 1023, and is unrelated to the position i,
                // which stays below 256. Duplicates are therefore checked on Idx.
                var e = new HeartBoxEntry(f.Int(RequestFields.Indexed("heartbox_idx", i), 0, 1023), f.UInt(RequestFields.Indexed("heartbox_nid", i)),
                    f.Text(RequestFields.Indexed("heartbox_nick", i), MaxText), f.Ruled(RequestFields.Indexed("heartbox_time", i), 0, int.MaxValue),
                    f.Flag(RequestFields.Indexed("heartbox_receive", i)));
                if (!keys.Add(e.Idx))
                    throw new RejectException(Codes.ParamsMismatch, "the same heart slot twice");
                list.Add(e);
            }
            save.heartBox = list;
        }
        if (f.Flag("levelinfo"))
        {
            save.levelInfo = new LevelInfoBlock
            {
                countryCodeNum = f.Ruled("lv_countryCodeNum", 0, GameRules.CountryCodeNumMax),
                clearLevelNum = f.Ruled("lv_clearLevelNum", 0, GameRules.LevelNumMax),
                clearUpdateTime = f.Ruled("lv_clearUpdateTime", 0, int.MaxValue),
                nickName = f.Text("lv_nickName", MaxText),
            };
        }
        if (f.Flag("quest"))
        {
            // Types run 0 to 8 and may not repeat, so nine entries is the most a valid request can
            // hold.
            int n = f.Int("questcount", 0, 9);
            var list = new List<QuestEntry>(n);
            var keys = new HashSet<int>();
            for (int i = 0; i < n; i++)
            {
                var e = new QuestEntry(f.Int(RequestFields.Indexed("q_type", i), 0, 8), f.Int(RequestFields.Indexed("q_idx", i), -1),
                    f.Int(RequestFields.Indexed("q_rcv", i), -1, 2), f.Int(RequestFields.Indexed("q_time", i)), f.Int(RequestFields.Indexed("q_value", i), -1));
                if (!keys.Add(e.Type))
                    throw new RejectException(Codes.ParamsMismatch, "the same quest twice");
                list.Add(e);
            }
            save.quest = list;
        }
        if (f.Flag("questserver"))
        {
            save.starSlots = ReadStarSlots(f);
            // Created before the two calls because both append to it; with no team entries it
            // stays empty rather than null.
            save.teamSlots = new List<TeamSlot>();
            ReadTeamSlots(f, "teamranking", TeamRankingKind, save.teamSlots);
            ReadTeamSlots(f, "teamchest", TeamChestKind, save.teamSlots);
        }
        if (f.Flag("tutorial"))
            save.tutorialShow = f.Int("tu_show", int.MinValue);
        return save;
    }

    /// <summary>
    /// Reads up to three star slots, one for each Idx from 0 to 2. Called only when the
    /// "questserver" marker is set.
    /// </summary>
    private static List<StarSlot> ReadStarSlots(RequestFields f)
    {
        int n = f.Int("starrankingcount", 0, 3);
        var list = new List<StarSlot>(n);
        var keys = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            int idx = f.Int(RequestFields.Indexed("starranking_idx", i), 0, 2);
            int start = f.Int(RequestFields.Indexed("starranking_start", i));
            int end = f.Int(RequestFields.Indexed("starranking_end", i));
            int group = f.Int(RequestFields.Indexed("starranking_group", i));
            int count = f.Int(RequestFields.Indexed("starranking_count", i));
            bool result = f.Flag(RequestFields.Indexed("starranking_isresult", i));
            string nick = f.Text(RequestFields.Indexed("starranking_nick", i), MaxText);
            bool teamValid = f.Flag(RequestFields.Indexed("starranking_teamValid", i));
            uint tid = 0;
            string tName = "";
            int tIcon = 0;
            // The team fields are looked up only when the slot says it has a team, so a player
            // without one can leave them out.
            if (teamValid)
            {
                tid = f.UInt(RequestFields.Indexed("starranking_tid", i));
                tName = f.Text(RequestFields.Indexed("starranking_tName", i), MaxText);
                tIcon = f.Int(RequestFields.Indexed("starranking_ticon", i), 0, 65535);
            }
            if (!keys.Add(idx))
                throw new RejectException(Codes.ParamsMismatch, "the same star slot twice");
            list.Add(new StarSlot(idx, start, end, group, count, result, nick, teamValid, tid, tName, tIcon));
        }
        return list;
    }

    /// <summary>
    /// Serves both team events: name is the field prefix, so "teamchest" reads "teamchestcount" and
    /// then the indexed "teamchest_idx" fields, while kind is stamped on each slot added to the
    /// caller's list.
    /// </summary>
    private static void ReadTeamSlots(RequestFields f, string name, int kind, List<TeamSlot> list)
    {
        int n = f.Int(name + "count", 0, 2);
        // A new set for each call keeps the duplicate check within one kind; sharing it would
        // refuse a request holding ranking slot 0 and chest slot 0.
        var keys = new HashSet<int>();
        for (int i = 0; i < n; i++)
        {
            int idx = f.Int(RequestFields.Indexed(name + "_idx", i), 0, 1);
            var slot = new TeamSlot(kind, idx, f.Int(RequestFields.Indexed(name + "_start", i)), f.Int(RequestFields.Indexed(name + "_end", i)),
                f.Int(RequestFields.Indexed(name + "_count", i)), f.Flag(RequestFields.Indexed(name + "_isresult", i)),
                f.Text(RequestFields.Indexed(name + "_nick", i), MaxText), f.UInt(RequestFields.Indexed(name + "_teamid", i)));
            if (!keys.Add(idx))
                throw new RejectException(Codes.ParamsMismatch, "the same team slot twice");
            list.Add(slot);
        }
    }
}

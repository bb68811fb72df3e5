/*
 * Keeps the linked account id, a friend list keyed by nid and the ranking rows of one level, with
 * a time stamp for each of the two lists that tells whether it is still fresh. RequestFriendList
 * starts the back-end coroutine and raises the wait flag, OnCallbackFriendList lowers it, and
 * InitFriendList takes a finished list and renews its stamp. Load and Save run through the field
 * tables in the same order, storing list entries under numbered keys with a count beside them. The
 * player's own number and name come from UserData, which may be absent.
 */
using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>One friend of the social network who also plays.</summary>
public sealed class FriendInfo
{
    /// <summary>
    /// The placeholder takes the position with at least two digits: position 7 gives Fri07_Nid and
    /// position 123 gives Fri123_Nid.
    /// </summary>
    public const string PlayerPrefsNameNid = "Fri{0:00}_Nid";
    public const string PlayerPrefsNameNick = "Fri{0:00}_Nick";
    public const string PlayerPrefsNameFacebookId = "Fri{0:00}_fId";

    public int nid;
    public string nickName;
    public string facebookId;

    public FriendInfo(int nid, string nickName, string facebookId)
    {
        this.nid = nid;
        // Null becomes empty, so a friend built without a name or id still holds strings that can
        // be stored.
        this.nickName = nickName ?? "";
        this.facebookId = facebookId ?? "";
    }

    /// <summary>
    /// A nid of 0 means no friend, and Load drops such entries.
    /// </summary>
    public bool isInit => nid != 0;

    /// <summary>The friend's stored fields in the order of the save; keys take the friend's position.</summary>
    internal static FieldTable<FriendInfo> fields { get; } = new(nameof(FriendInfo),
        StoredField<FriendInfo>.Int(PlayerPrefsNameNid, null, p => p.nid, (p, v) => p.nid = v),
        StoredField<FriendInfo>.Text(PlayerPrefsNameNick, null, p => p.nickName, (p, v) => p.nickName = v),
        StoredField<FriendInfo>.Text(PlayerPrefsNameFacebookId, null, p => p.facebookId, (p, v) => p.facebookId = v));
}

/// <summary>A social-network user id.</summary>
public sealed class FriendFacebookData
{
    public string id = "";
}

/// <summary>One row of a level ranking.</summary>
public sealed class LevelRankInfo
{
    public const string PlayerPrefsNameNid = "LvRank{0:00}_Nid";
    public const string PlayerPrefsNameRecord = "LvRank{0:00}_Record";
    public const string PlayerPrefsNameMyself = "LvRank{0:00}_Myself";

    public int nid;
    public int record;
    public bool isMyself;

    /// <summary>The row's stored fields in the order of the save; keys take the row's position.</summary>
    internal static FieldTable<LevelRankInfo> fields { get; } = new(nameof(LevelRankInfo),
        StoredField<LevelRankInfo>.Int(PlayerPrefsNameNid, null, p => p.nid, (p, v) => p.nid = v),
        StoredField<LevelRankInfo>.Int(PlayerPrefsNameRecord, null, p => p.record, (p, v) => p.record = v),
        StoredField<LevelRankInfo>.Bool(PlayerPrefsNameMyself, null, p => p.isMyself, (p, v) => p.isMyself = v));

    /// <summary>Higher record first; on equal records the player's own row first.</summary>
    public static int SortByRecordDesc(LevelRankInfo a, LevelRankInfo b)
    {
        // The operands are swapped to sort downwards: for a = 50 and b = 40, comparing 40 to 50 is
        // negative, so a comes first.
        int c = b.record.CompareTo(a.record);
        if (c != 0)
            return c;
        // False sorts before true, so the swap puts the own row first: with only a marked as own,
        // false against true is negative.
        return b.isMyself.CompareTo(a.isMyself);
    }
}

/// <summary>
/// The linked social-network account, its friends who play and the ranking of one level among them; kept on the
/// device, never uploaded with the player data.
/// </summary>
public sealed class UserFriend : IUserDataPart
{
    public const string PlayerPrefsNameFacebookId = "Fri_fId";
    public const string PlayerPrefsNameSyncTime = "Fri_SyncTime";
    public const string PlayerPrefsNameCount = "Fri_Count";
    public const string PlayerPrefsNameLevelRankLevelNum = "LvRank_LevelNum";
    public const string PlayerPrefsNameLevelRankTime = "LvRank_Time";
    public const string PlayerPrefsNameLevelRankCount = "LvRank_Count";

    /// <summary>Most friends or ranking rows read back from the device; a larger stored count is cut to it.</summary>
    public const int MaxStoredCount = 1000;

    private string m_facebookId = "";
    /// <summary>
    /// Unix time at which InitFriendList took the current list; RequestFriendList and Reset put it
    /// to 0 to make the list count as out of date.
    /// </summary>
    private int m_facebookFriendListSyncTime;
    private readonly OrderedDictionary<int, FriendInfo> m_facebookFriendList = new();
    private int m_levelRankLevelNum;
    private int m_levelRankTime;
    private readonly List<LevelRankInfo> m_levelRankData = new();
    /// <summary>
    /// Not part of the stored fields, so a request cut off by a restart does not block the next
    /// run.
    /// </summary>
    private bool m_isWaitFriendInfo;

    public string facebookId => m_facebookId;
    public OrderedDictionary<int, FriendInfo> facebookFriendList => m_facebookFriendList;
    public List<LevelRankInfo> levelRankData => m_levelRankData;
    public bool isWaitFriendInfo { get => m_isWaitFriendInfo; set => m_isWaitFriendInfo = value; }
    public bool isFacebookId => m_facebookId.Length > 0;

    /// <summary>
    /// The long cast keeps a damaged stamp from overflowing: 1,700,000,000 minus -1,000,000,000 is
    /// 2,700,000,000, which does not fit an int.
    /// </summary>
    public bool isInitFriendInfo => (long)Help.GetUnixTimeNowUTC() - m_facebookFriendListSyncTime <= CommonValue.TimeFriendSyncFacebookFriend;

    /// <summary>
    /// Rows count only for the level they belong to, and an age equal to the limit is already too
    /// old, unlike in isInitFriendInfo.
    /// </summary>
    public bool IsInitLevelRank(int levelNum) =>
        (long)UserData.NowUtc() - m_levelRankTime < CommonValue.TimeLevelRank && levelNum == m_levelRankLevelNum;

    public void InitFacebookId(string facebookId)
    {
        // Null counts as no account; isFacebookId reads the length, so the field must hold a
        // string.
        facebookId ??= "";
        if (facebookId == m_facebookId)
            return;
        // Friends and ranking belong to the old account and go with it. Reset also empties
        // m_facebookId, so the new id must be set after it or would be lost.
        Reset();
        m_facebookId = facebookId;
    }

    public void InitFriendList(List<FriendInfo> friendList)
    {
        m_facebookFriendListSyncTime = Help.GetUnixTimeNowUTC();
        m_facebookFriendList.Clear();
        // Assigning by key lets a repeated nid replace the earlier entry, where Add would throw.
        foreach (FriendInfo f in friendList)
            m_facebookFriendList[f.nid] = f;
    }

    /// <summary>Asks the back end for the friends who play, unless a request is under way.</summary>
    public void RequestFriendList()
    {
        if (m_isWaitFriendInfo)
            return;
        UserData? data = UserData.InstOrNull;
        if (data == null || !data.SceneObject.ActiveInHierarchy)
        {
            Debug.LogError("[UserFriend] RequestFriendList : no player data");
            return;
        }
        // Raised before the start, so that even a callback running within StartCoroutine lowers
        // the flag last.
        m_isWaitFriendInfo = true;
        // Makes isInitFriendInfo false until InitFriendList stores a new time; the old entries
        // stay readable meanwhile.
        m_facebookFriendListSyncTime = 0;
        data.StartCoroutine(ProtocolManager.Inst.GetFriendInfo(OnCallbackFriendList));
    }

    /// <summary>
    /// Lowers the flag whatever the result, so a failed request can be repeated; no friends are
    /// stored here.
    /// </summary>
    public void OnCallbackFriendList(int ret, ProtocolError error, int errorCode) => m_isWaitFriendInfo = false;

    /// <summary>A count read back from the device, cut to <see cref="MaxStoredCount"/> (logged).</summary>
    internal static int ReadCount(string key, string part)
    {
        // A negative count passes through unchanged and makes the callers' loops run zero times;
        // 1500 is cut to 1000.
        int n = SecurityPlayerPrefs.GetInt(key, 0);
        if (n > MaxStoredCount)
        {
            Debug.LogError("[" + part + "] Stored count " + key + " too large:" + n + ", read " + MaxStoredCount);
            return MaxStoredCount;
        }
        return n;
    }

    /// <summary>
    /// Logs an error for an unknown nid, so use it for numbers expected in the list;
    /// GetFacebookData looks up without logging.
    /// </summary>
    public FriendInfo? GetFriendInfo(int nid)
    {
        if (m_facebookFriendList.TryGetValue(nid, out FriendInfo? info))
            return info;
        Debug.LogError("[UserFriend] None FriendInfo in m_facebookFriendList Count:" + m_facebookFriendList.Count + ", nid:" + nid);
        return null;
    }

    /// <summary>
    /// Gives 0 while there is no player data; unchecked lets a number beyond the int range wrap
    /// instead of throwing.
    /// </summary>
    private static int myNid => unchecked((int)(UserData.InstOrNull?.memberNo ?? 0));

    public FriendInfo GetFriendInfoMyself() => new(myNid, UserData.InstOrNull?.nickName ?? "", m_facebookId);

    public FriendFacebookData? GetFacebookData(int nid)
    {
        // The own number is answered from m_facebookId before the friend list is searched; a nid
        // found in neither place gives null.
        if (nid == myNid)
            return new FriendFacebookData { id = m_facebookId };
        return m_facebookFriendList.TryGetValue(nid, out FriendInfo? info) ? new FriendFacebookData { id = info.facebookId } : null;
    }

    /// <summary>
    /// Works only on the level whose rows are held; for another level the call changes nothing.
    /// </summary>
    public void AddLevelRankMyself(int levelNum, int record)
    {
        if (levelNum != m_levelRankLevelNum)
            return;
        int nid = myNid;
        // An existing own row is reused, so repeated calls replace the record instead of adding a
        // second row.
        LevelRankInfo? row = m_levelRankData.Find(r => r.nid == nid);
        if (row == null)
        {
            row = new LevelRankInfo();
            m_levelRankData.Add(row);
        }
        row.nid = nid;
        row.record = record;
        row.isMyself = true;
        // The changed record may move the row, so the list is sorted again: rows 50 and 40 plus an
        // own 40 become 50, own 40, 40.
        m_levelRankData.Sort(LevelRankInfo.SortByRecordDesc);
    }

    /// <summary>
    /// Leaves m_isWaitFriendInfo alone, so a request under way still holds back a second one until
    /// its callback.
    /// </summary>
    public void Reset()
    {
        m_facebookId = "";
        m_facebookFriendListSyncTime = 0;
        m_facebookFriendList.Clear();
        m_levelRankLevelNum = 0;
        m_levelRankTime = 0;
        m_levelRankData.Clear();
    }

    /// <summary>The account's stored fields, written before the friend list.</summary>
    private static readonly FieldTable<UserFriend> s_friendFields = new(nameof(UserFriend),
        StoredField<UserFriend>.Text(PlayerPrefsNameFacebookId, null, p => p.m_facebookId, (p, v) => p.m_facebookId = v),
        StoredField<UserFriend>.Int(PlayerPrefsNameSyncTime, null, p => p.m_facebookFriendListSyncTime, (p, v) => p.m_facebookFriendListSyncTime = v));

    /// <summary>The level ranking's stored fields, written before its rows.</summary>
    private static readonly FieldTable<UserFriend> s_rankFields = new(nameof(UserFriend),
        StoredField<UserFriend>.Int(PlayerPrefsNameLevelRankLevelNum, null, p => p.m_levelRankLevelNum, (p, v) => p.m_levelRankLevelNum = v),
        StoredField<UserFriend>.Int(PlayerPrefsNameLevelRankTime, null, p => p.m_levelRankTime, (p, v) => p.m_levelRankTime = v));

    public void Load()
    {
        s_friendFields.Read(this);
        m_facebookFriendList.Clear();
        int n = ReadCount(PlayerPrefsNameCount, nameof(UserFriend));
        for (int i = 0; i < n; i++)
        {
            var f = new FriendInfo(0, "", "");
            FriendInfo.fields.Read(f, i);
            // The blank friend above starts with nid 0, so an entry whose number was not stored is
            // caught here as well. Skipping leaves no lasting gap, because Save numbers the
            // remaining friends from 0 again.
            if (f.nid == 0)
            {
                Debug.LogError("[UserFriend] Error Friend Nid=" + f.nid + " nickName=" + f.nickName + " facebookId=" + f.facebookId);
                continue;
            }
            // Add throws on a repeated key, so the check comes first; the first entry wins here,
            // while in InitFriendList the last one does.
            if (m_facebookFriendList.ContainsKey(f.nid))
            {
                Debug.LogError("[UserFriend] FacebookId Duplicate:" + f.facebookId);
                continue;
            }
            m_facebookFriendList.Add(f.nid, f);
        }
        s_rankFields.Read(this);
        m_levelRankData.Clear();
        int rows = ReadCount(PlayerPrefsNameLevelRankCount, nameof(UserFriend));
        for (int i = 0; i < rows; i++)
        {
            var row = new LevelRankInfo();
            LevelRankInfo.fields.Read(row, i);
            // Rows are taken in their stored order without sorting, since Save writes them in list
            // order.
            m_levelRankData.Add(row);
        }
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserFriend));
        s_friendFields.Write(this);
        // The count bounds what Load reads, so it must match the number of entries written below.
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameCount, m_facebookFriendList.Count);
        int i = 0;
        foreach (FriendInfo f in m_facebookFriendList.Values)
            FriendInfo.fields.Write(f, i++);
        s_rankFields.Write(this);
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameLevelRankCount, m_levelRankData.Count);
        for (int r = 0; r < m_levelRankData.Count; r++)
            LevelRankInfo.fields.Write(m_levelRankData[r], r);
        SecurityPlayerPrefs.EndSave();
    }
}

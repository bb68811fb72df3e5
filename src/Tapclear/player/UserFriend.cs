using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>One friend of the social network who also plays.</summary>
public sealed class FriendInfo
{
    public const string PlayerPrefsNameNid = "Fri{0:00}_Nid";
    public const string PlayerPrefsNameNick = "Fri{0:00}_Nick";
    public const string PlayerPrefsNameFacebookId = "Fri{0:00}_fId";

    public int nid;
    public string nickName;
    public string facebookId;

    public FriendInfo(int nid, string nickName, string facebookId)
    {
        this.nid = nid;
        this.nickName = nickName ?? "";
        this.facebookId = facebookId ?? "";
    }

    public bool isInit => nid != 0;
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

    /// <summary>Higher record first; on equal records the player's own row first.</summary>
    public static int SortByRecordDesc(LevelRankInfo a, LevelRankInfo b)
    {
        int c = b.record.CompareTo(a.record);
        if (c != 0)
            return c;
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

    private string m_facebookId = "";
    private int m_facebookFriendListSyncTime;
    private readonly OrderedDictionary<int, FriendInfo> m_facebookFriendList = new();
    private int m_levelRankLevelNum;
    private int m_levelRankTime;
    private readonly List<LevelRankInfo> m_levelRankData = new();
    private bool m_isWaitFriendInfo;

    public string facebookId => m_facebookId;
    public OrderedDictionary<int, FriendInfo> facebookFriendList => m_facebookFriendList;
    public List<LevelRankInfo> levelRankData => m_levelRankData;
    public bool isWaitFriendInfo { get => m_isWaitFriendInfo; set => m_isWaitFriendInfo = value; }
    public bool isFacebookId => m_facebookId.Length > 0;

    public bool isInitFriendInfo => (long)Help.GetUnixTimeNowUTC() - m_facebookFriendListSyncTime <= CommonValue.TimeFriendSyncFacebookFriend;

    public bool IsInitLevelRank(int levelNum) =>
        (long)UserData.NowUtc() - m_levelRankTime < CommonValue.TimeLevelRank && levelNum == m_levelRankLevelNum;

    public void InitFacebookId(string facebookId)
    {
        facebookId ??= "";
        if (facebookId == m_facebookId)
            return;
        Reset();
        m_facebookId = facebookId;
    }

    public void InitFriendList(List<FriendInfo> friendList)
    {
        m_facebookFriendListSyncTime = Help.GetUnixTimeNowUTC();
        m_facebookFriendList.Clear();
        foreach (FriendInfo f in friendList)
            m_facebookFriendList[f.nid] = f;
    }

    public FriendInfo? GetFriendInfo(int nid)
    {
        if (m_facebookFriendList.TryGetValue(nid, out FriendInfo? info))
            return info;
        Debug.LogError("[UserFriend] None FriendInfo in m_facebookFriendList Count:" + m_facebookFriendList.Count + ", nid:" + nid);
        return null;
    }

    private static int myNid => unchecked((int)(UserData.InstOrNull?.memberNo ?? 0));

    public FriendInfo GetFriendInfoMyself() => new(myNid, UserData.InstOrNull?.nickName ?? "", m_facebookId);

    public FriendFacebookData? GetFacebookData(int nid)
    {
        if (nid == myNid)
            return new FriendFacebookData { id = m_facebookId };
        return m_facebookFriendList.TryGetValue(nid, out FriendInfo? info) ? new FriendFacebookData { id = info.facebookId } : null;
    }

    public void AddLevelRankMyself(int levelNum, int record)
    {
        if (levelNum != m_levelRankLevelNum)
            return;
        int nid = myNid;
        LevelRankInfo? row = m_levelRankData.Find(r => r.nid == nid);
        if (row == null)
        {
            row = new LevelRankInfo();
            m_levelRankData.Add(row);
        }
        row.nid = nid;
        row.record = record;
        row.isMyself = true;
        m_levelRankData.Sort(LevelRankInfo.SortByRecordDesc);
    }

    public void Reset()
    {
        m_facebookId = "";
        m_facebookFriendListSyncTime = 0;
        m_facebookFriendList.Clear();
        m_levelRankLevelNum = 0;
        m_levelRankTime = 0;
        m_levelRankData.Clear();
    }

    public void Load()
    {
        m_facebookId = SecurityPlayerPrefs.GetString(PlayerPrefsNameFacebookId, "");
        m_facebookFriendListSyncTime = SecurityPlayerPrefs.GetInt(PlayerPrefsNameSyncTime, 0);
        m_facebookFriendList.Clear();
        int n = SecurityPlayerPrefs.GetInt(PlayerPrefsNameCount, 0);
        for (int i = 0; i < n; i++)
        {
            int nid = SecurityPlayerPrefs.GetInt(UserDataXml.Key(FriendInfo.PlayerPrefsNameNid, i), 0);
            string nick = SecurityPlayerPrefs.GetString(UserDataXml.Key(FriendInfo.PlayerPrefsNameNick, i), "");
            string fid = SecurityPlayerPrefs.GetString(UserDataXml.Key(FriendInfo.PlayerPrefsNameFacebookId, i), "");
            if (nid == 0)
            {
                Debug.LogError("[UserFriend] Error Friend Nid=" + nid + " nickName=" + nick + " facebookId=" + fid);
                continue;
            }
            if (m_facebookFriendList.ContainsKey(nid))
            {
                Debug.LogError("[UserFriend] FacebookId Duplicate:" + fid);
                continue;
            }
            m_facebookFriendList.Add(nid, new FriendInfo(nid, nick, fid));
        }
        m_levelRankLevelNum = SecurityPlayerPrefs.GetInt(PlayerPrefsNameLevelRankLevelNum, 0);
        m_levelRankTime = SecurityPlayerPrefs.GetInt(PlayerPrefsNameLevelRankTime, 0);
        m_levelRankData.Clear();
        int rows = SecurityPlayerPrefs.GetInt(PlayerPrefsNameLevelRankCount, 0);
        for (int i = 0; i < rows; i++)
        {
            m_levelRankData.Add(new LevelRankInfo
            {
                nid = SecurityPlayerPrefs.GetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameNid, i), 0),
                record = SecurityPlayerPrefs.GetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameRecord, i), 0),
                isMyself = SecurityPlayerPrefs.GetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameMyself, i), 0) == 1,
            });
        }
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserFriend));
        SecurityPlayerPrefs.SetString(PlayerPrefsNameFacebookId, m_facebookId);
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameSyncTime, m_facebookFriendListSyncTime);
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameCount, m_facebookFriendList.Count);
        int i = 0;
        foreach (FriendInfo f in m_facebookFriendList.Values)
        {
            SecurityPlayerPrefs.SetInt(UserDataXml.Key(FriendInfo.PlayerPrefsNameNid, i), f.nid);
            SecurityPlayerPrefs.SetString(UserDataXml.Key(FriendInfo.PlayerPrefsNameNick, i), f.nickName);
            SecurityPlayerPrefs.SetString(UserDataXml.Key(FriendInfo.PlayerPrefsNameFacebookId, i), f.facebookId);
            i++;
        }
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameLevelRankLevelNum, m_levelRankLevelNum);
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameLevelRankTime, m_levelRankTime);
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameLevelRankCount, m_levelRankData.Count);
        for (int r = 0; r < m_levelRankData.Count; r++)
        {
            LevelRankInfo row = m_levelRankData[r];
            SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameNid, r), row.nid);
            SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameRecord, r), row.record);
            SecurityPlayerPrefs.SetInt(UserDataXml.Key(LevelRankInfo.PlayerPrefsNameMyself, r), row.isMyself ? 1 : 0);
        }
        SecurityPlayerPrefs.EndSave();
    }
}

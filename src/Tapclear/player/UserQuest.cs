/*
 * Keeps one progress record per quest kind in an ordered dictionary and gives callers access by
 * quest type, with a neutral answer when a type has no record. Save and Load walk the records and
 * build the preference keys from each record's type. Every record carries its own changed mark and
 * send stamp: SaveToServer stamps all records and sends the marked ones, and the IServerSyncPart
 * version of SetModifiedFalse later clears the marks of those not changed since. Load,
 * LoadFromServer and Copy write through the records' setters, which set marks and may stamp times,
 * so they put time, mark and stamp right afterwards.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>The player's progress records of the nine quest kinds, kept locally and uploaded when changed.</summary>
public sealed class UserQuest : IUserDataPart, IServerSyncPart
{
    public const string PlayerPrefsNameQuestHead = "Dyn_Quest";
    public const string PlayerPrefsNameReceive = "Receive";
    public const string PlayerPrefsNameClearValue = "ClearValue";
    public const string PlayerPrefsNameTime = "Time";
    public const string PlayerPrefsNameModified = "Modified";
    public const int PlayerPrefsDefaultValue = 0;

    /// <summary>
    /// The two chests share one class and get their type here; the other record classes fix their
    /// own type in their constructors.
    /// </summary>
    private readonly UserQuestChest m_pobbleChest = new(CommonValue.QuestType.PobbleChest);
    private readonly UserQuestChest m_starChest = new(CommonValue.QuestType.StarChest);
    private readonly UserQuestStarRanking m_starRanking = new();
    private readonly UserQuestTeamRanking m_teamRanking = new();
    private readonly UserQuestTeamChest m_teamChest = new();
    private readonly UserQuestDailyBonus m_dailyBonus = new();
    private readonly UserQuestPobbleAssist m_pobbleAssist = new();
    private readonly UserQuestDailyQuest m_dailyQuest = new();
    private readonly UserQuestTumboGift m_tumboGift = new();
    /// <summary>
    /// Enumerates in insertion order, so the order of the Add calls in Init decides the order of
    /// saving and uploading. Add throws on a type that is already present.
    /// </summary>
    private readonly OrderedDictionary<CommonValue.QuestType, UserQuestData> m_dicQuestData = new();

    public UserQuest() => Init();

    private void Init()
    {
        // The order of every walk over the records.
        m_dicQuestData.Add(CommonValue.QuestType.PobbleChest, m_pobbleChest);
        m_dicQuestData.Add(CommonValue.QuestType.StarRanking, m_starRanking);
        m_dicQuestData.Add(CommonValue.QuestType.TeamRanking, m_teamRanking);
        m_dicQuestData.Add(CommonValue.QuestType.TeamChest, m_teamChest);
        m_dicQuestData.Add(CommonValue.QuestType.DailyBonus, m_dailyBonus);
        m_dicQuestData.Add(CommonValue.QuestType.StarChest, m_starChest);
        m_dicQuestData.Add(CommonValue.QuestType.PobbleAssist, m_pobbleAssist);
        m_dicQuestData.Add(CommonValue.QuestType.TumboGift, m_tumboGift);
        m_dicQuestData.Add(CommonValue.QuestType.DailyQuest, m_dailyQuest);
        CheckDataQuestType();
    }

    public OrderedDictionary<CommonValue.QuestType, UserQuestData> dicQuestData => m_dicQuestData;

    public UserQuestData? GetQuestData(CommonValue.QuestType type) => m_dicQuestData.TryGetValue(type, out UserQuestData? d) ? d : null;

    /// <summary>
    /// The answer -1 stands for a type without a record; a new record starts from its own stored
    /// value instead.
    /// </summary>
    public int GetRewardIndex(CommonValue.QuestType type) => GetQuestData(type)?.rewardIndex ?? -1;

    public int GetClearValue(CommonValue.QuestType type) => GetQuestData(type)?.clearValue ?? -1;

    public bool isRewardReceivable(CommonValue.QuestType type) => GetQuestData(type)?.isRewardReceivable ?? false;

    public bool isRewardReceived(CommonValue.QuestType type) => GetQuestData(type)?.isRewardReceived ?? false;

    /// <summary>
    /// The record adds 1 unless the quest is locked, and the PobbleAssist record then caps the
    /// result at 4.
    /// </summary>
    public void UpdateRewardIndex(CommonValue.QuestType type) => GetQuestData(type)?.UpdateRewardIndex();

    public void ResetRewardIndex(CommonValue.QuestType type) => GetQuestData(type)?.ResetRewardIndex();

    public void SetRewardIndex(CommonValue.QuestType type, int index) => GetQuestData(type)?.SetRewardIndex(index);

    /// <summary>
    /// An ordinary record adds prms[0] to its count, and ignores the call when locked, already
    /// received, or given a null or empty array. The server-backed kinds (star ranking, team
    /// ranking, team chest) override this to do nothing, since their counts live in the event
    /// slots.
    /// </summary>
    public void UpdateClearValue(CommonValue.QuestType type, int[] prms) => GetQuestData(type)?.UpdateClearValue(prms);

    public void ResetClearValue(CommonValue.QuestType type) => GetQuestData(type)?.ResetClearValue();

    public void SetClearValue(CommonValue.QuestType type, int value) => GetQuestData(type)?.SetClearValue(value);

    public void ResetRewardReceive(CommonValue.QuestType type) => GetQuestData(type)?.ResetRewardReceive();

    /// <summary>
    /// Used both for a key that was never saved and for a saved state out of range. The daily bonus
    /// therefore starts as Receivable (1) and the other kinds as 0, NotReceivable.
    /// </summary>
    public static int GetDefaultValueReceive(CommonValue.QuestType type) =>
        type == CommonValue.QuestType.DailyBonus ? (int)UserQuestData.RewardReceiveState.Receivable : PlayerPrefsDefaultValue;

    /// <summary>
    /// Records are looked up by dictionary key but saved under their own questType, so a mismatch
    /// would store one kind's progress under another's keys. The check logs the pair and lets the
    /// program go on.
    /// </summary>
    public void CheckDataQuestType()
    {
        foreach (KeyValuePair<CommonValue.QuestType, UserQuestData> kv in m_dicQuestData)
            if (kv.Value.questType != kv.Key)
                Debug.LogError("[UserQuest] Error QuestType(" + kv.Value.questType + "/" + kv.Key + "), Check QuestData Create Function");
    }

    /// <summary>
    /// The enum member's name becomes part of the key: StarChest gives "Dyn_QuestStarChest" for the
    /// index and "Dyn_QuestStarChestReceive" for the state. Renaming a member would leave its saved
    /// values behind.
    /// </summary>
    private static string BaseKey(CommonValue.QuestType type) => PlayerPrefsNameQuestHead + type;

    /// <summary>
    /// The mark is not cleared here: a setter that really changes a value marks its record, so the
    /// reset values are uploaded. The daily bonus goes back to Receivable and keeps its reward
    /// time.
    /// </summary>
    public void Reset()
    {
        foreach (UserQuestData d in m_dicQuestData.Values)
        {
            d.ResetRewardIndex();
            d.ResetClearValue();
            d.ResetRewardReceive();
        }
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserQuest));
        foreach (UserQuestData d in m_dicQuestData.Values)
        {
            string k = BaseKey(d.questType);
            SecurityPlayerPrefs.SetInt(k, d.rewardIndex);
            SecurityPlayerPrefs.SetInt(k + PlayerPrefsNameReceive, (int)d.rewardReceive);
            SecurityPlayerPrefs.SetInt(k + PlayerPrefsNameClearValue, d.clearValue);
            SecurityPlayerPrefs.SetInt(k + PlayerPrefsNameTime, d.rewardTime);
            SecurityPlayerPrefs.SetInt(k + PlayerPrefsNameModified, d.IsModified() ? 1 : 0);
        }
        SecurityPlayerPrefs.EndSave();
    }

    public void Load()
    {
        foreach (UserQuestData d in m_dicQuestData.Values)
        {
            string k = BaseKey(d.questType);
            int index = SecurityPlayerPrefs.GetInt(k, PlayerPrefsDefaultValue);
            int receive = SecurityPlayerPrefs.GetInt(k + PlayerPrefsNameReceive, GetDefaultValueReceive(d.questType));
            int value = SecurityPlayerPrefs.GetInt(k + PlayerPrefsNameClearValue, PlayerPrefsDefaultValue);
            int time = SecurityPlayerPrefs.GetInt(k + PlayerPrefsNameTime, PlayerPrefsDefaultValue);
            bool modified = SecurityPlayerPrefs.GetInt(k + PlayerPrefsNameModified, PlayerPrefsDefaultValue) == 1;
            if (receive < (int)UserQuestData.RewardReceiveState.None || receive > (int)UserQuestData.RewardReceiveState.Received)
                receive = GetDefaultValueReceive(d.questType);
            d.rewardIndex = Math.Clamp(index, SecInt.MinValue, SecInt.MaxValue);
            // Setting the state to Received stamps the current time into rewardTime, so the saved
            // time has to be assigned after this call or it would be lost.
            d.UpdateRewardReceiveState((UserQuestData.RewardReceiveState)receive);
            // For a server-backed kind the setter adds the difference to today's event slot, and
            // AddCount ignores anything not positive: 30 saved over 20 in the slot adds 10, while
            // 10 saved over 20 adds nothing.
            d.clearValue = Math.Clamp(value, SecInt.MinValue, SecInt.MaxValue);
            d.rewardTime = time;
            // The setters above mark the record when a value differs, so the saved mark is put
            // back only after them, and the stamp is forgotten last.
            d.SetModifiedValue(modified);
            d.stamp.Forget();
        }
        CheckDataQuestType();
    }

    /// <summary>
    /// The star and team ranking records answer false at all times, so they neither trigger an
    /// upload here nor appear in one.
    /// </summary>
    public bool IsModified()
    {
        foreach (UserQuestData d in m_dicQuestData.Values)
            if (d.IsModified())
                return true;
        return false;
    }

    public void SetModified()
    {
        foreach (UserQuestData d in m_dicQuestData.Values)
            d.SetModified();
    }

    public void SetModifiedFalse()
    {
        foreach (UserQuestData d in m_dicQuestData.Values)
            d.SetModifiedFalse();
    }

    /// <summary>
    /// A record changed between SaveToServer and this call keeps its mark and goes out with the
    /// next upload.
    /// </summary>
    void IServerSyncPart.SetModifiedFalse()
    {
        foreach (UserQuestData d in m_dicQuestData.Values)
            if (d.stamp.isUnchangedSinceSent)
                d.SetModifiedFalse();
    }

    public void SaveToServer(Post message)
    {
        int n = 0;
        foreach (UserQuestData d in m_dicQuestData.Values)
        {
            // Stamped before the values are read, and on unmarked records as well, because the
            // clearing after the upload asks the stamp of each record.
            d.stamp.MarkSent();
            if (d.IsModified())
                n++;
        }
        if (n == 0)
        {
            message.AddField("quest", 0);
            return;
        }
        Debug.Log("[SaveToServer] UserQuest!!");
        message.AddField("quest", 1);
        message.AddField("questcount", n);
        // Numbers the sent records, not their place in the dictionary: if the third and fifth are
        // marked, they go out as 0 and 1. Both walks test IsModified, which keeps questcount equal
        // to the number of groups sent.
        int i = 0;
        foreach (UserQuestData d in m_dicQuestData.Values)
        {
            if (!d.IsModified())
                continue;
            message.AddField(UserDataXml.Field("q_type", i), (int)d.questType);
            message.AddField(UserDataXml.Field("q_idx", i), d.rewardIndex);
            message.AddField(UserDataXml.Field("q_rcv", i), (int)d.rewardReceive);
            message.AddField(UserDataXml.Field("q_time", i), d.rewardTime);
            message.AddField(UserDataXml.Field("q_value", i), d.clearValue);
            i++;
        }
    }

    /// <summary>
    /// Takes the back end's records; a "quest" element with a missing or out-of-range number is logged and
    /// skipped, an unknown type is logged and skipped.
    /// </summary>
    public bool LoadFromServer(XmlNode? node)
    {
        XmlNode? list = UserDataXml.GetData(node, "data/quest_list", nameof(UserQuest));
        if (list == null)
            return false;
        const string c = nameof(UserQuest);
        foreach (XmlNode child in list.ChildNodes)
        {
            if (child.NodeType != XmlNodeType.Element || child.Name != "quest")
                continue;
            // The type is parsed over the whole int range so that an unknown one reaches the
            // lookup and its log below. Unlike Load, the state None (-1) is refused here, and so
            // is a negative time or count.
            if (!UserDataXml.TryReadInt(child, "type", int.MinValue, int.MaxValue, c, out int type)
                || !UserDataXml.TryReadInt(child, "index", SecInt.MinValue, SecInt.MaxValue, c, out int index)
                || !UserDataXml.TryReadInt(child, "receive", (int)UserQuestData.RewardReceiveState.NotReceivable,
                    (int)UserQuestData.RewardReceiveState.Received, c, out int receive)
                || !UserDataXml.TryReadInt(child, "time", 0, int.MaxValue, c, out int time)
                || !UserDataXml.TryReadInt(child, "value", 0, SecInt.MaxValue, c, out int value))
                continue;
            UserQuestData? d = GetQuestData((CommonValue.QuestType)type);
            if (d == null)
            {
                Debug.LogError("[UserQuest] None Data QuestType:" + type + " in m_dicQuestData(" + m_dicQuestData.Count + ")");
                continue;
            }
            d.rewardIndex = index;
            d.UpdateRewardReceiveState((UserQuestData.RewardReceiveState)receive);
            // After the state for the same reason as in Load: a Received state has just stamped
            // the current time.
            d.rewardTime = time;
            d.clearValue = value;
        }
        // The assignments above marked the records they changed although the values came from the
        // back end. Clearing covers the records the list did not mention too.
        SetModifiedFalse();
        foreach (UserQuestData d in m_dicQuestData.Values)
            d.stamp.Forget();
        return true;
    }

    public void Copy(UserQuest source)
    {
        foreach (KeyValuePair<CommonValue.QuestType, UserQuestData> kv in source.m_dicQuestData)
        {
            UserQuestData? d = GetQuestData(kv.Key);
            if (d == null)
            {
                Debug.LogError("[UserQuest] None Data QuestType:" + kv.Key + " in m_dicQuestData(" + m_dicQuestData.Count + ")");
                continue;
            }
            UserQuestData s = kv.Value;
            d.rewardIndex = s.rewardIndex;
            d.UpdateRewardReceiveState(s.rewardReceive);
            // For the server-backed kinds both records read the same slots of the current
            // UserData, so the difference added is 0 and nothing changes.
            d.clearValue = s.clearValue;
            d.rewardTime = s.rewardTime;
            d.SetModifiedValue(s.IsModified());
            d.stamp.Forget();
        }
        CheckDataQuestType();
    }
}

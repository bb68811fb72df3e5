/*
 * Stores one gift's values together with a changed mark, and describes them once in a field table
 * that serves loading, saving and uploading. UserHeartBox creates and refills entries through
 * Init, and SetReceived turns a waiting gift into a free slot. The stamp inside the mark lets the
 * box tell changes made before an upload from those made after it.
 */
using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>One heart given to the player, waiting in the heart box until it is taken.</summary>
public sealed class UserHeartBoxData
{
    public const string PlayerPrefsNameIdx = "HeartBox_Data{0:00}_Idx";
    public const string PlayerPrefsNameSendNid = "HeartBox_Data{0:00}_SendNid";
    public const string PlayerPrefsNameSendNickName = "HeartBox_Data{0:00}_SendNickName";
    public const string PlayerPrefsNameSendTime = "HeartBox_Data{0:00}_SendTime";
    public const string PlayerPrefsNameReceived = "HeartBox_Data{0:00}_Received";
    /// <summary>
    /// The mark is stored beside the gift, so a change that was not yet uploaded is still known
    /// after a restart.
    /// </summary>
    public const string PlayerPrefsNameModified = "HeartBox_Data{0:00}_Modified";

    private readonly SecInt m_idx = new();
    private readonly SecInt m_sendNid = new();
    private string m_sendNickName = "";
    private readonly SecIntTime m_sendTime = new();
    private readonly SecBool m_isReceived = new();
    /// <summary>
    /// Holds both the changed flag and the stamp, so one call to Set or Clear is enough for the
    /// methods below.
    /// </summary>
    private readonly ModifiedMark m_modified = new();

    /// <summary>
    /// UserHeartBox calls MarkSent on it while building an upload and asks it afterwards whether
    /// the gift stayed unchanged.
    /// </summary>
    internal ChangeStamp stamp => m_modified.stamp;

    /// <summary>The gift's fields in the order of the save and of the upload; keys take the gift's position.</summary>
    internal static FieldTable<UserHeartBoxData> fields { get; } = new(nameof(UserHeartBoxData),
        StoredField<UserHeartBoxData>.Int(PlayerPrefsNameIdx, "heartbox_idx", p => p.m_idx.Data, (p, v) => p.m_idx.Data = v),
        StoredField<UserHeartBoxData>.Int(PlayerPrefsNameSendNid, "heartbox_nid", p => p.m_sendNid.Data, (p, v) => p.m_sendNid.Data = v),
        StoredField<UserHeartBoxData>.Text(PlayerPrefsNameSendNickName, "heartbox_nick", p => p.m_sendNickName, (p, v) => p.m_sendNickName = v),
        StoredField<UserHeartBoxData>.Int(PlayerPrefsNameSendTime, "heartbox_time", p => p.m_sendTime.Data, (p, v) => p.m_sendTime.Data = v),
        StoredField<UserHeartBoxData>.Bool(PlayerPrefsNameReceived, "heartbox_receive", p => p.m_isReceived.Data, (p, v) => p.m_isReceived.Data = v),
        StoredField<UserHeartBoxData>.Bool(PlayerPrefsNameModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.SetValue(v)));

    public int idx => m_idx.Data;
    public int sendNid => m_sendNid.Data;
    public string sendNickName => m_sendNickName;
    public int sendTime => m_sendTime.Data;
    public bool isReceived => m_isReceived.Data;

    /// <summary>
    /// Overwrites each value including the mark, so nothing of an earlier gift remains when a slot
    /// is reused. Pass true for isModified for local gifts and false for those read from the back
    /// end.
    /// </summary>
    public void Init(int idx, int sendNid, string sendNickName, int sendTime, bool isReceived, bool isModified)
    {
        m_idx.Data = idx;
        m_sendNid.Data = sendNid;
        m_sendNickName = sendNickName ?? "";
        m_sendTime.Data = sendTime;
        m_isReceived.Data = isReceived;
        m_modified.SetValue(isModified);
    }

    /// <summary>
    /// Marks the entry changed so that the next upload reports it as taken; from then on
    /// AddHeartBox may reuse it.
    /// </summary>
    public void SetReceived()
    {
        m_isReceived.Data = true;
        SetModified();
    }

    public bool IsModified() => m_modified.isModified;

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();
}

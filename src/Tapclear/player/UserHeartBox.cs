/*
 * Holds the gifts as a list of UserHeartBoxData, each with its own changed mark. Team hearts and
 * rewards both enter through AddHeartBox, which fills the first received slot or appends. For an
 * upload, SaveToServer marks each entry as sent and writes the changed ones; after success, the
 * IServerSyncPart version of SetModifiedFalse clears only entries untouched since then.
 * LoadFromServer replaces the whole list, while LoadFromServerTeamHeart adds to it.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Player;

/// <summary>
/// Hearts given to the player (mostly by team mates) until they are taken. Taken gifts stay in the list, marked
/// received, and their slots are reused by later gifts, so the list never shrinks.
/// </summary>
public sealed class UserHeartBox : IUserDataPart, IServerSyncPart
{
    public const string PlayerPrefsNameCount = "HeartBox_DataCount";

    /// <summary>The most heart-box entries read back from the preferences.</summary>
    public const int MaxStoredCount = 1000;

    private readonly List<UserHeartBoxData> m_heartData = new();

    public List<UserHeartBoxData> heartData => m_heartData;

    /// <summary>
    /// The gift's idx is its list position: with three entries of which entry 1 is received, the
    /// new gift becomes idx 1; with none received it is appended as idx 3. Either way it is marked
    /// changed, so the next upload carries it.
    /// </summary>
    public void AddHeartBox(int sendNid, string sendNickName, int sendTime)
    {
        for (int p = 0; p < m_heartData.Count; p++)
        {
            if (m_heartData[p].isReceived)
            {
                // The entry object is overwritten in place, so a reference kept from before now
                // shows the new gift.
                m_heartData[p].Init(p, sendNid, sendNickName, sendTime, false, true);
                return;
            }
        }
        var data = new UserHeartBoxData();
        data.Init(m_heartData.Count, sendNid, sendNickName, sendTime, false, true);
        m_heartData.Add(data);
    }

    public void AddTeamHeart(int sendNid, string sendNickName, int sendTime) => AddHeartBox(sendNid, sendNickName, sendTime);

    /// <summary>
    /// A reward has no sending player: sendNid is 0 and the event name takes the place of the
    /// nickname.
    /// </summary>
    public void AddByReward(string eventName) => AddHeartBox(0, eventName, UserData.NowUtc());

    /// <summary>Adds the team mates' hearts of the team-hearts answer (its "response/data" element).</summary>
    public bool LoadFromServerTeamHeart(XmlNode? node)
    {
        // Only a missing list element makes the method fail; unreadable hearts are skipped and the
        // result is still true.
        XmlNode? list = node?["teamheart_list"];
        if (list == null)
        {
            Debug.LogError("[UserHeartBox] LoadFromServerTeamHeart Error!");
            return false;
        }
        const string c = nameof(UserHeartBox);
        foreach (XmlNode child in list.ChildNodes)
        {
            if (child.NodeType != XmlNodeType.Element || child.Name != "teamheart")
                continue;
            // The upper limits follow the fields that hold the values: sendNid goes into a SecInt,
            // sendTime into a SecIntTime.
            if (!UserDataXml.TryReadInt(child, "sendNid", 0, SecInt.MaxValue, c, out int nid)
                || !UserDataXml.TryReadInt(child, "sendTime", 0, int.MaxValue, c, out int time))
                continue;
            AddHeartBox(nid, UserDataXml.ReadText(child, "sendNickName"), time);
        }
        return true;
    }

    /// <summary>
    /// Returns a new list holding the same entry objects, so SetReceived on one of them changes the
    /// box itself.
    /// </summary>
    public List<UserHeartBoxData> GetListUsableHeartData()
    {
        var list = new List<UserHeartBoxData>();
        foreach (UserHeartBoxData data in m_heartData)
            if (!data.isReceived)
                list.Add(data);
        return list;
    }

    public bool IsModified()
    {
        foreach (UserHeartBoxData data in m_heartData)
            if (data.IsModified())
                return true;
        return false;
    }

    public void SetModified()
    {
        foreach (UserHeartBoxData data in m_heartData)
            data.SetModified();
    }

    /// <summary>
    /// Clears all marks without looking at the stamps. Which version runs depends on the static
    /// type: a call through IServerSyncPart reaches the selective one below.
    /// </summary>
    public void SetModifiedFalse()
    {
        foreach (UserHeartBoxData data in m_heartData)
            data.SetModifiedFalse();
    }

    void IServerSyncPart.SetModifiedFalse()
    {
        // Needs the MarkSent calls of SaveToServer. A gift taken while the upload was under way
        // keeps its mark, so the next upload still reports it.
        foreach (UserHeartBoxData data in m_heartData)
            if (data.stamp.isUnchangedSinceSent)
                data.SetModifiedFalse();
    }

    public void Reset() => m_heartData.Clear();

    public void Load()
    {
        m_heartData.Clear();
        int n = SecurityPlayerPrefs.GetInt(PlayerPrefsNameCount, 0);
        // A damaged count must not stall the start reading entries that were never written.
        if (n > MaxStoredCount)
        {
            Debug.LogError("[UserHeartBox] Load count " + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + " clamped to " + MaxStoredCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            n = MaxStoredCount;
        }
        for (int i = 0; i < n; i++)
        {
            var data = new UserHeartBoxData();
            // The changed mark is among the fields read, so changes not yet uploaded survive a
            // restart.
            UserHeartBoxData.fields.Read(data, i);
            m_heartData.Add(data);
        }
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserHeartBox));
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameCount, m_heartData.Count);
        for (int i = 0; i < m_heartData.Count; i++)
            UserHeartBoxData.fields.Write(m_heartData[i], i);
        SecurityPlayerPrefs.EndSave();
    }

    public void SaveToServer(Post message)
    {
        int n = 0;
        foreach (UserHeartBoxData data in m_heartData)
        {
            // Unchanged entries are marked too, so that a change made to them after this point is
            // also recognised as newer than the upload.
            data.stamp.MarkSent();
            if (data.IsModified())
                n++;
        }
        if (n == 0)
        {
            message.AddField("heartbox", 0);
            return;
        }
        Debug.Log("[SaveToServer] UserHeart!!");
        message.AddField("heartbox", 1);
        // The count precedes the entries, which is why changed entries are counted in a separate
        // pass.
        message.AddField("heartbox_count", n);
        int i = 0;
        foreach (UserHeartBoxData data in m_heartData)
        {
            if (!data.IsModified())
                continue;
            // Upload positions run over the changed entries only: if entries 0 and 2 of three
            // changed, the count is 2 and they go out at positions 0 and 1, each with its own idx
            // as a field.
            UserHeartBoxData.fields.Upload(data, message, i++);
        }
    }

    /// <summary>Takes the back end's list; an entry with a missing or negative number is logged and skipped.</summary>
    public bool LoadFromServer(XmlNode? node)
    {
        XmlNode? list = UserDataXml.GetData(node, "data/heartbox_list", nameof(UserHeartBox));
        // Returning before the Clear keeps the local gifts when the answer has no list.
        if (list == null)
            return false;
        m_heartData.Clear();
        const string c = nameof(UserHeartBox);
        foreach (XmlNode child in list.ChildNodes)
        {
            if (child.NodeType != XmlNodeType.Element || child.Name != "heartbox")
                continue;
            if (!UserDataXml.TryReadInt(child, "idx", 0, SecInt.MaxValue, c, out int idx)
                || !UserDataXml.TryReadInt(child, "sendNid", 0, SecInt.MaxValue, c, out int nid)
                || !UserDataXml.TryReadInt(child, "sendTime", 0, int.MaxValue, c, out int time)
                || !UserDataXml.TryReadInt(child, "received", 0, 1, c, out int received))
                continue;
            var data = new UserHeartBoxData();
            // Unlike AddHeartBox, this takes idx from the answer and leaves the gift unmarked,
            // since the back end already has it.
            data.Init(idx, nid, UserDataXml.ReadText(child, "sendNickName"), time, received == 1, false);
            m_heartData.Add(data);
        }
        SetModifiedFalse();
        return true;
    }

    /// <summary>
    /// Copies references, so both boxes share the entry objects and their marks. The argument must
    /// be another box, as this list is emptied first.
    /// </summary>
    public void Copy(UserHeartBox data)
    {
        m_heartData.Clear();
        m_heartData.AddRange(data.m_heartData);
    }
}

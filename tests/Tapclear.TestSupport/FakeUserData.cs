/*
 * Holds a player's data in memory for tests of the web calls, as two parallel sets of parts: the
 * local ones and the server's copies. Each part writes its fields into an outgoing Post and reads
 * itself back from its element of the answer, going through PartData, which yields nothing unless
 * the inner code is 0. Only the wallet and the inventory keep values; their modified flag decides
 * whether a save carries them. Save and reload requests are merely counted.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Net;

namespace Tapclear.Tests.Support;

/// <summary>
/// The player data as the web calls see it, with the wallet and inventory blocks written and read the way the
/// player-data parts do; the other five parts send their marker alone and accept any well-formed element.
/// </summary>
public sealed class FakeUserData : IUserDataSync
{
    public FakeUserData()
    {
        // One factory builds both sets, so a part and its server copy sit at the same index; the
        // out arguments also give tests typed access to the two parts that hold values.
        syncParts = NewParts(out Dynamic, out Inven);
        serverCopies = NewParts(out ServerDynamic, out ServerInven);
    }

    public readonly DynamicPart Dynamic, ServerDynamic;
    public readonly InvenPart Inven, ServerInven;
    public int saves, reloads;

    public int timestamp { get; set; }
    public uint memberNo { get; set; }
    /// <summary>
    /// Each instance gets its own device id, so two players made in one run do not look like the
    /// same device.
    /// </summary>
    public string deviceID { get; set; } = "device-" + Guid.NewGuid().ToString("N");
    public string platformID { get; set; } = "";
    public string deviceName { get; set; } = "desktop";
    public int languageNum { get; set; }
    public uint teamId { get; set; }
    public string accountId = "";
    public int serverUtcTime;
    public IReadOnlyList<IServerSyncPart> syncParts { get; }
    public IReadOnlyList<IServerSyncPart> serverCopies { get; }
    public int serverTimeStamp { get; set; }

    private static IServerSyncPart[] NewParts(out DynamicPart dynamic, out InvenPart inven)
    {
        dynamic = new DynamicPart();
        inven = new InvenPart();
        return new IServerSyncPart[]
        {
            dynamic, inven, new MarkerPart("heartbox", "heartbox_list"), new MarkerPart("levelinfo", "levelinfo"), new MarkerPart("quest", "quest_list"),
            new MarkerPart("questserver", "questserver_list"), new MarkerPart("tutorial", "tutorial"),
        };
    }

    public void SetAccountId(string id) => accountId = id;
    public void InitFacebookId(string id) { }
    public void InitServerUtcTime(int t) => serverUtcTime = t;
    public void SetTeamIdFromPHPServer(uint id) => teamId = id;
    /// <summary>
    /// Reports success without reading the node.
    /// </summary>
    public bool UpdateSaveResultFromServer(XmlNode node) => true;
    public void Save() => saves++;
    public void ReloadByServer() => reloads++;

    /// <summary>Takes the data of a team-chest answer (null: taken); unset, the answer is taken as it is.</summary>
    public Func<XmlNode, string?>? teamChestAnswer;

    public string? TakeTeamChestAnswer(XmlNode data) => teamChestAnswer?.Invoke(data);

    /// <summary>The part element's own data node when its inner code is 0; null otherwise.</summary>
    public static XmlNode? PartData(XmlNode? node, string dataName) =>
        node?["response"] is { } r && r.GetInnerValue("code") == "0" ? r["data"]?[dataName] : null;

    public sealed class MarkerPart : IServerSyncPart
    {
        private readonly string m_marker, m_data;
        public MarkerPart(string marker, string data) { m_marker = marker; m_data = data; }
        /// <summary>
        /// Nothing is stored; the result only tells whether the answer held the named data node
        /// with inner code 0.
        /// </summary>
        public bool LoadFromServer(XmlNode? node) => PartData(node, m_data) != null;
        public void SaveToServer(Post message) => message.AddField(m_marker, 0);
        public void SetModifiedFalse() { }
    }

    public sealed class DynamicPart : IServerSyncPart
    {
        public int coin = 300, heart = 5;
        /// <summary>
        /// Coin and heart are plain fields, so changing them does not set this: a test sets it by
        /// hand, or the save sends no values.
        /// </summary>
        public bool modified;
        public bool LoadFromServer(XmlNode? node)
        {
            XmlNode? d = PartData(node, "dynamic");
            // A missing or refused element leaves the values and the modified flag as they were.
            if (d == null)
                return false;
            coin = d.GetAttrValue("coin").ToInt();
            heart = d.GetAttrValue("heart").ToInt();
            modified = false;
            return true;
        }

        /// <summary>
        /// The flag is sent in every case, the values only when it is set. Sending does not clear
        /// it; that takes SetModifiedFalse or a successful load.
        /// </summary>
        public void SaveToServer(Post m)
        {
            m.AddField("dynamic", modified);
            if (!modified)
                return;
            m.AddField("d_coin", coin);
            m.AddField("d_heart", heart);
            m.AddField("d_heartCharge", 0);
            m.AddField("d_loseCount", 0);
            m.AddField("d_tutorialLobby", 0);
            m.AddField("d_tutorialGame", 0);
            m.AddField("d_inAppPurchase", 0);
        }

        public void SetModifiedFalse() => modified = false;
    }

    public sealed class InvenPart : IServerSyncPart
    {
        public readonly Dictionary<(int Category, int Index), int> items = new();
        public bool modified;
        public bool LoadFromServer(XmlNode? node)
        {
            XmlNode? list = PartData(node, "inven_list");
            if (list == null)
                return false;
            // The server's list replaces the old items instead of merging, so an empty list
            // empties the inventory. If a category and index pair comes twice, the later count
            // wins.
            items.Clear();
            foreach (XmlNode e in list.ChildNodes)
                items[(e.GetAttrValue("category").ToInt(), e.GetAttrValue("index").ToInt())] = e.GetAttrValue("count").ToInt();
            modified = false;
            return true;
        }

        public void SaveToServer(Post m)
        {
            m.AddField("inven", modified);
            if (!modified)
                return;
            // The count tells the reader how many numbered triples follow. Two items give
            // invencount 2, then inven_ca[0], inven_idx[0] and inven_cnt[0], then the same three
            // with [1]; the shared number ties a triple together, whatever order the dictionary
            // yields.
            m.AddField("invencount", items.Count);
            int i = 0;
            foreach (((int category, int index), int count) in items)
            {
                m.AddField("inven_ca[" + i + "]", category);
                m.AddField("inven_idx[" + i + "]", index);
                m.AddField("inven_cnt[" + i + "]", count);
                i++;
            }
        }

        public void SetModifiedFalse() => modified = false;
    }
}

/*
 * Keeps one UserItem per kind in an ordered dictionary whose key combines category and index.
 * Local changes go through UpdateInvenItem, which updates the entry or creates it. SaveToServer
 * stamps all entries and writes the changed ones, and the IServerSyncPart version of
 * SetModifiedFalse later clears those that stayed the same. LoadFromServer replaces the list with
 * the back end's, while Load and Save keep it on the device under numbered keys.
 */
using System.Xml;
using Tapclear.Core;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Player;

/// <summary>
/// The consumable items: the three start boosters and the four in-level items, one entry per kind with its own
/// changed mark, so an upload carries only the kinds that changed. Entries keep the order they were added in.
/// </summary>
public sealed class UserInven : IUserDataPart, IServerSyncPart
{
    public const string PlayerPrefsNameCount = "Inven_ItemCount";

    private readonly OrderedDictionary<int, UserItem> m_itemList = new();

    public OrderedDictionary<int, UserItem> itemList => m_itemList;

    /// <summary>
    /// Category 3 with index 7 gives 307, which GetItemCategory and GetItemIndex split back into 3
    /// and 7. The index must stay within 0 to 99: category 3 with index 100 would give 400, the key
    /// of category 4 with index 0.
    /// </summary>
    public static int GetKey(CommonValue.ItemCategory itemCategory, int itemIndex) => (int)itemCategory * 100 + itemIndex;

    public static CommonValue.ItemCategory GetItemCategory(int key) => (CommonValue.ItemCategory)(key / 100);

    public static int GetItemIndex(int key) => key % 100;

    /// <summary>
    /// UpdateInvenItem and Load use this to refuse other categories.
    /// </summary>
    private static bool IsInvenCategory(CommonValue.ItemCategory category) =>
        category == CommonValue.ItemCategory.ConsumeBooster || category == CommonValue.ItemCategory.ConsumeIngame;

    /// <summary>
    /// A kind that was never added counts as 0, the same as an entry that is used up.
    /// </summary>
    public int GetItemCount(CommonValue.ItemCategory itemCategory, int itemIndex) =>
        m_itemList.TryGetValue(GetKey(itemCategory, itemIndex), out UserItem? item) ? item.itemCount : 0;

    public void UpdateInvenItem(CommonValue.ItemCategory itemCategory, int itemIndex, int add, bool byServer)
    {
        if (!IsInvenCategory(itemCategory))
        {
            Debug.LogError("[UserInven] Error Logic, UpdateItem ItemCategory:" + itemCategory);
            return;
        }
        if (m_itemList.TryGetValue(GetKey(itemCategory, itemIndex), out UserItem? item))
        {
            // UserItem holds the sum between 0 and the largest count, and marks the entry changed
            // unless the change came from the server.
            item.UpdateCount(add, byServer);
            return;
        }
        if (add < 0)
        {
            Debug.LogWarning("[UserInven] UpdateInvenItem below 0, key:" + GetKey(itemCategory, itemIndex) + " add:" + add);
            // Spending from a kind not held still creates its entry, with count 0: an add of -2 is
            // logged and stored as 0.
            add = 0;
        }
        var made = new UserItem();
        made.Init(itemCategory, itemIndex, add, true);
        // The key is read from the entry, so Init has to run before this.
        m_itemList.Add(made.key, made);
    }

    public bool IsModified()
    {
        foreach (UserItem item in m_itemList.Values)
            if (item.IsModified())
                return true;
        return false;
    }

    public void SetModified()
    {
        foreach (UserItem item in m_itemList.Values)
            item.SetModified();
    }

    /// <summary>
    /// Clears all marks whatever their stamps say; a call through IServerSyncPart reaches the
    /// selective version below instead.
    /// </summary>
    public void SetModifiedFalse()
    {
        foreach (UserItem item in m_itemList.Values)
            item.SetModifiedFalse();
    }

    /// <summary>After a successful upload: only the entries unchanged since the upload was built are cleared.</summary>
    void IServerSyncPart.SetModifiedFalse()
    {
        foreach (UserItem item in m_itemList.Values)
            if (item.stamp.isUnchangedSinceSent)
                item.SetModifiedFalse();
    }

    public void Reset() => m_itemList.Clear();

    public void Load()
    {
        m_itemList.Clear();
        int n = SecurityPlayerPrefs.GetInt(PlayerPrefsNameCount, 0);
        for (int i = 0; i < n; i++)
        {
            var item = new UserItem();
            // Must come before the checks, because itemCategory and key are computed from the
            // fields it fills.
            UserItem.fields.Read(item, i);
            if (!IsInvenCategory(item.itemCategory))
            {
                Debug.LogError("[UserInven] Error Load, Invalid ItemCategory:" + item.itemCategory);
                continue;
            }
            // The first of two entries with the same key wins; Add would throw on the second.
            if (m_itemList.ContainsKey(item.key))
            {
                Debug.LogError("[UserInven] Error Load, duplicate key:" + item.key);
                continue;
            }
            m_itemList.Add(item.key, item);
        }
    }

    public void Save()
    {
        SecurityPlayerPrefs.StartSave(nameof(UserInven));
        // Load reads exactly this many positions, so the count must match the entries written
        // below, which are numbered from 0 in dictionary order.
        SecurityPlayerPrefs.SetInt(PlayerPrefsNameCount, m_itemList.Count);
        int i = 0;
        foreach (UserItem item in m_itemList.Values)
            UserItem.fields.Write(item, i++);
        SecurityPlayerPrefs.EndSave();
    }

    public void SaveToServer(Post message)
    {
        int n = 0;
        foreach (UserItem item in m_itemList.Values)
        {
            // Entries without changes are stamped as well, so a change made to them during the
            // upload is told apart later.
            item.stamp.MarkSent();
            if (item.IsModified())
                n++;
        }
        if (n == 0)
        {
            // A 0 tells that no entries follow; neither a count nor item fields are added.
            message.AddField("inven", 0);
            return;
        }
        Debug.Log("[SaveToServer] UserInven!!");
        message.AddField("inven", 1);
        message.AddField("invencount", n);
        int i = 0;
        foreach (UserItem item in m_itemList.Values)
        {
            if (!item.IsModified())
                continue;
            // The position counts uploaded entries, not dictionary places: with the first and
            // third of three kinds changed, they go out as 0 and 1.
            UserItem.fields.Upload(item, message, i++);
        }
    }

    /// <summary>
    /// Takes the back end's list. An "inven" element with a missing or out-of-range attribute (negative count or
    /// index, unknown category) is logged and skipped; a repeated key keeps the first.
    /// </summary>
    public bool LoadFromServer(XmlNode? node)
    {
        XmlNode? list = UserDataXml.GetData(node, "data/inven_list", nameof(UserInven));
        // Leaves before the Clear, so an answer without the list does not cost the player the
        // local items.
        if (list == null)
            return false;
        m_itemList.Clear();
        const string c = nameof(UserInven);
        foreach (XmlNode child in list.ChildNodes)
        {
            if (child.NodeType != XmlNodeType.Element || child.Name != "inven")
                continue;
            // The limit of 99 for the index keeps GetKey unambiguous, and the count must fit a
            // SecInt.
            if (!UserDataXml.TryReadInt(child, "category", 0, 99, c, out int category)
                || !UserDataXml.TryReadInt(child, "index", 0, 99, c, out int index)
                || !UserDataXml.TryReadInt(child, "count", 0, SecInt.MaxValue, c, out int count))
                continue;
            int key = GetKey((CommonValue.ItemCategory)category, index);
            if (m_itemList.ContainsKey(key))
                continue;
            var item = new UserItem();
            item.Init((CommonValue.ItemCategory)category, index, count, false);
            m_itemList.Add(key, item);
        }
        SetModifiedFalse();
        return true;
    }

    /// <summary>Takes the other part's entries (the same entry objects).</summary>
    public void Copy(UserInven data)
    {
        // Emptied before the other list is read, so data must be a different instance; passing
        // this one would lose the items. As entries are shared, a later count change shows in both
        // parts.
        m_itemList.Clear();
        foreach (KeyValuePair<int, UserItem> kv in data.m_itemList)
            m_itemList.Add(kv.Key, kv.Value);
    }
}

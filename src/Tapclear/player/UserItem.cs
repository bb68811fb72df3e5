using Tapclear.Core;

namespace Tapclear.Player;

/// <summary>One kind of consumable item the player holds: its category, index, count and changed mark.</summary>
public sealed class UserItem
{
    public const string PlayerPrefsNameItemCategory = "Inven_{0:00}_Category";
    public const string PlayerPrefsNameItemIndex = "Inven_{0:00}_Index";
    public const string PlayerPrefsNameItemCount = "Inven_{0:00}_Count";
    public const string PlayerPrefsNameModified = "Inven_{0:00}_Modified";

    private readonly SecInt m_itemCategory = new();
    private readonly SecInt m_itemIndex = new();
    private readonly SecInt m_itemCount = new();
    private readonly ModifiedMark m_modified = new();

    /// <summary>Local changes of this entry, for the upload that carries it.</summary>
    internal ChangeStamp stamp => m_modified.stamp;

    /// <summary>
    /// The entry's fields in the order of the save and of the upload; keys take the entry's position. A stored count
    /// is held to 0..the largest count, as <see cref="Init"/> would take it.
    /// </summary>
    internal static FieldTable<UserItem> fields { get; } = new(nameof(UserItem),
        StoredField<UserItem>.Int(PlayerPrefsNameItemCategory, "inven_ca", p => p.m_itemCategory.Data, (p, v) => p.m_itemCategory.Data = v),
        StoredField<UserItem>.Int(PlayerPrefsNameItemIndex, "inven_idx", p => p.m_itemIndex.Data, (p, v) => p.m_itemIndex.Data = v),
        StoredField<UserItem>.Int(PlayerPrefsNameItemCount, "inven_cnt", p => p.m_itemCount.Data,
            (p, v) => p.m_itemCount.Data = Math.Clamp(v, 0, SecInt.MaxValue)),
        StoredField<UserItem>.Bool(PlayerPrefsNameModified, null, p => p.m_modified.isModified, (p, v) => p.m_modified.SetValue(v)));

    public CommonValue.ItemCategory itemCategory => (CommonValue.ItemCategory)m_itemCategory.Data;
    public int itemIndex => m_itemIndex.Data;
    public int itemCount => m_itemCount.Data;
    public int key => UserInven.GetKey(itemCategory, itemIndex);

    public void Init(CommonValue.ItemCategory itemCategory, int itemIndex, int itemCount, bool isModified)
    {
        m_itemCategory.Data = (int)itemCategory;
        m_itemIndex.Data = itemIndex;
        m_itemCount.Data = itemCount;
        m_modified.SetValue(isModified);
    }

    /// <summary>Adds to the count; spending never takes it below 0 (the rest of the spend is logged and dropped).</summary>
    public void UpdateCount(int add, bool byServer)
    {
        long value = (long)m_itemCount.Data + add;
        if (value < 0)
        {
            Debug.LogWarning("[UserItem] UpdateCount below 0, key:" + key + " count:" + m_itemCount.Data + " add:" + add);
            value = 0;
        }
        m_itemCount.Data = (int)Math.Min(value, SecInt.MaxValue);
        if (!byServer)
            SetModified();
    }

    public bool IsModified() => m_modified.isModified;

    public void SetModified() => m_modified.Set();

    public void SetModifiedFalse() => m_modified.Clear();
}

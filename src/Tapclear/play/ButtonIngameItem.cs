/*
 * Draws one item button and keeps its count in step with the inventory. ConsumeIngame calls Init
 * on each button it builds, and again on the armed copy. From then on LateUpdate polls the owned
 * count, so nothing has to notify the button after a purchase or a use. A tap goes back to the
 * parent bar while the item is owned, and opens the buy popup when none is left.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>One button of the in-level item bar: the item's icon, the count owned, a lock until the item opens.</summary>
public sealed class ButtonIngameItem : Component
{
    /// <summary>Extra width of the large count's background beyond its text.</summary>
    public const int WidthBlank = 36;

    public SceneObject? m_goLocked;
    public SceneObject? m_goOpen;
    /// <summary>
    /// Indexed by the item type's numeric value, so the order of the icons must follow the enum.
    /// </summary>
    public SceneObject[] m_goOpenIcon = [];
    public SceneObject? m_goCountUnder10;
    public UILabel? m_goCountUnder10Num;
    public SceneObject? m_goCount;
    public UISprite? m_goCountBg;
    public UILabel? m_goCountNum;

    private ConsumeIngame? m_parent;
    private int m_idx;
    private GameValue.ConsumeIngameItemType m_type = GameValue.ConsumeIngameItemType.None;
    private bool m_isLocked;

    public GameValue.ConsumeIngameItemType type => m_type;
    public bool isLocked => m_isLocked;
    public int idx => m_idx;

    protected override void Awake()
    {
        if (m_goOpenIcon.Length != (int)GameValue.ConsumeIngameItemType.Max)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture,
                "[ButtonIngameItem] Error m_goOpenIcon.Length != (int)GameValue.ConsumeIngameItemType.Max({0}/{1})",
                m_goOpenIcon.Length, (int)GameValue.ConsumeIngameItemType.Max));
        }
    }

    public void Init(int idx, GameValue.ConsumeIngameItemType type, bool isLocked, ConsumeIngame parent)
    {
        // The type must be stored before the two calls below: InitIcon picks the icon by it and
        // SetLocked may read the count for it.
        m_idx = idx;
        m_type = type;
        m_parent = parent;
        InitIcon();
        SetLocked(isLocked);
    }

    public void InitIcon()
    {
        for (int i = 0; i < m_goOpenIcon.Length; i++)
            m_goOpenIcon[i].SetActive(i == (int)m_type);
    }

    public void SetLocked(bool isLocked)
    {
        m_isLocked = isLocked;
        m_goLocked?.SetActive(isLocked);
        m_goOpen?.SetActive(!isLocked);
        // A locked button skips the inventory read; unlocking refreshes the count at once instead
        // of waiting for LateUpdate.
        if (!isLocked)
            UpdateCount();
    }

    public void UpdateCount()
    {
        int count = LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, (int)m_type);
        string text = count.ToString(CultureInfo.InvariantCulture);
        // Two layouts share the job: 9 shows the small badge, 10 switches to the wide one.
        bool small = count < 10;
        m_goCountUnder10?.SetActive(small);
        m_goCount?.SetActive(!small);
        if (small)
        {
            if (m_goCountUnder10Num != null && m_goCountUnder10Num.text != text)
                m_goCountUnder10Num.text = text;
            return;
        }
        if (m_goCountNum != null)
        {
            if (m_goCountNum.text != text)
                m_goCountNum.text = text;
            // The label is sized before its width is read, because the background follows it: a
            // 40-wide text gives a 76-wide background.
            m_goCountNum.MakePixelPerfect();
            if (m_goCountBg != null)
                m_goCountBg.width = m_goCountNum.width + WidthBlank;
        }
    }

    protected override void LateUpdate()
    {
        if (!m_isLocked && m_type != GameValue.ConsumeIngameItemType.None)
            UpdateCount();
    }

    public void OnClickedItem()
    {
        if (m_isLocked || m_parent == null)
            return;
        // An item at zero never reaches the parent from here; the tap becomes an offer to buy that
        // same type.
        if (LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, (int)m_type) > 0)
        {
            m_parent.OnClickedItem(m_type);
            return;
        }
        PopupManager.Inst?.AddPopup(new BuyItemParam(CommonValue.ItemCategory.ConsumeIngame, (int)m_type, null), false);
    }
}

/*
 * Keeps one checked flag per booster kind and mirrors the flags into the player's lastBoosterItem
 * array. Init clears the choice and decides the lock; after that a click goes through ChangeOnOff,
 * which flips a flag or opens the buy popup when the player owns none. LateUpdate redraws counts
 * and switches each frame, so the click path changes only data and leaves the scene objects alone.
 */
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>
/// The three start-booster switches (rocket, bomb, disco) of the level-select and fail popups. The choice is
/// written at once into the player's chosen boosters; the chooser stays locked until the player reaches the
/// level where boosters open.
/// </summary>
public sealed class PopupBoosterUI : Component
{
    public SceneObject[] m_goBoosterLocked = [];
    public SceneObject[] m_goBoosterOff = [];
    public SceneObject[] m_goBoosterOn = [];
    public UILabel[] m_goBoosterOffNum = [];

    /// <summary>
    /// Indexed by (int)ConsumeBoosterItemType, like the scene arrays above and the player's own
    /// array.
    /// </summary>
    private readonly bool[] m_isBoosterChecked = new bool[(int)GameValue.ConsumeBoosterItemType.Max];
    private bool m_isBoosterLocked;

    public bool isBoosterLocked => m_isBoosterLocked;
    public bool IsChecked(int idx) => m_isBoosterChecked[idx];

    /// <summary>
    /// A wrong array length is only logged; the loops below stay within the arrays' bounds. Two
    /// objects where three are expected print "Length != 3(2/3)".
    /// </summary>
    protected override void Awake()
    {
        Check(m_goBoosterLocked.Length, nameof(m_goBoosterLocked));
        Check(m_goBoosterOff.Length, nameof(m_goBoosterOff));
        Check(m_goBoosterOn.Length, nameof(m_goBoosterOn));
        Check(m_goBoosterOffNum.Length, nameof(m_goBoosterOffNum));
    }

    private static void Check(int found, string name)
    {
        int expected = (int)GameValue.ConsumeBoosterItemType.Max;
        if (found != expected)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[PopupBoosterUI] Error {0}.Length != {1}({2}/{1})", name, expected, found));
    }

    public void Init()
    {
        // Clearing and then copying also wipes the previous choice in the player's data, even when
        // the chooser turns out to be locked.
        Array.Clear(m_isBoosterChecked);
        CheckUseBooster();
        m_isBoosterLocked = LevelServices.data.lastLevelNum < (int)CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum);
        foreach (SceneObject go in m_goBoosterLocked)
            go.SetActive(m_isBoosterLocked);
        // Both switch states are hidden here because UpdateBoosterChecked returns early under the
        // lock and would leave them showing beside the lock.
        foreach (SceneObject go in m_goBoosterOn)
            go.SetActive(false);
        foreach (SceneObject go in m_goBoosterOff)
            go.SetActive(false);
        if (!m_isBoosterLocked)
            UpdateBoosterChecked();
        UpdateCount();
    }

    /// <summary>Copies the choice into the player's chosen boosters.</summary>
    public void CheckUseBooster()
    {
        // Filled in place, since the property has no setter; the shorter of the two arrays sets
        // the range.
        bool[] chosen = LevelServices.data.lastBoosterItem;
        for (int i = 0; i < chosen.Length && i < m_isBoosterChecked.Length; i++)
            chosen[i] = m_isBoosterChecked[i];
    }

    public void UpdateBoosterChecked()
    {
        if (m_isBoosterLocked)
            return;
        for (int i = 0; i < m_isBoosterChecked.Length; i++)
        {
            if (i < m_goBoosterOn.Length)
                m_goBoosterOn[i].SetActive(m_isBoosterChecked[i]);
            if (i < m_goBoosterOff.Length)
                m_goBoosterOff[i].SetActive(!m_isBoosterChecked[i]);
        }
    }

    public void UpdateCount()
    {
        for (int i = 0; i < m_goBoosterOffNum.Length; i++)
        {
            string text = LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, i).ToString(CultureInfo.InvariantCulture);
            // Runs every frame, so the label is assigned only when its text differs.
            if (m_goBoosterOffNum[i].text != text)
                m_goBoosterOffNum[i].text = text;
        }
    }

    protected override void LateUpdate()
    {
        UpdateCount();
        UpdateBoosterChecked();
    }

    public void OnClickedBoosterOnOff_00() => ChangeOnOff(0);
    public void OnClickedBoosterOnOff_01() => ChangeOnOff(1);
    public void OnClickedBoosterOnOff_02() => ChangeOnOff(2);

    public void ChangeOnOff(int idx)
    {
        if (m_isBoosterLocked || idx < 0 || idx >= m_isBoosterChecked.Length)
            return;
        if (LevelServices.data.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, idx) > 0)
        {
            m_isBoosterChecked[idx] = !m_isBoosterChecked[idx];
            CheckUseBooster();
            return;
        }
        // Nothing owned: the flag stays as it was and the popup offers this kind for purchase.
        PopupManager.Inst?.AddPopup(new BuyItemParam(CommonValue.ItemCategory.ConsumeBooster, idx, null), false);
    }
}

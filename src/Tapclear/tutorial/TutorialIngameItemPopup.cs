/*
 * Fills the item popup from a tutorial row, plays its opening tween and tells the manager once
 * when that tween is over. Init raises m_waitScale, LateUpdate polls the tween, and
 * OnCallbackEndTweenScale lowers the flag before reporting, so each Init leads to one report at
 * most.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Tutorial;

/// <summary>Presents an in-level item that has just become available: its picture, name, the count granted and a line on it.</summary>
public sealed class TutorialIngameItemPopup : Component
{
    /// <summary>
    /// The position is the item number passed to Init, so entries must keep their order.
    /// </summary>
    public static readonly (string nameKey, string icon)[] Items =
    [
        ("116", "popup_tutorial_icon_hammer"),
        ("117", "popup_tutorial_icon_ironball"),
        ("118", "popup_tutorial_icon_anchor"),
        ("119", "popup_tutorial_icon_random"),
    ];

    public TutorialManager? m_parent;
    public TweenController? m_goTweenScale;
    public UILabel? m_goDescription;
    public UISprite?[] m_goIcon = [];
    public UILabel?[] m_goItemName = [];
    public UILabel?[] m_goItemCount = [];

    private CSVTutorialInfo? m_csv;
    private bool m_waitScale;

    public void Init(CSVTutorialInfo row, int itemType, TutorialManager manager)
    {
        m_csv = row;
        m_parent = manager;
        // Item 2 gives name key 118 and the anchor picture; -1 or 4 is out of range and gives
        // empty strings for both.
        bool known = itemType >= 0 && itemType < Items.Length;
        string nameKey = known ? Items[itemType].nameKey : "";
        string icon = known ? Items[itemType].icon : "";
        foreach (UISprite? s in m_goIcon)
            if (s != null)
                s.spriteName = icon;
        foreach (UILabel? l in m_goItemName)
            l?.SetKey(nameKey);
        // The count is the one the reward row just before this one granted.
        CSVTutorialInfo? reward = CSVManager.Inst.m_tutorialInfo.TryGetValue(row.key - 1, out CSVTutorialInfo? r) ? r : null;
        // Stays 0 when the reward row is missing or its param2 is empty, and TryParse also leaves
        // 0 when the text is not a number.
        int count = 0;
        if (reward != null && reward.param2.Length > 0)
            int.TryParse(reward.param2, NumberStyles.Integer, CultureInfo.InvariantCulture, out count);
        foreach (UILabel? l in m_goItemCount)
            l?.SetParam(count);
        m_goDescription?.SetKey(Const.StringKey(row.textIndex));
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.PopupUnlockIngameItem);
        m_goTweenScale?.ResetTweenOpenAnim();
        m_goTweenScale?.PlayTweenOpenAnim();
        m_waitScale = true;
    }

    protected override void LateUpdate()
    {
        // Without a tween there is nothing to wait for, and the report goes out on the first
        // LateUpdate after Init.
        if (m_waitScale && (m_goTweenScale == null || !m_goTweenScale.IsPlayingOpenAni()))
            OnCallbackEndTweenScale();
    }

    public void OnCallbackEndTweenScale()
    {
        if (!m_waitScale)
            return;
        m_waitScale = false;
        m_parent?.OnEndPopupAnimation();
    }

    public void OnClickedClose() => m_parent?.OnClick_Close();

    public void OnClickedOk() => m_parent?.OnClick_Close();
}

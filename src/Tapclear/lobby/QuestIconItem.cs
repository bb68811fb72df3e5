/*
 * Holds the record, table row and reward state that one quest icon refers to, and draws none of
 * them.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>A quest record, its table row and a reward state held for an icon; its refresh steps do nothing.</summary>
public sealed class QuestIconItem : Component
{
    public UIButton? m_goBtArea;
    public UILabel? m_goLbTime;
    public UISprite? m_goSpRoundGauge;
    public Animator? m_goAnimator;
    public TweenController? m_goTweenController;
    public UserQuestData.RewardReceiveState m_rewardReceiveState = UserQuestData.RewardReceiveState.None;
    public UserQuestData? m_userQuestData;
    public CSVQuestInfo? m_csvQuestInfo;

    /// <summary>
    /// Either argument may be null. Both references are kept as passed, so later changes to the
    /// record are visible through this item.
    /// </summary>
    public void SetData(UserQuestData? userQuestData, CSVQuestInfo? csvQuestInfo)
    {
        m_userQuestData = userQuestData;
        m_csvQuestInfo = csvQuestInfo;
    }

    /// <summary>
    /// Changes the item's own field; the state inside the held record is untouched, so the two can
    /// differ.
    /// </summary>
    public void SetUI(UserQuestData.RewardReceiveState state) => m_rewardReceiveState = state;

    public void Init()
    {
    }

    public void ResetItem()
    {
    }

    public void UpdateState()
    {
    }
}

/*
 * Shows how far the Tumbo gift quest has come and how long its window stays open. Init fetches the
 * quest's table row and the player's saved progress, and SetUI then draws either the gauge or the
 * OK button from them. While the popup is enabled, a coroutine is handed SetUITimer to keep the
 * remaining time current. Pressing OK queues the reward chest popup for the same quest type.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The gift's progress and the time left in its window; once due, its button opens the gift chest.</summary>
public sealed class QuestTumboGiftPopup : Popup
{
    public UISprite? m_goClock;
    public TweenRotation? tr;
    public UILabel? m_goTimer;
    public UISprite? m_goGauge;
    public UILabel? m_goValue;
    public UILabel? m_goDes1Text;
    public UIButton? m_goBtOk;
    public UILabel? m_goOkText;

    public CSVQuestInfo? m_csvQuestInfo;
    public UserQuestData? m_userQuestData;
    private Coroutine? m_coClock;
    /// <summary>
    /// Made on the first enable and handed to the coroutine again on later ones, so re-enabling
    /// allocates no new delegate.
    /// </summary>
    private Action? m_refreshTimer;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        tr ??= m_goClock?.SceneObject.GetComponent<TweenRotation>();
        m_csvQuestInfo = CSVManager.Inst.GetQuestInfo(CommonValue.QuestType.TumboGift, 0);
        m_userQuestData = QuestManager.Inst?.GetQuestData(CommonValue.QuestType.TumboGift);
        QuestClock.Reset(tr);
        SetUI();
    }

    public void SetUI()
    {
        bool receivable = m_userQuestData?.isRewardReceivable ?? false;
        // Gauge group and button group are exclusive: the gauge's grandparent is hidden exactly
        // when the button's parent is shown.
        m_goGauge?.Transform.Parent?.Parent?.SceneObject.SetActive(!receivable);
        m_goBtOk?.Transform.Parent?.SceneObject.SetActive(receivable);
        int target = m_csvQuestInfo?.param00 ?? 0;
        int value = m_userQuestData?.clearValue ?? 0;
        // A missing quest row gives target 0, and a negative one is shown as 0.
        m_goValue?.SetParam(QuestClock.Progress(value, target), Math.Max(0, target));
        if (m_goGauge != null)
            m_goGauge.fillAmount = QuestClock.Fill(value, target);
        m_goDes1Text?.SetParam(Math.Max(0, target));
        SetUITimer();
    }

    public void SetUITimer()
    {
        if (m_goTimer == null)
            return;
        // Quest time is preferred; the device clock only stands in while there is no QuestManager.
        DateTime now = QuestManager.Inst?.currentUtcTime ?? DeviceClock.UtcNow;
        m_goTimer.text = m_csvQuestInfo == null ? "" : UILabel.Escape(m_csvQuestInfo.GetStringRemainTime(now));
    }

    protected override void OnEnable()
    {
        m_refreshTimer ??= SetUITimer;
        m_coClock = StartCoroutine(QuestClock.CoTick(tr, m_refreshTimer));
    }

    protected override void OnDisable()
    {
        // Ends the coroutine begun in OnEnable, so enabling again does not leave two running.
        if (m_coClock != null)
            StopCoroutine(m_coClock);
        m_coClock = null;
    }

    public override void OnClickedOk()
    {
        // A further press during closing is dropped, otherwise it would queue a second chest.
        if (isClosing)
            return;
        base.OnClickedOk();
        PopupManager.Inst?.AddPopup(new QuestRewardChestParam(PopupManager.PopupType.QuestRewardChest, CommonValue.QuestType.TumboGift, null), false);
    }
}

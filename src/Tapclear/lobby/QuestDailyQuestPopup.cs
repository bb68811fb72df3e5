/*
 * Shows the daily quest for the local weekday and pays its reward at most once per opening. Init
 * picks the table row, the task and one drawn item, then SetUI paints them with the progress held
 * in QuestManager's current record. While the popup is enabled, a coroutine holds SetUITimer as
 * its refresh callback for the remaining time. OnClickedOk grants the same item that Init drew,
 * then marks the quest received, clears its count and has the result saved. Init must run first,
 * because the painting and the claim both read the fields it fills.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;
using DQ = Tapclear.Lobby.QuestManager.DailyQuestType;

namespace Tapclear.Lobby;

/// <summary>Today's task, its progress, its reward and the time left until local midnight; claims a finished task.</summary>
public sealed class QuestDailyQuestPopup : Popup
{
    public const string RewardKey = "5";
    public const string ProgressKey = "25";

    public UILabel?[] m_goLbTitle = [];
    public UILabel? m_goLbDescription;
    public UILabel?[] m_goLbReward = [];
    public UILabel? m_goLbTimer;
    public UILabel? m_goLbProgress;
    /// <summary>
    /// Both icon arrays are indexed by the numeric DailyQuestType. SetUI activates index i when it
    /// equals the task, so None (-1) leaves the whole group hidden.
    /// </summary>
    public SceneObject?[] m_goIconGroup1 = new SceneObject?[CommonValue.DailyQuestTypeCount];
    public SceneObject?[] m_goIconGroup2 = new SceneObject?[CommonValue.DailyQuestTypeCount];
    public UISprite? m_goSpProgress;
    public UISprite? m_goSpClock;
    /// <summary>The icon beside the reward's count: the drawn reward's own sprite.</summary>
    public UISprite? m_goSpReward;
    public TweenRotation? tr;
    public UIButton? m_goBtOk;

    public int m_dayOfWeek;
    public DQ m_dailyQuestType = DQ.None;
    public CSVQuestInfo? m_csvQuestInfo;
    /// <summary>
    /// Drawn once in Init, then both shown and granted; drawing again at the claim could pay
    /// something other than what was displayed. It is null without a row or when the draw is empty,
    /// and a click then grants nothing.
    /// </summary>
    public ItemInfo? m_itemInfo;
    /// <summary>The local date the popup was opened on; a claim on another date grants nothing.</summary>
    private DateTime m_openLocalDate;
    /// <summary>This opening has claimed its reward (at most once per opening).</summary>
    private bool m_isClaimed;
    private Coroutine? m_coClock;
    private Action? m_refreshTimer;

    public bool isClaimed => m_isClaimed;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        tr ??= m_goSpClock?.SceneObject.GetComponent<TweenRotation>();
        m_isClaimed = false;
        DateTime local = QuestManager.ToLocal(NowUtc());
        m_openLocalDate = local.Date;
        // Sunday is 0 and Saturday is 6; this number selects the row.
        m_dayOfWeek = (int)local.DayOfWeek;
        m_csvQuestInfo = CSVManager.Inst.GetQuestInfo(CommonValue.QuestType.DailyQuest, m_dayOfWeek);
        m_dailyQuestType = m_csvQuestInfo != null ? (DQ)m_csvQuestInfo.param01 : DQ.None;
        m_itemInfo = null;
        if (m_csvQuestInfo != null)
        {
            // The draw returns a list, but the popup shows and pays just its first entry.
            List<ItemInfo> drawn = CSVManager.Inst.GetListItemInfoFromProportion(m_csvQuestInfo.eventType, m_csvQuestInfo.param00, 0, -1, -1);
            m_itemInfo = drawn.Count > 0 ? drawn[0] : null;
        }
        QuestClock.Reset(tr);
        SetUI();
    }

    /// <summary>
    /// Prefers the manager's clock reading, the one the quest resets are judged by, and falls back
    /// to the device clock when there is no manager.
    /// </summary>
    private static DateTime NowUtc() => QuestManager.Inst?.currentUtcTime ?? DeviceClock.UtcNow;

    /// <summary>
    /// Tasks without a text, such as None, CreateTile and CreateRocket, give an empty key.
    /// </summary>
    public string GetTitleStringKey() => m_dailyQuestType switch
    {
        DQ.MakeDiscoxDisco => "2019",
        DQ.CreateRocketTile => "2021",
        DQ.LevelClear => "2023",
        DQ.CreateBoombTile => "2025",
        DQ.CollectMoves => "2027",
        DQ.CreateDiscoTile => "2029",
        DQ.StarMaxLevelClear => "2031",
        _ => "",
    };

    public string GetDescriptionStringKey() => m_dailyQuestType switch
    {
        DQ.MakeDiscoxDisco => "2020",
        DQ.CreateRocketTile => "2022",
        DQ.LevelClear => "2024",
        DQ.CreateBoombTile => "2026",
        DQ.CollectMoves => "2028",
        DQ.CreateDiscoTile => "2030",
        DQ.StarMaxLevelClear => "2032",
        _ => "",
    };

    public void SetUI()
    {
        foreach (UILabel? title in m_goLbTitle)
            title?.SetKey(GetTitleStringKey());
        // The cast task number doubles as the icon index below.
        int task = (int)m_dailyQuestType;
        foreach (SceneObject?[] group in new[] { m_goIconGroup1, m_goIconGroup2 })
            for (int i = 0; i < group.Length; i++)
                group[i]?.SetActive(i == task);
        if (m_goSpReward != null)
        {
            m_goSpReward.SceneObject.SetActive(m_itemInfo != null && m_itemInfo.spriteName.Length > 0);
            if (m_itemInfo != null && m_itemInfo.spriteName.Length > 0)
                m_goSpReward.spriteName = m_itemInfo.spriteName;
        }
        foreach (UILabel? reward in m_goLbReward)
        {
            if (reward == null)
                continue;
            reward.SceneObject.SetActive(m_itemInfo != null);
            if (m_itemInfo != null)
            {
                reward.SetKey(RewardKey);
                reward.SetParam(m_itemInfo.itemCount);
            }
        }

        UserQuestData? data = QuestManager.Inst?.GetQuestData(CommonValue.QuestType.DailyQuest);
        bool receivable = data?.isRewardReceivable ?? false;
        // The progress block and the claim button's block swap places: the first shows until the
        // reward is due, the second from then on. A Received quest shows progress again.
        m_goSpProgress?.Transform.Parent?.Parent?.SceneObject.SetActive(!receivable);
        m_goBtOk?.Transform.Parent?.SceneObject.SetActive(receivable);
        // A missing row counts as target 0 and a missing record as value 0, so the lines below
        // need no further null checks.
        int target = m_csvQuestInfo?.param02 ?? 0;
        int value = data?.clearValue ?? 0;
        m_goLbProgress?.SetKey(ProgressKey);
        m_goLbProgress?.SetParam(QuestClock.Progress(value, target), Math.Max(0, target));
        if (m_goSpProgress != null)
        {
            m_goSpProgress.fillAmount = QuestClock.Fill(value, target);
            // The bar is hidden at zero progress and when the target is below 1.
            m_goSpProgress.SceneObject.SetActive(value > 0 && target >= 1);
        }
        m_goLbDescription?.SetKey(GetDescriptionStringKey());
        m_goLbDescription?.SetParam(Math.Max(0, target), 3);
        SetUITimer();
    }

    public void SetUITimer()
    {
        if (m_goLbTimer == null)
            return;
        m_goLbTimer.text = m_csvQuestInfo == null ? "" : UILabel.Escape(m_csvQuestInfo.GetStringRemainTime(QuestManager.ToLocal(NowUtc())));
    }

    protected override void OnEnable()
    {
        m_refreshTimer ??= SetUITimer;
        // The handle is kept so that OnDisable can stop this run; otherwise each re-enabling would
        // add another ticking coroutine.
        m_coClock = StartCoroutine(QuestClock.CoTick(tr, m_refreshTimer));
    }

    protected override void OnDisable()
    {
        if (m_coClock != null)
            StopCoroutine(m_coClock);
        m_coClock = null;
    }

    public override void OnClickedOk()
    {
        // A second click during closing or after a claim stops here, before the base handler runs
        // again.
        if (isClosing || m_isClaimed)
            return;
        base.OnClickedOk();
        if (m_itemInfo == null)
            return;
        QuestManager? quests = QuestManager.Inst;
        if (quests == null)
            return;
        // A popup left open over local midnight shows the old day's task: its reward is no longer due.
        bool sameDay = QuestManager.ToLocal(quests.currentUtcTime).Date == m_openLocalDate;
        // The target must be the live record: while the pre-level copy is targeted, the state
        // change would land in the copy and Save would ignore it.
        if (!sameDay || !quests.isTargetLive || !quests.isRewardReceivable(CommonValue.QuestType.DailyQuest))
        {
            Debug.Log("[QuestDailyQuestPopup] the day's quest is not due now; nothing is granted");
            return;
        }
        m_isClaimed = true;
        // One of the two paths takes the item: the lobby's animated update when a lobby exists,
        // otherwise the direct grant.
        if (LobbyStage.Inst is { } lobby)
            lobby.PlayAnimationUpdateItem(m_itemInfo, m_itemInfo.spriteName, false, false, []);
        else
            UserData.InstOrNull?.GiveRewardItem(m_itemInfo, false);
        // Received comes before the count reset. CheckQuestData, which both calls run, promotes
        // only NotReceivable records, so it cannot make the quest due again today.
        quests.UpdateRewardReceiveState(CommonValue.QuestType.DailyQuest, UserQuestData.RewardReceiveState.Received, false);
        quests.ResetClearValue(CommonValue.QuestType.DailyQuest, false);
        // Save only raises the flags and CheckSaveUserData acts on them. In the other order the
        // upload would wait for a later call.
        quests.Save(true);
        quests.CheckSaveUserData(true);
    }
}

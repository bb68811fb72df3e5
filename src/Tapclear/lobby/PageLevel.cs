/*
 * Drives the lobby page from which levels are started: what it shows, what its taps open, and the
 * chat preview. Init picks the next level's row and fills the icon columns, then SetUI draws them
 * from the quest manager and the tables. A play tap runs through OnClickedPlay and
 * OnCallbackLevelSelect, which both check the level before the stage changes. Ranking and team
 * taps are chains of callbacks: save, upload, pick an event slot, request it, open a popup. Chat
 * lines arrive as packets and collect in m_chattingList, while LateUpdate keeps the chat button in
 * step with the connection.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// The lobby's home page: the play button with the next level's number over the current episode's background,
/// the episode button, the road of the episode's levels, the two columns of quest and event icons and the lobby
/// chat button. It starts a level (heart check, heart spent, stage change) and presents granted items.
/// </summary>
public sealed partial class PageLevel : PageBase
{
    /// <summary>Distance between two icons of a column.</summary>
    public const float IconPitch = 212f;
    /// <summary>Levels up to this one start without the level-select popup.</summary>
    public const int DirectStartLevelMax = 3;
    public const string NoHeartNoticeKey = "134";
    /// <summary>The notice of a level whose data did not load: it is not started and no heart is spent.</summary>
    public const string LevelNotLoadedNoticeKey = "1774";
    public const string ItemCountKey = "9";

    /// <summary>
    /// The row of the level that a play tap starts, looked up in InitLevel. While it is null,
    /// IsOffered refuses the tap with a notice.
    /// </summary>
    public CSVLevelInfo? m_csvLevel;
    public CSVEpisodeInfo? m_csvEpisode;

    public UITexture? m_goEpisodeSprite;
    public SceneObject? m_goLevelButton;
    public UILabel? m_goLevelNum;
    /// <summary>The episode button's number and name labels.</summary>
    public UILabel? m_goEpisodeNum;
    public UILabel? m_goEpisodeName;
    public UISprite? m_goEpisodeThumb;
    /// <summary>The road of the episode's levels.</summary>
    public LevelRoad? m_goLevelRoad;

    public TweenController? m_goEpLevelUp;
    public TweenController? m_goEpItemGet;
    public TweenController? m_goTcItemGet;
    public SceneObject? m_goAnimatorItemGet;
    public UISprite? m_goSpItemGetIcon;
    public UILabel? m_goLbItemGet;
    /// <summary>
    /// Seconds the item icon stays up before the move-end sound plays and the icon is hidden.
    /// </summary>
    public float itemGetDuration = 1.0f;

    /// <summary>The two stacking icon columns, top first.</summary>
    public List<SceneObject> m_listLeftQuest = new();
    public List<SceneObject> m_listRightQuest = new();

    public LobbyIconPobbleChestItem? m_goIconItemPobbleChest;
    public LobbyIconStarRankingItem? m_goIconItemStarRanking;
    public LobbyIconTeamRankingItem? m_goIconItemTeamRanking;
    public LobbyIconTeamChestItem? m_goIconItemTeamChest;
    public LobbyIconStarChestItem? m_goIconItemStarChest;
    public LobbyIconPobbleAssistItem? m_goIconItemPobbleAssist;
    public LobbyIconTumboGiftItem? m_goIconItemTumboGift;
    public LobbyIconDailyQuestItem? m_goIconItemDailyQuest;
    public LobbyIconDailyBonusItem? m_goIconItemDailyBonus;

    public SceneObject? m_goChattingEnable;
    public SceneObject? m_goChattingDisable;
    public float m_chattingLastUpdateTime;
    /// <summary>
    /// A time on the GameClock.RealtimeSinceStartup scale, not a duration; 0 stands for no block.
    /// </summary>
    public float m_chattingIgnoreEndTime;
    public readonly List<LobbyChattingInfo> m_chattingList = new();
    public LobbyChattingTooltip? m_goChattingTooltip;
    private long m_chattingSerial;

    /// <summary>The serial of the newest line the page has added (0 before the first).</summary>
    public long chattingLastSerial => m_chattingSerial;

    /// <summary>The system line shown when the server refuses lines for coming too fast.</summary>
    public const string ChattingTooManyKey = "337";
    public const string ChattingChannelFailedKey = "131";

    /// <summary>
    /// Cleared by ShowThisPage when the list announces a page change and set again by
    /// OnFinishedShowPage, which PageList.SetPage hooks to the end of its spring. Init sets it too,
    /// because the first page is placed without a spring.
    /// </summary>
    public bool m_onFinishShowPage;
    public bool activeLobbyProduce;

    public CSVLevelInfo? csvLevel => m_csvLevel;
    public SceneObject? goLevelButton => m_goLevelButton;
    public bool isOnFnishiShowPage => m_onFinishShowPage;
    public float chattingLastUpdateTime => m_chattingLastUpdateTime;
    public float chattingIgnoreEndTime => m_chattingIgnoreEndTime;
    public List<LobbyChattingInfo> chattingList => m_chattingList;
    /// <summary>
    /// The block runs out by itself once the clock reaches the end time, so nothing has to clear
    /// the field afterwards.
    /// </summary>
    public bool isChattingIgnore => m_chattingIgnoreEndTime > 0f && m_chattingIgnoreEndTime > GameClock.RealtimeSinceStartup;

    public override void Init(PageList parent)
    {
        // InitLevel and InitQuest must come before SetUI, which falls back to m_csvLevel for the
        // level number and lays out the two column lists.
        base.Init(parent);
        InitLevel();
        InitQuest();
        m_onFinishShowPage = true;
        m_chattingIgnoreEndTime = 0f;
        m_chattingLastUpdateTime = 0f;
        // Init does not empty the chat list, so lines gathered before a repeated Init bring the
        // preview straight back; an empty list hides it.
        if (m_chattingList.Count > 0)
            ShowChattingTooltip();
        else
            m_goChattingTooltip?.SceneObject.SetActive(false);
        SetUI();
    }

    private void InitLevel()
    {
        // Without user data the page falls back to level 1. Both rows come from the same number,
        // so the level and its episode match.
        int next = UserData.InstOrNull?.nextLevelNum ?? 1;
        m_csvLevel = CSVManager.Inst.GetLevelInfo(next);
        m_csvEpisode = CSVManager.Inst.GetEpisodeByLevelNum(next);
    }

    /// <summary>The left column holds the three timed events, the right one the assist, the gift and the two dailies.</summary>
    public void InitQuest()
    {
        // The lists are emptied first so that a second Init does not enter the icons twice. The
        // order in each array is the order from top to bottom, and icons that are not assigned are
        // left out.
        m_listLeftQuest.Clear();
        m_listRightQuest.Clear();
        foreach (LobbyIconItem? icon in new LobbyIconItem?[] { m_goIconItemStarRanking, m_goIconItemTeamRanking, m_goIconItemTeamChest })
            if (icon != null)
                m_listLeftQuest.Add(icon.SceneObject);
        foreach (LobbyIconItem? icon in new LobbyIconItem?[] { m_goIconItemPobbleAssist, m_goIconItemTumboGift, m_goIconItemDailyQuest, m_goIconItemDailyBonus })
            if (icon != null)
                m_listRightQuest.Add(icon.SceneObject);
    }

    /// <summary>The level shown on the play button: the quest manager's last level once it runs, else the next level.</summary>
    public int shownLevelNum
    {
        get
        {
            // A lastLevel of 0 or less counts as not known yet, and the table row, the user data
            // and finally 1 are tried in that order.
            if (QuestManager.Inst is { lastLevel: > 0 } quests)
                return quests.lastLevel;
            return m_csvLevel?.levelNum ?? UserData.InstOrNull?.nextLevelNum ?? 1;
        }
    }

    /// <summary>Binds the nine icons to the quest records, lays the columns out and shows the play button's level.</summary>
    public void SetUI()
    {
        // Binding comes before the layout because LayoutColumn reads each icon's active state: an
        // icon switched on or off by its data afterwards would leave a gap or an overlap.
        BindQuestIcons();
        LayoutColumn(m_listLeftQuest);
        LayoutColumn(m_listRightQuest);

        int level = shownLevelNum;
        m_goLevelNum?.SetParam(level);
        CSVEpisodeInfo? episode = CSVManager.Inst.GetEpisodeByLevelNum(level);
        // With no episode for the level, the background, labels and thumbnail keep what they
        // showed before, but the road is still called and receives null.
        if (episode != null)
        {
            if (m_goEpisodeSprite != null)
                m_goEpisodeSprite.mainTexture = CSVManager.Inst.GetEpisodeGameBg(episode);
            m_goEpisodeNum?.SetParam(episode.key);
            m_goEpisodeName?.SetKey(episode.nameKey);
            EpisodeInfoItem.SetThumbnail(m_goEpisodeThumb, episode);
        }
        m_goLevelRoad?.Show(episode, level);
    }

    private void BindQuestIcons()
    {
        if (QuestManager.Inst is not { } q)
            return;
        // The pobble chest is bound with the last level, the other icons with the current one.
        int current = q.currentLevelNum;
        Bind(m_goIconItemPobbleChest, q, q.lastLevel);
        Bind(m_goIconItemStarRanking, q, current);
        Bind(m_goIconItemTeamRanking, q, current);
        Bind(m_goIconItemTeamChest, q, current);
        Bind(m_goIconItemStarChest, q, current);
        Bind(m_goIconItemPobbleAssist, q, current);
        Bind(m_goIconItemTumboGift, q, current);
        // The daily quest has its own call because its table row is chosen by the day of the week,
        // where Bind takes row 0.
        m_goIconItemDailyQuest?.SetData(q.GetQuestData(CommonValue.QuestType.DailyQuest),
            CSVManager.Inst.GetQuestInfo(CommonValue.QuestType.DailyQuest, q.GetCurrentDayOfWeek(true)), current);
        Bind(m_goIconItemDailyBonus, q, current);
    }

    /// <summary>
    /// With a null icon the arguments are not evaluated either, so reading icon.questType inside
    /// the call needs no check of its own.
    /// </summary>
    private static void Bind(LobbyIconItem? icon, QuestManager q, int level) =>
        icon?.SetData(q.GetQuestData(icon.questType), CSVManager.Inst.GetQuestInfo(icon.questType, 0), level);

    /// <summary>Where the won stars fly to: the star chest's tap area.</summary>
    public Vector3 starChestTargetPosition =>
        (m_goIconItemStarChest?.m_goBtArea?.Transform ?? m_goIconItemStarChest?.Transform ?? Transform).Position;

    public void PlayAnimationStarChest(int index, bool force) => m_goIconItemStarChest?.PlayAnimationStarChest(index, force);

    // ---- icon taps ---------------------------------------------------------------------------------------------

    public void OnClickedPobbleChest() => OnQuestEvent(CommonValue.QuestType.PobbleChest);
    public void OnClickedStarChest() => OnQuestEvent(CommonValue.QuestType.StarChest);
    public void OnClickedStarRanking() => OnQuestEvent(CommonValue.QuestType.StarRanking);
    public void OnClickedTeamRanking() => OnQuestEvent(CommonValue.QuestType.TeamRanking);
    public void OnClickedTeamChest() => OnQuestEvent(CommonValue.QuestType.TeamChest);
    public void OnClickedDailyBonus() => OnQuestEvent(CommonValue.QuestType.DailyBonus);
    public void OnClickedPobbleAssist() => OnQuestEvent(CommonValue.QuestType.PobbleAssist);
    public void OnClickedTumboGift() => OnQuestEvent(CommonValue.QuestType.TumboGift);
    public void OnClickedDailyQuest() => OnQuestEvent(CommonValue.QuestType.DailyQuest);

    public void OnQuestEvent(CommonValue.QuestType questType)
    {
        PopupManager? popups = PopupManager.Inst;
        if (popups == null)
            return;
        switch (questType)
        {
            case CommonValue.QuestType.PobbleChest:
            case CommonValue.QuestType.StarChest:
                // One tap has two outcomes: a chest whose reward is ready opens the reward popup,
                // otherwise, or with no quest data, the progress popup opens.
                if (QuestManager.Inst?.GetQuestData(questType) is { isRewardReceivable: true })
                    popups.AddPopup(new QuestRewardChestParam(PopupManager.PopupType.QuestRewardChest, questType, null), false);
                else
                    popups.AddPopup(new QuestChestParam(PopupManager.PopupType.QuestChest, questType, null), false);
                break;
            case CommonValue.QuestType.DailyBonus:
                popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestDailyBonus, null), false);
                break;
            case CommonValue.QuestType.DailyQuest:
                popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestDailyQuest, null), false);
                break;
            case CommonValue.QuestType.PobbleAssist:
                popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestPobbleAssist, null), false);
                break;
            case CommonValue.QuestType.TumboGift:
                popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestTumboGift, null), false);
                break;
            case CommonValue.QuestType.StarRanking:
            case CommonValue.QuestType.TeamRanking:
            case CommonValue.QuestType.TeamChest:
                // These three open no popup here. The popup comes at the end of the upload and
                // request chain, or not at all if a step of it fails.
                UploadBeforeRanking(questType);
                break;
            default:
                Debug.LogError("[PageLevel] Invalid QuestType:" + questType);
                break;
        }
    }

    // ---- ranking taps: the stars so far go up first, then the lists are asked for ---------------------------------

    private void UploadBeforeRanking(CommonValue.QuestType questType)
    {
        if (UserData.InstOrNull is not { } user)
            return;
        // The local save comes first, then the upload; the callback chosen below continues the
        // chain for the tapped event. OnQuestEvent sends only three types here, so the default
        // branch is the team chest.
        user.Save();
        switch (questType)
        {
            case CommonValue.QuestType.StarRanking:
                user.SaveToServer(OnCallbackSaveToServerBeforeStarRanking);
                break;
            case CommonValue.QuestType.TeamRanking:
                user.SaveToServer(OnCallbackSaveToServerBeforeTeamRanking);
                break;
            default:
                user.SaveToServer(OnCallbackSaveToServerBeforeTeamChest);
                break;
        }
    }

    public void OnCallbackSaveToServerBeforeStarRanking(bool success)
    {
        // A failed upload ends the chain here without a popup or a request.
        if (!success || UserData.InstOrNull is not { } user || PopupManager.Inst is not { } popups)
            return;
        UserQuestServer quests = user.questServer;
        UserStarRanking? slot = null;
        if (CSVManager.Inst.GetTodayStarRankingInfo() != null)
        {
            // An earlier season with a result to collect wins over today's: its slot is requested
            // at once, past the star and group checks below. Only without one does today's slot
            // count. For example, today's slot with 5 stars and group 0 leads to the notice, and
            // with 5 stars and a group it is requested.
            if (!quests.IsEnableResultStarRankingPreDate(out slot))
                slot = quests.GetTodayStarRanking();
            else if (slot != null)
            {
                RequestStarRanking(slot);
                return;
            }
        }
        // No season today, or today's has no stars or no group of the player yet.
        if (slot == null || slot.count == 0 || slot.groupId == 0)
        {
            popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestStarRankingNotice, null), false);
            return;
        }
        RequestStarRanking(slot);
    }

    private void RequestStarRanking(UserStarRanking slot)
    {
        // The manager is checked before the loading screen goes up, because only
        // OnCallbackStarRanking takes it down again, and without a request that callback would not
        // run.
        if (ProtocolManager.Inst is not { } protocol)
            return;
        PopupManager.Inst?.AddLoading();
        protocol.StartCoroutine(protocol.GetStarRanking(slot.startDate, slot.idx, OnCallbackStarRanking));
    }

    public void OnCallbackStarRanking(int ret, ProtocolError error, int errorCode)
    {
        PopupManager.Inst?.CloseLoading();
        // On success the answer has stored the list and opened the ranking or the result popup.
        if (ret != 1 && ret != 2)
            Debug.LogError("[OnCallbackProtocol] Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
    }

    public void OnCallbackSaveToServerBeforeTeamRanking(bool success) =>
        AfterUploadTeamEvent(success, PopupManager.PopupType.QuestTeamRankingNotice, isChest: false);

    public void OnCallbackSaveToServerBeforeTeamChest(bool success) =>
        AfterUploadTeamEvent(success, PopupManager.PopupType.QuestTeamChestNotice, isChest: true);

    /// <summary>
    /// Shared by the team ranking and the team chest, which differ only in their notice, slots,
    /// request and callback; isChest selects between them at each step.
    /// </summary>
    private void AfterUploadTeamEvent(bool success, PopupManager.PopupType notice, bool isChest)
    {
        if (!success || UserData.InstOrNull is not { } user || PopupManager.Inst is not { } popups || ProtocolManager.Inst is not { } protocol)
            return;
        // A player without a team gets the notice instead of a request, and its OK answer leads to
        // the team page through OnCallbackTeamNotice.
        if (user.teamId == 0)
        {
            popups.AddPopup(new PopupParam(notice, OnCallbackTeamNotice), false);
            return;
        }
        UserQuestServer quests = user.questServer;
        UserTeamQuestMember? slot;
        // An earlier event with a result to collect comes first; today's is looked at only when
        // there is none.
        bool claimable = isChest ? quests.IsEnableResultTeamChestPreDate(out slot) : quests.IsEnableResultTeamRankingPreDate(out slot);
        if (!claimable)
        {
            bool today = isChest ? CSVManager.Inst.GetTodayTeamChestInfo() != null : CSVManager.Inst.GetTodayTeamRankingInfo() != null;
            // Today's slot is read only if the table has an event for today. Otherwise slot
            // becomes null and the tap ends in the error log below.
            slot = !today ? null : isChest ? quests.GetTodayTeamChestMember() : quests.GetTodayTeamRankingMember();
            if (slot == null)
            {
                Debug.LogError(isChest ? "[PageLevel] Error TeamChest Today None, Can not Show Button!!" : "[PageLevel] Error TeamRanking Today None, Can not Show Button!!");
                return;
            }
            // Today's chest may already have been collected, and then it is not requested again.
            // The ranking has no such check here; OnCallbackTeamRanking looks at isResult before
            // it opens the result popup.
            if (isChest && slot.isResult)
            {
                Debug.LogError("[PageLevel] Error TeamChest Today On, But Already Reward!!");
                return;
            }
        }
        if (slot == null)
            return;
        // The loading screen goes up only after the last early return, since from here on one of
        // the two request callbacks closes it.
        popups.AddLoading();
        protocol.StartCoroutine(isChest
            ? protocol.GetTeamChest(slot.startDate, slot.endDate, slot.idx, OnCallbackTeamChest)
            : protocol.GetTeamRanking(slot.startDate, slot.endDate, slot.idx, OnCallbackTeamRanking));
    }

    public void OnCallbackTeamNotice(int ret)
    {
        if (ret == (int)Popup.Return.Ok)
            LobbyStage.Inst?.SetPage(LobbyStage.Page.Team);
    }

    public void OnCallbackTeamRanking(int ret, ProtocolError error, int errorCode)
    {
        // Closed before any check of ret, so that each outcome, including an error, takes the
        // loading screen away.
        PopupManager.Inst?.CloseLoading();
        // An answer of 2 ends quietly, and only 1 goes on to a popup; other values are logged.
        if (ret == 2)
            return;
        if (ret != 1)
        {
            Debug.LogError("[OnCallbackProtocol] Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (UserData.InstOrNull is not { } user || PopupManager.Inst is not { } popups)
            return;
        TeamQuestServer server = user.questServer.teamRankingServer;
        if (server.m_csv is not { } row)
            return;
        // An event without a result shows the running ranking. With one, the result popup opens
        // only while the player's own slot is not yet marked as collected.
        if (!server.m_isResult)
        {
            popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestTeamRankingRanking, null), false);
            return;
        }
        UserTeamQuestMember[] slots = user.questServer.teamRanking;
        // The cast to uint covers both ends of the range in one comparison: a dataIdx of -1
        // becomes 4294967295 and fails, as does an index equal to the length.
        if ((uint)row.dataIdx < (uint)slots.Length && !slots[row.dataIdx].isResult)
            popups.AddPopup(new PopupParam(PopupManager.PopupType.QuestTeamRankingResult, null), false);
    }

    public void OnCallbackTeamChest(int ret, ProtocolError error, int errorCode)
    {
        PopupManager.Inst?.CloseLoading();
        if (ret == 2)
            return;
        if (ret != 1)
        {
            Debug.LogError("[OnCallbackProtocol] Invalid Ret:" + ret.ToString(CultureInfo.InvariantCulture));
            return;
        }
        // The popup takes no data as a parameter, so it is opened only once the chest data in the
        // quest server is initialised.
        if (UserData.InstOrNull?.questServer.teamChestServer.isInit == true)
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.QuestTeamChest, null), false);
    }

    /// <summary>Active icons stack downwards from the column's top without gaps.</summary>
    public static void LayoutColumn(List<SceneObject> column)
    {
        // Counts the active icons placed so far. An inactive icon gets the next free place without
        // using it up: with the second of three inactive, the y positions are 0, -212 and -212, so
        // the third directly follows the first.
        int n = 0;
        foreach (SceneObject icon in column)
        {
            icon.Transform.LocalPosition = new Vector3(0f, -IconPitch * n, 0f);
            if (icon.ActiveSelf)
                n++;
        }
    }

    public override void ShowThisPage(bool isShow)
    {
        // PageList calls this on its pages at each change, with true for the shown one. The chat
        // connection is therefore tried on each arrival, and ConnectChattingServer returns early
        // if a channel is already held.
        m_onFinishShowPage = false;
        if (isShow)
            ConnectChattingServer();
    }

    public override void OnFinishedShowPage() => m_onFinishShowPage = true;

    protected override void OnDisable()
    {
        // The pop-up coroutine hides the icon only after its wait, so a page switched off in
        // between would otherwise come back with the icon still showing.
        m_goAnimatorItemGet?.SetActive(false);
        m_goEpItemGet?.SceneObject.SetActive(false);
        m_goEpLevelUp?.SceneObject.SetActive(false);
    }

    protected override void LateUpdate() => UpdateChattingButton();

    // ---- level start -------------------------------------------------------------------------------------------

    public void OnClickedPlay()
    {
        StageManager? stages = StageManager.Inst;
        UserData? user = UserData.InstOrNull;
        // Taps during a running stage change are dropped, so a quick second tap does not start the
        // level twice.
        if (stages == null || stages.isChangingStage || user == null)
            return;
        if (!IsOffered())
            return;
        user.stuff.lastLevelNum = m_csvLevel.levelNum;
        // Levels 1 to 3 call the popup's own callback with Ok, so the heart check and the stage
        // change follow the same path as for level 4 and up, where the player confirms first.
        if (m_csvLevel.levelNum <= DirectStartLevelMax)
        {
            OnCallbackLevelSelect((int)Popup.Return.Ok);
            return;
        }
        PopupManager.Inst?.AddPopup(new LevelSelectParam(PopupManager.PopupType.LevelSelect, m_csvLevel, OnCallbackLevelSelect), false);
    }

    public void OnCallbackLevelSelect(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
            return;
        UserData? user = UserData.InstOrNull;
        StageManager? stages = StageManager.Inst;
        // The level is checked again because time may have passed in the popup, and because this
        // check has to come before the heart is spent.
        if (user == null || stages == null || !IsOffered())
            return;
        // While hearts are unlimited none is needed or taken. Otherwise the count must be above 0:
        // with 1 heart the level starts and uses it up, with 0 only the notice appears.
        if (!user.dynamic.isHeartNoLimit)
        {
            if (user.heart <= 0)
            {
                PopupManager.Inst?.AddNotice(NoHeartNoticeKey, null, false);
                return;
            }
            // The heart is taken and saved before the stage changes, so the saved data already
            // holds the cost when the game stage begins.
            user.UpdateHeart(-1, false);
            user.Save();
        }
        user.stuff.lastLevelNum = m_csvLevel.levelNum;
        stages.ChangeStage(StageManager.Stage.Game);
    }

    /// <summary>
    /// Whether the shown level can be played; a level whose row or board file did not load is refused with a
    /// notice before anything is spent.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(m_csvLevel))]
    private bool IsOffered()
    {
        // Used for the table check and the log text. If the row is missing, the number comes from
        // the user data so that the log still names the level.
        int level = m_csvLevel?.levelNum ?? UserData.InstOrNull?.nextLevelNum ?? 0;
        if (m_csvLevel != null && CSVManager.Inst.IsLevelLoadable(level))
            return true;
        Debug.LogError("[PageLevel] level " + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + " did not load; it is not started");
        PopupManager.Inst?.AddNotice(LevelNotLoadedNoticeKey, null, false);
        return false;
    }

    public void OnClickedEpisode() =>
        PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.EpisodeList, null), false);

    // ---- item pop-up -------------------------------------------------------------------------------------------

    public void PlayAnimationUpdateItem(string spriteName, int count)
    {
        // Nothing is played on a hidden page, neither the sound nor the animation.
        if (!SceneObject.ActiveInHierarchy)
            return;
        StartCoroutine(CoPlayAnimationUpdateItem(spriteName, count));
    }

    private IEnumerator CoPlayAnimationUpdateItem(string spriteName, int count)
    {
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.RewardConsumeItemCreate);
        if (m_goSpItemGetIcon != null)
        {
            // The sprite name is set first because MakePixelPerfect takes the size from the
            // current sprite; the size is then doubled. A 60 by 48 sprite ends up 120 by 96.
            // Without the reset, the doubling would build up from one item to the next.
            m_goSpItemGetIcon.spriteName = spriteName;
            m_goSpItemGetIcon.MakePixelPerfect();
            m_goSpItemGetIcon.SetDimensions(m_goSpItemGetIcon.width * 2, m_goSpItemGetIcon.height * 2);
        }
        if (m_goLbItemGet != null)
        {
            m_goLbItemGet.SetKey(ItemCountKey);
            m_goLbItemGet.SetParam(count);
        }
        if (m_goAnimatorItemGet != null)
        {
            m_goAnimatorItemGet.SetActive(true);
            TweenController? pop = m_goAnimatorItemGet.GetComponent<TweenController>();
            // Reset before play, so that a second item starts the animation from its beginning and
            // not from where the last one ended.
            pop?.ResetTweenOpenAnim();
            pop?.PlayTweenOpenAnim();
        }
        yield return new WaitForSeconds(itemGetDuration);

        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.RewardConsumeItemMoveEnd);

        // Second half, after the wait: the sound and the arrival effects begin, and the flying
        // icon is hidden in the same step.
        if (m_goEpItemGet != null)
        {
            m_goEpItemGet.SceneObject.SetActive(true);
            m_goEpItemGet.ResetTweenOpenAnim();
            m_goEpItemGet.PlayTweenOpenAnim();
        }
        m_goTcItemGet?.PlayTweenOpenAnim();
        m_goAnimatorItemGet?.SetActive(false);
    }

    // ---- lobby chat --------------------------------------------------------------------------------------------

    /// <summary>
    /// Takes a lobby chat channel unless the game-server connection already serves one. Offline (no web login or
    /// no game-server list) nothing is tried: there is no server to reach.
    /// </summary>
    public void ConnectChattingServer()
    {
        GameServerManager? manager = GameServerManager.Inst;
        if (manager == null || manager.channelType == GameServerManager.ChannelType.Chatting || !IsChattingAvailable())
            return;
        manager.OnLoginAndChatting(ret => Debug.Log("[PageLevel] ConnectChattingServer : " + ret));
    }

    /// <summary>A line of the current channel (packet 38): filtered, appended, the oldest dropped beyond the kept count.</summary>
    public void AddLobbyChatting(ReceivePacket packet)
    {
        // The fields have to be read in the order in which they stand in the packet, as each read
        // moves on to the next. Failure is tested once after the last read, before any value is
        // used.
        uint nid = packet.Decode4();
        var nickName = new string(packet.DecodeString());
        var message = new string(packet.DecodeWString());
        int type = packet.Decode1();
        uint param00 = packet.Decode4();
        uint param01 = packet.Decode4();
        if (packet.isFailed)
        {
            Debug.LogError("[PageLevel] AddLobbyChatting : the line is cut short");
            return;
        }
        string filtered = FilterText.Inst.ChangeFillterText(message);
        // The oldest line goes before the new one is added, so a list that is exactly full stays
        // at the kept count.
        if (m_chattingList.Count >= CommonValue.LobbyChattingItemCount)
            m_chattingList.RemoveAt(0);
        float now = GameClock.RealtimeSinceStartup;
        // The unsigned numbers are carried over bit for bit: 4294967295 becomes -1 instead of
        // raising an overflow error.
        AddChattingLine(new LobbyChattingInfo(unchecked((int)nid), nickName, filtered, type, unchecked((int)param00), unchecked((int)param01), now));
        m_chattingLastUpdateTime = now;
        // The preview opens by itself only for the first line. Later lines leave it as it is, so a
        // player who closed it is not interrupted again.
        if (m_chattingList.Count == 1 && m_goChattingTooltip != null && !m_goChattingTooltip.SceneObject.ActiveSelf)
            ShowChattingTooltip();
    }

    /// <summary>The result of the player's last line (packet 37): too many lines blocks sending for a while.</summary>
    public void SetResultLobbyChatting(RetCode code)
    {
        // Other results, success among them, change nothing here.
        if (code != RetCode.kErrLobbyChattingTooMany)
            return;
        float now = GameClock.RealtimeSinceStartup;
        m_chattingIgnoreEndTime = now + CommonValue.LobbyChattingIgnoreDuration;
        // The notice goes into the list as a line with player number 0 and no name, and its
        // message field holds a text key where a player's line holds the text itself.
        AddChattingLine(new LobbyChattingInfo(0, "", ChattingTooManyKey, 0, 0, 0, now));
        m_chattingLastUpdateTime = now;
    }

    /// <summary>The channel the connection is on, from the last channel list; null when it is on none of them.</summary>
    private void AddChattingLine(LobbyChattingInfo line)
    {
        // The serial keeps rising from 1 while old lines are dropped from the front, so a reader
        // can tell new lines by it even when the list's count stays the same. Lines should be
        // added through here, or they go unnumbered.
        line.m_serial = ++m_chattingSerial;
        m_chattingList.Add(line);
    }

    private void ShowChattingTooltip()
    {
        if (m_goChattingTooltip == null)
            return;
        // Switched on before Init, which is handed this page as the source of the lines.
        m_goChattingTooltip.SceneObject.SetActive(true);
        m_goChattingTooltip.Init(this);
    }

    public void OnClickedShowChattingTooltip()
    {
        if (m_goChattingTooltip == null)
            return;
        if (m_goChattingTooltip.SceneObject.ActiveSelf)
            m_goChattingTooltip.SceneObject.SetActive(false);
        else
            ShowChattingTooltip();
    }

    /// <summary>Asks for the channel list, then opens the chat.</summary>
    public void OnClickedShowChattingPopup()
    {
        // The loading screen is closed only in the callback. Without a manager the callback is
        // therefore called directly with kNotConnect, which closes it and shows the failure
        // notice.
        PopupManager.Inst?.AddLoading();
        if (GameServerManager.Inst is { } manager)
            manager.OnSendPacketAndRecv(GameServerRequests.ChattingChannelList(), OnCallbackChattingChannelList);
        else
            OnCallbackChattingChannelList(RetCode.kNotConnect);
    }

    private void OnCallbackChattingChannelList(RetCode ret)
    {
        PopupManager.Inst?.CloseLoading();
        // Success alone is not enough: an empty channel list also ends in the notice, since the
        // popup would have nothing to offer.
        if (ret == RetCode.kSuccess && GameServerManager.Inst is { chattingSvrList.Count: > 0 })
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.LobbyChattingList, null), false);
        else
            PopupManager.Inst?.AddNotice(ChattingChannelFailedKey, null, false);
    }

    /// <summary>
    /// Finds the channel in use by comparing address and port of each listed server with the
    /// current connection. Gives null when the connection is not a chat channel or matches none of
    /// the entries.
    /// </summary>
    public ChattingServerInfo? GetLobbyChattingChannelInfo()
    {
        GameServerManager? manager = GameServerManager.Inst;
        if (manager == null || manager.channelType != GameServerManager.ChannelType.Chatting)
            return null;
        foreach (ChattingServerInfo info in manager.chattingSvrList)
        {
            if (manager.IsCurrServer(info.dns, info.ip, info.port))
                return info;
        }
        return null;
    }

    /// <summary>
    /// HasInst is tested first because Inst is then used without a null check; the order of the
    /// tests matters.
    /// </summary>
    private static bool IsChattingAvailable() =>
        ProtocolManager.HasInst && ProtocolManager.Inst.isLogin && GameServerManager.Inst != null && GameServerManager.Inst.lsList.Count > 0;

    /// <summary>The chat button works only with the web login done and a game-server login list known.</summary>
    public void UpdateChattingButton()
    {
        // Runs on each LateUpdate, so SetActive is called only where the state differs. The two
        // objects are opposites: with chat available the enabled one is on and the other off.
        bool enable = IsChattingAvailable();
        if (m_goChattingEnable != null && m_goChattingEnable.ActiveSelf != enable)
            m_goChattingEnable.SetActive(enable);
        if (m_goChattingDisable != null && m_goChattingDisable.ActiveSelf == enable)
            m_goChattingDisable.SetActive(!enable);
        // Without the chat the preview goes too.
        if (!enable && m_goChattingTooltip != null && m_goChattingTooltip.SceneObject.ActiveSelf)
            m_goChattingTooltip.SceneObject.SetActive(false);
    }
}

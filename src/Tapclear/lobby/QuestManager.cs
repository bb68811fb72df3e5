/*
 * Start launches two endless coroutines: one follows the stage and the clock every frame, the
 * other repaints the level page at a fixed interval. Login creates the copy record and loads; each
 * lobby entry refreshes the reward states and runs CoEnterInLobby. After a level, that coroutine
 * targets the pre-level copy while the star show plays, returns to the live record and takes a new
 * copy. Most queries read through m_targetUserQuest, so their answers depend on this phase. Save
 * raises flags, and CheckSaveUserData does the writing and the upload.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Keeps the nine quest kinds alive across stage changes: follows the stage manager, loads the quest state at the
/// first login, refreshes every kind's reward state on entering the lobby and at every UTC or local day change,
/// decides which record the lobby shows (the live one or the copy taken before the last level), runs the
/// after-level show, and collects save requests so they are written and uploaded in one go.
/// </summary>
public sealed partial class QuestManager : Component
{
    public const float const_fixedTime = 1.0f;
    /// <summary>The level page's index in the lobby's page list.</summary>
    public const int LevelPageIndex = 2;
    public const string ProduceTemplatePath = "Lobby\\QuestLobbyProduce";

    private static QuestManager? m_inst;

    /// <summary>
    /// Gives null once the scene object is destroyed, even if the static field still refers to the
    /// component.
    /// </summary>
    public static QuestManager? Inst => m_inst != null && !m_inst.SceneObject.IsDestroyed ? m_inst : null;

    private QuestLobbyProduce? m_questLobbyProduce;
    /// <summary>
    /// A lock held while a CoEnterInLobby is past its tutorial wait, so that two entries cannot
    /// switch the target record at once.
    /// </summary>
    private bool m_checkEnterInLobby;
    /// <summary>
    /// False from entering a game until the lobby entry has finished. SetUI reads it, so the
    /// periodic repaint does not disturb the show.
    /// </summary>
    private bool m_enterInLobbyProccessFinish;
    private readonly SecInt m_starCount = new(0);
    private readonly SecBool m_LastClearGame = new(false);
    private readonly SecInt m_lastLevel = new(0);
    private readonly SecInt m_saveDailyQuestCount = new(0);
    private BaseStage? m_lobbyStage;
    private BaseStage? m_gameStage;
    private PageLevel? m_pageLevel;
    private LobbyTop? m_lobbyTop;
    /// <summary>
    /// The copy of the live record as it stood before the level. It is null until the first login,
    /// which CheckStage uses as the sign that nothing is loaded yet.
    /// </summary>
    private UserQuest? m_userQuestSave;
    /// <summary>
    /// Belongs to m_userQuestSave: both are taken at lobby entry, so that the page can show a
    /// matching earlier level and record.
    /// </summary>
    private int m_currentLevelNumSave;
    /// <summary>
    /// A reference to either the live record or m_userQuestSave. Writing through it changes that
    /// record directly.
    /// </summary>
    private UserQuest? m_targetUserQuest;
    private int m_targetCurrentLevelNum;
    private bool m_isSaveUserData;
    private bool m_isSaveServer;
    /// <summary>
    /// Invalid until the first stage has been handled; UpdateTime does not run before that.
    /// </summary>
    private StageManager.Stage m_lastStage = StageManager.Stage.Invalid;
    private bool m_isLoginToLobby;
    /// <summary>
    /// The UTC reading of the previous UpdateTime. A date difference from m_currentTime is what
    /// triggers the daily refreshes.
    /// </summary>
    public DateTime m_lastTime;
    public DateTime m_currentTime;

    /// <summary>Rows whose step or target is below 1, reported once each.</summary>
    private readonly HashSet<int> m_badRowsLogged = new();

    protected override void Awake() => m_inst = this;

    protected override void OnDestroy()
    {
        // Clears the static field only if it still points here, so a newer instance is not lost
        // when an old one is destroyed.
        if (m_inst == this)
            m_inst = null;
    }

    protected override void Start()
    {
        StartCoroutine(CoUpdate());
        StartCoroutine(CoUpdateByFixedTime());
    }

    // ---- state and records -------------------------------------------------------------------------------------

    public UserQuestData? GetQuestData(CommonValue.QuestType type) => m_targetUserQuest?.GetQuestData(type);

    public UserQuest? GetRealData() => UserData.InstOrNull?.quest;

    public UserQuest? GetProduceData() => m_userQuestSave;

    /// <summary>The record the lobby shows and counts (the live one or the copy taken before the level).</summary>
    public UserQuest? targetUserQuest => m_targetUserQuest;

    /// <summary>
    /// Compares references, not contents: a copy with equal values is still not live. Saving and
    /// claiming depend on this.
    /// </summary>
    public bool isTargetLive => m_targetUserQuest != null && m_targetUserQuest == GetRealData();

    /// <summary>
    /// Returns -1 without a target record, so tests such as "above 0" fail by themselves.
    /// </summary>
    public int GetRewardIndex(CommonValue.QuestType type) => m_targetUserQuest?.GetRewardIndex(type) ?? -1;

    public int GetClearValue(CommonValue.QuestType type) => m_targetUserQuest?.GetClearValue(type) ?? -1;

    public bool isRewardReceivable(CommonValue.QuestType type) => m_targetUserQuest?.isRewardReceivable(type) ?? false;

    public bool isRewardReceived(CommonValue.QuestType type) => m_targetUserQuest?.isRewardReceived(type) ?? false;

    public void ResetRewardReceive(CommonValue.QuestType type) => m_targetUserQuest?.ResetRewardReceive(type);

    public static CSVQuestInfo? GetQuestinfo(CommonValue.QuestType type, int param) => CSVManager.Inst.GetQuestInfo(type, param);

    /// <summary>The row a kind is locked and scheduled by (the daily quest's is its weekday-0 row).</summary>
    public static CSVQuestInfo? GetScheduleRow(CommonValue.QuestType type) => GetQuestinfo(type, 0);

    /// <summary>Locked without player data, without a row, or while the next level is below the row's unlock level.</summary>
    public bool isLock(CommonValue.QuestType type)
    {
        if (UserData.InstOrNull == null)
            return true;
        CSVQuestInfo? row = GetScheduleRow(type);
        return row == null || row.islock(currentLevelNum);
    }

    /// <summary>Counting is held back while the cleared level is below the unlock level or the row is closed now.</summary>
    private bool isLockForCount(CommonValue.QuestType type, out CSVQuestInfo? row)
    {
        // This check uses the cleared level, isLock the next one. With an unlock level of 10,
        // clearing level 9 unlocks the kind for display, but counting starts once level 10 is
        // cleared.
        row = GetScheduleRow(type);
        return UserData.InstOrNull == null || row == null || row.islock(clearLevelNum) || !row.isOpen(m_currentTime);
    }

    public int GetCurrentDayOfWeek(bool isLocal) => (int)(isLocal ? ToLocal(m_currentTime) : m_currentTime).DayOfWeek;

    /// <summary>A UTC reading in the device's local time (by the device clock's offset).</summary>
    public static DateTime ToLocal(DateTime utc)
    {
        // The two clocks are read one after the other, so the difference can fall just short of
        // the real offset. Rounding to whole minutes turns 8:59:59.999 into 9 hours and keeps
        // dates right at midnight.
        TimeSpan offset = DeviceClock.Now - DeviceClock.UtcNow;
        return DateTime.SpecifyKind(utc + TimeSpan.FromMinutes(Math.Round(offset.TotalMinutes)), DateTimeKind.Unspecified);
    }

    public bool enterInLobbyProccessFinish => m_enterInLobbyProccessFinish;

    public int starCount
    {
        get => m_starCount.Data;
        set => m_starCount.Data = value;
    }

    public bool lastClearGame
    {
        get => m_LastClearGame.Data;
        set => m_LastClearGame.Data = value;
    }

    public bool isLastLevelClear => m_LastClearGame.Data;

    public int lastLevel
    {
        get => m_lastLevel.Data;
        set => m_lastLevel.Data = value;
    }

    public int saveDailyQuestCount
    {
        get => m_saveDailyQuestCount.Data;
        set => m_saveDailyQuestCount.Data = value;
    }

    public bool isExistStartCount => m_starCount.Data > 0;

    public int clearLevelNum => UserData.InstOrNull?.clearLevelNum ?? -1;

    public int currentLevelNum => UserData.InstOrNull?.nextLevelNum ?? -1;

    public bool isAvaiableTutorial => m_isLoginToLobby;

    /// <summary>The lobby has been entered since the data was loaded (the tutorial engine's lobby check reads it).</summary>
    public bool isLoginToLobby => m_isLoginToLobby;

    public DateTime lastUtcTime => m_lastTime;

    public DateTime currentUtcTime => m_currentTime;

    public StageManager.Stage lastStage => m_lastStage;

    public int targetCurrentLevelNum => m_targetCurrentLevelNum;

    public QuestLobbyProduce? questLobbyProduce => m_questLobbyProduce;

    public PageLevel? pageLevel => m_pageLevel;

    public bool isSaveUserDataPending => m_isSaveUserData;

    public bool isSaveServerPending => m_isSaveServer;

    public void SetSaveDailyQuestCount(int count) => m_saveDailyQuestCount.Data = count;

    /// <summary>
    /// Releases the lobby-entry lock and touches nothing else.
    /// </summary>
    public void Init() => m_checkEnterInLobby = false;

    // ---- the two endless tasks ---------------------------------------------------------------------------------

    private IEnumerator CoUpdate()
    {
        while (true)
        {
            // Repeated every frame until the game stage is found; UpdateQuest does nothing while
            // either stage is missing.
            if (m_gameStage == null && StageManager.Inst is { } stages)
            {
                m_lobbyStage = stages.GetStage(StageManager.Stage.Lobby);
                m_gameStage = stages.GetStage(StageManager.Stage.Game);
            }
            if (!(Const.Inst?.testUI ?? false))
                UpdateQuest();
            // Comes after UpdateQuest so that Load has set both time fields before the first
            // comparison. Otherwise the default date would look like a day change.
            if (m_lastStage != StageManager.Stage.Invalid)
                UpdateTime();
            yield return null;
        }
    }

    /// <summary>One wait object for every refresh, so the frames of a level allocate nothing.</summary>
    private static readonly WaitForSeconds s_fixedWait = new(const_fixedTime);

    private IEnumerator CoUpdateByFixedTime()
    {
        while (true)
        {
            SetUI();
            yield return s_fixedWait;
        }
    }

    // ---- following the stage -----------------------------------------------------------------------------------

    public void UpdateQuest()
    {
        StageManager? stages = StageManager.Inst;
        // CheckStage stores the handled stage in m_lastStage, so the work below runs once per
        // stage change, not per frame.
        if (m_lobbyStage == null || m_gameStage == null || stages == null || m_lastStage == stages.stage)
            return;
        if (m_pageLevel == null || m_lobbyTop == null)
            CheckLoginToLobby(m_lastStage);
        // Leaving the login needs both the level page and the top bar. Returning here keeps
        // m_lastStage at Login, so the search is repeated next frame.
        if (m_lastStage == StageManager.Stage.Login && (m_pageLevel == null || m_lobbyTop == null))
            return;
        CheckStage(stages.stage);
    }

    public void CheckLoginToLobby(StageManager.Stage fromStage)
    {
        if (fromStage != StageManager.Stage.Login)
            return;
        LobbyStage? lobby = m_lobbyStage as LobbyStage;
        // The list must be long enough and hold a PageLevel at this index; otherwise the field
        // stays null and the caller tries again.
        if (m_pageLevel == null && lobby?.m_goPageList is { } list && list.pageList.Count > LevelPageIndex)
            m_pageLevel = list.pageList[LevelPageIndex] as PageLevel;
        if (m_lobbyTop == null)
            m_lobbyTop = lobby?.m_goTop;
        if (m_pageLevel != null)
        {
            if (m_pageLevel.csvLevel != null)
                m_lastLevel.Data = m_pageLevel.csvLevel.levelNum;
            m_pageLevel.SetUI();
        }
    }

    public void CheckStage(StageManager.Stage stage)
    {
        switch (stage)
        {
            case StageManager.Stage.Game:
                m_enterInLobbyProccessFinish = false;
                break;
            case StageManager.Stage.Lobby:
                // Must precede CheckQuestData, which compares this level with the Pobble chest's
                // base.
                m_targetCurrentLevelNum = currentLevelNum;
                CheckQuestData();
                // m_lastStage still holds the stage being left, and CoEnterInLobby needs it to
                // know whether a level was just played. It is therefore updated at the end of the
                // method.
                EnterInLobby(m_lastStage, StageManager.Stage.Lobby);
                m_isLoginToLobby = true;
                break;
            case StageManager.Stage.Login:
                // A later return to the login stage keeps the loaded state, because the copy
                // already exists.
                if (m_userQuestSave == null)
                {
                    SetInstantiate();
                    Load();
                }
                break;
        }
        m_lastStage = stage;
    }

    public void SetInstantiate()
    {
        // The show object is created once. If its template gives none, the field stays null and
        // the lobby entry skips the show.
        if (m_questLobbyProduce == null)
        {
            SceneObject? go = Templates.Instantiate(StageManager.TemplatePath(ProduceTemplatePath), Transform);
            m_questLobbyProduce = go?.GetComponent<QuestLobbyProduce>();
        }
        m_userQuestSave = new UserQuest();
        m_isSaveUserData = false;
        m_isSaveServer = false;
    }

    public void Load()
    {
        UserQuest? live = GetRealData();
        // The contents are copied because the live record keeps changing while the copy must stay
        // as it was.
        if (live != null)
            m_userQuestSave?.Copy(live);
        m_currentLevelNumSave = currentLevelNum;
        m_targetUserQuest = live;
        m_targetCurrentLevelNum = currentLevelNum;
        // The won flag is rebuilt from the record: a loss sets the assist step to 0, so a step
        // above 0 implies that the last level was won. The target must be set first, since
        // GetRewardIndex reads through it.
        m_LastClearGame.Data = GetRewardIndex(CommonValue.QuestType.PobbleAssist) > 0;
        m_lastLevel.Data = clearLevelNum;
        // Both times start equal, so the first UpdateTime does not take loading for a day change.
        m_lastTime = m_currentTime = DeviceClock.UtcNow;
        m_enterInLobbyProccessFinish = true;
        m_isLoginToLobby = false;
        // Requests raised before loading are dropped.
        m_isSaveUserData = false;
        m_isSaveServer = false;
    }

    public void EnterInLobby(StageManager.Stage fromStage, StageManager.Stage toStage)
    {
        CheckLoginToLobby(fromStage);
        StartCoroutine(CoEnterInLobby(fromStage, toStage));
    }

    private IEnumerator CoEnterInLobby(StageManager.Stage fromStage, StageManager.Stage toStage)
    {
        if (m_pageLevel == null)
            yield break;
        while (!FrameServices.tutorial.isLobbyCheckDone)
            yield return null;
        // Checked after the wait, with no yield before the flag is set, so of several waiting
        // entries just one goes on.
        if (m_checkEnterInLobby)
            yield break;
        m_checkEnterInLobby = true;

        if (fromStage == StageManager.Stage.Game)
        {
            // The page is painted with the pre-level record and level first, so that the show can
            // start from the old numbers. While the copy is the target, Save ignores requests.
            m_targetUserQuest = m_userQuestSave;
            m_targetCurrentLevelNum = m_currentLevelNumSave;
            m_pageLevel.SetUI();

            // The show has to wait until the lobby is active.
            while (m_lobbyStage != null && !m_lobbyStage.SceneObject.ActiveSelf)
                yield return null;
            if (m_questLobbyProduce != null)
            {
                m_questLobbyProduce.PlayAnimationGetStarsAndProduceLobby(isLastLevelClear, starCount, saveDailyQuestCount,
                    m_pageLevel.starChestTargetPosition, m_pageLevel);
                // The call above raises the blocking widget before it starts its coroutine, so
                // this loop cannot end before the show has begun.
                while (m_questLobbyProduce.isBlocking)
                    yield return null;
            }
            // From here queries see the result of the level, and saving works again.
            m_targetUserQuest = GetRealData();
            m_targetCurrentLevelNum = currentLevelNum;
        }

        if (toStage == StageManager.Stage.Lobby)
        {
            UserQuest? live = GetRealData();
            // The copy is renewed after the show, not before it; otherwise the old values to start
            // from would be gone. It now serves as the starting state for the next level.
            if (live != null)
                m_userQuestSave?.Copy(live);
            m_currentLevelNumSave = currentLevelNum;
            if (m_pageLevel.csvLevel != null)
                m_lastLevel.Data = m_pageLevel.csvLevel.levelNum;
        }
        m_checkEnterInLobby = false;
        m_enterInLobbyProccessFinish = true;
        m_pageLevel.SetUI();
    }

    // ---- the clock ---------------------------------------------------------------------------------------------

    public void UpdateTime()
    {
        m_currentTime = DeviceClock.UtcNow;
        // Whole dates, not the day of the month alone: a month apart is a change too.
        if (m_lastTime.Date != m_currentTime.Date)
        {
            Debug.Log("[QuestManager] utc 날짜 변경됨");
            CheckQuestData();
        }
        // Checked apart from the UTC date because the two midnights differ: at UTC+9 the local
        // date changes at 15:00 UTC.
        if (ToLocal(m_lastTime).Date != ToLocal(m_currentTime).Date)
        {
            Debug.Log("[QuestManager] local 날짜 변경됨");
            RefreshQuestUtcLocal();
        }
        // Stored last, since both comparisons need the previous reading.
        m_lastTime = m_currentTime;
    }

    public void RefreshQuestUtc() => CheckQuestData();

    public void RefreshQuestUtcLocal()
    {
        // The unbooked count belongs to the old day's task and must not be added to the new day's.
        m_saveDailyQuestCount.Data = 0;
        CheckQuestData();
    }

    // ---- state refresh -----------------------------------------------------------------------------------------

    /// <summary>How many times the reward states were refreshed (the clock's day changes each add one).</summary>
    public int checkQuestDataCount { get; private set; }

    public void CheckQuestData()
    {
        UserQuest? target = m_targetUserQuest;
        // The test UI switch stops the refresh, so states set for a test stay as they are.
        if (target == null || (Const.Inst?.testUI ?? false))
            return;
        checkQuestDataCount++;

        // Due when the target level reaches the base plus the step: base 10 and step 10 make it
        // level 20. As in the blocks below, only a NotReceivable record is promoted, so repeated
        // calls change nothing more.
        if (GetUsableRow(CommonValue.QuestType.PobbleChest, 0) is { } pobble
            && target.GetQuestData(CommonValue.QuestType.PobbleChest) is { isRewardNotReceivable: true } p
            && m_targetCurrentLevelNum >= p.clearValue + pobble.param00)
            p.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Receivable);

        // Here the value is a star count compared with the step itself: 20 or more stars for a
        // step of 20.
        if (GetUsableRow(CommonValue.QuestType.StarChest, 0) is { } star
            && target.GetQuestData(CommonValue.QuestType.StarChest) is { isRewardNotReceivable: true } s
            && s.clearValue >= star.param00)
            s.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Receivable);

        if (GetUsableRow(CommonValue.QuestType.TumboGift, 0) is { } gift
            && target.GetQuestData(CommonValue.QuestType.TumboGift) is { isRewardNotReceivable: true } g
            && g.clearValue >= gift.param00)
            g.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Receivable);

        DateTime local = ToLocal(m_currentTime);
        // The daily quest has a row per weekday and keeps its target in param02, unlike the
        // chests, which use param00.
        CSVQuestInfo? dailyRow = GetQuestinfo(CommonValue.QuestType.DailyQuest, (int)local.DayOfWeek);
        if (dailyRow != null && target.GetQuestData(CommonValue.QuestType.DailyQuest) is { } d)
        {
            // The reset comes before the promotion below. Otherwise yesterday's count could meet
            // today's target and make the new quest due at once.
            if (d.isResetQuest(local))
            {
                d.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.NotReceivable);
                d.rewardTime = 0;
                d.ResetClearValue();
                d.SetRewardTime();
            }
            if (!IsBadRow(dailyRow) && d.isRewardNotReceivable && d.clearValue >= dailyRow.param02)
                d.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Receivable);
        }

        // The bonus has no target to reach, so a new day simply clears its received state.
        if (GetQuestinfo(CommonValue.QuestType.DailyBonus, 0) != null
            && target.GetQuestData(CommonValue.QuestType.DailyBonus) is { } bonus && bonus.isResetQuest(local))
            bonus.ResetRewardReceive();

        SetUI();
    }

    /// <summary>The kind's row when it has one and its step or target is at least 1.</summary>
    private CSVQuestInfo? GetUsableRow(CommonValue.QuestType type, int param)
    {
        CSVQuestInfo? row = GetQuestinfo(type, param);
        return row == null || IsBadRow(row) ? null : row;
    }

    /// <summary>
    /// A chest, gift or daily-quest row whose step or target is below 1 would be due for ever and divide by zero:
    /// it is reported once and never becomes receivable.
    /// </summary>
    public bool IsBadRow(CSVQuestInfo row)
    {
        int step = row.eventType == CommonValue.QuestType.DailyQuest ? row.param02 : row.param00;
        // Kinds outside this list are not judged by a step, so a 0 in their row is accepted.
        bool stepped = row.eventType is CommonValue.QuestType.PobbleChest or CommonValue.QuestType.StarChest
            or CommonValue.QuestType.TumboGift or CommonValue.QuestType.DailyQuest;
        if (!stepped || step >= 1)
            return false;
        // Add returns true just the first time a key is seen, which keeps the frequent refreshes
        // from repeating the message.
        if (m_badRowsLogged.Add(row.key))
            Debug.LogError("[QuestManager] quest row " + row.key + " of " + row.eventType + " has a step below 1 (" + step + "); it is never receivable");
        return true;
    }

    /// <summary>True when the row is usable for a gauge or a claim (present, step at least 1).</summary>
    public static bool IsUsableRow(CSVQuestInfo? row) => row != null && (Inst == null ? StepOf(row) >= 1 : !Inst.IsBadRow(row));

    /// <summary>
    /// Lets IsUsableRow judge a row when no manager exists. It must read the same columns as
    /// IsBadRow.
    /// </summary>
    private static int StepOf(CSVQuestInfo row) => row.eventType == CommonValue.QuestType.DailyQuest ? row.param02 : row.param00;

    public void SetUI()
    {
        // Repaints nothing outside the lobby or during a lobby entry; CoEnterInLobby paints the
        // page itself at its end.
        if (m_lastStage == StageManager.Stage.Lobby && m_pageLevel != null && m_enterInLobbyProccessFinish)
            m_pageLevel.SetUI();
    }

    // ---- saving ------------------------------------------------------------------------------------------------

    public void Save(bool serverSave)
    {
        // Requests made while the copy is the target are dropped, since changes to the copy are
        // not player data to keep.
        if (!isTargetLive)
            return;
        // In the lobby the copy follows each saved change, so claims made there are part of the
        // next starting state. In other stages it stays frozen, which preserves the pre-level
        // values for the show.
        if (m_lastStage == StageManager.Stage.Lobby && GetRealData() is { } live)
            m_userQuestSave?.Copy(live);
        m_isSaveUserData = true;
        // Once requested, an upload stays pending; a later call with false does not cancel it.
        m_isSaveServer = m_isSaveServer || serverSave;
    }

    public void CheckSaveUserData(bool mustSaveUserData)
    {
        UserData? data = UserData.InstOrNull;
        // Without player data the flags stay raised for a later call.
        if (data == null)
            return;
        // The argument forces the local write alone. The upload below still needs its own flag.
        if (m_isSaveUserData || mustSaveUserData)
        {
            m_isSaveUserData = false;
            data.Save();
        }
        if (m_isSaveServer)
        {
            // Lowered before the upload starts, so a request raised during it is kept for the next
            // call.
            m_isSaveServer = false;
            data.SaveToServer(null);
        }
    }
}

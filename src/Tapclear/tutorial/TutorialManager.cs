/*
 * Drives one tutorial row at a time through a fixed loop. LateUpdate first has CheckState set the
 * stage, level and category, and only while no tutorial is active do the Check methods look for a
 * start. StartTutorial leads to SetNextTutorial, which picks a row and shows it; a tap or the back
 * key then reaches NextStep, whose coroutine clears the step, waits and calls SetNextTutorial
 * again. Two fields hold this together: m_tutorialInfo is the running row and lets a coroutine
 * notice that it is out of date, and m_clickEvent locks input from one accepted tap until the next
 * step shows.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.Tutorial;

/// <summary>
/// Runs the data-driven tutorials over the lobby and the level. Late in each frame it decides whether a tutorial
/// may start on the stage that shows, picks the row of the tutorial table, has the step's targets copied onto its
/// own layer, shows the pointer and the words, waits for the player's input and then moves on to the next row or
/// ends the tutorial and stores its progress.
/// </summary>
public sealed partial class TutorialManager : Component
{
    public enum CategoryType { Invalid = -1, Lobby = 0, Ingame = 1 }

    /// <summary>
    /// Compared with a row's level. For lobby rows that is the number of cleared levels, so 0 is a
    /// player who has cleared nothing; for rows in a level it is the next level to play.
    /// </summary>
    public const int SpecialTutorialLevel_Start = 0;
    public const int SpecialTutorialLevel_Mission = 1;
    public const int SpecialTutorialLevel_Booster = 6;
    public const int SpecialTutorialLevel_Hammer = 9;
    public const int SpecialTutorialLevel_GameStartNoPopupMax = 3;

    private static TutorialManager? m_inst;

    public static TutorialManager? Inst => m_inst != null && !m_inst.SceneObject.IsDestroyed ? m_inst : null;

    private bool m_init;
    private bool m_isGameStage;
    private bool m_tutorialActive;
    private int m_cleardLevel;
    private int m_lastLevel;
    private int m_level;
    private CategoryType m_category = CategoryType.Lobby;
    /// <summary>
    /// Step asked for in the next row lookup. It goes up in NextStep for Normal rows and returns to
    /// 0 on a start or a change of stage.
    /// </summary>
    private int m_step;
    /// <summary>
    /// True while input is locked: from ShowTutorial until the delay is over, and from an accepted
    /// tap onward.
    /// </summary>
    private bool m_clickEvent;
    private int m_lastTutorialKeyLobby;
    private int m_lastTutorialKeyGame;
    /// <summary>
    /// Last finished row that must not be saved. It lives in memory and Init sets it back to 0, so
    /// such a row can show again in a later run.
    /// </summary>
    private int m_lastTutorialKeyLobbyNoSave;
    /// <summary>
    /// True once the lobby check has found nothing to start or a lobby tutorial has finished; being
    /// in a level clears it.
    /// </summary>
    private bool m_checkLobbyTutorial;
    private CSVTutorialInfo? m_tutorialInfo;
    /// <summary>
    /// Game state seen at the last check; CheckIngameTutorial acts on a change against it, not on
    /// the state itself.
    /// </summary>
    private GameStage.State gameStageState = GameStage.State.None;
    private LobbyStage? m_lobbyStage;
    private GameStage? m_gameStage;
    private Coroutine? m_coWaitNextStep;
    private readonly HashSet<int> m_endedWithoutReward = new();
    /// <summary>
    /// One stored delegate, so that OnDestroy can recognise it by reference; a new conversion of
    /// the method could be a different object.
    /// </summary>
    private readonly Func<CSVTutorialInfo, bool> m_isEnableTutorial;

    public TutorialManager()
    {
        m_isEnableTutorial = IsEnableTutorial;
    }

    // ---- queries ------------------------------------------------------------------------------------------------

    public bool isInit => m_init;
    public bool tutorialActive => m_tutorialActive;
    public int lastTutorialKeyLobby => m_lastTutorialKeyLobby;
    public int lastTutorialKeyGame => m_lastTutorialKeyGame;
    public int lastTutorialKeyLobbyNoSave => m_lastTutorialKeyLobbyNoSave;
    public bool checkLobbyTutorial => m_checkLobbyTutorial;
    public bool clickEvent => m_clickEvent;
    public int step => m_step;
    public int level => m_level;
    public CategoryType category => m_category;
    public bool isGameStage => m_isGameStage;
    public CSVTutorialInfo? tutorialInfo => m_tutorialInfo;

    public bool IsPlaying() => m_tutorialInfo != null;

    /// <summary>The target row exists, is an ordinary row and is newer than the stage's stored progress.</summary>
    public bool tutorialNormalAvaiable =>
        GetTargetTutorialInfo() is { sub1Type: TutorialKinds.CategorySub1Type.Normal } row
        && CSVManager.Inst.IsPastTutorialProgress(row, GetTargetKey());

    public int GetTargetKey() => m_isGameStage ? m_lastTutorialKeyGame : m_lastTutorialKeyLobby;

    public CSVTutorialInfo? GetTargetTutorialInfo() =>
        CSVManager.Inst.GetTutorialInfo(m_level, (int)m_category, m_step, GetTargetKey());

    /// <summary>The row filter of the selection: not finished in this run, not running, and a feature not yet seen.</summary>
    public bool IsEnableTutorial(CSVTutorialInfo row)
    {
        if (row.key == m_lastTutorialKeyLobby || row.key == m_lastTutorialKeyGame || row.key == m_lastTutorialKeyLobbyNoSave)
            return false;
        // Keeps the next lookup from returning the row that is just ending, which matters for rows
        // that do not raise m_step.
        if (m_tutorialInfo != null && row.key == m_tutorialInfo.key)
            return false;
        if (m_endedWithoutReward.Contains(row.key))
            return false;
        if (row.sub1Type == TutorialKinds.CategorySub1Type.NewContent && GetNewContentPlayerPrefs(row.sub2Type))
            return false;
        return true;
    }

    /// <summary>The level has an in-level tutorial row a player meets when playing it the first time.</summary>
    public bool IsExistTutorialGameStage(int levelNum)
    {
        foreach (CSVTutorialInfo row in CSVManager.Inst.m_tutorialInfo.Values)
        {
            if (row.level == levelNum && row.categoryType == TutorialKinds.CategoryType.Ingame && row.step == 0
                && CSVManager.Inst.IsPastTutorialProgress(row, m_lastTutorialKeyGame))
                return true;
        }
        return false;
    }

    // ---- life cycle ---------------------------------------------------------------------------------------------

    protected override void OnDestroy()
    {
        if (m_inst == this)
            m_inst = null;
        // Another manager may have installed its own filter by now, and that one must stay.
        if (ReferenceEquals(CSVManager.Inst.isEnableTutorial, m_isEnableTutorial))
            CSVManager.Inst.isEnableTutorial = null;
    }

    /// <summary>
    /// Reads the stored progress into memory; without user data both keys are 0. Calling it again
    /// throws away progress not yet stored and a running row.
    /// </summary>
    public void Init()
    {
        CSVManager.Inst.isEnableTutorial = m_isEnableTutorial;
        m_tutorialActive = false;
        m_tutorialInfo = null;
        UserData? user = UserData.InstOrNull;
        m_lastTutorialKeyLobby = user?.dynamic.tutorialLobby ?? 0;
        m_lastTutorialKeyGame = user?.dynamic.tutorialGame ?? 0;
        m_lastTutorialKeyLobbyNoSave = 0;
        if (m_goSkipButtonText != null)
            m_skipButtonTextInitPos = m_goSkipButtonText.Transform.LocalPosition;
        m_init = true;
        Debug.Log("[debug] Last TutorialKey Lobby:" + D(m_lastTutorialKeyLobby));
        Debug.Log("[debug] Last TutorialKey Game:" + D(m_lastTutorialKeyGame));
    }

    public void StartTutorial(int level)
    {
        m_tutorialActive = true;
        IgnoreEscapeKey(true);
        m_goSpriteBlankBG?.SetActive(true);
        m_step = 0;
        SetNextTutorial(TutorialKinds.NewContentSub2Type.Invalid);
    }

    /// <summary>
    /// Drops the running row without recording it as finished; callers that want it remembered do
    /// so beforehand.
    /// </summary>
    public void StopTutorial()
    {
        IgnoreEscapeKey(false);
        m_goSpriteBlankBG?.SetActive(false);
        HideTutorialUI();
        m_clickEvent = false;
        m_tutorialActive = false;
        m_tutorialInfo = null;
    }

    public void EndTutorial()
    {
        // The row is read first because StopTutorial clears it. The key changes in memory only;
        // saving is up to StoreLobbyKey and StoreGameKey.
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row != null)
        {
            if (row.isNoSave)
                m_lastTutorialKeyLobbyNoSave = row.key;
            else if (m_isGameStage)
                m_lastTutorialKeyGame = row.key;
            else
                m_lastTutorialKeyLobby = row.key;
        }
        StopTutorial();
    }

    public void NextLevel()
    {
        m_step = 0;
        m_cleardLevel++;
    }

    public void HideTutorial() => HideTutorialUI();

    public void IgnoreEscapeKey(bool active)
    {
        if (LobbyStage.Inst is { } lobby)
            lobby.ignoreEscapeKey = active;
        if (GameStage.Inst is { } game)
            game.ignoreEscapeKey = active;
    }

    // ---- the frame ----------------------------------------------------------------------------------------------

    private static bool isInLevel => StageManager.Inst?.stage == StageManager.Stage.Game;

    private static bool isInLobby => StageManager.Inst?.stage == StageManager.Stage.Lobby;

    private static bool IsEnableTutorialStage(BaseStage? stage) =>
        stage != null && stage.SceneObject.ActiveSelf && !(StageManager.Inst?.isChangingStage ?? false) && stage.IsEnableTutorial();

    protected override void LateUpdate()
    {
        if (!m_init && LobbyStage.Inst is { } lobby && lobby.SceneObject.ActiveSelf)
            Init();
        if (!m_init)
            return;
        if (isInLevel)
            m_checkLobbyTutorial = false;
        // CheckState has to come first, as the lookups below use the level, category and step it
        // sets.
        CheckState();
        CheckEscapeKey();
        UpdateNewContent();
        if (m_tutorialActive)
            return;
        // A waiting Normal row takes precedence over new-content and scenario rows. The in-level
        // check runs in either case and returns by itself outside a level.
        if (tutorialNormalAvaiable)
        {
            CheckLobbyTutorial();
        }
        else
        {
            if (isInLobby)
                m_checkLobbyTutorial = true;
            CheckNewContentTutorial();
            CheckScenarioTutiroal();
        }
        CheckIngameTutorial();
    }

    private void CheckState()
    {
        UserData? user = UserData.InstOrNull;
        bool testUI = Const.Inst?.testUI == true;
        // In test mode a level number of 12 gives 11 cleared levels and 12 as the next one.
        int testLevel = testUI ? LevelServices.data.lastLevelNum : 0;
        m_cleardLevel = testUI ? testLevel - 1 : user?.clearLevelNum ?? 0;
        m_lastLevel = testUI ? testLevel : user?.nextLevelNum ?? 1;

        LobbyStage? lobby = LobbyStage.Inst;
        if (m_isGameStage && IsEnableTutorialStage(lobby))
        {
            // Back from a level.
            m_lobbyStage = lobby;
            m_isGameStage = false;
            m_step = 0;
            if (m_cleardLevel == m_lastLevel && m_tutorialInfo is { isNoSave: false } row)
                StoreGameKey(row.key);
        }
        if (!m_isGameStage && IsEnableTutorialStage(GameStage.Inst))
        {
            // Reset so that the stage's next state counts as a change for CheckIngameTutorial.
            gameStageState = GameStage.State.None;
            m_isGameStage = true;
            m_step = 0;
        }
        if (m_isGameStage)
        {
            // The same player is on different level numbers here: with 5 levels cleared and 6
            // next, rows in a level are looked up under 6 and lobby rows under 5.
            m_level = m_lastLevel;
            m_category = CategoryType.Ingame;
        }
        else
        {
            m_level = m_cleardLevel;
            m_category = CategoryType.Lobby;
        }
    }

    private void StoreGameKey(int key)
    {
        // The key in memory changes even when there is no user to save it for. StoreLobbyKey, in
        // contrast, leaves m_lastTutorialKeyLobby to its callers.
        m_lastTutorialKeyGame = key;
        if (UserData.InstOrNull is not { } user)
            return;
        user.dynamic.SetTutorialGame(key);
        user.Save();
        user.SaveToServer(null);
    }

    private void StoreLobbyKey(int key)
    {
        if (UserData.InstOrNull is not { } user)
            return;
        user.dynamic.SetTutorialLobby(key);
        user.Save();
        user.SaveToServer(null);
    }

    private void CheckEscapeKey()
    {
        // The back key acts as a tap anywhere, so it works only in steps that end that way and
        // only while input is open.
        if (!EngineInput.IsBackKeyDown || m_tutorialInfo == null || !isButtonClickStep || m_clickEvent)
            return;
        m_clickEvent = true;
        NextStep();
    }

    private void CheckLobbyTutorial()
    {
        if (Const.Inst?.testUI == true || isInLevel)
            return;
        if (!IsEnableTutorialStage(LobbyStage.Inst) || QuestManager.Inst is not { isLoginToLobby: true })
        {
            // Nothing may start now: the check is made, so the lobby's entry show does not wait for it.
            if (isInLobby)
                m_checkLobbyTutorial = true;
            return;
        }
        if (m_level == SpecialTutorialLevel_Start)
        {
            StartTutorial(m_level);
            return;
        }
        float booster = CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum);
        CSVTutorialInfo? target = GetTargetTutorialInfo();
        // A reward row starts as soon as the level fits; other rows also wait for the level-select
        // popup to settle, because the booster chooser they copy stands in it. The setting names
        // the level to play: 7 matches when 6 levels are cleared.
        if (target is { stepType: TutorialKinds.StepType.GiveReward })
        {
            if (booster == m_level + 1)
            {
                StartTutorial(m_level);
                return;
            }
        }
        else if (IsLevelSelectPopupSettled() && booster == m_level + 1)
        {
            StartTutorial(m_level);
            return;
        }
        // These settings are compared with the cleared count itself, without the + 1 used for the
        // booster: a setting of 9 matches when 9 levels are cleared.
        float level = m_level;
        if (level == CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.IngameItemOpenLevelNumHammer)
            || level == CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.IngameItemOpenLevelNumIconBall)
            || level == CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.IngameItemOpenLevelNumAnchor)
            || level == CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.IngameItemOpenLevelNumShuffle))
        {
            StartTutorial(m_level);
            return;
        }
        // Reached only when nothing was started. After a start, FinishRunningTutorial sets the
        // flag when the tutorial finishes in the lobby.
        m_checkLobbyTutorial = true;
    }

    /// <summary>The level-select popup is open, shown and done with its opening.</summary>
    private static bool IsLevelSelectPopupSettled()
    {
        if (PopupManager.Inst?.GetPopup(PopupManager.PopupType.LevelSelect) is not LevelSelectPopup popup)
            return false;
        if (!popup.SceneObject.ActiveSelf || !PopupManager.Inst.IsActivePopup(PopupManager.PopupType.LevelSelect))
            return false;
        return popup.m_tweenBackground == null || !popup.m_tweenBackground.IsPlayingOpenAni();
    }

    private void CheckScenarioTutiroal()
    {
        if (Const.Inst?.testUI == true || m_tutorialActive || !isInLobby || !IsEnableTutorialStage(LobbyStage.Inst))
            return;
        if (!IsLevelPageSettled())
            return;
        if (GetTargetTutorialInfo() is { } row && row.key != m_lastTutorialKeyLobbyNoSave)
            StartTutorial(m_level);
    }

    /// <summary>The lobby shows its level page, the page has finished its show and the lobby-entry show is over.</summary>
    private static bool IsLevelPageSettled()
    {
        LobbyStage? lobby = LobbyStage.Inst;
        if (lobby?.m_goPageList == null || lobby.m_goPageList.page != LobbyStage.Page.Level)
            return false;
        PageLevel? page = FindLevelPage();
        if (page != null && !page.m_onFinishShowPage)
            return false;
        return QuestManager.Inst is { enterInLobbyProccessFinish: true };
    }

    internal static PageLevel? FindLevelPage()
    {
        PageList? list = LobbyStage.Inst?.m_goPageList;
        return list?.SceneObject.GetComponentInChildren<PageLevel>(true);
    }

    private void CheckIngameTutorial()
    {
        if (Const.Inst?.testUI == true || m_tutorialActive || !m_isGameStage)
            return;
        GameStage? game = GameStage.Inst;
        if (game == null || !IsEnableTutorialStage(game))
            return;
        // Acts once per change of state, so a level in Play does not start its tutorial again each
        // frame. m_gameStage is remembered here for the lookups and taps of the steps.
        if (game.state != gameStageState)
        {
            m_gameStage = game;
            if (game.state == GameStage.State.Play && !game.isContinue && game.csv != null && IsExistTutorialRows(game.csv.levelNum))
                StartTutorial(m_level);
            gameStageState = game.state;
        }
    }

    /// <summary>The level has in-level rows after the stored progress (the tutorial the level starts).</summary>
    private bool IsExistTutorialRows(int levelNum) =>
        CSVManager.Inst.GetTutorialInfo(levelNum, (int)CategoryType.Ingame, 0, m_lastTutorialKeyGame) != null;

    // ---- moving to a row ----------------------------------------------------------------------------------------

    public void SetNextTutorial(TutorialKinds.NewContentSub2Type sub2Type)
    {
        // Moves to the next row, or ends the tutorial when there is none. A candidate belongs to
        // the running tutorial if its step is exactly one higher: after step 1, step 2 carries on,
        // while step 0 first finishes the running tutorial and then starts a new one. Each pass of
        // the loop picks a row; rows that are not to be shown lead to another pass.
        while (true)
        {
            ClearObjectsTutorial();
            CSVTutorialInfo? candidate = sub2Type switch
            {
                TutorialKinds.NewContentSub2Type.Invalid => GetTargetTutorialInfo(),
                >= TutorialKinds.NewContentSub2Type.StarChest and <= TutorialKinds.NewContentSub2Type.StartLevel06 =>
                    GetTutorialInfoAboutNewContent(sub2Type, m_step),
                _ => null,
            };
            CSVTutorialInfo? running = m_tutorialInfo;
            if (candidate == null || running == null || candidate.step != running.step + 1)
            {
                if (running != null)
                {
                    // Finishing calls StopTutorial, which clears the active flag, the escape block
                    // and the background, so they are set again for the new row.
                    FinishRunningTutorial(running);
                    if (candidate != null)
                    {
                        // Another tutorial's row: it starts as a tutorial of its own.
                        m_tutorialActive = true;
                        IgnoreEscapeKey(true);
                        m_goSpriteBlankBG?.SetActive(true);
                    }
                }
                if (candidate == null)
                    return;
            }

            m_tutorialInfo = candidate;
            // Further passes use the ordinary lookup; the requested feature applies to the first
            // row only.
            sub2Type = TutorialKinds.NewContentSub2Type.Invalid;
            if (candidate.level == SpecialTutorialLevel_Hammer && !HasHammer())
            {
                // Without the item the lookup jumps to step 2. The skipped row is already
                // m_tutorialInfo, so IsEnableTutorial refuses it in the next pass.
                m_step = 2;
                continue;
            }
            if (candidate.stepType == TutorialKinds.StepType.GiveReward)
            {
                SetGiveReward();
                return;
            }
            // A scenario row is passed over without being shown when the stage before was Login;
            // the next pass treats it as the running row and so records it as finished if no
            // following step exists.
            if (candidate.sub1Type == TutorialKinds.CategorySub1Type.Scenario && StageManager.Inst?.preStage == StageManager.Stage.Login)
                continue;
            ShowTutorial();
            return;
        }
    }

    private static bool HasHammer() =>
        (UserData.InstOrNull?.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 0) ?? 0) > 0;

    private void FinishRunningTutorial(CSVTutorialInfo running)
    {
        if (running.sub1Type == TutorialKinds.CategorySub1Type.NewContent)
            SetNewContentPlayerPrefs(running.sub2Type, true);
        if (m_isGameStage)
        {
            if (running.level == SpecialTutorialLevel_Hammer && running.step == 1 && !running.isNoSave)
                StoreGameKey(running.key);
        }
        else
        {
            if (running.isNoSave)
                m_lastTutorialKeyLobbyNoSave = running.key;
            else
                m_lastTutorialKeyLobby = running.key;
            // For step 0 of levels 0 and 6 the key changes in memory but is not stored, so after a
            // restart Init reads the older stored key and the tutorial can come again.
            bool firstSteps = running.step == 0
                && (running.level == SpecialTutorialLevel_Start || running.level == SpecialTutorialLevel_Booster);
            if (!running.isNoSave && !firstSteps)
                StoreLobbyKey(running.key);
            m_checkLobbyTutorial = true;
        }
        StopTutorial();
    }

    private void ShowTutorial()
    {
        // Locks input until CoShowTutorialUI opens it after the row's delay, so an early tap
        // cannot end a step that is not yet visible.
        m_clickEvent = true;
        if (isPopupTutorial)
        {
            ShowPoupTutorial();
            return;
        }
        Load();
        StartCoroutine(CoShowTutorialUI());
    }

    private IEnumerator CoShowTutorialUI()
    {
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row != null && row.delay > 0f)
            yield return new WaitForSeconds(row.delay);
        // The tutorial may have been stopped or moved on during the delay; a stale coroutine must
        // not open input or show anything.
        if (m_tutorialInfo != row || row == null)
            yield break;
        m_clickEvent = false;
        ShowTutorialUI();
    }

    // ---- input --------------------------------------------------------------------------------------------------

    public void OnClick_Area(SceneObject copy)
    {
        if (m_clickEvent || m_tutorialInfo == null)
            return;
        m_clickEvent = true;
        if (copy.GetComponent<Tiles.ObjectTile>() is { } tile)
        {
            if (m_listTarget.Count > 0)
            {
                Tiles.ObjectTile? first = m_listTarget[0].GetComponent<Tiles.ObjectTile>();
                // Copies of other tiles may be on show, but only the cell of the first target is
                // accepted.
                if (first == null || first.pos != tile.pos)
                {
                    m_clickEvent = false;
                    return;
                }
                m_actionClick?.Invoke(tile.pos);
            }
        }
        else if (m_actionClick == OnClickIngameItemBoxed && m_tutorialInfo.param1.Length == 1
            && int.TryParse(m_tutorialInfo.param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int item) && item != -1)
        {
            // Delegates with the same target object and method compare equal, so the test above
            // recognises the action although each row assigns a new one.
            PlayButtonSound();
            m_actionClick(item);
        }
        else if (m_listEventDelegate.Count > 0)
        {
            PlayButtonSound();
            EventDelegate.Execute(m_listEventDelegate);
        }
        // Reached whether or not an action was found, so a copy with nothing behind it still ends
        // the step.
        NextStep();
    }

    public void OnClick_Blank()
    {
        if (m_clickEvent || m_tutorialInfo == null || !isButtonClickStep)
            return;
        m_clickEvent = true;
        PlayButtonSound();
        NextStep();
    }

    /// <summary>
    /// Unlike OnClick_Blank, this ends a step of any input type.
    /// </summary>
    public void OnClick_Close()
    {
        if (m_clickEvent || m_tutorialInfo == null)
            return;
        m_clickEvent = true;
        NextStep();
    }

    public void OnClick_Button_Continue() => OnClick_Close();

    private static void PlayButtonSound() => SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.ButtonTouch);

    public void OnClickTabTile(Vector2Int cell) => (m_gameStage ?? GameStage.Inst)?.gameSlot?.gameMap?.TabPos(cell);

    public void OnClickIngameItem(int type)
    {
        GameStage? game = m_gameStage ?? GameStage.Inst;
        ConsumeIngame? bar = game?.m_goConsumeIngame;
        if (bar == null)
            return;
        bar.OnClickedItem((Board.GameValue.ConsumeIngameItemType)type);
        bar.m_goContent?.SetActive(false);
    }

    /// <summary>
    /// m_actionClick takes an object so one field can serve both tiles and items; a value of
    /// another type is ignored.
    /// </summary>
    private void OnClickTabTileBoxed(object value)
    {
        if (value is Vector2Int cell)
            OnClickTabTile(cell);
    }

    private void OnClickIngameItemBoxed(object value)
    {
        if (value is int type)
            OnClickIngameItem(type);
    }

    public void NextStep()
    {
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row == null)
            return;
        // Other rows keep m_step; the filter in IsEnableTutorial keeps the same row from coming
        // back.
        if (row.sub1Type == TutorialKinds.CategorySub1Type.Normal)
            m_step++;
        HideTouchEffect();
        StopFingerTask();
        // Only one wait may be pending, or two could each move the tutorial on.
        if (m_coWaitNextStep != null)
            StopCoroutine(m_coWaitNextStep);
        m_coWaitNextStep = StartCoroutine(CoWaitNextStep(row));
    }

    /// <summary>
    /// Takes the step down and then moves on. m_tutorialInfo keeps the finished row during the
    /// waits, since SetNextTutorial compares its step with the candidate's.
    /// </summary>
    private IEnumerator CoWaitNextStep(CSVTutorialInfo row)
    {
        CheckFlexibleObjectActive(true);
        ClearObjectsTutorial();
        HideTutorialUI();
        if (row.sub1Type == TutorialKinds.CategorySub1Type.NewContent)
        {
            while (PopupManager.Inst != null && !PopupManager.Inst.isPopupEmpty)
                yield return null;
        }
        if (row.wait > 0f)
            yield return new WaitForSeconds(row.wait);
        m_coWaitNextStep = null;
        // If the tutorial was stopped or another row began during the wait, this coroutine has
        // nothing left to do.
        if (m_tutorialInfo != row)
            yield break;
        SetNextTutorial(TutorialKinds.NewContentSub2Type.Invalid);
    }

    // ---- the reward step ----------------------------------------------------------------------------------------

    /// <summary>
    /// Grants the row's items. A row without a positive count grants nothing and ends (remembered for this run),
    /// so the tutorial does not stay in it.
    /// </summary>
    private void SetGiveReward()
    {
        CSVTutorialInfo row = m_tutorialInfo!;
        // param1 lists category and index pairs and param2 is one count for all of them: "1_0|1_2"
        // with "3" grants 3 of each of two items.
        List<(int a, int b)> items = ParsingPosition(row.param1);
        int count = 0;
        if (row.param2.Length > 0 && !int.TryParse(row.param2, NumberStyles.Integer, CultureInfo.InvariantCulture, out count))
            Debug.LogWarning("[ TutorialManager ] SetGiveReward() - count is no number:" + row.param2);
        if (count <= 0)
        {
            Debug.LogError("[ TutorialManager ] SetGiveReward() - itemCount <= 0");
            // Only this set keeps the row from being picked again, because StopTutorial moves no
            // progress key.
            m_endedWithoutReward.Add(row.key);
            StopTutorial();
            return;
        }
        UserData? user = UserData.InstOrNull;
        foreach ((int category, int index) in items)
        {
            var info = new ItemInfo { itemCategory = (CommonValue.ItemCategory)category, itemIndex = index, itemCount = count };
            user?.GiveRewardItem(info, false);
        }
        if (!row.isNoSave)
            StoreLobbyKey(row.key);
        EndTutorial();
    }

    // ---- stored features ----------------------------------------------------------------------------------------

    public void SetNewContentPlayerPrefs(TutorialKinds.NewContentSub2Type sub2Type, bool value)
    {
        if (UserData.InstOrNull is not { } user)
            return;
        user.tutorial.SetData(sub2Type, value);
        user.Save();
    }

    /// <summary>
    /// Without user data a feature counts as not yet seen.
    /// </summary>
    public bool GetNewContentPlayerPrefs(TutorialKinds.NewContentSub2Type sub2Type) =>
        UserData.InstOrNull?.tutorial.GetData(sub2Type) ?? false;

    /// <summary>
    /// The integer pairs of a parameter text: pieces split at bars, each "a_b". A piece that is not two decimal
    /// integers is skipped with a warning.
    /// </summary>
    public static List<(int a, int b)> ParsingPosition(string text)
    {
        var list = new List<(int a, int b)>();
        if (string.IsNullOrEmpty(text))
            return list;
        foreach (string piece in text.Split('|'))
        {
            // A piece without an underscore, or with more than one, is dropped silently; only two
            // parts that do not parse give the warning. "3_4|x|5_a|-1_2" yields (3, 4) and (-1,
            // 2), with a warning for "5_a".
            if (!piece.Contains('_'))
                continue;
            string[] parts = piece.Split('_');
            if (parts.Length != 2)
                continue;
            if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a)
                && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int b))
                list.Add((a, b));
            else
                Debug.LogWarning("[TutorialManager] ParsingPosition skips a piece that is no pair of numbers:" + piece);
        }
        return list;
    }

    internal static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
}

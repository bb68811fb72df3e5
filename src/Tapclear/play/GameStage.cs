/*
 * Drives one level as a state machine and decides what follows each outcome. LoadPre enters
 * Loading, which builds or resets what the level needs, and Init must follow it to enter Ready;
 * from there LateUpdate moves on through Play, End and Result as time passes and the GameSlot
 * finishes its turns. SetState stamps the time and runs the entry work of the new state. In Result
 * the code chooses between the success popup, an offer to continue and a failure, and the popup
 * callbacks lead back to Play, to a fresh load or to the lobby.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Tiles;

namespace Tapclear.Play;

/// <summary>
/// The game stage: runs a level from loading through the ready banner and play to its result, owns the level
/// session, the head-up display and the item bar, opens the level popups and writes the result into the player's
/// data, the quests and the back end.
/// </summary>
public sealed partial class GameStage : BaseStage, IGameStage, IGamePlayInput
{
    /// <summary>
    /// The steps of a level, entered through SetState. None is the value before the first load;
    /// passing it to SetState logs an error. Error logs print these as numbers.
    /// </summary>
    public enum State
    {
        None = -1,
        Loading = 0,
        Ready = 1,
        Play = 2,
        End = 3,
        Result = 4,
    }

    /// <summary>
    /// Each value is the index of its tween in m_goTweenShake, so the order here must match the
    /// order of that array. Max is the count: Awake checks the array length against it, and
    /// PlayShake starts nothing for it.
    /// </summary>
    public enum ShakeType
    {
        BoosterBombxBomb = 0,
        IngameHammer = 1,
        IngameAnchor = 2,
        BoosterBomb = 3,
        IngameIronBallAttack = 4,
        BoosterDiscoxDisco = 5,
        Max = 6,
    }

    /// <summary>
    /// Both blur delays count from the start of the ready banner. The blur-in ends at about 0.31 +
    /// 0.58 = 0.89 seconds, well before the blur-out begins at 2.39, and the blur-out ends at about
    /// 2.39 + 0.61 = 3.0 seconds.
    /// </summary>
    public const float ReadyBlurInTime = 0.5807799f;
    public const float ReadyBlurInDelay = 0.3109287f;
    public const float ReadyBlurOutTime = 0.6051156f;
    public const float ReadyBlurOutDelay = 2.3948843f;
    public const float ContinueMoveCountTime = 0.2f;
    public const int WarningLeftMove = 5;

    /// <summary>
    /// Null when there is no stage manager or when its game stage is not a GameStage.
    /// </summary>
    public static GameStage? Inst => StageManager.Inst?.GetStage(StageManager.Stage.Game) as GameStage;

    // ---- set on the template ----------------------------------------------------------------------------------
    /// <summary>Where the level session is made on the first load.</summary>
    public Transform? m_parentGameSlot;
    public GamePlayInput? m_goGamePlayInput;
    public SceneObject? m_goStateReady;
    public TweenController? m_goStateReadyTween;
    public List<SceneObject> m_goStateReadyEffect = new();
    public UILabel? m_goStateReadyLevel;
    public SceneObject? m_goStateEnd;
    public SceneObject? m_goWarningLeftMove;
    public TweenController? m_goWarningLeftMoveTween;
    public UILabel? m_goWarningLeftMoveText;
    public SceneObject? m_goWarnkingLeftMoveEffect;
    public SceneObject? m_parentEvent;
    public UIWidget? m_goEventDepthWidget;
    public ConsumeIngame? m_goConsumeIngame;
    public SceneObject? m_goTestUI;
    public TweenController?[] m_goTweenShake = [];
    public UISprite? m_goGameBg;

    // ---- play state ---------------------------------------------------------------------------------------------
    private State m_state = State.None;
    /// <summary>
    /// GameClock time at which the current state was entered; Ready and End measure their minimum
    /// length from it.
    /// </summary>
    private float m_stateTime;
    /// <summary>
    /// Set by GiveUp before it enters Result. It turns the attempt into a failure whatever the
    /// board says and keeps the fail popup from opening; the next load clears it.
    /// </summary>
    private bool m_isUserQuit;
    private CSVLevelInfo? m_csvLevel;
    private CSVEpisodeInfo? m_csvEpisode;
    private GameSlot? m_gameSlot;
    // Room for the mission flights of a large combination.
    private readonly List<ObjectEvent> m_objectEvent = new(64);
    /// <summary>
    /// Continues bought in this attempt. Above zero it makes InitPlay resume the board instead of
    /// starting it; loading sets it back to zero.
    /// </summary>
    private int m_continueCount;
    /// <summary>
    /// Set when the player skips the End state. It reaches the level-complete popup as isSkip,
    /// which makes that popup leave out its celebration.
    /// </summary>
    private bool m_isStopPlayEnd;
    private bool m_isWarningLeftMove;
    private bool m_ignoreEscapeKey;
    private bool m_animationReadyProcess;
    private readonly GameLog m_gameLog = new();
    private Coroutine? m_coAnimationReady;
    private Coroutine? m_coAnimationBlurActive;
    private Coroutine? m_coAnimationBlurInactive;
    /// <summary>
    /// The parent the ready banner had on Awake. CoAnimationReady compares against it to tell
    /// whether the banner still has to be moved under the popup parent.
    /// </summary>
    private SceneObject? m_parentStateReady;
    private int m_loadPreCount;
    private int m_resultStarCount;

    public GameStage()
    {
        m_lastMissionCount = new int[CSVLevelInfo.MissionMax];
        m_gamePointStarOn = new bool[GameValue.StarMax];
    }

    public State state => m_state;
    public CSVLevelInfo? csv => m_csvLevel;
    public CSVEpisodeInfo? csvEpisode => m_csvEpisode;
    public GameSlot? gameSlot => m_gameSlot;
    public GameLog gameLog => m_gameLog;
    public int continueCount => m_continueCount;
    public bool isContinue => m_continueCount > 0;
    public bool isUserQuit => m_isUserQuit;
    public bool isStopPlayEnd => m_isStopPlayEnd;
    public bool isWarningLeftMove => m_isWarningLeftMove;

    /// <summary>The stars of the last won level, as handed to the level-complete popup.</summary>
    public int resultStarCount => m_resultStarCount;

    public bool animationReadyProcess
    {
        get => m_animationReadyProcess;
        set => m_animationReadyProcess = value;
    }

    public override bool isPopupBlurHeld => m_animationReadyProcess;

    public bool ignoreEscapeKey
    {
        get => m_ignoreEscapeKey;
        set => m_ignoreEscapeKey = value;
    }

    /// <summary>How many times the stage prepared a level in this run.</summary>
    public int loadPreCount => m_loadPreCount;

    public bool IsConsumeItem => m_gameSlot != null && m_gameSlot.isConsumeItem;

    /// <summary>
    /// Options are open only during Play with the board at rest: no item being used and no turn
    /// still playing. The back key goes through the same check by way of OnClickedGameOption.
    /// </summary>
    public bool isEnableGameOption =>
        m_state == State.Play && !IsConsumeItem && (m_gameSlot == null || !m_gameSlot.isPlayingTurn);

    public bool IsPlayingLeftMoveRocket() => m_gameSlot != null && m_gameSlot.isPlayingLeftMove;

    protected override void Awake()
    {
        CheckLength(m_goGamePointIconStar.Length, GameValue.StarMax, "[GameStage] Error m_goGamePointIconStar.Length != CommonValue.StarMax({0}/{1})");
        CheckLength(m_goGamePointIconStarOn.Length, GameValue.StarMax, "[GameStage] Error m_goGamePointIconStarOn.Length != CommonValue.StarMax({0}/{1})");
        CheckLength(m_goTweenShake.Length, (int)ShakeType.Max, "[GameStage] Error m_goTweenShake.Length != (int)ShakeType.Max({0}/{1})");
        m_parentStateReady = m_goStateReady?.Transform.Parent?.SceneObject;
    }

    /// <summary>
    /// Logs a mismatch and carries on, so code that indexes these arrays cannot take the length for
    /// granted.
    /// </summary>
    private static void CheckLength(int found, int expected, string format)
    {
        if (found != expected)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, format, found, expected));
    }

    /// <summary>
    /// Clears what a ready banner cut short would leave behind: the blur and the flag behind
    /// isPopupBlurHeld. The banner is hidden by hand because it may by now hang under the popup
    /// parent, where disabling the stage does not reach it.
    /// </summary>
    protected override void OnDisable()
    {
        StageManager.Inst?.SetBlur(StageManager.BlurType.None);
        if (StageManager.Inst?.goCameraBlur is CameraBlur blur)
            blur.enabled = false;
        m_animationReadyProcess = false;
        m_goStateReady?.SetActive(false);
    }

    // ---- stage operations ---------------------------------------------------------------------------------------

    public override void LoadPre()
    {
        SceneObject.SetActive(true);
        m_loadPreCount++;
        SetState(State.Loading);
    }

    /// <summary>
    /// Expects LoadPre to have run, since Ready and Play use the level row and the slot that
    /// Loading sets up.
    /// </summary>
    public override void Init()
    {
        base.Init();
        SetState(State.Ready);
    }

    /// <summary>
    /// With no board yet the answer is yes; once there is one, its isCheckPlayerGame turns
    /// tutorials off.
    /// </summary>
    public override bool IsEnableTutorial() => m_gameSlot?.gameMap == null || !m_gameSlot.gameMap.isCheckPlayerGame;

    /// <summary>
    /// Only the press counts: a release does nothing, and Drag is empty, so the board receives
    /// single taps at a world position.
    /// </summary>
    public void Press(bool pressOn, Vector3 worldPos, Vector3 localPos)
    {
        if (pressOn)
            m_gameSlot?.PressOn(worldPos);
    }

    public void Drag(Vector3 worldPos, Vector3 localPos)
    {
    }

    /// <summary>
    /// State and time are written before the entry work because that work depends on them:
    /// InitResult can reach GotoLobby, which logs an error unless the state is already Result.
    /// </summary>
    public void SetState(State state)
    {
        m_state = state;
        m_stateTime = GameClock.Time;
        switch (state)
        {
            case State.Loading:
                ResetHelper();
                InitSpecialArrow();
                InitLoading();
                InitBgAni();
                break;
            case State.Ready:
                // A replay can enter Ready while coroutines of the previous banner are still
                // waiting. Left running, an old blur-out would fade the new blur and an old banner
                // wait would hide the new banner early.
                StopTask(ref m_coAnimationReady);
                StopTask(ref m_coAnimationBlurActive);
                StopTask(ref m_coAnimationBlurInactive);
                m_coAnimationReady = StartCoroutine(CoAnimationReady());
                break;
            case State.Play:
                ResetHelper();
                BgAnimationPlay(GameBgAni.AnimationStateType.Idle);
                BgAnimationSetBoringTime();
                InitPlay();
                // The level's start is over once play begins: what building it left is garbage now.
                Application.NotifyLoadFinished();
                break;
            case State.End:
                ResetHelper();
                LevelServices.tutorial.HideSpecialArrow();
                InitEnd();
                break;
            case State.Result:
                InitResult();
                break;
            default:
                Debug.LogError("[GameStage] Error Invalid State:" + ((int)state).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    /// <summary>
    /// Takes the field by reference so that it is null after the stop and the same coroutine is not
    /// stopped twice.
    /// </summary>
    private void StopTask(ref Coroutine? task)
    {
        if (task != null)
        {
            StopCoroutine(task);
            task = null;
        }
    }

    // ---- loading ------------------------------------------------------------------------------------------------

    private void InitLoading()
    {
        // The level comes from the player's data, so lastLevelNum must be set before LoadPre is
        // called.
        int levelNum = LevelServices.data.lastLevelNum;
        m_csvLevel = CSVManager.Inst.GetLevelInfo(levelNum);
        m_csvEpisode = CSVManager.Inst.GetEpisodeByLevelNum(levelNum);

        // The slot is made on the first load and reused later; each load resets it through its
        // Init below.
        if (m_gameSlot == null)
        {
            SceneObject? go = Templates.Instantiate(BoardTemplates.GameSlotPath, m_parentGameSlot ?? Transform);
            m_gameSlot = go?.GetComponent<GameSlot>();
            if (m_gameSlot == null)
                Debug.LogError("[GameStage] Error GameSlot template missing");
        }

        // The pool needs the layers of the slot's map, so it is set up after the slot exists. It
        // then preloads in two steps, before and after the slot's Init, because the second step
        // reads the slot.
        ObjectPool pool = ObjectPool.Inst ?? new SceneObject("ObjectPool", Transform).AddComponent<ObjectPool>();
        GameMap? map = m_gameSlot?.gameMap;
        if (map != null)
            pool.Init(map.transParentLayer, map.transParentEffect, GetEventParent());
        pool.PreloadBeforeGameMap();
        // The particles of the effect manager's list are made here, once per run, rather than by the
        // first tap that plays them.
        EffectManager.Inst?.PreloadBeforeGameMap();

        InitGameBg();

        if (m_gameSlot != null)
        {
            if (m_csvLevel == null)
                Debug.LogError("[GameStage] Error InitGameSlot csvLevel == null");
            else
                m_gameSlot.Init(m_csvLevel, this);
        }
        m_goGamePlayInput?.Init(this);

        InitGameInfo();

        // Flights left over from the previous attempt go back to the pool if they are still on;
        // the list must be emptied either way, or GetListObjectEvent could report pooled objects
        // that are used again.
        foreach (ObjectEvent e in m_objectEvent)
        {
            if (e.isObjectOn)
                e.ReturnObject();
        }
        m_objectEvent.Clear();

        foreach (TweenController? shake in m_goTweenShake)
            shake?.SetZeroTimeOpenAnim();
        m_goStateReadyTween?.DisableOpenAnim();
        m_goStateReady?.SetActive(false);
        foreach (SceneObject fx in m_goStateReadyEffect)
            fx.SetActive(false);
        m_goStateEnd?.SetActive(false);
        m_isStopPlayEnd = false;

        m_gameLog.Init(levelNum);
        StopShake();

        // These calls take the slot itself and so have to come after its Init with the new level.
        if (m_gameSlot != null)
        {
            pool.PreloadAfterGameMap(m_gameSlot);
            EffectManager.Inst?.PreloadAfterGameMap(m_gameSlot);
            pool.ReserveForCascades(m_gameSlot, EffectManager.Inst?.Transform);
        }

        m_goConsumeIngame?.Init(this);

        // Per-attempt flags start over here and not in InitPlay, since InitPlay also runs after a
        // bought continue, when they must survive.
        m_continueCount = 0;
        m_isUserQuit = false;
        m_isWarningLeftMove = false;
        m_goWarningLeftMove?.SetActive(false);
        m_goTestUI?.SetActive(LevelServices.testUI_GameUI);
    }

    // ---- ready --------------------------------------------------------------------------------------------------

    private IEnumerator CoAnimationReady()
    {
        m_animationReadyProcess = true;
        SceneObject? popupParent = PopupManager.Inst?.m_parentPopup;
        // Moves the banner under the popup parent and onto its layer. The parent check makes this
        // happen once: on later runs the banner is already there and the condition is false.
        if (m_goStateReady != null && popupParent != null && m_goStateReady.Transform.Parent == m_parentStateReady?.Transform)
        {
            m_goStateReady.Transform.SetParent(popupParent.Transform);
            m_goStateReady.ChangeLayersRecursively(popupParent.Layer);
        }
        if (m_goStateReadyLevel != null && m_csvLevel != null)
            m_goStateReadyLevel.SetParam(D(m_csvLevel.levelNum));

        StageManager.Inst?.SetBlur(StageManager.BlurType.Strong);
        StageManager.Inst?.SetBlur(StageManager.BlurType.None);
        // Both blur coroutines start in the same pass, with no wait between them, so their delays
        // share one starting point.
        m_coAnimationBlurActive = StartCoroutine(CoAnimationBlur(true, ReadyBlurInTime, ReadyBlurInDelay));

        m_goStateReady?.SetActive(true);
        if (m_goStateReadyTween != null)
        {
            m_goStateReadyTween.Enabled = true;
            m_goStateReadyTween.PlayTweenOpenAnim();
        }
        LevelServices.PlaySfx(CSVSoundInfo.Key.GameReady);
        foreach (SceneObject fx in m_goStateReadyEffect)
            fx.SetActive(true);

        m_coAnimationBlurInactive = StartCoroutine(CoAnimationBlur(false, ReadyBlurOutTime, ReadyBlurOutDelay));

        // The same time that UpdateState waits before it enters Play, so the banner goes away as
        // play begins.
        yield return new WaitForSeconds(GameValue.Game_ReadyTime);
        m_goStateReady?.SetActive(false);
        m_animationReadyProcess = false;
        m_coAnimationReady = null;
    }

    /// <summary>
    /// Fades the camera blur in or out over the given time, after the delay. The strength found
    /// once the delay is over is the full value: fading in goes from zero up to it, fading out from
    /// it down to zero, after which the blur is switched off.
    /// </summary>
    private IEnumerator CoAnimationBlur(bool active, float time, float delay)
    {
        yield return new WaitForSeconds(delay);
        CameraBlur? blur = StageManager.Inst?.goCameraBlur;
        if (blur == null)
            yield break;
        blur.enabled = true;
        float baseValue = blur.interpolation;
        float d = 0f;
        while (true)
        {
            d += GameClock.DeltaTime / time;
            // With a strength of 0.8, a time of 0.5 and a frame of 0.1 seconds, d is 0.2 after one
            // step: fading in gives 0.16 and fading out gives 0.64. The last step may push d past
            // 1, and the clamp below keeps the result in range.
            float v = active ? baseValue * d : baseValue * (1f - d);
            blur.interpolation = Math.Clamp(v, 0f, 1f);
            if (d >= 1f)
            {
                if (!active)
                    blur.enabled = false;
                yield break;
            }
            yield return null;
        }
    }

    // ---- play, end, result --------------------------------------------------------------------------------------

    private void InitPlay()
    {
        ILevelPlayData data = LevelServices.data;
        // Alternates the in-game music between 0 and 1 at each entry into Play, continues
        // included; any value other than 0 becomes 0. It must change before the key is asked for
        // on the next line.
        data.ingameBgmNum = data.ingameBgmNum == 0 ? 1 : 0;
        LevelServices.PlayBgm(CSVSoundInfo.GetBgmInGameKey());
        if (m_continueCount > 0)
            m_gameSlot?.PlayGameContinue();
        else
            m_gameSlot?.PlayGameStart();
    }

    /// <summary>
    /// Shows the end banner for a win only, but tells the slot in both cases that play is over. The
    /// log gets its result here, before Result saves and sends it.
    /// </summary>
    private void InitEnd()
    {
        bool won = m_gameSlot != null && m_gameSlot.isMissionSuccess;
        m_goStateEnd?.SetActive(won);
        BgAnimationPlay(won ? GameBgAni.AnimationStateType.LevelClear : GameBgAni.AnimationStateType.LevelFail);
        m_gameSlot?.SetPlayEnd();
        if (!won)
        {
            m_gameLog.SetResultFail();
            return;
        }
        LevelServices.analytics.LevelClear(m_csvLevel?.levelNum ?? 0);
        m_gameLog.SetResultSuccess(m_gameSlot?.leftMoves ?? 0);
    }

    /// <summary>
    /// A win that was not given up goes to ResultSuccess. A loss leads to a continue offer only if
    /// more moves can help: quitting, a board with no possible tap, a missing slot and the test
    /// mode all go straight to failure.
    /// </summary>
    private void InitResult()
    {
        m_goStateEnd?.SetActive(false);
        bool won = m_gameSlot != null && m_gameSlot.isMissionSuccess;
        if (won && !m_isUserQuit)
        {
            ResultSuccess();
            return;
        }
        if (won || m_isUserQuit || (m_gameSlot?.IsImpossibleTabPos() ?? true) || LevelServices.testUI)
            InitGameFail();
        else
            OpenContinue();
        LevelServices.FadeOutBgm(GameValue.FadeIntOutSoundShortTime);
    }

    private void ResultSuccess()
    {
        int levelNum = m_csvLevel?.levelNum ?? 0;
        int stars = GetStarCount(m_gamePointTo);
        m_resultStarCount = stars;
        // The test mode changes no progress, hearts or quests; it only gets the popup.
        if (!LevelServices.testUI)
        {
            ILevelPlayData data = LevelServices.data;
            LevelServices.quests.SetClearedStarCount(stars, true);
            data.SetLevelSuccess(levelNum, m_gameSlot?.gamePoint ?? 0);
            // The attempt's heart comes back; with unlimited hearts running none was spent.
            if (!data.isUnlimitedHeart)
                data.UpdateHeart(1);
            data.Save();
            data.SaveToServer(OnCallbackSaveDataToServer);
        }
        if (m_csvLevel != null)
        {
            PopupManager.Inst?.AddPopup(new GameSuccessParam(m_csvLevel, stars, m_gameSlot?.gamePoint ?? 0, m_isStopPlayEnd,
                OnCallbackGameSuccess), false);
        }
    }

    /// <summary>How many of the level's three score thresholds the score reaches.</summary>
    public int GetStarCount(int gamePoint)
    {
        if (m_csvLevel == null)
            return 0;
        // A score equal to a threshold earns its star. With thresholds of 1000, 2000 and 3000, a
        // score of 2500 gives two stars and 3000 gives three.
        int stars = 0;
        for (int i = 0; i < GameValue.StarMax; i++)
        {
            if (gamePoint >= m_csvLevel.GetGamePoint(i))
                stars++;
        }
        return stars;
    }

    private void OpenContinue()
    {
        if (CSVManager.Inst.gameContinueShopInfo.Count == 0)
        {
            // Nothing to offer: the level is lost.
            InitGameFail();
            return;
        }
        PopupManager.Inst?.AddPopup(new GameContinueParam(m_csvLevel?.levelNum ?? 0, m_continueCount, OnCallbackGameContinue), false);
    }

    /// <summary>The upload of the result answered (whatever it says): the play record goes to the back end.</summary>
    public void OnCallbackSaveDataToServer(bool success)
    {
        // Wins and losses both end here. The save made when a continue is bought passes no
        // callback, so the record is sent for a finished attempt and not in the middle of one.
        LevelServices.gameLog.Send(m_gameLog);
    }

    /// <summary>
    /// Records the loss, then decides where the player goes. It is reached from InitResult, from a
    /// refused continue and when there is nothing to offer.
    /// </summary>
    private void InitGameFail()
    {
        ILevelPlayData data = LevelServices.data;
        if (!LevelServices.testUI)
        {
            data.SetLevelFail(m_csvLevel?.levelNum ?? 0);
            data.Save();
            data.SaveToServer(OnCallbackSaveDataToServer);
        }
        // GiveUp changes to the lobby itself, so a popup opened here would come on top of that
        // stage change.
        if (m_isUserQuit)
            return;
        LevelServices.PlaySfx(CSVSoundInfo.Key.FailLevel);
        // Without a heart there is no retry to offer, so the fail popup is left out.
        if (data.heart <= 0 && !data.isUnlimitedHeart)
        {
            GotoLobby();
            return;
        }
        PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.GameFail, OnCallbackGameFail), false);
    }

    /// <summary>
    /// Ok means try again, which costs one heart unless hearts are unlimited; one heart left is
    /// enough and drops to zero. The count is checked again because it may have changed while the
    /// popup was open.
    /// </summary>
    public void OnCallbackGameFail(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
        {
            GotoLobby();
            return;
        }
        ILevelPlayData data = LevelServices.data;
        if (!data.isUnlimitedHeart)
        {
            if (data.heart <= 0)
            {
                // No heart to spend on another try.
                GotoLobby();
                return;
            }
            data.UpdateHeart(-1);
        }
        data.Save();
        LoadPre();
        Init();
    }

    /// <summary>
    /// Refusing the offer is what finally loses the level. The callback carries only a return code,
    /// so the chosen offer is read from the popup, which must still be known to the manager at this
    /// point.
    /// </summary>
    public void OnCallbackGameContinue(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
        {
            InitGameFail();
            return;
        }
        var popup = PopupManager.Inst?.GetPopup(PopupManager.PopupType.GameContinue) as GameContinuePopup;
        CSVGameContinueShopInfo? row = popup?.csv;
        if (row == null)
        {
            Debug.LogError("[GameStage] GameContinuePopup CSV is NULL");
            return;
        }
        StartCoroutine(CoUpdateGameContinue(row));
    }

    /// <summary>
    /// Pays for the offer, counts the moves up on screen and resumes the same board. The state
    /// stays Result meanwhile, so UpdateState does nothing until the SetState at the end.
    /// </summary>
    private IEnumerator CoUpdateGameContinue(CSVGameContinueShopInfo row)
    {
        ILevelPlayData data = LevelServices.data;
        LevelServices.PlaySfx(CSVSoundInfo.Key.SelectGameContinue);
        // The coins are taken and saved before the animation, so leaving during it cannot undo the
        // purchase.
        data.UpdateCoin(-row.price);
        data.Save();
        data.SaveToServer(null);
        LevelServices.PlaySfx(CSVSoundInfo.Key.GameContinueAddMove);

        for (int i = 0; i < row.addMoves; i++)
        {
            // Display only: an offer of five moves counts 1 to 5 over 5 x 0.2 = 1 second. The slot
            // gets all the moves at once after the loop.
            SetMoveText(i + 1);
            if (m_goMoveNum != null)
                BoardServices.PlayEffect(GameValue.EffectType.EventLeftMoveNumAdd, m_goMoveNum.Transform.Position, m_goMoveNum.Transform.Parent, 1f);
            yield return new WaitForSeconds(ContinueMoveCountTime);
        }
        m_gameSlot?.AddLeftMoveByContinue(row.addMoves);

        // Boosters of an earlier continue must not carry over, hence the clear. Counts are added
        // up because two entries of one offer may name the same item.
        Array.Clear(data.continueBoosterItem);
        foreach (GameContinueBoosterItem item in row.boosterItem)
        {
            if (item.isValid)
                data.continueBoosterItem[item.itemIndex] += item.itemCount;
        }
        // Has to rise before SetState, as InitPlay reads it to choose PlayGameContinue over
        // PlayGameStart.
        m_continueCount++;
        m_gameLog.continueCount++;
        SetState(State.Play);
    }

    // ---- options, quitting, back key ----------------------------------------------------------------------------

    public void OnClickedGameOption()
    {
        if (!isEnableGameOption)
            return;
        PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.GameOption, OnCallbackGameOption), false);
    }

    /// <summary>
    /// Ok in the options popup means the player asked to leave, so a second popup confirms it
    /// before GiveUp runs.
    /// </summary>
    public void OnCallbackGameOption(int ret)
    {
        if (ret == (int)Popup.Return.Ok)
            PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.GameQuit, OnCallbackGameQuit), false);
    }

    public void OnCallbackGameQuit(int ret)
    {
        if (ret != (int)Popup.Return.Ok)
            return;
        GiveUp();
    }

    public void OnClickedBack() => GiveUp();

    /// <summary>
    /// The flag must be set before Result is entered, since InitResult reads it at once. Entering
    /// Result saves the failure, and only then does the stage change; GotoLobby also expects that
    /// state.
    /// </summary>
    private void GiveUp()
    {
        m_isUserQuit = true;
        SetState(State.Result);
        GotoLobby();
    }

    /// <summary>
    /// Restarts with the same LoadPre and Init pair as a retry after failure, but leaves the hearts
    /// alone.
    /// </summary>
    public void OnClickedReplay()
    {
        LoadPre();
        Init();
    }

    public void OnCallbackGameSuccess(int ret) => GotoLobby();

    /// <summary>
    /// A wrong state is logged but does not stop the change to the lobby.
    /// </summary>
    public void GotoLobby()
    {
        if (m_state != State.Result)
            Debug.LogError("[GameStage] Error GotoLobby() State must State.Result! m_state:" + ((int)m_state).ToString(CultureInfo.InvariantCulture));
        StageManager.Inst?.ChangeStage(StageManager.Stage.Lobby);
    }

    /// <summary>
    /// Valid only in End. It stops the slot's closing sequence; the move to Result still waits for
    /// UpdateState to find the time passed and no turn playing.
    /// </summary>
    public void OnClickedSkipPlayEnd()
    {
        if (m_state != State.End)
        {
            Debug.LogError("[GameStage] Error State:" + ((int)m_state).ToString(CultureInfo.InvariantCulture));
            return;
        }
        m_gameSlot?.StopPlayEnd();
        m_isStopPlayEnd = true;
    }

    /// <summary>
    /// Handles one thing per back key press, from the top down: it closes the last popup, else
    /// cancels the item in use, else opens the options. Presses during a stage change or while
    /// ignoreEscapeKey is set are dropped.
    /// </summary>
    protected override void Update()
    {
        if (!EngineInput.IsBackKeyDown || m_ignoreEscapeKey)
            return;
        StageManager? stages = StageManager.Inst;
        if (stages != null && stages.isChangingStage)
            return;
        if (PopupManager.Inst != null && PopupManager.Inst.TryClosePopupAtLast())
            return;
        if (m_goConsumeIngame != null && m_goConsumeIngame.activeType != GameValue.ConsumeIngameItemType.None)
        {
            m_goConsumeIngame.SetStop();
            return;
        }
        OnClickedGameOption();
    }

    protected override void LateUpdate() => UpdateState();

    private void UpdateState()
    {
        switch (m_state)
        {
            case State.Ready:
                if (GameClock.Time >= m_stateTime + GameValue.Game_ReadyTime)
                    SetState(State.Play);
                break;
            case State.Play:
                UpdatePlay();
                break;
            case State.End:
                UpdateGameInfo();
                // The wait is a minimum: a turn still playing keeps the state in End for longer,
                // so the result is not taken from a score that is still growing.
                if (GameClock.Time >= m_stateTime + GameValue.Game_EndWaitTime && (m_gameSlot == null || !m_gameSlot.isPlayingTurn))
                    SetState(State.Result);
                break;
            case State.None:
            case State.Loading:
            case State.Result:
                break;
            default:
                Debug.LogError("[GameStage] Error Invalid State:" + ((int)m_state).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    private void UpdatePlay()
    {
        UpdateGameInfo();
        UpdateHelper();
        UpdateSpecialArrow();
        GameSlot? slot = m_gameSlot;
        // While a turn plays, the board is in motion, so neither the end of the level nor the move
        // warning is judged until it has settled.
        if (slot == null || slot.isPlayingTurn)
            return;
        // A board with no possible tap ends play even with moves left; InitResult asks the same
        // question later to hold back the continue offer.
        if (slot.isGameEnd || slot.IsImpossibleTabPos())
        {
            SetState(State.End);
            return;
        }
        // Fires when a settled board has exactly five moves left. The flag limits it to once per
        // load, as otherwise it would restart every frame until the next tap.
        if (!m_isWarningLeftMove && slot.leftMoves == WarningLeftMove)
        {
            m_isWarningLeftMove = true;
            m_goWarningLeftMove?.SetActive(true);
            if (m_goWarningLeftMoveText != null)
                m_goWarningLeftMoveText.SetParam(D(WarningLeftMove));
            m_goWarningLeftMoveTween?.PlayTweenOpenAnim();
            m_goWarnkingLeftMoveEffect?.SetActive(true);
            LevelServices.PlaySfx(CSVSoundInfo.Key.RemainFiveMove);
        }
    }

    // ---- board-facing operations --------------------------------------------------------------------------------

    public void ShowMissionAni(int idx, ObjectTile tile, bool minus)
    {
        // Runs before the index check, so the mission test is made even when there is no counter
        // to animate.
        m_gameSlot?.CheckMissionClear();
        if (idx < 0 || idx >= m_missionItem.Count)
            return;
        // The counter moves only when an event reports to it: the tile's own collect event, or the jelly's
        // addition event.
        MissionItem item = m_missionItem[idx];
        if (m_gameSlot != null && idx < m_gameSlot.mission.Count)
            item.missionInfo = m_gameSlot.mission[idx];
        if (minus)
        {
            // The tile may have no flight to show and return null; a flight that exists is kept so
            // that the next load can return it to the pool.
            ObjectEvent? e = tile.ShowMissionAni(item.SceneObject, item, GetEventParent());
            if (e != null)
                m_objectEvent.Add(e);
            return;
        }
        // A count that goes up is animated for the jelly tile alone; other tiles leave without an
        // event.
        if (tile.csv == null || tile.csv.type != CSVObjectTileInfo.Type.SpecialJelly)
            return;
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionAddJelly);
        if (row != null && ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, GetEventParent()) is ObjectEventMissionAddJelly add)
        {
            add.Init(item.Transform.Position, item, m_gameSlot?.gameMap);
            m_objectEvent.Add(add);
        }
    }

    /// <summary>
    /// Sends an arrow from the move counter to the tile and returns its flight time so that the
    /// caller can wait for it. Zero means that no arrow was made. The stage's own position stands
    /// in when the counter is missing.
    /// </summary>
    public float ShowLeftMoveAniAndMoveDuration(ObjectTile targetTile)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.LeftMoveArrow);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, GetEventParent()) is not ObjectEventLeftMoveArrow arrow)
            return 0f;
        Vector3 from = m_goMoveNum?.Transform.Position ?? Transform.Position;
        arrow.Init(from, targetTile.Transform.Position, targetTile, m_gameSlot?.gameMap);
        m_objectEvent.Add(arrow);
        return arrow.moveDuration;
    }

    public void AddObjectEvent(ObjectEvent objectEvent) => m_objectEvent.Add(objectEvent);

    /// <summary>
    /// Returns the events of one type that are still on; the list can also hold finished ones,
    /// which the isObjectOn test leaves out.
    /// </summary>
    public List<T> GetListObjectEvent<T>() where T : ObjectEvent
    {
        var list = new List<T>();
        foreach (ObjectEvent e in m_objectEvent)
        {
            if (e is T t && e.isObjectOn)
                list.Add(t);
        }
        return list;
    }

    public Transform? GetEventParent() => m_parentEvent?.Transform;

    public UIWidget? GetEventDepthWidget() => m_goEventDepthWidget;

    public void SetConsumeItemType(GameValue.ConsumeIngameItemType type) => m_gameSlot?.SetConsumeItemType(type);

    public void DoConsumeItem(GameValue.ConsumeIngameItemType type) => DoConsumedItem(type);

    public void DoConsumedItem(GameValue.ConsumeIngameItemType type)
    {
        // The log counts an item only when the item bar confirms its use.
        if (m_goConsumeIngame != null && m_goConsumeIngame.DoConsumedItem(type))
            m_gameLog.ingameCount++;
        BgAnimationSetBoringTime();
    }

    public void PlayShake(int shakeType) => PlayShake((ShakeType)shakeType);

    /// <summary>
    /// Resets all the shakes first, so that a new one does not run on top of an old one. A type
    /// outside the array, such as Max, leaves everything at rest.
    /// </summary>
    public void PlayShake(ShakeType type)
    {
        foreach (TweenController? t in m_goTweenShake)
            t?.ResetTweenOpenAnim();
        int i = (int)type;
        if (i >= 0 && i < m_goTweenShake.Length)
            m_goTweenShake[i]?.PlayTweenOpenAnim();
    }

    public void StopShake()
    {
        foreach (TweenController? t in m_goTweenShake)
            t?.ResetTweenOpenAnim();
    }

    public void SetAnalyticsLogConsumeBoosterItemUse(GameValue.ConsumeBoosterItemType type) => m_gameLog.boosterCount++;

    /// <summary>
    /// Formats with the invariant culture, so the text does not depend on the device's language.
    /// </summary>
    internal static string D(int v) => v.ToString(CultureInfo.InvariantCulture);
}

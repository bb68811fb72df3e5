/*
 * Binds a lobby icon to a quest record and a table row, and turns a difference between the record
 * and what was last shown into sounds, lights and poses. SetData is the entry: it decides
 * visibility, draws through SetUI, then lets CheckState compare and start the pose coroutines.
 * SetUI has to come before CheckState, which overwrites the remembered state. After a level,
 * PlayAnimationCollectForReward runs the fly-in and ends in OnFinishCollect, where subclasses can
 * apply the won amount; m_playAnimation stays raised for that time.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// One quest or event icon of the level page: bound to its quest record and table row, it shows the progress gauge
/// and a counter or countdown, takes on the record's state once a refresh (with a sound, a light and its active pose
/// when the quest became claimable), and after a level lets the won amount fly in before showing it.
/// </summary>
public abstract class LobbyIconItem : Component
{
    /// <summary>
    /// Seconds the change light plays before the open tween starts.
    /// </summary>
    public const float const_effectChangeTile = 0.5f;
    public const string CollectCreateState = "Ani_ui_create";
    public const string CollectMoveState = "Ani_ui_move";

    public UIButton? m_goBtArea;
    public UILabel? m_goLbValue;
    public UISprite? m_goSpGauge;
    public Animator? m_goAnimator;
    public TweenController? m_goTweenController;
    /// <summary>The light played when the state changes.</summary>
    public TweenController? m_goEffectParticleChange;
    public Animator? m_goAnimatorCollect;
    public TweenController? m_goEffectCollectCreate;
    public TweenController? m_goEffectCollectFinish;
    /// <summary>The counter's group, hidden while the quest is claimable.</summary>
    public SceneObject? m_goValueGroup;
    public UserQuestData? m_userQuestData;
    public CSVQuestInfo? m_csvQuestInfo;
    public int m_currentLevel;
    /// <summary>
    /// The state last shown, not the record's current one. None means nothing was shown yet, and a
    /// difference from the record counts as a change.
    /// </summary>
    public UserQuestData.RewardReceiveState m_rewardReceiveState = UserQuestData.RewardReceiveState.None;
    public bool m_playAnimation;
    /// <summary>
    /// Raised by OnEnable and lowered by CheckState, so an unchanged icon gets one InitByOnEnable
    /// call after being enabled.
    /// </summary>
    public bool m_isEnableFirst;

    /// <summary>Sounds and lights the icon played, for the level page's checks: one entry per change shown.</summary>
    public int changeSoundCount { get; protected set; }
    public int changeLightCount { get; private set; }

    public abstract CommonValue.QuestType questType { get; }

    public UserQuestData? userQuestData => m_userQuestData;
    public bool isActive => SceneObject.ActiveSelf;
    /// <summary>
    /// True only at the exact unlock level: a row unlocking at 12 is new at 12 and no longer at 13.
    /// </summary>
    public bool isNew => m_csvQuestInfo != null && m_csvQuestInfo.unlockLevel == m_currentLevel;
    public bool isPlayingAnimation => m_playAnimation;

    public virtual bool isFirstCheck => m_rewardReceiveState == UserQuestData.RewardReceiveState.None;

    public virtual bool isChangeState => m_userQuestData != null && m_rewardReceiveState != m_userQuestData.rewardReceive;

    protected bool isReceivable => m_userQuestData?.isRewardReceivable ?? false;

    protected override void Awake() => Init();

    public virtual void Init() => m_rewardReceiveState = UserQuestData.RewardReceiveState.None;

    protected override void OnEnable() => m_isEnableFirst = true;

    /// <summary>
    /// Otherwise the finish burst could still be switched on when the icon is enabled again.
    /// </summary>
    protected override void OnDisable() => m_goEffectCollectFinish?.SceneObject.SetActive(false);

    // ---- binding and refresh -----------------------------------------------------------------------------------

    public void SetData(UserQuestData? userQuestData, CSVQuestInfo? csvQuestInfo, int currentLevel)
    {
        m_userQuestData = userQuestData;
        m_csvQuestInfo = csvQuestInfo;
        m_currentLevel = currentLevel;
        bool show = userQuestData != null && csvQuestInfo != null && !csvQuestInfo.islock(currentLevel);
        if (SceneObject.ActiveSelf != show)
            SceneObject.SetActive(show);
        // A hidden icon keeps its remembered state, so a change that came in meanwhile is still
        // noticed once it is shown.
        if (!show)
            return;
        // SetUI needs the old remembered state for its sound. It may also hide the icon, in which
        // case CheckState does nothing.
        SetUI();
        CheckState();
    }

    public void SetPosition(Vector3 posLocal) => Transform.LocalPosition = posLocal;

    public virtual void SetUI()
    {
        // Going from NotReceivable to Receivable fires this; a first showing from None stays
        // silent. It fires on each SetUI until SetState stores the new state.
        if (isReceivable && isChangeState && !isFirstCheck)
            SetChangeReceivable();
    }

    public virtual void SetChangeReceivable()
    {
    }

    public virtual void InitByOnEnable()
    {
    }

    public void SetState()
    {
        if (m_userQuestData != null)
            m_rewardReceiveState = m_userQuestData.rewardReceive;
    }

    /// <summary>
    /// Setting None makes the default isFirstCheck true again, so the next CheckState shows the
    /// state without sound or light.
    /// </summary>
    public void SetReceiveState(UserQuestData.RewardReceiveState state) => m_rewardReceiveState = state;

    public virtual void CheckStateUI()
    {
    }

    public void ResetItem()
    {
    }

    public void UpdateState()
    {
    }

    public void CheckState()
    {
        if (!SceneObject.ActiveSelf)
            return;
        if (isFirstCheck)
        {
            // The state is stored before AnimationChangeState, which chooses the pose from it;
            // passing true suppresses the light.
            SetState();
            CheckStateUI();
            AnimationChangeState(true);
            m_isEnableFirst = false;
        }
        else if (isChangeState)
        {
            CheckStateUI();
            SetState();
            AnimationChangeState(false);
            m_isEnableFirst = false;
        }
        else if (m_isEnableFirst)
        {
            m_isEnableFirst = false;
            InitByOnEnable();
        }
    }

    /// <summary>Plays a sound of the icon (counted, for the checks).</summary>
    protected void PlayChangeSound(CSVSoundInfo.Key key)
    {
        changeSoundCount++;
        SoundManager.Inst?.PlaySfx(key);
    }

    // ---- poses -------------------------------------------------------------------------------------------------

    public virtual void AnimationChangeState(bool firstCheck)
    {
        // An inactive icon starts no coroutine. Its state is already stored, so the pose is left
        // to InitByOnEnable once the icon is enabled.
        if (!SceneObject.ActiveInHierarchy)
            return;
        if (m_rewardReceiveState == UserQuestData.RewardReceiveState.Receivable)
            StartCoroutine(CoAnimationChnageActivity(!firstCheck));
        else
            StartCoroutine(CoAnimationChnageDefault());
    }

    public virtual IEnumerator CoAnimationChnageDefault()
    {
        m_goTweenController?.SetStartOpenAni();
        yield break;
    }

    public virtual IEnumerator CoAnimationChnageActivity(bool EffectLight)
    {
        // The light is waited for, so the open tween starts 0.5 s later; without a light object
        // that wait ends at once.
        if (EffectLight)
            yield return CoAnimationEffectLight();
        m_goTweenController?.ResetTweenOpenAnim();
        m_goTweenController?.PlayTweenOpenAnim();
    }

    public virtual IEnumerator CoAnimationEffectLight()
    {
        if (m_goEffectParticleChange == null)
            yield break;
        changeLightCount++;
        PlayFx(m_goEffectParticleChange);
        yield return new WaitForSeconds(const_effectChangeTile);
    }

    /// <summary>Sets the widget the change light is drawn against.</summary>
    public void SetEffectChangeTargetWidget(SceneObject? targetObject)
    {
        if (m_goEffectParticleChange == null || targetObject == null)
            return;
        m_goEffectParticleChange.Transform.Position = targetObject.Transform.Position;
    }

    /// <summary>Shows a burst and plays it from its start.</summary>
    public static void PlayFx(TweenController? fx)
    {
        if (fx == null)
            return;
        fx.SceneObject.SetActive(true);
        fx.ResetTweenOpenAnim();
        fx.PlayTweenOpenAnim();
    }

    /// <summary>Plays the animator's state from its start on layer 0 when the animator has it.</summary>
    protected static void PlayState(Animator? animator, string state)
    {
        if (animator == null || !animator.HasState(state))
            return;
        // Needed because the collect coroutine turns its animator off at the end, and the next run
        // plays on the same one.
        animator.enabled = true;
        animator.Play(state, 0, 0f);
    }

    protected static bool IsInState(Animator? animator, string state) =>
        animator != null && animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    // ---- collecting after a level ------------------------------------------------------------------------------

    public void PlayAnimationCollectForReward(float delay, int[] prms)
    {
        // An inactive icon skips the animation and hands the result to OnFinishCollect at once,
        // ignoring the delay.
        if (!SceneObject.ActiveInHierarchy)
        {
            OnFinishCollect(prms);
            return;
        }
        m_playAnimation = true;
        StartCoroutine(CoAnimationCollectForReward(delay, prms));
    }

    /// <summary>
    /// With a delay of 0.5 the move starts at about 1.16 s, the finish burst at 1.49 s, and
    /// OnFinishCollect runs at 1.69 s.
    /// </summary>
    public virtual IEnumerator CoAnimationCollectForReward(float delay, int[] prms)
    {
        m_playAnimation = true;
        m_goEffectCollectFinish?.SceneObject.SetActive(false);
        PlayFx(m_goEffectCollectCreate);
        // Without a collect animator there is nothing to fly in, so the delay is ignored and the
        // amount is applied straight away.
        if (m_goAnimatorCollect == null)
        {
            OnFinishCollect(prms);
            m_playAnimation = false;
            yield break;
        }
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.QuestItemStarCreate);
        m_goAnimatorCollect.SceneObject.SetActive(true);
        PlayState(m_goAnimatorCollect, CollectCreateState);
        yield return new WaitForSeconds(delay + 0.66f);
        PlayState(m_goAnimatorCollect, CollectMoveState);
        yield return new WaitForSeconds(0.33f);
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.QuestItemStarMove);
        PlayFx(m_goEffectCollectFinish);
        m_goAnimatorCollect.enabled = false;
        m_goAnimatorCollect.SceneObject.SetActive(false);
        // A 5 % swell for 0.2 s; the scale then goes to one, not back to an earlier value.
        Transform.LocalScale = new Vector3(1.05f, 1.05f, 1.05f);
        yield return new WaitForSeconds(0.2f);
        Transform.LocalScale = Vector3.One;
        // Applied before the flag drops, so code waiting on isPlayingAnimation finds the result in
        // place.
        OnFinishCollect(prms);
        m_playAnimation = false;
    }

    public virtual void OnFinishCollect(int[] prms)
    {
    }

    /// <summary>The gauge of a chest: a small start once one step is made, then even steps to full.</summary>
    public static float ChestGauge(int n, int p)
    {
        // p is the number of steps and n those done. For p = 5, n = 1 gives 0.155, n = 3 gives
        // 0.155 + 0.21125 * 2 = 0.5775 and n = 5 gives 1.
        if (p < 1)
            return 0f;
        // p = 1 is its own case because the even steps divide by p - 1, which would be 0.
        if (n >= 1)
            return p == 1 ? 1f : 0.155f + 0.845f / (p - 1) * (n - 1);
        return (float)n / p;
    }

    /// <summary>The share of a target reached, 0 for a target below 1.</summary>
    public static float Share(int value, int target) => target < 1 ? 0f : (float)Math.Clamp(value, 0, target) / target;

    protected void SetGauge(float fill)
    {
        if (m_goSpGauge != null)
            m_goSpGauge.fillAmount = fill;
    }

    protected void SetValueGroup(bool show)
    {
        if (m_goValueGroup != null && m_goValueGroup.ActiveSelf != show)
            m_goValueGroup.SetActive(show);
    }

    protected void SetLabelKey25(int a, int b)
    {
        if (m_goLbValue == null)
            return;
        m_goLbValue.SetKey(Const.StringKey(25));
        m_goLbValue.SetParam(a, b);
    }

    protected void SetLabelText(string text)
    {
        // Assigned only on a difference, so frequent countdown refreshes leave an unchanged label
        // alone.
        if (m_goLbValue != null && m_goLbValue.text != text)
            m_goLbValue.text = text;
    }

    protected void Show(bool show)
    {
        if (SceneObject.ActiveSelf != show)
            SceneObject.SetActive(show);
    }
}

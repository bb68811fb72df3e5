/*
 * Defines the level page's concrete event and quest icons on top of LobbyIconItem, which does the
 * binding and state tracking. SetData calls SetUI, which draws the record and table row and may
 * hide the icon, and then CheckState, which picks the pose; so SetUI still sees the state shown
 * before. The three timed events share one countdown and supply their own end date. The streak
 * icon compares a streak number instead of the reward state. Amounts won in a level go to the
 * record first and are drawn afterwards.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>What the three timed-event icons share: hidden once the period's reward is taken, a countdown while it runs.</summary>
public abstract class LobbyIconPeriodItem : LobbyIconItem
{
    protected abstract int? todayEndDate { get; }

    protected abstract string invalidText { get; }

    /// <summary>
    /// The base call comes first because it decides on the claimable sound by comparing the shown
    /// state with the record's; CheckState overwrites the shown state afterwards.
    /// </summary>
    public override void SetUI()
    {
        base.SetUI();
        if (m_userQuestData == null)
            return;
        switch (m_userQuestData.rewardReceive)
        {
            case UserQuestData.RewardReceiveState.Received:
                // Hiding also ends the CheckState that follows in SetData, since it returns for an
                // inactive object, so the remembered state stays as it was.
                Show(false);
                break;
            case UserQuestData.RewardReceiveState.Receivable:
                Show(true);
                SetValueGroup(false);
                SetGauge(1f);
                break;
            case UserQuestData.RewardReceiveState.NotReceivable:
                Show(true);
                SetValueGroup(true);
                int? end = todayEndDate;
                // No table row for today, or an end already passed, gives 0 and so 00:00:00
                // instead of a negative time.
                int s = end is int e ? Math.Max(0, Help.GetLeftTimeAfterOneDay(e)) : 0;
                // With s = 90061 the hours are 25, the minutes 1501 - 25 * 60 = 1 and the seconds
                // 90061 % 60 = 1, giving 25:01:01.
                SetLabelText(FormatLeft(s));
                SetGauge(0f);
                break;
            default:
                // Any other state, None among them, leaves visibility, label and gauge as they
                // were.
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, invalidText, m_userQuestData.rewardReceive));
                break;
        }
    }

    /// <summary>Hours (not limited to two digits), minutes and seconds.</summary>
    public static string FormatLeft(int s) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s / 60 - s / 3600 * 60, s % 60);

    public override void SetChangeReceivable() => PlayChangeSound(CSVSoundInfo.Key.QuestButtonItemOpen);
}

public sealed class LobbyIconStarRankingItem : LobbyIconPeriodItem
{
    public TweenController? m_goEffectParticleActive;

    public override CommonValue.QuestType questType => CommonValue.QuestType.StarRanking;

    protected override int? todayEndDate => CSVManager.Inst.GetTodayStarRankingInfo()?.endDate;

    protected override string invalidText => "[LobbyIconStarRankingItem] Invalid RewardReceive:{0}";

    /// <summary>
    /// CheckState calls this when the icon was enabled again and its state is unchanged. Passing
    /// true restarts the pose without the change light.
    /// </summary>
    public override void InitByOnEnable()
    {
        SetState();
        CheckStateUI();
        AnimationChangeState(true);
    }

    public override IEnumerator CoAnimationChnageDefault()
    {
        m_goEffectParticleActive?.SceneObject.SetActive(true);
        yield return base.CoAnimationChnageDefault();
    }

    public override IEnumerator CoAnimationChnageActivity(bool EffectLight)
    {
        yield return base.CoAnimationChnageActivity(EffectLight);
        // Counts from the start of the open tween. When the change light plays first, that is 0.5
        // s plus 1 s after the coroutine began.
        yield return new WaitForSeconds(1f);
        PlayFx(m_goEffectParticleActive);
    }
}

public sealed class LobbyIconTeamRankingItem : LobbyIconPeriodItem
{
    public override CommonValue.QuestType questType => CommonValue.QuestType.TeamRanking;

    protected override int? todayEndDate => CSVManager.Inst.GetTodayTeamRankingInfo()?.endDate;

    protected override string invalidText => "[LobbyIconTeamRankingItem] Invalid RewardReceive:{0}";

    public override void InitByOnEnable()
    {
        SetState();
        CheckStateUI();
        AnimationChangeState(true);
    }

    public override IEnumerator CoAnimationChnageDefault()
    {
        yield return base.CoAnimationChnageDefault();
        PlayState(m_goAnimator, "Ani_ui_team_ranking_01");
    }

    public override IEnumerator CoAnimationChnageActivity(bool EffectLight)
    {
        yield return base.CoAnimationChnageActivity(EffectLight);
        yield return new WaitForSeconds(1f);
        // Suffix 00 goes with the claimable pose, 01 with the pose for the other states.
        PlayState(m_goAnimator, "Ani_ui_team_ranking_00");
    }
}

/// <summary>
/// Has no poses of its own: a state change runs the base coroutines, and enabling it again with an
/// unchanged state does nothing, as InitByOnEnable stays empty.
/// </summary>
public sealed class LobbyIconTeamChestItem : LobbyIconPeriodItem
{
    public override CommonValue.QuestType questType => CommonValue.QuestType.TeamChest;

    protected override int? todayEndDate => CSVManager.Inst.GetTodayTeamChestInfo()?.endDate;

    protected override string invalidText => "[LobbyIconTeamChestItem] Invalid RewardReceive:{0}";
}

/// <summary>The daily bonus: shown only while today's pick is waiting.</summary>
public sealed class LobbyIconDailyBonusItem : LobbyIconItem
{
    public TweenScale? tweenScaleBG;
    public Animator? animatorDailyBonus;

    public override CommonValue.QuestType questType => CommonValue.QuestType.DailyBonus;

    public override void Init() => m_rewardReceiveState = UserQuestData.RewardReceiveState.None;

    public override void SetUI()
    {
        base.SetUI();
        Show(isReceivable);
    }

    public override void SetChangeReceivable() => PlayChangeSound(CSVSoundInfo.Key.QuestButtonItemOpen);

    /// <summary>
    /// The base OnEnable is not called, so m_isEnableFirst is not raised; the InitByOnEnable it
    /// would lead to is empty for this icon.
    /// </summary>
    protected override void OnEnable()
    {
        if (tweenScaleBG != null)
        {
            tweenScaleBG.ResetToBeginning();
            tweenScaleBG.tweenFactor = 0f;
            tweenScaleBG.PlayForward();
        }
        PlayState(animatorDailyBonus, "Ani_ui_daily_bonus_oyster");
    }
}

/// <summary>The assist: the win streak 0 to 4, shown as one of four figures; a loss covers it again.</summary>
public sealed class LobbyIconPobbleAssistItem : LobbyIconItem
{
    public const string IconSpriteFormat = "lobby_icon_pobbleassist_{0:D2}";

    public UISprite? m_goIcon;
    public UISprite? m_goIconShadow;
    public UISprite? m_goBgGlow;
    public UISprite? m_goCover;
    public TweenController? m_goEpLost;
    /// <summary>
    /// The streak last drawn, -1 for none yet. It replaces m_rewardReceiveState in the first-check
    /// and change tests below.
    /// </summary>
    public int m_rewardIndex = -1;

    /// <summary>How often the streak-lost burst played.</summary>
    public int lostCount { get; private set; }

    public override CommonValue.QuestType questType => CommonValue.QuestType.PobbleAssist;

    public override bool isFirstCheck => m_rewardIndex == -1;

    public override bool isChangeState => m_userQuestData != null && m_rewardIndex != m_userQuestData.rewardIndex;

    public override void Init()
    {
        m_rewardReceiveState = UserQuestData.RewardReceiveState.None;
        m_rewardIndex = -1;
    }

    /// <summary>
    /// Streak 0 is clamped to 1 and gives the sprite ending in _01; streaks above the maximum use
    /// the maximum's sprite.
    /// </summary>
    public static string IconSprite(int streak) =>
        string.Format(CultureInfo.InvariantCulture, IconSpriteFormat, Math.Clamp(streak, 1, UserQuestPobbleAssist.const_maxPobbleAssist));

    /// <summary>
    /// Leaves out the base call because the sounds come from CoAnimationPobbleAssistActive. On or
    /// off follows the stored m_rewardIndex, while the sprite follows the record; the coroutine
    /// updates the index and draws again.
    /// </summary>
    public override void SetUI()
    {
        SetGauge(m_rewardIndex > 0 ? 1f : 0f);
        bool on = m_rewardIndex != 0;
        if (on)
        {
            string sprite = IconSprite(m_userQuestData?.rewardIndex ?? 1);
            if (m_goIcon != null)
            {
                m_goIcon.SceneObject.SetActive(true);
                m_goIcon.spriteName = sprite;
                m_goIcon.MakePixelPerfect();
                m_goIcon.Transform.LocalScale = new System.Numerics.Vector3(1.2f, 1.2f, 1f);
            }
            if (m_goIconShadow != null)
                m_goIconShadow.spriteName = sprite;
            m_goCover?.SceneObject.SetActive(false);
        }
        else
        {
            m_goIcon?.SceneObject.SetActive(false);
            m_goCover?.SceneObject.SetActive(true);
        }
        // The shadow shows while the figure is covered and keeps the sprite from the last
        // uncovered draw.
        m_goIconShadow?.SceneObject.SetActive(!on);
        m_goBgGlow?.SceneObject.SetActive(on);
    }

    public override void SetChangeReceivable() =>
        PlayChangeSound((m_userQuestData?.rewardIndex ?? 0) == 0 ? CSVSoundInfo.Key.LobbyPobbleAssistInactive : CSVSoundInfo.Key.LobbyPobbleAssistActive);

    /// <summary>
    /// While the object is inactive in the hierarchy, m_rewardIndex stays unchanged, so a later
    /// CheckState still finds the change.
    /// </summary>
    public override void AnimationChangeState(bool firstCheck)
    {
        if (SceneObject.ActiveInHierarchy)
            StartCoroutine(CoAnimationPobbleAssistActive(!firstCheck));
    }

    public IEnumerator CoAnimationPobbleAssistActive(bool effectLight)
    {
        // Sound and burst need the new streak to differ from the stored one, so both tests must
        // run before m_rewardIndex is overwritten below.
        int r = m_userQuestData?.rewardIndex ?? 0;
        if (r != m_rewardIndex && effectLight)
            SetChangeReceivable();
        if (r != 0)
        {
            StartCoroutine(CoAnimationChnageActivity(effectLight));
            yield return new WaitForSeconds(0.15f);
        }
        else
        {
            if (r != m_rewardIndex && effectLight)
            {
                lostCount++;
                PlayFx(m_goEpLost);
            }
            StartCoroutine(CoAnimationChnageDefault());
        }
        // Read again because the record can change during the wait.
        m_rewardIndex = m_userQuestData?.rewardIndex ?? 0;
        SetUI();
    }

    public override IEnumerator CoAnimationCollectForReward(float delay, int[] prms)
    {
        m_playAnimation = true;
        yield return new WaitForSeconds(delay + 1.0f);
        if (prms.Length > 0 && m_userQuestData != null)
        {
            // A 0 stands for a loss and resets the streak; other values are added and capped. With
            // a maximum of 4, streak 3 and a value of 2 give 5, stored as 4.
            int next = prms[0] == 0 ? 0 : m_userQuestData.rewardIndex + prms[0];
            m_userQuestData.SetRewardIndex(Math.Min(next, UserQuestPobbleAssist.const_maxPobbleAssist));
            yield return CoAnimationPobbleAssistActive(true);
        }
        m_playAnimation = false;
    }
}

/// <summary>Today's daily quest: the day's task figure, a countdown to local midnight and the progress gauge.</summary>
public sealed class LobbyIconDailyQuestItem : LobbyIconItem
{
    public SceneObject?[] m_goIcon = new SceneObject?[CommonValue.DailyQuestTypeCount];
    public SceneObject?[] m_goIconShadow = new SceneObject?[CommonValue.DailyQuestTypeCount];
    public SceneObject?[] m_goIconCollect = new SceneObject?[CommonValue.DailyQuestTypeCount];
    public SceneObject?[] m_goIconShadowCollect = new SceneObject?[CommonValue.DailyQuestTypeCount];

    public override CommonValue.QuestType questType => CommonValue.QuestType.DailyQuest;

    public override void SetUI()
    {
        base.SetUI();
        if (m_userQuestData == null || m_csvQuestInfo == null)
            return;
        Show(!m_userQuestData.isRewardReceived);
        int task = m_csvQuestInfo.param01;
        // Turns on the slot at index task in each list and turns the others off. A task outside
        // the list leaves all its slots off, and null slots are skipped.
        foreach (SceneObject?[] list in new[] { m_goIcon, m_goIconShadow, m_goIconCollect, m_goIconShadowCollect })
            for (int i = 0; i < list.Length; i++)
                if (list[i] is { } go && go.ActiveSelf != (i == task))
                    go.SetActive(i == task);
        SetValueGroup(!isReceivable);
        DateTime now = QuestManager.Inst?.currentUtcTime ?? DeviceClock.UtcNow;
        // This countdown is given local time, whereas the Tumbo gift passes UTC.
        SetLabelText(m_csvQuestInfo.GetStringRemainTime(QuestManager.ToLocal(now)));
        // param02 is the target: 3 of 12 fills 0.25, and Share holds values beyond the target at
        // 1. An unusable row shows an empty gauge.
        SetGauge(QuestManager.IsUsableRow(m_csvQuestInfo) ? Share(m_userQuestData.clearValue, m_csvQuestInfo.param02) : 0f);
    }

    public override void SetChangeReceivable() => PlayChangeSound(CSVSoundInfo.Key.QuestButtonItemOpen);

    /// <summary>
    /// CheckState runs this before AnimationChangeState, so the change light already sits on
    /// today's figure when it plays.
    /// </summary>
    public override void CheckStateUI()
    {
        // The unsigned compare also rejects negatives: -1 becomes 4294967295, above any array
        // length.
        if (m_csvQuestInfo == null || (uint)m_csvQuestInfo.param01 >= (uint)m_goIcon.Length)
            return;
        UISprite? sprite = m_goIcon[m_csvQuestInfo.param01]?.GetComponentInChildren<UISprite>(true);
        if (sprite != null)
            SetEffectChangeTargetWidget(sprite.SceneObject);
    }

    /// <summary>
    /// The record is updated before the redraw so the gauge shows the new value. If the reward
    /// became claimable, SetUI plays the sound; the pose waits for the next CheckState.
    /// </summary>
    public override void OnFinishCollect(int[] prms)
    {
        if (prms.Length > 0)
            m_userQuestData?.UpdateClearValue([prms[0]]);
        SetUI();
    }
}

/// <summary>The Tumbo gift: open only in its weekly windows; a key fills with won levels.</summary>
public sealed class LobbyIconTumboGiftItem : LobbyIconItem
{
    public override CommonValue.QuestType questType => CommonValue.QuestType.TumboGift;

    public override void SetUI()
    {
        base.SetUI();
        if (m_userQuestData == null || m_csvQuestInfo == null)
            return;
        DateTime t = QuestManager.Inst?.currentUtcTime ?? DeviceClock.UtcNow;
        if (!m_csvQuestInfo.isOpen(t))
        {
            Show(false);
            return;
        }
        Show(!m_userQuestData.isRewardReceived);
        SetValueGroup(!isReceivable);
        SetLabelText(m_csvQuestInfo.GetStringRemainTime(t));
        // The target is param00 here, not param02 as for the daily quest.
        SetGauge(QuestManager.IsUsableRow(m_csvQuestInfo) ? Share(m_userQuestData.clearValue, m_csvQuestInfo.param00) : 0f);
    }

    public override void SetChangeReceivable() => PlayChangeSound(CSVSoundInfo.Key.QuestButtonItemOpen);

    public override void InitByOnEnable()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        // When CheckState calls this, the remembered state equals the record's, because a
        // difference is handled in an earlier branch. Passing false leaves out the change light.
        if (m_rewardReceiveState == UserQuestData.RewardReceiveState.Receivable)
            StartCoroutine(CoAnimationChnageActivity(false));
        else
            StartCoroutine(CoAnimationChnageDefault());
    }

    public override IEnumerator CoAnimationChnageDefault()
    {
        yield return base.CoAnimationChnageDefault();
        PlayState(m_goAnimator, "Ani_ui_tumbro_key_01");
    }

    public override IEnumerator CoAnimationChnageActivity(bool EffectLight)
    {
        yield return base.CoAnimationChnageActivity(EffectLight);
        yield return new WaitForSeconds(1f);
        PlayState(m_goAnimator, "Ani_ui_tumbro_key_00");
    }

    public override void OnFinishCollect(int[] prms)
    {
        if (prms.Length > 0)
            m_userQuestData?.UpdateClearValue([prms[0]]);
        SetUI();
    }
}

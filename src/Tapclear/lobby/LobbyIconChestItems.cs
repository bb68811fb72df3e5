/*
 * Draws the two chest icons on the lobby: gauge, numbers, open sign and chest animation. In both,
 * SetUI runs the base drawing, then SetUIChest, then picks the animation state by whether the
 * reward can be collected. The Pobble chest works out its progress from the current level and the
 * step in param00, while the star chest shows the quest's clear value against param00. Arriving
 * stars enter through PlayAnimationStarChest with index 2, which updates that value and redraws.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>The Pobble chest: one chest every few levels; its gauge runs over the levels to the next chest.</summary>
public sealed class LobbyIconPobbleChestItem : LobbyIconItem
{
    public const float constGaugeMinValue = 0.155f;
    public const string ChestStatePrefix = "Ani_ui_chest_pobble";
    public const string OpenSignState = "Ani_chest_open_sign";

    public Animator? m_goOpenAni;

    public override CommonValue.QuestType questType => CommonValue.QuestType.PobbleChest;

    public override void SetUI()
    {
        base.SetUI();
        SetUIChest();
        PlayAnimationPobbleChest();
    }

    public void SetUIChest()
    {
        int max = CSVManager.Inst.GetLevelNumMax();
        // At the last level there is no further chest to count towards, unless one is still
        // waiting to be collected.
        if (!isReceivable && UserData.InstOrNull is { } data && max == data.nextLevelNum)
        {
            SetUILimit(max);
            return;
        }
        SetOpenSign(m_goOpenAni, isReceivable, isChangeState);
        SetValueGroup(!isReceivable);
        int p = QuestManager.IsUsableRow(m_csvQuestInfo) ? m_csvQuestInfo!.param00 : 0;
        // Without a usable row the step is 0, and the division below would throw; an empty gauge
        // is shown instead.
        if (p < 1)
        {
            SetGauge(0f);
            SetLabelKey25(m_currentLevel, m_currentLevel);
            return;
        }
        // Integer division finds the next multiple of p above the level. With p 5 and level 12,
        // next is 17 / 5 * 5 = 15 and n is 2, so the gauge stands at 2 of 5; at level 15, next is
        // 20 and n is 0.
        int next = (m_currentLevel + p) / p * p;
        int n = m_currentLevel + p - next;
        SetGauge(ChestGauge(n, p));
        SetLabelKey25(m_currentLevel, next);
    }

    public void SetUILimit(int level)
    {
        m_goOpenAni?.SceneObject.SetActive(false);
        SetValueGroup(true);
        SetGauge(1f);
        SetLabelKey25(level, level);
    }

    internal static void SetOpenSign(Animator? sign, bool receivable, bool changed)
    {
        if (sign == null)
            return;
        if (sign.SceneObject.ActiveSelf != receivable)
            sign.SceneObject.SetActive(receivable);
        // Plays only on a change of state, so a plain redraw does not restart the sign.
        if (receivable && changed)
            PlayState(sign, OpenSignState);
    }

    public void PlayAnimationPobbleChest()
    {
        string state = string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}", ChestStatePrefix, isReceivable ? 1 : 0);
        // Leaves a state that is already playing alone, as starting it again would make the chest
        // jump.
        if (IsInState(m_goAnimator, state))
            return;
        PlayState(m_goAnimator, state);
        SetUIChest();
    }

    public override void SetChangeReceivable() => PlayChangeSound(CSVSoundInfo.Key.QuestButtonChestOpen);

    public override void OnFinishCollect(int[] prms)
    {
        QuestManager? manager = QuestManager.Inst;
        m_currentLevel = manager?.currentLevelNum ?? m_currentLevel;
        // With a clear value of 10 and a step of 5, the reward becomes receivable at level 15.
        // This is done before SetUI, so the redraw works with the new state.
        if (m_userQuestData is { isRewardNotReceivable: true } d && QuestManager.IsUsableRow(m_csvQuestInfo)
            && m_currentLevel >= d.clearValue + m_csvQuestInfo!.param00)
            d.UpdateRewardReceiveState(UserQuestData.RewardReceiveState.Receivable);
        SetUI();
        CheckState();
    }
}

/// <summary>The star chest: a chest every so many stars; won stars fly in and count on it one by one.</summary>
public sealed class LobbyIconStarChestItem : LobbyIconItem
{
    public const float constGaugeMinValue = 0.155f;
    public const string ChestStatePrefix = "Ani_ui_chest_star";

    public Animator? m_goOpenAni;
    public TweenController? m_goEffectParticleStarArrive;
    public Animator? m_animatorLinkTarget;

    /// <summary>Stars that arrived on the icon during shows (one per arrival).</summary>
    public int arrivedStars { get; private set; }

    public override CommonValue.QuestType questType => CommonValue.QuestType.StarChest;

    public override void SetUI()
    {
        base.SetUI();
        SetUIChest();
        PlayAnimationStarChest(isReceivable ? 1 : 0, false);
    }

    public void SetUIChest()
    {
        LobbyIconPobbleChestItem.SetOpenSign(m_goOpenAni, isReceivable, isChangeState);
        SetValueGroup(!isReceivable);
        int p = QuestManager.IsUsableRow(m_csvQuestInfo) ? m_csvQuestInfo!.param00 : 0;
        // Keeps the count within the goal: 23 stars for a goal of 20 show as 20 of 20, and a
        // missing goal gives 0 of 0.
        int n = p < 1 ? 0 : Math.Clamp(m_userQuestData?.clearValue ?? 0, 0, p);
        SetGauge(ChestGauge(n, p));
        SetLabelKey25(n, Math.Max(p, 0));
    }

    public void PlayAnimationStarChest(int index, bool force)
    {
        string state = string.Format(CultureInfo.InvariantCulture, "{0}_{1:D2}", ChestStatePrefix, index);
        // Without force, a star landing while the last arrival still plays would return here and
        // not be counted.
        if (IsInState(m_goAnimator, state) && !force)
            return;
        PlayState(m_goAnimator, state);
        // Index 2 is a star's arrival; SetUI uses only 0 and 1, which must not count a star.
        if (index != 2)
            return;
        arrivedStars++;
        PlayFx(m_goEffectParticleStarArrive);
        // Comes before the redraw, which reads the clear value.
        m_userQuestData?.UpdateClearValue([1]);
        SetUIChest();
    }

    /// <summary>
    /// Null ends the link, and LateUpdate then leaves the chest's animator alone.
    /// </summary>
    public void SetAnimatorLinkTarget(Animator? animator) => m_animatorLinkTarget = animator;

    protected override void LateUpdate()
    {
        if (m_animatorLinkTarget == null || m_goAnimator == null)
            return;
        AnimatorStateInfo info = m_animatorLinkTarget.GetCurrentAnimatorStateInfo(0);
        // Copies the linked animator's state and its position in it, which keeps the two in step.
        // States this chest's animator lacks are skipped.
        if (!string.IsNullOrEmpty(info.name) && m_goAnimator.HasState(info.name))
            m_goAnimator.Play(info.name, 0, info.normalizedTime);
    }

    public override void SetChangeReceivable() => PlayChangeSound(CSVSoundInfo.Key.QuestButtonChestOpen);
}

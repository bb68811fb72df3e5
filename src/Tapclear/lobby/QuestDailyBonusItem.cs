/*
 * Runs the look of a single bonus card: its button, its reward picture and text, and its animator
 * state. The popup calls SetUIClose to reset the card, SetUIItemInfo to put a reward on it and
 * SetUIOpen to reveal it. The closing and opening calls go through PlayAnimation, which replaces a
 * running animation with a new one. The reward becomes visible once the animator has reached an
 * opening state, or at once if the card is not shown.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>One card of the daily bonus: closed it waits for a tap, opened it shows one possible reward.</summary>
public sealed class QuestDailyBonusItem : Component
{
    public enum AnimationType
    {
        None = 0,
        CloseCreate = 1,
        CloseIdle = 2,
        OpenChoice = 3,
        OpenNotChoice = 4,
        OpenIdleChoice = 5,
        OpenIdleNotChoice = 6,
    }

    /// <summary>How long a card waits for its animator to reach a state before it gives up.</summary>
    public const float StateWaitLimit = 2f;

    public UIButton? m_goButton;
    public UISprite? m_goRewardSprite;
    public UILabel? m_goRewardText;
    public Animator? m_goAnimator;
    public AnimationSoundEvent? m_goAniSound;
    public TweenController? m_goEffectParticleLight;

    private Coroutine? m_coAnimation;
    /// <summary>
    /// The last type asked for, set before the animator has reached its state.
    /// </summary>
    private AnimationType m_animationType = AnimationType.None;

    public AnimationType animationType => m_animationType;

    public void Init() => m_goAniSound?.Init(CSVSoundInfo.Key.QuestDailyBonusItemAni);

    public void SetUIClose()
    {
        if (m_goButton != null)
            m_goButton.isEnabled = true;
        PlayAnimation(AnimationType.CloseCreate, false);
    }

    /// <summary>
    /// The tapped card and the others open with different states, but both kinds show their reward.
    /// SetUIItemInfo must run first, or the card opens with an old picture and text.
    /// </summary>
    public void SetUIOpen(bool choiced)
    {
        PlayAnimation(choiced ? AnimationType.OpenChoice : AnimationType.OpenNotChoice, true);
        // Cuts off the sound of the earlier animation so that it does not run on under the opening
        // sound.
        m_goAniSound?.StopSound();
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.QuestDailyBonusItemOpen);
    }

    public void SetUIItemInfo(ItemInfo item, int panelDepth)
    {
        // A card with its reward filled in takes no more taps until SetUIClose enables the button
        // again.
        if (m_goButton != null)
            m_goButton.isEnabled = false;
        if (m_goRewardSprite != null)
        {
            m_goRewardSprite.spriteName = item.spriteName;
            m_goRewardSprite.MakePixelPerfect();
            m_goRewardSprite.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        if (m_goRewardText != null)
            m_goRewardText.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "+{0}", item.itemCount);
    }

    /// <summary>
    /// The active argument is the state the scene object is left in at the end, not while the
    /// animation starts: CoPlayAnimation switches the object on first and applies the argument
    /// last.
    /// </summary>
    public void PlayAnimation(AnimationType type, bool active)
    {
        m_animationType = type;
        // Two animations at once would both switch the reward and the scene object, so the running
        // one is stopped first.
        if (m_coAnimation != null)
            StopCoroutine(m_coAnimation);
        m_coAnimation = null;
        if (!SceneObject.ActiveInHierarchy)
        {
            // A card that is not shown takes the end of the animation at once.
            ShowReward(type is AnimationType.OpenChoice or AnimationType.OpenNotChoice);
            SceneObject.SetActive(active);
            return;
        }
        m_coAnimation = StartCoroutine(CoPlayAnimation(type, active));
    }

    /// <summary>
    /// The number in the state name is one below the enum value: CloseCreate = 1 gives 00 and
    /// OpenIdleNotChoice = 6 gives 05. None has no state and gives an empty name.
    /// </summary>
    public static string GetStringStateNameKey(AnimationType type) => type switch
    {
        AnimationType.CloseCreate => "Ani_popup_daily_bounus_oyster_00",
        AnimationType.CloseIdle => "Ani_popup_daily_bounus_oyster_01",
        AnimationType.OpenChoice => "Ani_popup_daily_bounus_oyster_02",
        AnimationType.OpenNotChoice => "Ani_popup_daily_bounus_oyster_03",
        AnimationType.OpenIdleChoice => "Ani_popup_daily_bounus_oyster_04",
        AnimationType.OpenIdleNotChoice => "Ani_popup_daily_bounus_oyster_05",
        _ => "",
    };

    private IEnumerator CoPlayAnimation(AnimationType type, bool active)
    {
        if (m_goAnimator == null)
            yield break;
        string state = GetStringStateNameKey(type);
        m_goAnimator.enabled = true;
        SceneObject.SetActive(true);
        if (m_goAnimator.HasState(state))
            m_goAnimator.Play(state, 0, 0f);
        float giveUp = GameClock.Time + StateWaitLimit;
        // The wait goes on frame by frame until the animator reports the state. If it has not done
        // so within StateWaitLimit, the error is logged and the steps below still run, so an
        // opened card shows its reward even then.
        while (!m_goAnimator.GetCurrentAnimatorStateInfo(0).IsName(state))
        {
            if (GameClock.Time >= giveUp)
            {
                Debug.LogError("[QuestDailyBonusItem] the card never reached its state " + state);
                break;
            }
            yield return null;
        }
        bool open = type is AnimationType.OpenChoice or AnimationType.OpenNotChoice;
        ShowReward(open);
        if (open)
            LobbyIconItem.PlayFx(m_goEffectParticleLight);
        m_coAnimation = null;
        SceneObject.SetActive(active);
    }

    /// <summary>
    /// Switches the picture together with its parent object. Hiding also puts out the light effect,
    /// but showing does not start it; CoPlayAnimation does that.
    /// </summary>
    private void ShowReward(bool show)
    {
        if (m_goRewardSprite != null)
        {
            m_goRewardSprite.SceneObject.SetActive(show);
            m_goRewardSprite.Transform.Parent?.SceneObject.SetActive(show);
        }
        m_goRewardText?.SceneObject.SetActive(show);
        if (!show)
            m_goEffectParticleLight?.SceneObject.SetActive(false);
    }
}

/*
 * Drives one reward-chest popup from the closed chest to the close button. Init picks the
 * animator, state-name prefix and sounds for the quest type and starts the waiting state; it must
 * run first, since the later steps read those fields. OnClickedOk then chooses by two shared
 * flags: a hidden m_rewardGroup means the chest can still be opened, and m_isOpen means the reveal
 * has ended and a press may close. CoAnimationReward does the draw, grants and claim without
 * yielding, and after that only plays the show, handing the drawn m_listItemInfo to
 * CoAniationRewardItem slot by slot.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Player;

namespace Tapclear.Lobby;

/// <summary>
/// Opens a due chest (Pobble chest, star chest, team chest, Tumbo gift): the closed chest waits; the first press
/// draws the reward items, grants them, claims the chest and plays the opening that reveals up to three items; the
/// press after the opening closes the popup.
/// </summary>
public sealed class QuestRewardChestPopup : Popup
{
    /// <summary>
    /// Each value except None maps to a state-name suffix in GetStringStateNameKey; a value added
    /// here without a suffix there yields an empty state name.
    /// </summary>
    public enum AnimationType
    {
        None = 0,
        OpenReady = 1,
        Opening = 2,
        Opened = 3,
        OpenReward = 4,
    }

    /// <summary>
    /// Must match the three icon and label fields and the arrays built from them in
    /// CoAnimationReward; at 4, the loop there would index past the end of those arrays.
    /// </summary>
    public const int ItemSlotCount = 3;
    /// <summary>How long a wait for an animator state lasts before it gives up.</summary>
    public const float StateWaitLimit = 2f;

    public Animator? m_goAnimatorPobbleChest;
    public AnimationSoundEvent? m_goPobbleChestSound;
    public Animator? m_goAnimatorStarChest;
    public AnimationSoundEvent? m_goStarChestSound;
    public Animator? m_goAnimatorTeamChest;
    public AnimationSoundEvent? m_goTeamChestSound;
    public Animator? m_goAnimatorTumboGift;
    public AnimationSoundEvent? m_goTumboChestSound;

    public UISprite? m_goItemIcon00;
    public UISprite? m_goItemIcon01;
    public UISprite? m_goItemIcon02;
    public UILabel? m_goItemIcon00Value;
    public UILabel? m_goItemIcon01Value;
    public UILabel? m_goItemIcon02Value;
    public SceneObject? m_rewardGroup;

    public TweenController? m_goEffectParticleOpenLight;
    public TweenController? m_goEffectParticleOpenReward;
    public TweenController? m_goEffectParticleOpenItemArrow00;
    public TweenController? m_goEffectParticleOpenItemArrow01;
    public TweenController? m_goEffectParticleOpenItemArrow02;

    public UIButton? m_goBtOk;
    public UILabel? m_goLbOk;
    public UISprite? m_goSpOk;
    public UILabel? m_goLbButtonText;
    public TweenController? m_goTcButtonOpen;
    public TweenController? m_goTcButtonClose;
    /// <summary>
    /// Colour sources rather than visible parts of the button: LateUpdate copies their colour and
    /// alpha to the button's text and sprite.
    /// </summary>
    public UIWidget? m_goDummyColorNormal;
    public UIWidget? m_goDummyColorOutline;

    public QuestRewardChestParam? m_questRewardChestParam;
    /// <summary>
    /// The items of the current draw. The list may hold more or fewer than the slots, so readers
    /// compare their slot number with its Count.
    /// </summary>
    public List<ItemInfo> m_listItemInfo = new();
    public Animator? m_animator;
    public AnimationType m_animationType;
    /// <summary>
    /// Prefix of the chest's animator state names, set by GetAnimator together with m_animator; the
    /// two must belong to the same quest type or the state lookup fails.
    /// </summary>
    public string m_aniNameKey = "";
    public CSVSoundInfo.Key m_soundKeyOn = CSVSoundInfo.Key.None;
    public CSVSoundInfo.Key m_soundKeyOpen = CSVSoundInfo.Key.None;
    public CSVSoundInfo.Key m_soundKeyShowItem = CSVSoundInfo.Key.None;
    /// <summary>
    /// True once the whole reveal has run, not from the moment the chest starts to open; until then
    /// OnClickedOk does not close the popup.
    /// </summary>
    public bool m_isOpen;

    /// <summary>This opening has claimed its chest (a chest is claimed at most once per opening).</summary>
    private bool m_isClaimed;

    /// <summary>Items granted by the claims of this popup since it was made.</summary>
    public int grantedItemCount { get; private set; }

    public bool isClaimed => m_isClaimed;

    /// <summary>
    /// Resets what the previous opening left, so the same popup can show another chest;
    /// grantedItemCount is left out and keeps adding up across openings.
    /// </summary>
    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_isAndroidBackButtonClose = false;
        SetButtonEnabled(true);
        m_goTcButtonOpen?.Reset();
        m_goTcButtonClose?.Reset();
        // Both animations drive the button's size: it waits at its full size.
        m_goTcButtonClose?.SetEndOpenAnim();
        m_isOpen = false;
        m_isClaimed = false;
        m_listItemInfo.Clear();
        InitEffect();
        m_questRewardChestParam = param as QuestRewardChestParam;
        // Without a chest request no animator or sound is chosen, and OnClickedOk starts no
        // opening because the parameter stays null.
        if (m_questRewardChestParam == null)
        {
            Debug.LogError("[QuestRewardChestPopup] Init : not a reward chest request, " + param.GetType().Name);
            m_animator = null;
            SetUI(false);
            return;
        }
        CommonValue.QuestType type = m_questRewardChestParam.questType;
        // Comes before CoPlayAnimation, which builds its state name from the prefix set here and
        // plays it on the animator set here.
        GetAnimator(type);
        InitSound(type);
        StartCoroutine(CoPlayAnimation(AnimationType.OpenReady));
        // Hides the reward group, which OnClickedOk reads as a chest not yet opened.
        SetUI(false);
    }

    public override bool IsAndroidBackButtonClose => false;

    /// <summary>
    /// Copies the dummies' look every frame, so a change of their colour or alpha carries over to
    /// the button's text, its outline and its sprite. The outline colour is copied only when the
    /// normal dummy exists too.
    /// </summary>
    protected override void LateUpdate()
    {
        if (m_goDummyColorNormal != null && m_goLbButtonText != null)
        {
            m_goLbButtonText.color = m_goDummyColorNormal.color;
            if (m_goDummyColorOutline != null)
                m_goLbButtonText.effectColor = m_goDummyColorOutline.color;
        }
        if (m_goDummyColorNormal != null && m_goSpOk != null)
            m_goSpOk.alpha = m_goDummyColorNormal.alpha;
    }

    public override void OnClickedOk()
    {
        if (isClosing)
            return;
        // The hidden group marks the waiting chest. CoAnimationReward shows the group at its start
        // while m_isOpen is still false, so a press during the reveal matches neither branch and
        // does nothing.
        if (m_rewardGroup != null && !m_rewardGroup.ActiveSelf)
        {
            if (m_questRewardChestParam != null && !m_isClaimed)
                StartCoroutine(CoAnimationReward());
        }
        else if (m_isOpen)
        {
            base.OnClickedOk();
        }
    }

    /// <summary>
    /// Sets the flag, the group and the button text together so they agree. CoAnimationReward shows
    /// the group earlier by itself, because calling this at that point would also allow closing.
    /// </summary>
    public void SetUI(bool isOpen)
    {
        m_isOpen = isOpen;
        m_rewardGroup?.SetActive(isOpen);
        m_goLbButtonText?.SetKey(isOpen ? "115" : "2006");
    }

    /// <summary>
    /// Switches the button and its box collider together, so that neither is left taking presses
    /// while the other is off.
    /// </summary>
    private void SetButtonEnabled(bool on)
    {
        if (m_goBtOk == null)
            return;
        m_goBtOk.isEnabled = on;
        if (m_goBtOk.SceneObject.GetComponent<BoxCollider>() is { } box)
            box.Enabled = on;
    }

    // ---- the chest kinds ---------------------------------------------------------------------------------------

    public Animator? GetAnimator(CommonValue.QuestType type)
    {
        // Besides returning the animator, this method shows the chest of the given type and stores
        // the prefix and animator for later steps. An unknown type hides all four chests and
        // leaves a null animator, which CoPlayAnimation accepts.
        SetAnimatorActive(type, true);
        switch (type)
        {
            case CommonValue.QuestType.PobbleChest:
                m_aniNameKey = "Ani_chest_pobble";
                m_animator = m_goAnimatorPobbleChest;
                break;
            case CommonValue.QuestType.StarChest:
                m_aniNameKey = "Ani_chest_star";
                m_animator = m_goAnimatorStarChest;
                break;
            case CommonValue.QuestType.TeamChest:
                m_aniNameKey = "Ani_chest_team";
                m_animator = m_goAnimatorTeamChest;
                break;
            case CommonValue.QuestType.TumboGift:
                m_aniNameKey = "Ani_chest_tumbro";
                m_animator = m_goAnimatorTumboGift;
                break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[QuestRewardChestPopup] Error Logic QuestType:{0}", type));
                m_aniNameKey = "";
                m_animator = null;
                break;
        }
        return m_animator;
    }

    /// <summary>
    /// Compares every chest with the type, so at most one ends up shown; passing false hides them
    /// all, whatever the type.
    /// </summary>
    public void SetAnimatorActive(CommonValue.QuestType type, bool active)
    {
        m_goAnimatorPobbleChest?.SceneObject.SetActive(active && type == CommonValue.QuestType.PobbleChest);
        m_goAnimatorStarChest?.SceneObject.SetActive(active && type == CommonValue.QuestType.StarChest);
        m_goAnimatorTeamChest?.SceneObject.SetActive(active && type == CommonValue.QuestType.TeamChest);
        m_goAnimatorTumboGift?.SceneObject.SetActive(active && type == CommonValue.QuestType.TumboGift);
    }

    public AnimationSoundEvent? GetSound(CommonValue.QuestType type) => type switch
    {
        CommonValue.QuestType.PobbleChest => m_goPobbleChestSound,
        CommonValue.QuestType.StarChest => m_goStarChestSound,
        CommonValue.QuestType.TeamChest => m_goTeamChestSound,
        CommonValue.QuestType.TumboGift => m_goTumboChestSound,
        _ => null,
    };

    public void InitSound(CommonValue.QuestType type)
    {
        (m_soundKeyOn, m_soundKeyOpen) = type switch
        {
            CommonValue.QuestType.PobbleChest => (CSVSoundInfo.Key.QuestPobbleChestOn, CSVSoundInfo.Key.QuestPobbleChestOpen),
            CommonValue.QuestType.StarChest => (CSVSoundInfo.Key.QuestStarChestOn, CSVSoundInfo.Key.QuestStarChestOpen),
            CommonValue.QuestType.TeamChest => (CSVSoundInfo.Key.QuestTeamChestOn, CSVSoundInfo.Key.QuestTeamChestOpen),
            CommonValue.QuestType.TumboGift => (CSVSoundInfo.Key.QuestTumboGiftOn, CSVSoundInfo.Key.QuestTumboGiftOpen),
            _ => (CSVSoundInfo.Key.None, CSVSoundInfo.Key.None),
        };
        // Shared by all chest kinds. This key and the open key are only stored here and played
        // later through SoundManager, while the "on" sound starts at once on the chest's own sound
        // component and runs until CoAnimationReward stops it.
        m_soundKeyShowItem = CSVSoundInfo.Key.QuestCommonChestShowItem;
        AnimationSoundEvent? sound = GetSound(type);
        sound?.Init(m_soundKeyOn);
        sound?.PlaySound00();
    }

    public void InitEffect()
    {
        foreach (TweenController? fx in new[]
                 {
                     m_goEffectParticleOpenLight, m_goEffectParticleOpenReward, m_goEffectParticleOpenItemArrow00,
                     m_goEffectParticleOpenItemArrow01, m_goEffectParticleOpenItemArrow02,
                 })
            fx?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Joins prefix and suffix: for the star chest, Opening gives "Ani_chest_star" + "_" +
    /// "open_00" = "Ani_chest_star_open_00". A type without a suffix gives an empty string, not the
    /// bare prefix.
    /// </summary>
    public string GetStringStateNameKey(AnimationType type)
    {
        string suffix = type switch
        {
            AnimationType.OpenReady => "00",
            AnimationType.Opening => "open_00",
            AnimationType.Opened => "open_01",
            AnimationType.OpenReward => "comeout",
            _ => "",
        };
        return suffix.Length == 0 ? "" : m_aniNameKey + "_" + suffix;
    }

    /// <summary>The current clip of that state name, when the animator is in it.</summary>
    public AnimatorStateInfo? GetAnimatorClipInfo(string nameKey)
    {
        if (m_animator == null)
            return null;
        AnimatorStateInfo info = m_animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(nameKey) ? info : null;
    }

    public void PlayAnimation(AnimationType type) => StartCoroutine(CoPlayAnimation(type));

    /// <summary>
    /// Disables the animator without changing its state; the next CoPlayAnimation enables it again.
    /// </summary>
    public void StopAnimation()
    {
        if (m_animator != null)
            m_animator.enabled = false;
    }

    /// <summary>Plays the state and waits until the animator is in it, giving up after a while with an error line.</summary>
    private IEnumerator CoPlayAnimation(AnimationType type)
    {
        m_animationType = type;
        // With no animator this ends at once and the callers take a clip length of 0, so the
        // reveal still finishes: 0.9 s for the opening plus 0.25 s before the button, about 1.15 s
        // in all.
        if (m_animator == null)
            yield break;
        string state = GetStringStateNameKey(type);
        m_animator.enabled = true;
        // A missing state is not played, yet the wait below still runs; it ends with the error
        // after StateWaitLimit, and the caller then goes on with its next step.
        if (m_animator.HasState(state))
            m_animator.Play(state, 0, 0f);
        Debug.Log("[QuestRewardChestPopup] PlayAnimation : " + state);
        float giveUp = GameClock.Time + StateWaitLimit;
        while (!m_animator.GetCurrentAnimatorStateInfo(0).IsName(state))
        {
            if (GameClock.Time >= giveUp)
            {
                Debug.LogError("[QuestRewardChestPopup] the chest never reached its state " + state);
                yield break;
            }
            yield return null;
        }
    }

    // ---- the opening -------------------------------------------------------------------------------------------

    private IEnumerator CoAnimationReward()
    {
        if (m_questRewardChestParam == null)
            yield break;
        CommonValue.QuestType type = m_questRewardChestParam.questType;
        QuestManager? quests = QuestManager.Inst;
        // Only a chest that is due at the press opens; a second press while it opens claims nothing more.
        bool due = type == CommonValue.QuestType.TeamChest || (quests?.GetQuestData(type)?.isRewardReceivable ?? false);
        // The team chest skips the receivable check; for the other kinds, missing quest data
        // counts as not due. Leaving here keeps m_isClaimed false, so a later press can try again.
        if (quests == null || !due)
        {
            Debug.LogError("[QuestRewardChestPopup] the " + type + " is not due; nothing is opened");
            yield break;
        }
        // Set before the draw, so OnClickedOk cannot start a second run. From here to
        // UpdateQuestData nothing yields, so closing the popup during the animation cannot
        // separate the grants from the claim.
        m_isClaimed = true;

        SetButtonEnabled(false);
        m_goTcButtonOpen?.Reset();
        m_goTcButtonOpen?.PlayTweenOpenAnim();
        InitEffect();
        foreach (UISprite? icon in new[] { m_goItemIcon00, m_goItemIcon01, m_goItemIcon02 })
            icon?.SceneObject.SetActive(false);
        // Shown with its icons still hidden; CoAniationRewardItem turns them on one at a time.
        m_rewardGroup?.SetActive(true);

        // Draw, grants and claim keep this order: the claim moves the chest's numbers on and
        // saves, so the grants have to be made before it to be in that save.
        m_listItemInfo = quests.GetListItemInfoFromProportion(type);
        // Grants the whole draw, not just what fits the slots: with five items, five are granted
        // and the first three are displayed. Each item takes one of the two routes, so it is not
        // handed over twice.
        foreach (ItemInfo item in m_listItemInfo)
        {
            grantedItemCount++;
            if (item.itemCategory == CommonValue.ItemCategory.Coin && LobbyStage.Inst is { } lobby)
                lobby.PlayAnimationUpdateItem(item, "", false, false, []);
            else
                UserData.InstOrNull?.GiveRewardItem(item, false);
        }
        UISprite?[] icons = [m_goItemIcon00, m_goItemIcon01, m_goItemIcon02];
        UILabel?[] values = [m_goItemIcon00Value, m_goItemIcon01Value, m_goItemIcon02Value];
        for (int i = 0; i < ItemSlotCount; i++)
        {
            if (i < m_listItemInfo.Count)
                SetUIItemInfo(m_listItemInfo[i], icons[i], values[i]);
            else
                values[i]?.SceneObject.SetActive(false);
        }
        UpdateQuestData(type);

        AnimationSoundEvent? sound = GetSound(type);
        sound?.StopSound();
        SoundManager.Inst?.PlaySfx(m_soundKeyOpen);
        yield return CoPlayAnimation(AnimationType.Opening);
        float length = m_animator?.GetCurrentAnimatorStateInfo(0).length ?? 0f;
        // Starts the light and the first item 0.9 s before the clip ends: a 2.4 s clip waits 1.5 s
        // here and 0.9 s below. A clip shorter than 0.9 s waits 0 here, so the step then lasts 0.9
        // s.
        yield return new WaitForSeconds(Math.Max(0f, length - 0.9f));

        LobbyIconItem.PlayFx(m_goEffectParticleOpenLight);
        StartCoroutine(CoAniationRewardItem(0));
        yield return new WaitForSeconds(0.9f);

        yield return CoPlayAnimation(AnimationType.OpenReward);
        float l = m_animator?.GetCurrentAnimatorStateInfo(0).length ?? 0f;
        // The second item starts a tenth into the clip and the rest is waited out below: a 2 s
        // clip splits into 0.2 s and 1.8 s. The third item replays the same state and reuses this
        // length.
        yield return new WaitForSeconds(l * 0.1f);
        StartCoroutine(CoAniationRewardItem(1));
        yield return new WaitForSeconds(l * 0.9f);

        yield return CoPlayAnimation(AnimationType.OpenReward);
        yield return new WaitForSeconds(l * 0.1f);
        StartCoroutine(CoAniationRewardItem(2));
        yield return new WaitForSeconds(l * 0.9f);

        // Allows closing, but the button stays disabled for another 0.25 s while its tween starts,
        // so a press is taken only after that.
        SetUI(true);
        m_goTcButtonClose?.Reset();
        m_goTcButtonClose?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(0.25f);
        SetButtonEnabled(true);
    }

    /// <summary>The claim (the chest's numbers move on, the state changes, the data is saved and uploaded).</summary>
    public void UpdateQuestData(CommonValue.QuestType type) => QuestManager.Inst?.ClaimChest(type);

    public void SetUIItemInfo(ItemInfo item, UISprite? icon, UILabel? value)
    {
        if (icon != null)
        {
            icon.spriteName = item.spriteName;
            // Returns the sprite to its natural size before doubling, so reusing the slot does not
            // double it again: a 64 × 64 sprite becomes 128 × 128 each time.
            icon.MakePixelPerfect();
            icon.SetDimensions(icon.width * 2, icon.height * 2);
        }
        if (value != null)
        {
            // Needed because an earlier opening with fewer items may have hidden this label. The
            // icon is not shown here; that waits for its turn in the reveal.
            value.SceneObject.SetActive(true);
            value.SetKey("26");
            value.SetParam(item.itemCount);
        }
    }

    /// <summary>
    /// Reveals slot i: sound and effects first, the icon 0.3 s later. They play even for an empty
    /// slot, so the reveal keeps the same rhythm whatever the draw's size.
    /// </summary>
    private IEnumerator CoAniationRewardItem(int i)
    {
        SoundManager.Inst?.PlaySfx(m_soundKeyShowItem);
        LobbyIconItem.PlayFx(m_goEffectParticleOpenReward);
        LobbyIconItem.PlayFx(i switch { 0 => m_goEffectParticleOpenItemArrow00, 1 => m_goEffectParticleOpenItemArrow01, _ => m_goEffectParticleOpenItemArrow02 });
        yield return new WaitForSeconds(0.3f);
        UISprite? icon = i switch { 0 => m_goItemIcon00, 1 => m_goItemIcon01, _ => m_goItemIcon02 };
        if (icon == null)
            yield break;
        // A slot the draw left empty shows nothing.
        if (i >= m_listItemInfo.Count)
            yield break;
        icon.SceneObject.SetActive(true);
        TweenController? tc = icon.SceneObject.GetComponent<TweenController>();
        tc?.ResetTweenOpenAnim();
        tc?.PlayTweenOpenAnim();
    }
}

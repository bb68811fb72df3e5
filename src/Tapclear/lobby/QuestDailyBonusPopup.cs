/*
 * Runs the daily bonus from the deal to the reveal. Make builds one card per possible reward at
 * the first Init; each enabling deals the cards through AnimationShowItem. A tap goes from
 * OnClickedChoice to OnEventChoice, which draws and grants the reward, and then to
 * CoAnimationOpen, which only shows the result. m_listItem and m_listItemInfo are paired by index,
 * so neither may be reordered between placing the reward and filling the cards.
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
/// The day's bonus: every possible reward lies face down on a card; the tapped card draws one, the drawn reward is
/// put under it and granted, then the other cards open to show what else could have been won.
/// </summary>
public sealed class QuestDailyBonusPopup : Popup
{
    public const string DescriptionClosed = "2012";
    public const string DescriptionOpen = "2013";
    public const float DealWait = 0.3f;
    public const float DealStep = 0.0125f;

    public UIGrid? m_goGrid;
    public UIButton? m_goBtOk;
    public UILabel? m_goLbDescription;
    public UISprite? m_goSpBgChoice;
    public TweenAlpha? m_tweenAlphaChoice;
    public UIPanel? m_goPanelBgChoice;
    public QuestDailyBonusItem? m_goBonusItem;

    public List<ItemInfo> m_listItemInfo = new();
    /// <summary>
    /// The cards in dealt order, reshuffled at each deal; the tapped index refers to this list.
    /// </summary>
    public readonly List<QuestDailyBonusItem> m_listItem = new();
    /// <summary>
    /// The same cards in the order they were made, never shuffled; the idle animation uses it to
    /// split them into two halves.
    /// </summary>
    public readonly List<QuestDailyBonusItem> m_listItemOrignal = new();
    public Coroutine? coEnableAnimation;
    private Coroutine? m_coOpen;
    private bool m_isMade;
    /// <summary>This opening has made its pick (one pick per opening).</summary>
    private bool m_isChosen;

    public bool isChosen => m_isChosen;

    /// <summary>The card set is made once per run, at the first opening.</summary>
    private void Make()
    {
        if (m_isMade)
            return;
        m_isMade = true;
        m_listItemInfo = CSVManager.Inst.GetListItemInfo(CommonValue.QuestType.DailyBonus, 0, 0);
        MakeChoiceButton();
    }

    public override void Init(int panelDepth, PopupParam param)
    {
        // The cards are made before the opening locks the popup's input, so the lock covers them all.
        Make();
        base.Init(panelDepth, param);
        m_isChosen = false;
        // A reveal left from the opening before would go on turning over cards that SetUI is about
        // to close.
        if (m_coOpen != null)
            StopCoroutine(m_coOpen);
        m_coOpen = null;
        SetUI(false);
        // Init runs at each opening, so the handler is added only to an empty list; otherwise one
        // click would call it several times.
        if (m_goBtOk != null && m_goBtOk.onClick.Count == 0)
            m_goBtOk.onClick.Add(new EventDelegate(this, nameof(OnClickedClose)));
        // Puts the panel that takes the tapped card one step above the popup's own panel;
        // OnDisable sets it back to 0.
        if (m_goPanelBgChoice != null)
            m_goPanelBgChoice.depth = panelDepth + 1;
    }

    public void MakeChoiceButton()
    {
        if (m_goBonusItem == null || m_goGrid == null)
            return;
        for (int i = 0; i < m_listItemInfo.Count; i++)
        {
            // The card placed in the scene serves as the first one, so 8 rewards need 7 copies.
            QuestDailyBonusItem card = i == 0
                ? m_goBonusItem
                : SceneObject.Instantiate(m_goBonusItem.SceneObject, m_goGrid.Transform).GetComponent<QuestDailyBonusItem>()!;
            card.SceneObject.Name = "Card" + i;
            card.Init();
            card.m_goButton?.onClick.Clear();
            // Passes the card's own button along, which is how OnClickedChoice finds the card
            // after the shuffle.
            card.m_goButton?.onClick.Add(new EventDelegate(this, nameof(OnClickedChoice), card.m_goButton));
            m_listItem.Add(card);
            m_listItemOrignal.Add(card);
        }
        if (m_listItemInfo.Count == 0)
            m_goBonusItem.SceneObject.SetActive(false);
        m_goGrid.Reposition();
    }

    public void SetUI(bool isOpen)
    {
        if (!isOpen)
        {
            foreach (QuestDailyBonusItem card in m_listItem)
                card.SetUIClose();
            m_goSpBgChoice?.SceneObject.SetActive(false);
            foreach (QuestDailyBonusItem card in m_listItem)
            {
                // The card tapped in the last opening still hangs under the choice panel, so the
                // cards return to the grid before it is laid out again.
                card.Transform.SetParent(m_goGrid?.Transform);
                card.Transform.LocalScale = Vector3.One;
                card.SceneObject.SetActive(false);
                card.SceneObject.SetActive(true);
            }
            m_goGrid?.Reposition();
            m_goLbDescription?.SetKey(DescriptionClosed);
            m_goBtOk?.SceneObject.SetActive(false);
            return;
        }
        // Pairs card and reward by index, so the drawn reward must already be in the tapped card's
        // place. The shorter list sets the end.
        for (int i = 0; i < m_listItem.Count && i < m_listItemInfo.Count; i++)
            m_listItem[i].SetUIItemInfo(m_listItemInfo[i], panelDepth);
        m_goLbDescription?.SetKey(DescriptionOpen);
        m_goBtOk?.SceneObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (coEnableAnimation != null)
            StopCoroutine(coEnableAnimation);
        coEnableAnimation = StartCoroutine(AnimationShowItem());
    }

    protected override void OnDisable()
    {
        if (coEnableAnimation != null)
            StopCoroutine(coEnableAnimation);
        coEnableAnimation = null;
        if (m_goPanelBgChoice != null)
            m_goPanelBgChoice.depth = 0;
    }

    /// <summary>Deals the cards face down in a new order, then lets them idle, even places first.</summary>
    public IEnumerator AnimationShowItem()
    {
        yield return new WaitForSeconds(DealWait);
        BaseShuffle.ShuffleList(m_listItem);
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.QuestDailyBonusItemCreate);
        for (int i = 0; i < m_listItem.Count; i++)
        {
            // No wait before the first card: 8 cards take 7 * 0.0125 = 0.0875 seconds to deal.
            if (i > 0)
                yield return new WaitForSeconds(DealStep);
            m_listItem[i].SceneObject.SetActive(true);
        }
        yield return new WaitForSeconds(0.3f);
        // Goes by the order of making, not the dealt order. The odd places follow half a second
        // later, so the two halves do not move in step.
        for (int i = 0; i < m_listItemOrignal.Count; i += 2)
            m_listItemOrignal[i].PlayAnimation(QuestDailyBonusItem.AnimationType.CloseIdle, true);
        yield return new WaitForSeconds(0.5f);
        for (int i = 1; i < m_listItemOrignal.Count; i += 2)
            m_listItemOrignal[i].PlayAnimation(QuestDailyBonusItem.AnimationType.CloseIdle, true);
        coEnableAnimation = null;
    }

    public void OnClickedChoice(UIButton button)
    {
        // One pick per opening, and none while the popup closes.
        if (m_isChosen || isClosing)
            return;
        // The index is looked up at the tap, because the deal changes the order of the cards.
        int choice = m_listItem.FindIndex(c => c.m_goButton == button);
        if (choice < 0)
            return;
        // Stops the deal before the index is used. A deal still in its first wait would otherwise
        // shuffle m_listItem, and the index would then mean another card.
        if (coEnableAnimation != null)
            StopCoroutine(coEnableAnimation);
        coEnableAnimation = null;
        OnEventChoice(choice);
    }

    public void OnEventChoice(int choiceIndex)
    {
        QuestManager? quests = QuestManager.Inst;
        // The pick is for a bonus that is due now; one already taken (elsewhere or earlier today) gives nothing.
        if (quests == null || !quests.isTargetLive || !quests.isRewardReceivable(CommonValue.QuestType.DailyBonus))
        {
            Debug.LogError("[ QuestRewardDailyBonusPopup ] : the daily bonus is not receivable");
            return;
        }
        // The cast to uint covers both ends in one test, as a negative index turns into a very
        // large number.
        if ((uint)choiceIndex >= (uint)m_listItemInfo.Count)
            return;
        BaseShuffle.ShuffleList(m_listItemInfo);
        int hearts = UserData.InstOrNull?.heart ?? 0;
        // From 5 hearts on, the heart category is passed to the draw as the one to ignore; with 4
        // or fewer, None is passed.
        int ignore = hearts > 4 ? (int)CommonValue.ItemCategory.Heart : (int)CommonValue.ItemCategory.None;
        List<ItemInfo> drawn = CSVManager.Inst.GetListItemInfoFromProportion(CommonValue.QuestType.DailyBonus, 0, 0, ignore, 0);
        if (drawn.Count <= 0)
        {
            Debug.LogError("[ QuestRewardDailyBonusPopup ] : listChoiceItemInfo.Count <= 0");
            return;
        }
        // Set only after a successful draw, so the failures above do not use up the pick.
        m_isChosen = true;
        ItemInfo reward = drawn[0];
        int at = m_listItemInfo.IndexOf(reward);
        // The drawn item may be another object than the one in the list, so a failed IndexOf is
        // followed by a comparison of category, index and count.
        if (at < 0)
            at = m_listItemInfo.FindIndex(i => i.itemCategory == reward.itemCategory && i.itemIndex == reward.itemIndex && i.itemCount == reward.itemCount);
        // A swap keeps each possible reward on exactly one card: if the draw is at 3 and the tap
        // at 1, the entries 3 and 1 change places. A reward not found in the list replaces the
        // tapped card's entry, so that card still shows what was drawn.
        if (at >= 0)
            (m_listItemInfo[at], m_listItemInfo[choiceIndex]) = (m_listItemInfo[choiceIndex], m_listItemInfo[at]);
        else
            m_listItemInfo[choiceIndex] = reward;

        if (LobbyStage.Inst is { } lobby)
            lobby.PlayAnimationUpdateItem(reward, reward.spriteName, false, false, []);
        else
            UserData.InstOrNull?.GiveRewardItem(reward, false);
        // The grant, the received mark and the save request all come before the reveal, so closing
        // the popup halfway through the animation does not undo them.
        quests.UpdateRewardReceiveState(CommonValue.QuestType.DailyBonus, UserQuestData.RewardReceiveState.Received, true);
        quests.CheckSaveUserData(true);
        m_coOpen = StartCoroutine(CoAnimationOpen(choiceIndex));
    }

    private IEnumerator CoAnimationOpen(int choiceIndex)
    {
        SetUI(true);
        m_goSpBgChoice?.SceneObject.SetActive(true);
        QuestDailyBonusItem chosen = m_listItem[choiceIndex];
        // Under the choice panel the tapped card is no longer part of the grid and takes that
        // panel's depth.
        if (m_goPanelBgChoice != null)
            chosen.Transform.SetParent(m_goPanelBgChoice.Transform, true);
        chosen.Transform.LocalScale = Vector3.One;
        chosen.SceneObject.SetActive(false);
        chosen.SceneObject.SetActive(true);
        chosen.SetUIOpen(true);
        if (m_tweenAlphaChoice != null)
        {
            m_tweenAlphaChoice.duration = 0.3f;
            m_tweenAlphaChoice.ResetToBeginning();
            m_tweenAlphaChoice.PlayForward();
        }
        yield return new WaitForSeconds(0.3f);
        // Shuffles a list of indices and not m_listItem itself, because choiceIndex and the
        // rewards already filled in depend on the card order.
        var order = new List<int>(m_listItem.Count);
        for (int i = 0; i < m_listItem.Count; i++)
            order.Add(i);
        BaseShuffle.ShuffleList(order);
        foreach (int i in order)
        {
            if (i == choiceIndex)
                continue;
            // The other cards open one by one: with 8 cards the last opens about 0.3 + 7 * 0.05 =
            // 0.65 seconds after the tapped one.
            yield return new WaitForSeconds(0.05f);
            m_listItem[i].SetUIOpen(false);
        }
        yield return new WaitForSeconds(0.05f);
        m_coOpen = null;
    }
}

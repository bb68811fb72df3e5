/*
 * Runs the continue offer as a popup with two panels, plus a separate flag that hides the content
 * to reveal the board. Init picks the shop row first, since the price, the layout and the later
 * coin check all read it, and then enters AddMoves. Continue confirms through OnClickedOk when the
 * coins suffice and opens the shop otherwise. Close and empty-space taps share the path of Cancel,
 * which steps back through whatever is showing before it closes the popup.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>
/// The continue offer after the moves ran out: extra moves and up to three boosters for coins, one continue-shop
/// row per continue bought in this load (the last row repeating). Declining shows what giving up would lose first,
/// when a quest benefit is at stake; the player may also hide the popup to look at the board.
/// </summary>
public sealed class GameContinuePopup : Popup
{
    public enum State
    {
        None = -1,
        AddMoves = 0,
        LoseBenefits = 1,
    }

    public const int ItemCount = 4;

    public SceneObject? m_goContent;
    public SceneObject? m_goBottomShowBehindOn;
    public SceneObject? m_goBottomShowBehindOff;
    public SceneObject? m_goStateAddMoves;
    public SceneObject? m_goStateLoseBenefitsParent;
    public GameLoseBenefitUI? m_goLoseBenefitUI;
    /// <summary>
    /// Indexed by the number of valid boosters, so entry 0 is the layout without any.
    /// </summary>
    public GameContinueItem[] m_goContinueItem = [];
    public UILabel? m_goPrice;

    private State m_state = State.None;
    private bool m_isShowBehind;
    private GameContinueParam? m_continueParam;
    private CSVGameContinueShopInfo? m_csv;

    public CSVGameContinueShopInfo? csv => m_csv;
    public State state => m_state;
    public bool isShowBehind => m_isShowBehind;

    /// <summary>
    /// The blur is dropped while the player looks at the board, which it would otherwise cover.
    /// </summary>
    public override StageManager.BlurType blurType => m_isShowBehind ? StageManager.BlurType.None : base.blurType;

    protected override void Awake()
    {
        base.Awake();
        if (m_goContinueItem.Length != ItemCount)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameContinuePopup] Error m_goContinueItem.Length != ItemCount({0}/{1})",
                m_goContinueItem.Length, ItemCount));
        }
    }

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        m_continueParam = param as GameContinueParam;
        // Set to the opposite value first, because SetShowBehind returns early when nothing
        // changes; this forces the three objects into their visible-popup state.
        m_isShowBehind = true;
        SetShowBehind(false);
        // Must run before the price is written and before SetState, whose InitAddMoves reads the
        // row.
        InitCSV();
        if (m_goPrice != null)
            m_goPrice.text = (m_csv?.price ?? 0).ToString(CultureInfo.InvariantCulture);
        // Resetting to None lets SetState(AddMoves) pass its same-state check, so the panel is
        // rebuilt on each Init.
        m_state = State.None;
        SetState(State.AddMoves);
    }

    private void InitCSV()
    {
        List<CSVGameContinueShopInfo> rows = CSVManager.Inst.gameContinueShopInfo;
        if (rows.Count == 0)
        {
            m_csv = null;
            return;
        }
        // With three rows, continue indexes 0, 1, 2 and 5 give rows 0, 1, 2 and 2. A parameter of
        // another type counts as index 0.
        int idx = Math.Clamp(m_continueParam?.continueIdx ?? 0, 0, rows.Count - 1);
        m_csv = rows[idx];
    }

    /// <summary>
    /// Switches panels and fills the one being shown. Setting the current state again does nothing,
    /// and a value without a panel is logged and leaves the state unchanged.
    /// </summary>
    public void SetState(State state)
    {
        if (state == m_state)
            return;
        switch (state)
        {
            case State.AddMoves:
                m_state = state;
                m_goStateAddMoves?.SetActive(true);
                m_goStateLoseBenefitsParent?.SetActive(false);
                InitAddMoves();
                break;
            case State.LoseBenefits:
                m_state = state;
                m_goStateAddMoves?.SetActive(false);
                m_goStateLoseBenefitsParent?.SetActive(true);
                m_goLoseBenefitUI?.Init();
                break;
            default:
                Debug.LogError("[GameContinuePopup] Invalid State:" + ((int)state).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    private void InitAddMoves()
    {
        // All layouts are hidden first, so one left from an earlier row cannot stay visible beside
        // the new one.
        foreach (GameContinueItem item in m_goContinueItem)
            item.SceneObject.SetActive(false);
        if (m_csv == null)
            return;
        int n = 0;
        foreach (GameContinueBoosterItem b in m_csv.boosterItem)
        {
            if (b.isValid)
                n++;
        }
        // Two valid boosters select layout 2. If the row has more than the layouts cover, none is
        // shown.
        if (n < m_goContinueItem.Length)
        {
            m_goContinueItem[n].SceneObject.SetActive(true);
            m_goContinueItem[n].Init(m_csv);
        }
    }

    public void SetShowBehind(bool show)
    {
        if (show == m_isShowBehind)
            return;
        m_isShowBehind = show;
        m_goContent?.SetActive(!show);
        m_goBottomShowBehindOn?.SetActive(show);
        m_goBottomShowBehindOff?.SetActive(!show);
    }

    public void OnClickedShowBehind() => SetShowBehind(true);

    public void OnClickedReturnPopup() => SetShowBehind(false);

    public void OnClickedContinue()
    {
        // Without a shop row there is nothing to sell, so the tap is ignored.
        if (m_csv == null)
            return;
        // Having exactly the price is enough. This method only compares the coins; it does not
        // deduct them.
        if (LevelServices.data.coin >= m_csv.price)
        {
            OnClickedOk();
            return;
        }
        // This popup is not closed here, so the offer can still be taken after a visit to the
        // shop.
        PopupManager.Inst?.AddPopup(new PopupParam(PopupManager.PopupType.ShopList, null), false);
    }

    /// <summary>
    /// Undoes one step per tap: a hidden popup comes back first, then AddMoves may lead to the
    /// LoseBenefits warning, and a further tap there closes. With no benefit at stake, AddMoves
    /// closes directly.
    /// </summary>
    public void OnClickedCancel()
    {
        if (m_isShowBehind)
        {
            SetShowBehind(false);
            return;
        }
        if (m_state == State.AddMoves)
        {
            (bool loseAssist, bool loseDaily) = LevelServices.IsShowLoseBenefits();
            if (loseAssist || loseDaily)
            {
                SetState(State.LoseBenefits);
                return;
            }
        }
        ClosePopup();
    }

    public override void OnClickedClose() => OnClickedCancel();

    public override void OnClickedEmptySpace() => OnClickedCancel();
}

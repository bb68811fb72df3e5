/*
 * Plays the dialogue of one tutorial row as a small state machine. Init collects the texts and
 * enters the first step; SetStep runs a step's entry action, and UpdateStep, polled from
 * LateUpdate, moves on once no shown box is animating. Between texts the machine rests in
 * WaitClick until OnClickedContinue is called. After the last text it reports to the manager
 * through OnEndPopupAnimation and rests again until OnClickedContinue or SetMoveOut starts the
 * slide out. The methods share the current step, the text list and the index of the next text.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;

namespace Tapclear.Tutorial;

/// <summary>
/// The words of a tutorial step: one or two character boxes slide in, each text is typed in its speaker's bubble,
/// the player taps between texts, and after the step the figures slide out (in a level the level's own character
/// then comes back in).
/// </summary>
public sealed class TutorialDescriptionPopup : Component
{
    public enum Step
    {
        None = -1, CharMoveIn = 0, TooltipDescription = 1, WaitClick = 2, TooltipDestroy = 3, NextDescription = 4,
        CharMoveOut = 5, GameCharMoveIn = 6, End = 7,
    }

    public TutorialManager? m_parent;
    public TutorialDescriptionAni?[] m_goDescription = [];
    public SceneObject? m_goEmptySpace;

    private CSVTutorialInfo? m_csv;
    private readonly List<DescriptionInfo> m_descriptionInfo = new();
    /// <summary>
    /// Index of the next text to show, not of the one on screen: SetStep raises it as it hands a
    /// text to the boxes.
    /// </summary>
    private int m_descriptionIdx;
    private Step m_step = Step.None;
    private bool m_isGameStage;

    public Step step => m_step;
    public IReadOnlyList<DescriptionInfo> descriptionInfo => m_descriptionInfo;
    public bool isNextDescription => m_descriptionIdx < m_descriptionInfo.Count;
    /// <summary>
    /// The tap area is on just while another text is waiting, so this is false during the wait
    /// after the last text.
    /// </summary>
    public bool isWaitingTap => m_goEmptySpace?.ActiveSelf == true;

    public void Init(CSVTutorialInfo row, bool isGameStage, TutorialManager manager)
    {
        m_csv = row;
        m_isGameStage = isGameStage;
        m_parent = manager;
        // The boxes must be switched on and off before SetStep runs, because its entry actions
        // reach active boxes only.
        InitDescription();
        m_goEmptySpace?.SetActive(false);
        // Back to None, or SetStep would ignore the first step if the previous row had ended in
        // that same step.
        m_step = Step.None;
        SetStep(row.charMoveIn ? Step.CharMoveIn : Step.TooltipDescription);
    }

    public void InitDescription()
    {
        m_descriptionInfo.Clear();
        m_descriptionIdx = 0;
        if (m_csv == null)
            return;
        if (m_csv.withTutorial > 0)
        {
            // With a companion row, this row speaks first from slot 1 and the companion answers
            // from slot 0. If the companion's row is not found, slot 1 speaks alone.
            AddDesciprion(1, m_csv);
            if (CSVManager.Inst.GetTutorialInfo(m_csv.withTutorial) is { } with)
                AddDesciprion(0, with);
        }
        else
        {
            AddDesciprion(0, m_csv);
        }
        for (int slot = 0; slot < m_goDescription.Length; slot++)
        {
            TutorialDescriptionAni? box = m_goDescription[slot];
            if (box == null)
                continue;
            // A slot without a text has its box switched off, which also takes it out of every
            // later ActiveBoxes pass.
            DescriptionInfo? first = m_descriptionInfo.Find(d => d.descriptionAniIdx == slot);
            box.SceneObject.SetActive(first != null);
            if (first != null)
                box.Init(slot, m_descriptionInfo.Count, first.charType, first.subCharType, this);
        }
    }

    public void AddDesciprion(int slot, CSVTutorialInfo row) =>
        m_descriptionInfo.Add(new DescriptionInfo(slot, row.charType, row.subCharType, row.textIndex));

    private IEnumerable<TutorialDescriptionAni> ActiveBoxes()
    {
        foreach (TutorialDescriptionAni? box in m_goDescription)
            if (box != null && box.SceneObject.ActiveSelf)
                yield return box;
    }

    public bool IsPlayingDescriptionAni()
    {
        foreach (TutorialDescriptionAni box in ActiveBoxes())
            if (box.isPlaying)
                return true;
        return false;
    }

    public void SetStep(Step step)
    {
        if (step == m_step)
            return;
        // Stored before the entry action, so that nested SetStep calls, and a callback that comes
        // back at once, already see the new step.
        m_step = step;
        switch (step)
        {
            case Step.CharMoveIn:
                m_goEmptySpace?.SetActive(false);
                foreach (TutorialDescriptionAni box in ActiveBoxes())
                    box.SetState(TutorialDescriptionAni.State.MoveIn, null);
                break;
            case Step.TooltipDescription:
            {
                // Guards the index. The step still counts as entered, and UpdateStep then carries
                // it on to WaitClick.
                if (m_descriptionIdx >= m_descriptionInfo.Count)
                    break;
                DescriptionInfo info = m_descriptionInfo[m_descriptionIdx];
                m_descriptionIdx++;
                string text = ExLocalization.Inst?.GetString(Const.StringKey(info.stringKey)) ?? "";
                foreach (TutorialDescriptionAni box in ActiveBoxes())
                {
                    // Texts are matched to boxes by slot, so the speaker gets the text and the
                    // other box is told to listen.
                    if (box.idx == info.descriptionAniIdx)
                        box.SetState(TutorialDescriptionAni.State.TalkingMyself, text);
                    else
                        box.SetState(TutorialDescriptionAni.State.TalkingOther, null);
                }
                break;
            }
            case Step.WaitClick:
                // The index has already moved past the text on screen. With two texts it is 1
                // after the first, so the tap area opens; after the second it is 2 and the manager
                // is told to bring out its arrows, finger and button.
                if (isNextDescription)
                {
                    m_goEmptySpace?.SetActive(true);
                }
                else
                {
                    m_goEmptySpace?.SetActive(false);
                    m_parent?.OnEndPopupAnimation();
                }
                break;
            case Step.TooltipDestroy:
                m_goEmptySpace?.SetActive(false);
                SetStep(Step.NextDescription);
                break;
            case Step.NextDescription:
                m_goEmptySpace?.SetActive(false);
                SetStep(isNextDescription ? Step.TooltipDescription : Step.CharMoveOut);
                break;
            case Step.CharMoveOut:
                m_goEmptySpace?.SetActive(false);
                foreach (TutorialDescriptionAni box in ActiveBoxes())
                    box.SetState(TutorialDescriptionAni.State.MoveOut, null);
                break;
            case Step.GameCharMoveIn:
                m_goEmptySpace?.SetActive(false);
                // With a level running, the step waits for the callback; without one nothing would
                // ever call back, so it ends directly.
                if (GameStage.Inst is { } game)
                    game.SetCharMoveIn(OnCallbackEndGameCharMove);
                else
                    SetStep(Step.End);
                break;
            case Step.End:
                SceneObject.SetActive(false);
                break;
            default:
                LogStep();
                break;
        }
    }

    private void LogStep() =>
        Debug.LogError("[TutorialDescriptionPopup] Invalid Step:" + ((int)m_step).ToString(CultureInfo.InvariantCulture));

    protected override void LateUpdate() => UpdateStep();

    public void UpdateStep()
    {
        switch (m_step)
        {
            case Step.CharMoveIn:
                if (!IsPlayingDescriptionAni())
                    SetStep(Step.TooltipDescription);
                break;
            case Step.TooltipDescription:
                if (!IsPlayingDescriptionAni())
                    SetStep(Step.WaitClick);
                break;
            case Step.CharMoveOut:
                // A popup with no active box counts as not playing, so it passes through this step
                // on the next update instead of hanging.
                if (!IsPlayingDescriptionAni())
                    SetStep(m_isGameStage ? Step.GameCharMoveIn : Step.End);
                break;
            case Step.None:
            case Step.WaitClick:
            case Step.TooltipDestroy:
            case Step.NextDescription:
            case Step.GameCharMoveIn:
            case Step.End:
                break;
            default:
                LogStep();
                break;
        }
    }

    /// <summary>
    /// TooltipDestroy runs straight through NextDescription, so one call ends either in the next
    /// text or in CharMoveOut.
    /// </summary>
    public void OnClickedContinue() => SetStep(Step.TooltipDestroy);

    /// <summary>
    /// Called by the manager when it hides a step whose row has charMoveOut. Outside WaitClick it
    /// does nothing, so a text still being typed or a slide under way is not cut short.
    /// </summary>
    public void SetMoveOut()
    {
        if (m_step == Step.WaitClick)
            SetStep(Step.TooltipDestroy);
    }

    public void OnCallbackEndGameCharMove()
    {
        // A callback that arrives in another step is logged and dropped, so it cannot close a
        // dialogue that has since moved on.
        if (m_step != Step.GameCharMoveIn)
        {
            Debug.LogError("[TutorialDescriptionPopup] Error OnCallbackEndCharMove, Step:" + ((int)m_step).ToString(CultureInfo.InvariantCulture));
            return;
        }
        SetStep(Step.End);
    }
}

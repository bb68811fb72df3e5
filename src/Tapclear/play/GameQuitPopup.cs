/*
 * Runs the confirmation as a two-state machine. Init shows the heart screen; OK there asks
 * LevelServices whether a benefit would be lost and, if so, moves to the benefit screen instead of
 * confirming. The base popup's OK runs only when nothing more is at stake or the benefit screen is
 * already up.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>Confirms giving the level up (the heart is lost), with the lose-benefit panel as a second screen.</summary>
public sealed class GameQuitPopup : Popup
{
    public enum State
    {
        None = -1,
        LoseHeart = 0,
        LoseBenefits = 1,
    }

    public SceneObject? m_goStateLoseHeart;
    public SceneObject? m_goStateLoseBenefitsParent;
    public GameLoseBenefitUI? m_goLoseBenefitUI;

    private State m_state = State.None;

    public State state => m_state;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        // Cleared first because SetState ignores the state already held: opened again while still
        // on LoseHeart, the popup would skip setting its screens.
        m_state = State.None;
        SetState(State.LoseHeart);
    }

    public void SetState(State state)
    {
        if (state == m_state)
            return;
        switch (state)
        {
            case State.LoseHeart:
                m_state = state;
                m_goStateLoseHeart?.SetActive(true);
                m_goStateLoseBenefitsParent?.SetActive(false);
                break;
            case State.LoseBenefits:
                m_state = state;
                m_goStateLoseHeart?.SetActive(false);
                m_goStateLoseBenefitsParent?.SetActive(true);
                m_goLoseBenefitUI?.Init();
                break;
            // None ends up here too when another state is held; the current state and its screens
            // stay as they are.
            default:
                Debug.LogError("[GameQuitPopup] Invalid State:" + ((int)state).ToString(CultureInfo.InvariantCulture));
                break;
        }
    }

    public override void OnClickedOk()
    {
        if (m_state == State.LoseHeart)
        {
            (bool loseAssist, bool loseDaily) = LevelServices.IsShowLoseBenefits();
            if (loseAssist || loseDaily)
            {
                SetState(State.LoseBenefits);
                return;
            }
        }
        base.OnClickedOk();
    }
}

/*
 * Shows and hides the visible side of the current tutorial step. ShowTutorialUI dims the screen
 * and opens a popup; when the popup has settled it calls OnEndPopupAnimation, which places arrows,
 * finger and continue button, and a row without text goes there directly. m_clickEvent is raised
 * while a popup opens and lowered once it, and any arrow slide, is over. The methods read the
 * current row, targets, arrows and popup position from fields shared with the rest of the class.
 * Special arrows live in a list of their own, and HideTutorialUI leaves them alone.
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
using Tapclear.Lobby;

namespace Tapclear.Tutorial;

/// <summary>
/// What the player sees of a step: the dimmed layer fading in, the description or item popup placed near the
/// target, then the arrows (sliding in when asked), the pointing finger with its touch effect and the continue
/// button; and the special arrows the level points at its figures with.
/// </summary>
public sealed partial class TutorialManager
{
    public const float FingerAnimation_Delay = 1.0f;
    public const float FingerAnimation_Effect_Wait = 0.2f;
    /// <summary>
    /// Length of the whole finger cycle, not an extra pause: CoFinger waits 1.0 + 0.2 = 1.2 seconds
    /// before the touch effect and the remaining 1.8 after it. It must stay larger than the other
    /// two together.
    /// </summary>
    public const float FingerAnimation_Wait = 3.0f;
    public const float FingerPopupOffsetY = 312.5f;
    public static readonly Vector3 SkipButtonDiffFromLevelButton = new(0f, -134f, 0f);
    /// <summary>The continue button's plate and the arrow sprite with the reach of its nod, as the templates make them.</summary>
    public static readonly Vector2 SkipButtonSize = new(520f, 110f);
    public static readonly Vector2 ArrowSpriteSize = new(120f, 150f);
    public const float ArrowNod = 24f;
    private const float SkipButtonArrowGap = 16f;

    public SceneObject? m_goSpriteBlankBG;
    public UIPanel? m_goPanelTop;
    public UISprite? m_goSpriteBG;
    public TutorialDescriptionPopup? m_goDescriptionPopup;
    public TutorialIngameItemPopup? m_goIngameItemPopup;
    public SceneObject? m_goArrow;
    public List<TweenPosition> m_goArrowDirection = new();
    public SceneObject? m_goTargetFinger;
    public TweenController? m_goTweenFinger;
    public SceneObject? m_goFingerDepth;
    public SceneObject? m_goSkipButton;
    public SceneObject? m_goSkipButtonText;

    private TweenAlpha? m_goTweenAlphaParent;
    /// <summary>
    /// Template that special arrows are copied from. It stays null when m_goArrow is not set, and
    /// ShowSpecialArrow then does nothing.
    /// </summary>
    private TutorialArrow? m_tutorialArrow;
    /// <summary>
    /// Grows to the largest number of targets shown so far; the arrows are switched off and used
    /// again, not destroyed.
    /// </summary>
    private readonly List<TutorialArrow> m_specialArrow = new();
    private Coroutine? m_coFinger;
    private EffectParticle? effectParticleTouch;
    private Vector3 m_skipButtonTextInitPos;
    /// <summary>
    /// True from the start of an arrow slide until the first sliding arrow arrives.
    /// </summary>
    private bool m_isArrowMoving;

    public int GetTopPanelDepth() => m_goPanelTop?.depth ?? 0;
    public IReadOnlyList<TutorialArrow> specialArrow => m_specialArrow;
    public bool isFingerShown => m_goTargetFinger?.ActiveSelf == true;
    public bool isSkipButtonShown => m_goSkipButton?.ActiveSelf == true;
    public bool isDimmed => m_goSpriteBG?.SceneObject.ActiveSelf == true;
    public Vector3 skipButtonTextPosition => m_goSkipButtonText?.Transform.LocalPosition ?? Vector3.Zero;

    protected override void Awake()
    {
        m_inst = this;
        m_tutorialActive = false;
        if (m_goArrow != null)
        {
            m_tutorialArrow = new TutorialArrow(m_goArrow, m_goArrowDirection);
            m_goArrow.SetActive(false);
        }
        // The fade tween is looked up exactly two parents above the depth layer. If the hierarchy
        // changes, this becomes null and the layer appears without a fade.
        m_goTweenAlphaParent = m_goParentDepth1?.Parent?.Parent?.SceneObject.GetComponent<TweenAlpha>();
        m_goSpriteBG?.SceneObject.SetActive(false);
        m_goDescriptionPopup?.SceneObject.SetActive(false);
        m_goIngameItemPopup?.SceneObject.SetActive(false);
        m_goSpriteBlankBG?.SetActive(false);
        HideFinger();
        HideSkipButton();
    }

    public void ShowTutorialUI()
    {
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row == null)
            return;
        m_goSpriteBG?.SceneObject.SetActive(true);
        if (m_goTweenAlphaParent != null)
        {
            m_goTweenAlphaParent.ResetToBeginning();
            m_goTweenAlphaParent.enabled = true;
            m_goTweenAlphaParent.PlayForward();
        }
        // The controls of the previous step go away first; OnEndPopupAnimation brings back those
        // the new row needs.
        HideSkipButton();
        HideFinger();
        HideTutorialArrow();

        // With no text there is no popup to report that it has settled, so the follow-up is called
        // here directly.
        if (row.textIndex == -1)
        {
            m_goDescriptionPopup?.SceneObject.SetActive(false);
            m_goIngameItemPopup?.SceneObject.SetActive(false);
            OnEndPopupAnimation();
            return;
        }
        bool arrowsOrButton = row.arrowType != TutorialKinds.ArrowType.None || row.inputType == TutorialKinds.InputType.ButtonClick;
        // In a level, or for a lobby row that is not Normal, the text popup is used even if param1
        // holds an item number.
        if (m_isGameStage || row.sub1Type != TutorialKinds.CategorySub1Type.Normal)
        {
            // m_posPopup is read in two ways: with arrows or a button it is already a local
            // position for the popup, while for a finger step it is the target's world position
            // and has to be converted.
            Vector3 pos = arrowsOrButton ? m_posPopup : FingerPopupPosition(m_posPopup, row, withOffset: m_isGameStage);
            m_goIngameItemPopup?.SceneObject.SetActive(false);
            ShowDescription(pos, row);
        }
        else if (ItemIndexOf(row) is int item)
        {
            m_goDescriptionPopup?.SceneObject.SetActive(false);
            if (m_goIngameItemPopup != null)
            {
                m_goIngameItemPopup.SceneObject.SetActive(true);
                m_goIngameItemPopup.Init(row, item, this);
            }
        }
        else
        {
            m_goIngameItemPopup?.SceneObject.SetActive(false);
            switch (row.stepType)
            {
                case TutorialKinds.StepType.ObjectSelect:
                case TutorialKinds.StepType.Description:
                    ShowDescription(m_posPopup, row);
                    break;
                // A reward step opens no popup from here, so this branch does not lead to
                // OnEndPopupAnimation.
                case TutorialKinds.StepType.GiveReward:
                    break;
                default:
                    LogStepType(row);
                    break;
            }
        }
        // Both popups report from a LateUpdate, never from within Init, so the flag is raised here
        // before OnEndPopupAnimation lowers it. A popup that reported during Init would leave it
        // raised.
        if (m_goDescriptionPopup?.SceneObject.ActiveSelf == true || m_goIngameItemPopup?.SceneObject.ActiveSelf == true)
            m_clickEvent = true;
    }

    /// <summary>The description of a finger step sits 312.5 above the top target, plus the row's offset in a level.</summary>
    public Vector3 FingerPopupPosition(Vector3 targetWorld, CSVTutorialInfo row, bool withOffset)
    {
        Vector3 local = m_goParentDepth1 != null ? m_goParentDepth1.InverseTransformPoint(targetWorld) : targetWorld;
        // The popup stays centred on the layer and takes only its height from the target: a target
        // at local (80, 100) gives (0, 412.5).
        var pos = new Vector3(0f, local.Y + FingerPopupOffsetY, 0f);
        if (withOffset)
        {
            // Two numbers joined by an underscore shift the popup: 20_-50 moves (0, 412.5) to (20,
            // 362.5). With another number of parts, or one that does not parse, there is no shift.
            string[] parts = row.param3.Split('_');
            if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float a)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float b))
                pos += new Vector3(a, b, 0f);
        }
        return pos;
    }

    private void ShowDescription(Vector3 localPos, CSVTutorialInfo row)
    {
        if (m_goDescriptionPopup == null)
            return;
        // Switched on for each step, because the popup switches its own object off when it reaches
        // End.
        m_goDescriptionPopup.SceneObject.SetActive(true);
        m_goDescriptionPopup.Transform.LocalPosition = localPos;
        m_goDescriptionPopup.Init(row, m_isGameStage, this);
    }

    /// <summary>
    /// Empty, non-numeric and -1 all mean no item. Other numbers are passed on unchecked, and the
    /// item popup does the range test.
    /// </summary>
    private static int? ItemIndexOf(CSVTutorialInfo row) =>
        row.param1.Length > 0 && int.TryParse(row.param1, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) && i != -1 ? i : null;

    private static void LogStepType(CSVTutorialInfo row) =>
        Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[TutorialManager] Error StepType:{0}, Tutorial CSV Key:{1}", (int)row.stepType, row.key));

    public void HideTutorialUI()
    {
        m_goSpriteBG?.SceneObject.SetActive(false);
        // Reads the row of the step being left, so this has to run before m_tutorialInfo moves on.
        // With charMoveOut the popup stays active, slides its figures out and switches itself off;
        // otherwise it disappears at once.
        if (m_tutorialInfo is { charMoveOut: true } && m_goDescriptionPopup != null && m_goDescriptionPopup.SceneObject.ActiveSelf)
            m_goDescriptionPopup.SetMoveOut();
        else
            m_goDescriptionPopup?.SceneObject.SetActive(false);
        m_goIngameItemPopup?.SceneObject.SetActive(false);
        HideFinger();
        HideTutorialArrow();
        HideSkipButton();
    }

    /// <summary>The popup has settled (or there is none): arrows, finger and the continue button follow.</summary>
    public void OnEndPopupAnimation()
    {
        // Arrows come first, because ShowSkipButton looks at the shown arrows to find a clear
        // place for the button.
        ShowTutorialArrow(out bool moving);
        ShowFinger();
        ShowSkipButton();
        m_isArrowMoving = moving;
        // If an arrow is sliding, the flag stays up and OnEndArrowMove lowers it instead.
        if (!moving)
            m_clickEvent = false;
    }

    public void ShowTutorialArrow(out bool moving)
    {
        moving = false;
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row == null)
            return;
        // Here param3 is read as slide distances, and just the first pair is used, for all arrows
        // alike. An empty list means the arrows stand still.
        List<(int a, int b)> slide = ParsingPosition(row.param3);
        // Arrows and targets are paired by index; whichever list is longer has its surplus left
        // untouched.
        for (int i = 0; i < m_listArrow.Count && i < m_listTarget.Count; i++)
        {
            TutorialArrow arrow = m_listArrow[i];
            Vector3 pos = LayerPosition(m_listTarget[i]);
            arrow.SetPosition(pos, row.offset_posx, row.offset_posy);
            arrow.SetActiveArrow(row.arrowType, row.arrowSize);
            if (slide.Count > 0 && arrow.m_goArrow != null && arrow.m_goArrow.GetComponent<TweenPosition>() is { } tween)
            {
                // Read after SetPosition, so this is where the slide ends. An arrow resting at
                // (100, 200) with the pair (0, 50) starts at (100, 250) and moves down to its
                // place.
                Vector3 at = arrow.m_goArrow.Transform.LocalPosition;
                tween.to = at;
                tween.from = at + new Vector3(slide[0].a, slide[0].b, 0f);
                // The arrows are used again from step to step, so without clearing, each slide
                // would add one more callback.
                tween.onFinished.Clear();
                tween.onFinished.Add(new EventDelegate(this, nameof(OnEndArrowMove)));
                tween.ResetToBeginning();
                tween.enabled = true;
                tween.PlayForward();
                arrow.m_goArrow.SetActive(true);
                moving = true;
            }
        }
    }

    public void OnEndArrowMove()
    {
        // Every sliding arrow calls this when it arrives. The first one lowers both flags and the
        // others return here.
        if (!m_isArrowMoving)
            return;
        m_isArrowMoving = false;
        m_clickEvent = false;
    }

    private Vector3 LayerPosition(SceneObject target) =>
        m_goParentDepth1 != null ? m_goParentDepth1.InverseTransformPoint(target.Transform.Position) : target.Transform.Position;

    public void ShowFinger()
    {
        CSVTutorialInfo? row = m_tutorialInfo;
        // The finger and the arrows exclude each other: it appears for an area click with no arrow
        // type, and not when the click has no target.
        bool active = row != null && row.arrowType == TutorialKinds.ArrowType.None && row.inputType == TutorialKinds.InputType.AreaClick
            && !m_areaClickWithoutTarget;
        m_goTargetFinger?.SetActive(active);
        // Ends the earlier loop in every case, so two loops never drive the same finger.
        StopFingerTask();
        if (!active || m_listTarget.Count == 0 || m_goTargetFinger == null)
        {
            m_goTargetFinger?.SetActive(false);
            return;
        }
        // Converted into the space of the finger's own parent, which need not be the layer the
        // arrows use. With several targets the finger points at the first.
        m_goTargetFinger.Transform.LocalPosition = m_goTargetFinger.Transform.Parent != null
            ? m_goTargetFinger.Transform.Parent.InverseTransformPoint(m_listTarget[0].Transform.Position)
            : m_listTarget[0].Transform.Position;
        m_coFinger = StartCoroutine(CoFinger());
    }

    /// <summary>
    /// Loops without an end of its own; StopFingerTask is what stops it, through the handle kept in
    /// m_coFinger.
    /// </summary>
    private IEnumerator CoFinger()
    {
        while (true)
        {
            m_goTweenFinger?.ResetTweenOpenAnim();
            m_goTweenFinger?.PlayTweenOpenAnim();
            yield return new WaitForSeconds(FingerAnimation_Delay + FingerAnimation_Effect_Wait);
            // The effect is made in the first cycle as a child of the finger and replayed after
            // that. If no effect manager exists yet, the next cycle tries again.
            if (effectParticleTouch == null)
            {
                if (EffectManager.Inst != null && m_goTargetFinger != null)
                {
                    effectParticleTouch = EffectManager.Inst.PlayEffectWithDepthObject(GameValue.EffectType.UITutorialTouch, m_goFingerDepth,
                        RenderQueueModifier.renderType.back, m_goTargetFinger.Transform.Position, m_goTargetFinger.Transform, 1f);
                }
            }
            else
            {
                effectParticleTouch.SceneObject.SetActive(true);
                effectParticleTouch.Play();
            }
            yield return new WaitForSeconds(FingerAnimation_Wait - FingerAnimation_Delay - FingerAnimation_Effect_Wait);
        }
    }

    private void StopFingerTask()
    {
        if (m_coFinger != null)
        {
            StopCoroutine(m_coFinger);
            m_coFinger = null;
        }
    }

    private void HideTouchEffect()
    {
        // The field keeps its reference after the effect's object is gone, hence the check for a
        // destroyed object.
        if (effectParticleTouch != null && !effectParticleTouch.SceneObject.IsDestroyed)
            effectParticleTouch.SceneObject.SetActive(false);
    }

    public void ShowSkipButton()
    {
        CSVTutorialInfo? row = m_tutorialInfo;
        if (row == null || m_goSkipButton == null)
            return;
        bool show = isButtonClickStep;
        // For Normal lobby rows the button remains only on a Description step without an item;
        // item popups have close and OK handlers of their own.
        if (!m_isGameStage && row.sub1Type == TutorialKinds.CategorySub1Type.Normal)
        {
            if (ItemIndexOf(row) == null)
            {
                m_goIngameItemPopup?.SceneObject.SetActive(false);
                switch (row.stepType)
                {
                    case TutorialKinds.StepType.Description:
                        break;
                    case TutorialKinds.StepType.ObjectSelect:
                    case TutorialKinds.StepType.GiveReward:
                        show = false;
                        break;
                    default:
                        LogStepType(row);
                        show = false;
                        break;
                }
            }
            else
            {
                show = false;
            }
        }
        // The button belongs to a text, so a row without one hides it whatever its input type.
        if (row.textIndex == -1)
            show = false;
        m_goSkipButton.SetActive(show);
        if (!show || m_goSkipButtonText == null)
            return;
        bool anyPopup = PopupManager.Inst != null && !PopupManager.Inst.isPopupEmpty;
        // Climbs two parents from the level number to the object the button is placed under. A
        // missing link anywhere gives null and the starting position is used.
        SceneObject? play = FindLevelPage()?.m_goLevelNum?.Transform.Parent?.Parent?.SceneObject;
        if (m_isGameStage || anyPopup || play == null || m_goSkipButtonText.Transform.Parent == null)
        {
            m_goSkipButtonText.Transform.LocalPosition = m_skipButtonTextInitPos;
            return;
        }
        Transform parent = m_goSkipButtonText.Transform.Parent;
        // The play object is converted into the button's parent space first, so the 134 is in that
        // parent's units: a play object at local y -300 puts the button at -434.
        Vector3 at = parent.InverseTransformPoint(play.Transform.Position) + SkipButtonDiffFromLevelButton;
        m_goSkipButtonText.Transform.LocalPosition = KeepClearOfArrows(at, parent, row.arrowSize);
    }

    /// <summary>
    /// Where the continue button stands clear of the shown arrows: an arrow it would cover (one pointing at the
    /// menu bar stands just below it) pushes it up above the arrow's reach.
    /// </summary>
    private Vector3 KeepClearOfArrows(Vector3 at, Transform parent, float arrowSize)
    {
        // Turned arrows lie across, so the reach is the longer side's half and the nod either way.
        float reach = (MathF.Max(ArrowSpriteSize.X, ArrowSpriteSize.Y) * 0.5f + ArrowNod) * MathF.Max(arrowSize, 0.1f);
        // At arrow size 1 the reach is (150 / 2 + 24) * 1 = 99. Arrows are taken in list order,
        // each tested against the position as already moved by those before it.
        foreach (TutorialArrow arrow in m_listArrow)
        {
            if (arrow.m_goArrow == null || !arrow.m_goArrow.ActiveSelf)
                continue;
            Vector3 p = parent.InverseTransformPoint(arrow.m_goArrow.Transform.Position);
            // Both axes must overlap. At reach 99 that means less than 260 + 99 = 359 across and
            // less than 55 + 99 = 154 up or down.
            bool covers = MathF.Abs(p.X - at.X) < SkipButtonSize.X * 0.5f + reach && MathF.Abs(p.Y - at.Y) < SkipButtonSize.Y * 0.5f + reach;
            // The button lands 99 + 55 + 16 = 170 above the arrow, outside the 154 at which it
            // would be covered. A button at y -434 with an arrow at -400 moves to -230.
            if (covers)
                at.Y = p.Y + reach + SkipButtonSize.Y * 0.5f + SkipButtonArrowGap;
        }
        return at;
    }

    public void HideFinger() => m_goTargetFinger?.SetActive(false);

    public void HideTutorialArrow()
    {
        foreach (TutorialArrow arrow in m_listArrow)
            arrow.SetDisable();
    }

    public void HideSkipButton() => m_goSkipButton?.SetActive(false);

    /// <summary>
    /// The tweens are collected from the copy, inactive ones included, so the new arrow drives its
    /// own parts and not the template's. The template must have its m_goArrow set.
    /// </summary>
    public TutorialArrow MakeTutorialArrow(TutorialArrow template, Transform? parent)
    {
        SceneObject go = SceneObject.Instantiate(template.m_goArrow!, parent);
        go.Name = "Arrow";
        return new TutorialArrow(go, go.GetComponentsInChildren<TweenPosition>(true));
    }

    public void ShowSpecialArrow(IReadOnlyList<SceneObject> targets, TutorialKinds.ArrowType arrowType, float arrowSize, (int x, int y) offset)
    {
        if (m_tutorialArrow == null)
            return;
        for (int i = 0; i < targets.Count; i++)
        {
            // Arrows are made only when the list is too short: with one in the list and three
            // targets, two are added. Arrows beyond the target count keep their state, so call
            // HideSpecialArrow first when the number of targets drops.
            if (i >= m_specialArrow.Count)
                m_specialArrow.Add(MakeTutorialArrow(m_tutorialArrow, m_goParentDepth1));
            TutorialArrow arrow = m_specialArrow[i];
            arrow.SetPosition(LayerPosition(targets[i]), offset.x, offset.y);
            arrow.SetActiveArrow(arrowType, arrowSize);
        }
    }

    public void HideSpecialArrow()
    {
        // The arrows stay in the list, switched off, for the next ShowSpecialArrow to place again.
        foreach (TutorialArrow arrow in m_specialArrow)
            arrow.SetDisable();
    }
}

/*
 * Picks one of two target layouts from the screen's height / width each time the element is
 * enabled, then hands it to AnchorRatio.Apply, which blends from the 16:9 layout. The direction
 * and the current targets are results of InitUI, overwritten on each run. Calling InitUI again
 * always blends from the stored layouts, so repeated calls do not accumulate.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Like <see cref="AnchorUI"/> with both target layouts stored; the direction is chosen from the screen.</summary>
public sealed class AnchorDoubleUI : Component
{
    public enum Direction { None = -1, Horizontal = 0, Vertical = 1 }

    public Direction m_dir = Direction.None;
    public Vector3 m_posFrom;
    public Vector3 m_posToHorizontal;
    public Vector3 m_posToVertical;
    public Vector2 m_widgetSizeFrom;
    public Vector2 m_widgetSizeToHorizontal;
    public Vector2 m_widgetSizeToVertical;
    public Vector3 m_posTo;
    public Vector2 m_widgetSizeTo;

    protected override void OnEnable() => InitUI();

    public void InitUI()
    {
        float r = AnchorRatio.ScreenRatio;
        float span;
        // Ratios less than 0.1 above 16:9 also land here. At 1.85 the percent is 0.072 / -0.444,
        // about -0.16, and a negative percent yields the from layout.
        if (MathF.Abs(r - AnchorRatio.DesignRatio) < 0.1f || r <= AnchorRatio.DesignRatio)
        {
            m_dir = Direction.Horizontal;
            m_posTo = m_posToHorizontal;
            m_widgetSizeTo = m_widgetSizeToHorizontal;
            span = AnchorRatio.TabletSpan;
        }
        else
        {
            m_dir = Direction.Vertical;
            m_posTo = m_posToVertical;
            m_widgetSizeTo = m_widgetSizeToVertical;
            span = AnchorRatio.TallSpan;
        }
        float percent = AnchorRatio.Percent(span);
        // A position or size pair is skipped only when both ends are zero.
        AnchorRatio.Apply(this, percent, m_posFrom, m_posTo, m_widgetSizeFrom, m_widgetSizeTo,
            m_posFrom == Vector3.Zero && m_posTo == Vector3.Zero,
            m_widgetSizeFrom == Vector2.Zero && m_widgetSizeTo == Vector2.Zero);
    }

    public Vector3 GetCurr(Vector3 from, Vector3 to, float percent) => AnchorRatio.GetCurr(from, to, percent);

    public float GetCurr(float from, float to, float percent) => AnchorRatio.GetCurr(from, to, percent);
}

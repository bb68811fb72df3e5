/*
 * Blends position and size from a base layout toward one target whenever the element is enabled,
 * with the configured direction naming the span to measure against. AnchorRatio supplies the
 * percent and applies the result. The stored layouts are never changed, so InitUI can be repeated.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>Moves and resizes its element toward the tablet or the tall-phone layout by the screen's shape.</summary>
public sealed class AnchorUI : Component
{
    public enum Direction { Horizontal = 0, Vertical = 1 }

    public Direction m_dir = Direction.Vertical;
    public Vector3 m_posFrom;
    public Vector3 m_posTo;
    public Vector2 m_widgetSizeFrom;
    public Vector2 m_widgetSizeTo;

    protected override void OnEnable() => InitUI();

    public void InitUI()
    {
        float span;
        switch (m_dir)
        {
            // This span is negative, so screens squarer than 16:9 give a positive percent: 1.556
            // gives about 0.5. Taller ones go negative and keep the from layout.
            case Direction.Horizontal: span = AnchorRatio.TabletSpan; break;
            case Direction.Vertical: span = AnchorRatio.TallSpan; break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[AnchorUI] Invalid Direction:{0}", (int)m_dir));
                return;
        }
        float percent = AnchorRatio.Percent(span);
        // Equal ends skip that part, leaving the element's present value.
        AnchorRatio.Apply(this, percent, m_posFrom, m_posTo, m_widgetSizeFrom, m_widgetSizeTo,
            m_posFrom == m_posTo, m_widgetSizeFrom == m_widgetSizeTo);
    }

    public Vector3 GetCurr(Vector3 from, Vector3 to, float percent) => AnchorRatio.GetCurr(from, to, percent);

    public float GetCurr(float from, float to, float percent) => AnchorRatio.GetCurr(from, to, percent);
}

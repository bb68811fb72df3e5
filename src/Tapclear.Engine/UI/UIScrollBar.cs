namespace Tapclear.Engine.UI;

/// <summary>
/// The position of a scroll view along one axis as a value from 0 to 1 (left or top = 0). Setting
/// <see cref="value"/> moves the view; moving the view updates the value. An optional thumb widget
/// is placed and sized along its background.
/// </summary>
public sealed class UIScrollBar : Component
{
    private float m_value;
    private float m_barSize = 1f;
    internal bool m_fromView;

    public readonly List<EventDelegate> onChange = new(1);
    public UIScrollView? scrollView;
    public bool vertical;
    public UIWidget? backgroundWidget;
    public UIWidget? foregroundWidget;

    public float value
    {
        get => m_value;
        set
        {
            value = Math.Clamp(value, 0f, 1f);
            if (m_value == value)
                return;
            m_value = value;
            if (!m_fromView && scrollView != null)
                scrollView.OnScrollBarChanged(this);
            UpdateThumb();
            EventDelegate.Execute(onChange);
        }
    }

    /// <summary>The visible share of the content (0..1), the thumb's length.</summary>
    public float barSize
    {
        get => m_barSize;
        set
        {
            m_barSize = Math.Clamp(value, 0f, 1f);
            UpdateThumb();
        }
    }

    private void UpdateThumb()
    {
        if (foregroundWidget == null || backgroundWidget == null)
            return;
        int length = vertical ? backgroundWidget.height : backgroundWidget.width;
        int thumb = Math.Max(1, (int)(length * m_barSize));
        float travel = length - thumb;
        System.Numerics.Vector3 p = foregroundWidget.Transform.LocalPosition;
        if (vertical)
        {
            foregroundWidget.height = thumb;
            foregroundWidget.Transform.LocalPosition = p with { Y = backgroundWidget.Transform.LocalPosition.Y + (length - thumb) * 0.5f - travel * m_value };
        }
        else
        {
            foregroundWidget.width = thumb;
            foregroundWidget.Transform.LocalPosition = p with { X = backgroundWidget.Transform.LocalPosition.X - (length - thumb) * 0.5f + travel * m_value };
        }
    }
}

using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear;

/// <summary>
/// Screen-shape interpolation shared by the anchors: r = screen height / width; the design ratio is
/// 16:9, the tablet ratio 4:3 and the tall phone 2436 x 1125.
/// </summary>
internal static class AnchorRatio
{
    public const float DesignRatio = 16f / 9f;
    /// <summary>4:3 minus 16:9 and 2436/1125 minus 16:9, each formed in single precision.</summary>
    public static readonly float TabletSpan = 4f / 3f - 16f / 9f;
    public static readonly float TallSpan = 2436f / 1125f - 16f / 9f;

    public static float ScreenRatio => (float)Screen.height / (float)Screen.width;

    public static float Percent(float span) => MathF.Min((ScreenRatio - DesignRatio) / span, 1f);

    /// <summary>Applies position, widget size, touch-box size and clip size for the percent.</summary>
    public static void Apply(Component c, float percent, Vector3 posFrom, Vector3 posTo, Vector2 sizeFrom, Vector2 sizeTo,
        bool skipPosition, bool skipWidget)
    {
        if (!skipPosition)
            c.Transform.LocalPosition = GetCurr(posFrom, posTo, percent);
        bool sizesEqual = sizeFrom == sizeTo;
        float w = GetCurr(sizeFrom.X, sizeTo.X, percent);
        float h = GetCurr(sizeFrom.Y, sizeTo.Y, percent);
        if (!skipWidget)
        {
            UIWidget? widget = c.SceneObject.GetComponent<UIWidget>();
            if (widget != null)
                widget.SetDimensions((int)w, (int)h);
        }
        if (sizesEqual)
            return;
        BoxCollider? box = c.SceneObject.GetComponent<BoxCollider>();
        if (box != null)
            box.size = new Vector3(w, h, 1f);
        UIPanel? panel = c.SceneObject.GetComponent<UIPanel>();
        if (panel != null && panel.hasClipping)
            panel.SetRect(0f, 0f, w, h);
    }

    public static Vector3 GetCurr(Vector3 from, Vector3 to, float percent) => percent < 0f ? from : from + (to - from) * percent;

    public static float GetCurr(float from, float to, float percent) => percent < 0f ? from : from + (to - from) * percent;
}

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
            case Direction.Horizontal: span = AnchorRatio.TabletSpan; break;
            case Direction.Vertical: span = AnchorRatio.TallSpan; break;
            default:
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[AnchorUI] Invalid Direction:{0}", (int)m_dir));
                return;
        }
        float percent = AnchorRatio.Percent(span);
        AnchorRatio.Apply(this, percent, m_posFrom, m_posTo, m_widgetSizeFrom, m_widgetSizeTo,
            m_posFrom == m_posTo, m_widgetSizeFrom == m_widgetSizeTo);
    }

    public Vector3 GetCurr(Vector3 from, Vector3 to, float percent) => AnchorRatio.GetCurr(from, to, percent);

    public float GetCurr(float from, float to, float percent) => AnchorRatio.GetCurr(from, to, percent);
}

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
        AnchorRatio.Apply(this, percent, m_posFrom, m_posTo, m_widgetSizeFrom, m_widgetSizeTo,
            m_posFrom == Vector3.Zero && m_posTo == Vector3.Zero,
            m_widgetSizeFrom == Vector2.Zero && m_widgetSizeTo == Vector2.Zero);
    }

    public Vector3 GetCurr(Vector3 from, Vector3 to, float percent) => AnchorRatio.GetCurr(from, to, percent);

    public float GetCurr(float from, float to, float percent) => AnchorRatio.GetCurr(from, to, percent);
}

/// <summary>Sets only the local y, from the 16:9 value toward the tall-phone value.</summary>
public sealed class AnchorVertical : Component
{
    public float m_posIPhone;
    public float m_posIPhoneX;

    protected override void OnEnable() => UpdatePos();

    public void UpdatePos()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, GetAnchorHorizontalPosY(), p.Z);
    }

    public float GetAnchorHorizontalPosY()
    {
        float r = AnchorRatio.ScreenRatio;
        if (r < AnchorRatio.DesignRatio)
            return m_posIPhone;
        return m_posIPhone + (m_posIPhoneX - m_posIPhone) * MathF.Min((r - AnchorRatio.DesignRatio) / AnchorRatio.TallSpan, 1f);
    }
}

/// <summary>Sets only the local x each time it is shown.</summary>
public sealed class AnchorHorizontal : Component
{
    public float m_posIPhone;
    public float m_posIPhonePad;

    protected override void OnEnable()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(GetAnchorHorizontalPosX(), p.Y, p.Z);
    }

    /// <summary>Portrait screens (width / height below 16:9, which is every one) use <see cref="m_posIPhone"/>; landscape ones the second value.</summary>
    public float GetAnchorHorizontalPosX()
    {
        float q = (float)Screen.width / (float)Screen.height;
        return q < AnchorRatio.DesignRatio ? m_posIPhone : m_posIPhonePad;
    }
}

/// <summary>Re-applies the anchors below it when asked through <see cref="m_isInit"/>.</summary>
public sealed class AnchorUIInit : Component
{
    public bool m_isInit;

    protected override void LateUpdate()
    {
        if (!m_isInit)
            return;
        m_isInit = false;
        InitAnchorUI();
    }

    public void InitAnchorUI()
    {
        foreach (AnchorUI a in SceneObject.GetComponentsInChildren<AnchorUI>())
            a.InitUI();
        foreach (AnchorDoubleUI a in SceneObject.GetComponentsInChildren<AnchorDoubleUI>())
            a.InitUI();
    }
}

using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>The touch box of an object: a rectangle (centre, size) in the object's space that receives pointer events.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = new(100f, 100f, 1f);

    // Filled by the draw walk: the box's corners in virtual pixels and its place in the draw order.
    internal Vector2 m_p0, m_p1, m_p2, m_p3;
    internal long m_hitOrder;
    internal UIPanel? m_panel;
    internal UIWidget? m_widget;
    internal int m_visitFrame = -1;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    internal bool ContainsPixel(Vector2 p)
    {
        return Inside(m_p0, m_p1, m_p2, p) || Inside(m_p0, m_p2, m_p3, p);
    }

    private static bool Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0;
        bool pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
}

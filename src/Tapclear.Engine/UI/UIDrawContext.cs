using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// What a widget or renderer needs while it writes its commands: the draw list, the matrix from its
/// own space to the root's space, its inherited alpha, and the conversion to virtual pixels.
/// </summary>
public sealed class UIDrawContext
{
    internal DrawList m_list = null!;
    internal Matrix4x4 m_matrix = Matrix4x4.Identity;
    internal float m_halfWidth = 540f, m_halfHeight = 960f;
    /// <summary>World-to-root matrix for renderers that keep world positions.</summary>
    internal Matrix4x4 m_worldToRoot = Matrix4x4.Identity;

    public DrawList List => m_list;
    public float Alpha { get; internal set; } = 1f;
    public Matrix4x4 Matrix => m_matrix;

    /// <summary>Virtual pixels per local unit along the object's x axis.</summary>
    public float PixelScale => MathF.Sqrt(m_matrix.M11 * m_matrix.M11 + m_matrix.M12 * m_matrix.M12);

    /// <summary>Virtual pixels per local unit along the object's y axis.</summary>
    public float PixelScaleY => MathF.Sqrt(m_matrix.M21 * m_matrix.M21 + m_matrix.M22 * m_matrix.M22);

    /// <summary>Rotation of the object's x axis on screen, radians, clockwise (y down).</summary>
    public float Rotation => MathF.Atan2(-m_matrix.M12, m_matrix.M11);

    public Vector2 ToPixel(float x, float y)
    {
        Matrix4x4 m = m_matrix;
        float rx = x * m.M11 + y * m.M21 + m.M41;
        float ry = x * m.M12 + y * m.M22 + m.M42;
        return new Vector2(rx + m_halfWidth, m_halfHeight - ry);
    }

    /// <summary>A point in root space (units, centre origin, y up) in virtual pixels.</summary>
    public Vector2 RootToPixel(Vector2 p) => new(p.X + m_halfWidth, m_halfHeight - p.Y);

    /// <summary>A world point in virtual pixels.</summary>
    public Vector2 WorldToPixel(Vector3 p)
    {
        Vector3 r = Vector3.Transform(p, m_worldToRoot);
        return new Vector2(r.X + m_halfWidth, m_halfHeight - r.Y);
    }

    /// <summary>An axis-aligned rectangle of the object's space (x0 left, y0 bottom, x1 right, y1 top).</summary>
    public void AddRect(float x0, float y0, float x1, float y1, Vector2 uv0, Vector2 uv1, Color32 color, EngineTexture? texture)
    {
        if (color.A == 0 || x0 == x1 || y0 == y1)
            return;
        m_list.AddQuad(texture, ToPixel(x0, y1), ToPixel(x1, y1), ToPixel(x1, y0), ToPixel(x0, y0), uv0, uv1, color);
    }

    /// <summary>The colour with the context's alpha multiplied in, as 8-bit straight alpha.</summary>
    public Color32 Tint(Color c) => Color32.FromFloats(c.r, c.g, c.b, c.a * Alpha);

    /// <summary>A widget's colour: its alpha is already part of the context's alpha.</summary>
    public Color32 TintRgb(Color c) => Color32.FromFloats(c.r, c.g, c.b, Alpha);
}

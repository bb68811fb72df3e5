using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// Groups the widgets below it: panels draw in depth order (ties by creation order), each drawing
/// its widgets by widget depth. A clipping panel shows its widgets only inside its clip region
/// (centre x, centre y, width, height in the panel's space, moved by <see cref="clipOffset"/>).
/// </summary>
public class UIPanel : UIRect
{
    public enum Clipping { None = 0, SoftClip = 3 }

    private float m_alpha = 1f;
    private int m_depth;
    private Clipping m_clipping = Clipping.None;
    private Vector4 m_clipRange = new(0f, 0f, 300f, 200f);
    private Vector2 m_clipOffset;

    internal readonly UIDrawSystem.ItemList m_items = new();
    internal UIPanel? m_parentPanel;
    internal RectF m_pixelClip;
    internal bool m_hasPixelClip;
    internal int m_panelOrder;
    internal int m_firstDrawIndex;

    /// <summary>Kept for scenes that set a softness; clipping edges are hard.</summary>
    public Vector2 clipSoftness;

    public override float alpha
    {
        get => m_alpha;
        set => m_alpha = Math.Clamp(value, 0f, 1f);
    }

    public int depth
    {
        get => m_depth;
        set => m_depth = value;
    }

    public Clipping clipping
    {
        get => m_clipping;
        set => m_clipping = value;
    }

    public bool hasClipping => m_clipping == Clipping.SoftClip;

    /// <summary>The clip region before the offset: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion
    {
        get => m_clipRange;
        set => m_clipRange = value;
    }

    public Vector2 clipOffset
    {
        get => m_clipOffset;
        set => m_clipOffset = value;
    }

    /// <summary>The clip region in use: the base region moved by the offset.</summary>
    public Vector4 finalClipRegion => new(m_clipRange.X + m_clipOffset.X, m_clipRange.Y + m_clipOffset.Y, m_clipRange.Z, m_clipRange.W);

    /// <summary>Sets the clip region (centre x, centre y, width, height).</summary>
    public void SetRect(float x, float y, float width, float height)
    {
        m_clipRange = new Vector4(x, y, width, height);
    }

    /// <summary>The visible size: the clip size for a clipping panel, else the virtual screen.</summary>
    public Vector2 GetViewSize()
    {
        if (hasClipping)
            return new Vector2(m_clipRange.Z, m_clipRange.W);
        return UIRoot.GetVirtualScreenSize();
    }

    /// <summary>True when the world point lies inside the clip region (always true without clipping).</summary>
    public bool IsVisible(Vector3 worldPos)
    {
        if (!hasClipping)
            return true;
        Vector3 p = Transform.InverseTransformPoint(worldPos);
        Vector4 c = finalClipRegion;
        return MathF.Abs(p.X - c.X) <= c.Z * 0.5f && MathF.Abs(p.Y - c.Y) <= c.W * 0.5f;
    }

    /// <summary>Corners of the clip region (or the screen) in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            Vector4 c = hasClipping ? finalClipRegion : GetScreenRegion();
            float x0 = c.X - c.Z * 0.5f, x1 = c.X + c.Z * 0.5f, y0 = c.Y - c.W * 0.5f, y1 = c.Y + c.W * 0.5f;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            return [Vector3.Transform(new Vector3(x0, y0, 0f), m), Vector3.Transform(new Vector3(x0, y1, 0f), m),
                    Vector3.Transform(new Vector3(x1, y1, 0f), m), Vector3.Transform(new Vector3(x1, y0, 0f), m)];
        }
    }

    private Vector4 GetScreenRegion()
    {
        Vector2 size = UIRoot.GetVirtualScreenSize();
        Vector3 centre = Transform.InverseTransformPoint(UIRoot.current?.Transform.Position ?? Vector3.Zero);
        return new Vector4(centre.X, centre.Y, size.X, size.Y);
    }

    /// <summary>Requests a redraw. The draw list is rebuilt every frame, so a panel is always up to date.</summary>
    public void Refresh() { }

    public void SetDirty() { }

    public void RebuildAllDrawCalls() { }
}

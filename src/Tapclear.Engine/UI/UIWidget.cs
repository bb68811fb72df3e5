using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// A rectangle drawn by the toolkit: integer size, one of nine pivots, colour (its alpha is the
/// widget's alpha) and an integer depth that orders it within its panel (higher draws in front).
/// The object's position is the pivot point of the rectangle.
/// </summary>
public class UIWidget : UIRect
{
    public enum Pivot { TopLeft = 0, Top = 1, TopRight = 2, Left = 3, Center = 4, Right = 5, BottomLeft = 6, Bottom = 7, BottomRight = 8 }

    private int m_width = 100;
    private int m_height = 100;
    private int m_depth;
    private Pivot m_pivot = Pivot.Center;
    private Color m_color = Color.white;
    internal int m_drawIndex = -1;
    // The band of a column clip above the widget, in pixels, as the last render phase found it.
    internal bool m_hasBandClip;
    internal RectF m_bandClip;

    /// <summary>When set, a box collider on the same object follows the widget's size.</summary>
    public bool autoResizeBoxCollider;

    public Color color
    {
        get => m_color;
        set
        {
            if (m_color != value)
            {
                m_color = value;
                MarkAsChanged();
            }
        }
    }

    public override float alpha
    {
        get => m_color.a;
        set
        {
            if (m_color.a != value)
            {
                m_color.a = value;
                MarkAsChanged();
            }
        }
    }

    public int depth
    {
        get => m_depth;
        set => m_depth = value;
    }

    public int width
    {
        get => m_width;
        set => SetDimensions(value, m_height);
    }

    public int height
    {
        get => m_height;
        set => SetDimensions(m_width, value);
    }

    /// <summary>Changes the pivot and moves the object so that the rectangle stays where it is.</summary>
    public Pivot pivot
    {
        get => m_pivot;
        set
        {
            if (m_pivot == value)
                return;
            Vector2 before = pivotOffset;
            m_pivot = value;
            Vector2 after = pivotOffset;
            Vector3 shift = new((after.X - before.X) * m_width, (after.Y - before.Y) * m_height, 0f);
            Vector3 scale = Transform.LocalScale;
            Transform.LocalPosition += new Vector3(shift.X * scale.X, shift.Y * scale.Y, 0f);
            MarkAsChanged();
        }
    }

    /// <summary>Changes the pivot without moving the object (the rectangle moves around it).</summary>
    public Pivot rawPivot
    {
        get => m_pivot;
        set
        {
            if (m_pivot != value)
            {
                m_pivot = value;
                MarkAsChanged();
            }
        }
    }

    /// <summary>Where the pivot lies in the rectangle: x 0 left .. 1 right, y 0 bottom .. 1 top.</summary>
    public Vector2 pivotOffset => GetPivotOffset(m_pivot);

    public static Vector2 GetPivotOffset(Pivot p)
    {
        int i = (int)p;
        float x = (i % 3) * 0.5f;
        float y = 1f - (i / 3) * 0.5f;
        return new Vector2(x, y);
    }

    /// <summary>Left, bottom, right, top of the rectangle in the object's own space.</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            Vector2 o = pivotOffset;
            float x0 = -o.X * m_width, y0 = -o.Y * m_height;
            return new Vector4(x0, y0, x0 + m_width, y0 + m_height);
        }
    }

    public Vector2 localSize => new(m_width, m_height);

    /// <summary>Corners in the object's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] localCorners
    {
        get
        {
            Vector4 d = drawingDimensions;
            return [new(d.X, d.Y, 0f), new(d.X, d.W, 0f), new(d.Z, d.W, 0f), new(d.Z, d.Y, 0f)];
        }
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            Vector3[] c = localCorners;
            Matrix4x4 m = Transform.LocalToWorldMatrix;
            for (int i = 0; i < 4; i++)
                c[i] = Vector3.Transform(c[i], m);
            return c;
        }
    }

    /// <summary>The panel this widget draws in (the nearest panel above it), or null.</summary>
    public UIPanel? panel
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                UIPanel? p = t.SceneObject.GetComponent<UIPanel>();
                if (p != null)
                    return p;
            }
            return null;
        }
    }

    /// <summary>Visible as of the last drawn frame (drawn, not fully transparent).</summary>
    public bool isVisible => m_visitFrame == UIDrawSystem.LastFrame && m_finalAlpha > 0.001f;

    public virtual void SetDimensions(int w, int h)
    {
        w = Math.Max(w, 0);
        h = Math.Max(h, 0);
        if (w == m_width && h == m_height)
            return;
        m_width = w;
        m_height = h;
        OnDimensionsChanged();
        MarkAsChanged();
    }

    protected virtual void OnDimensionsChanged()
    {
        if (autoResizeBoxCollider)
            ResizeCollider();
    }

    /// <summary>Sets a box collider on the same object to the widget's rectangle.</summary>
    public void ResizeCollider()
    {
        BoxCollider? box = SceneObject.GetComponent<BoxCollider>();
        if (box == null)
            return;
        Vector4 d = drawingDimensions;
        box.center = new Vector3((d.X + d.Z) * 0.5f, (d.Y + d.W) * 0.5f, box.center.Z);
        box.size = new Vector3(d.Z - d.X, d.W - d.Y, box.size.Z);
    }

    /// <summary>Resizes the widget to the natural pixel size of what it shows (no-op for a plain widget).</summary>
    public virtual void MakePixelPerfect()
    {
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
    }

    /// <summary>Marks the widget for a redraw. The draw list is rebuilt every frame, so this only notifies subclasses.</summary>
    public virtual void MarkAsChanged() { }

    protected override void OnAnchor()
    {
        Transform? parent = Transform.Parent;
        Vector3 pos = Transform.LocalPosition;
        Vector3 scale = Transform.LocalScale;
        Vector4 d = drawingDimensions;
        float left = pos.X + d.X * scale.X, right = pos.X + d.Z * scale.X;
        float bottom = pos.Y + d.Y * scale.Y, top = pos.Y + d.W * scale.Y;

        if (leftAnchor.target != null)
        {
            Vector4 r = GetTargetRect(leftAnchor.target, parent);
            left = r.X + (r.Z - r.X) * leftAnchor.relative + leftAnchor.absolute;
        }
        if (rightAnchor.target != null)
        {
            Vector4 r = GetTargetRect(rightAnchor.target, parent);
            right = r.X + (r.Z - r.X) * rightAnchor.relative + rightAnchor.absolute;
        }
        if (bottomAnchor.target != null)
        {
            Vector4 r = GetTargetRect(bottomAnchor.target, parent);
            bottom = r.Y + (r.W - r.Y) * bottomAnchor.relative + bottomAnchor.absolute;
        }
        if (topAnchor.target != null)
        {
            Vector4 r = GetTargetRect(topAnchor.target, parent);
            top = r.Y + (r.W - r.Y) * topAnchor.relative + topAnchor.absolute;
        }

        float sx = scale.X == 0f ? 1f : scale.X, sy = scale.Y == 0f ? 1f : scale.Y;
        int w = (int)MathF.Round((right - left) / sx);
        int h = (int)MathF.Round((bottom - top) / -sy);
        if (!isAnchoredHorizontally || (leftAnchor.target == null || rightAnchor.target == null))
            w = m_width;
        if (!isAnchoredVertically || (bottomAnchor.target == null || topAnchor.target == null))
            h = m_height;
        // A side without a target keeps the size; place the rectangle from the anchored side.
        if (leftAnchor.target == null && rightAnchor.target != null)
            left = right - w * sx;
        if (bottomAnchor.target == null && topAnchor.target != null)
            bottom = top - h * sy;
        SetDimensions(w, h);
        Vector2 o = pivotOffset;
        Vector3 np = new(left + o.X * m_width * sx, bottom + o.Y * m_height * sy, pos.Z);
        if (np != pos)
            Transform.LocalPosition = np;
    }

    /// <summary>Emits this widget's drawing commands; the context holds its matrix and alpha.</summary>
    internal virtual void OnFill(UIDrawContext ctx) { }
}

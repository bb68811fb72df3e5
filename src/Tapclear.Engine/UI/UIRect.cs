using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>One side of an anchored rectangle: a point between two sides of the target plus an offset.</summary>
public sealed class AnchorPoint
{
    /// <summary>The object whose rectangle the side follows (a widget, a clipping panel, or anything else for the screen).</summary>
    public Transform? target;
    /// <summary>0 = the target's left (bottom) side, 1 = its right (top) side, 0.5 its centre.</summary>
    public float relative;
    /// <summary>Offset in units added to the relative point.</summary>
    public float absolute;

    public AnchorPoint() { }

    public AnchorPoint(float relative) { this.relative = relative; }

    public void Set(Transform? target, float relative, float absolute)
    {
        this.target = target;
        this.relative = relative;
        this.absolute = absolute;
    }

    public void Set(float relative, float absolute)
    {
        this.relative = relative;
        this.absolute = absolute;
    }
}

/// <summary>Base of widgets and panels: alpha that children inherit, and anchors.</summary>
public abstract class UIRect : Component, ICloneFixup
{
    private static int s_nextOrder;

    public enum AnchorUpdate { OnEnable, OnUpdate, OnStart }

    public AnchorPoint leftAnchor = new(0f);
    public AnchorPoint rightAnchor = new(1f);
    public AnchorPoint bottomAnchor = new(0f);
    public AnchorPoint topAnchor = new(1f);
    public AnchorUpdate updateAnchors = AnchorUpdate.OnUpdate;

    // Filled by the draw walk each frame.
    internal Matrix4x4 m_drawMatrix = Matrix4x4.Identity;
    internal float m_finalAlpha = 1f;
    internal int m_visitFrame = -1;

    protected UIRect()
    {
        m_createOrder = ++s_nextOrder;
    }

    internal readonly int m_createOrder;

    /// <summary>After a clone: own anchor points, pointing at the clone's objects where the targets were copied.</summary>
    public virtual void OnCloned(IReadOnlyDictionary<object, object> map)
    {
        leftAnchor = CopyAnchor(leftAnchor, map);
        rightAnchor = CopyAnchor(rightAnchor, map);
        bottomAnchor = CopyAnchor(bottomAnchor, map);
        topAnchor = CopyAnchor(topAnchor, map);
    }

    private static AnchorPoint CopyAnchor(AnchorPoint a, IReadOnlyDictionary<object, object> map)
    {
        Transform? t = a.target != null && map.TryGetValue(a.target, out object? o) && o is Transform mapped ? mapped : a.target;
        return new AnchorPoint(a.relative) { absolute = a.absolute, target = t };
    }

    /// <summary>The rectangle's own alpha (children multiply it in).</summary>
    public abstract float alpha { get; set; }

    /// <summary>Alpha multiplied through every widget and panel above, as of the last drawn frame.</summary>
    public float finalAlpha => m_finalAlpha;

    public bool isAnchored => leftAnchor.target != null || rightAnchor.target != null ||
                              bottomAnchor.target != null || topAnchor.target != null;

    public bool isAnchoredHorizontally => leftAnchor.target != null || rightAnchor.target != null;
    public bool isAnchoredVertically => bottomAnchor.target != null || topAnchor.target != null;

    /// <summary>Anchors all four sides to the target's sides with the given offsets.</summary>
    public void SetAnchor(Transform? target, float left, float bottom, float right, float top)
    {
        leftAnchor.Set(target, 0f, left);
        rightAnchor.Set(target, 1f, right);
        bottomAnchor.Set(target, 0f, bottom);
        topAnchor.Set(target, 1f, top);
        UpdateAnchors();
    }

    public void ResetAnchors()
    {
        leftAnchor.target = rightAnchor.target = bottomAnchor.target = topAnchor.target = null;
    }

    /// <summary>Moves the rectangle by an offset: anchored sides shift their offsets, the object moves at once.</summary>
    public void MoveRect(float x, float y)
    {
        if (leftAnchor.target != null) leftAnchor.absolute += x;
        if (rightAnchor.target != null) rightAnchor.absolute += x;
        if (bottomAnchor.target != null) bottomAnchor.absolute += y;
        if (topAnchor.target != null) topAnchor.absolute += y;
        Transform.LocalPosition += new Vector3(x, y, 0f);
    }

    /// <summary>Applies the anchors now.</summary>
    public void UpdateAnchors()
    {
        if (isAnchored)
            OnAnchor();
    }

    protected virtual void OnAnchor() { }

    protected override void OnEnable()
    {
        UIDrawSystem.EnsureRegistered();
        if (updateAnchors == AnchorUpdate.OnEnable)
            UpdateAnchors();
    }

    protected override void Start()
    {
        UpdateAnchors();
    }

    protected override void Update()
    {
        if (updateAnchors == AnchorUpdate.OnUpdate)
            UpdateAnchors();
    }

    /// <summary>
    /// The rectangle of a side target in the space of <paramref name="space"/> (min x, min y, max x, max y).
    /// Widgets give their own rectangle, clipping panels their clip region, anything else the screen.
    /// </summary>
    internal static Vector4 GetTargetRect(Transform target, Transform? space)
    {
        float x0, y0, x1, y1;
        Matrix4x4 toWorld;
        UIWidget? w = target.SceneObject.GetComponent<UIWidget>();
        UIPanel? p = w == null ? target.SceneObject.GetComponent<UIPanel>() : null;
        if (w != null)
        {
            Vector4 d = w.drawingDimensions;
            x0 = d.X; y0 = d.Y; x1 = d.Z; y1 = d.W;
            toWorld = target.LocalToWorldMatrix;
        }
        else if (p != null && p.hasClipping)
        {
            Vector4 c = p.finalClipRegion;
            x0 = c.X - c.Z * 0.5f; x1 = c.X + c.Z * 0.5f;
            y0 = c.Y - c.W * 0.5f; y1 = c.Y + c.W * 0.5f;
            toWorld = target.LocalToWorldMatrix;
        }
        else
        {
            UIRoot? root = UIRoot.current;
            Vector2 size = UIRoot.GetVirtualScreenSize();
            x0 = -size.X * 0.5f; x1 = size.X * 0.5f; y0 = -size.Y * 0.5f; y1 = size.Y * 0.5f;
            toWorld = root != null ? root.Transform.LocalToWorldMatrix : Matrix4x4.CreateScale(2f / size.Y);
        }
        Matrix4x4 toSpace = space != null ? space.WorldToLocalMatrix : Matrix4x4.Identity;
        Matrix4x4 m = toWorld * toSpace;
        Vector3 a = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        Vector3 b = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        return new Vector4(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }
}

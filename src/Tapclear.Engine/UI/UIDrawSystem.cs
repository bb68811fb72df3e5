using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tapclear.Engine.UI;

/// <summary>
/// Fills the frame's draw list from the scene: one walk over every active object gathers panels,
/// widgets, renderers and touch boxes with their matrices and inherited alpha; panels are then drawn
/// by depth (ties by creation order) and, inside each, widgets by depth (ties by creation order),
/// renderers just in front of or behind their depth widget. Everything is kept in reused lists, so a
/// steady frame allocates nothing.
/// </summary>
public static class UIDrawSystem
{
    internal struct DrawItem
    {
        public int Depth;
        public int Order;
        public int Side;
        public int SubOrder;
        public UIWidget? Widget;
        public FxRenderer? Fx;
    }

    /// <summary>
    /// What one panel (or the widgets outside every panel) draws: the items gathered this frame, and
    /// the order they were drawn in last time, sorted again only when the gathered items differ from
    /// last frame's (another widget, depth or renderer side). The order is total, so keeping it is
    /// the same as sorting again.
    /// </summary>
    internal sealed class ItemList
    {
        public readonly List<DrawItem> Gathered = new(32);
        private readonly List<DrawItem> m_lastGathered = new(32);
        private readonly List<DrawItem> m_sorted = new(32);

        /// <summary>Room for that many items in the frame's list and in the kept ones.</summary>
        public void Reserve(int count)
        {
            Gathered.EnsureCapacity(count);
            m_lastGathered.EnsureCapacity(count);
            m_sorted.EnsureCapacity(count);
        }

        /// <summary>Sorts made since start (for tests).</summary>
        public int Sorts { get; private set; }

        public List<DrawItem> Sorted()
        {
            if (!Same(Gathered, m_lastGathered))
            {
                m_lastGathered.Clear();
                m_lastGathered.AddRange(Gathered);
                m_sorted.Clear();
                m_sorted.AddRange(Gathered);
                m_sorted.Sort(s_itemComparer);
                Sorts++;
            }
            return m_sorted;
        }

        private static bool Same(List<DrawItem> a, List<DrawItem> b)
        {
            if (a.Count != b.Count)
                return false;
            for (int i = 0; i < a.Count; i++)
            {
                DrawItem x = a[i], y = b[i];
                if (x.Depth != y.Depth || x.Order != y.Order || x.Side != y.Side || x.SubOrder != y.SubOrder ||
                    !ReferenceEquals(x.Widget, y.Widget) || !ReferenceEquals(x.Fx, y.Fx))
                    return false;
            }
            return true;
        }
    }

    private sealed class ItemComparer : IComparer<DrawItem>
    {
        public int Compare(DrawItem x, DrawItem y)
        {
            if (x.Depth != y.Depth) return x.Depth.CompareTo(y.Depth);
            if (x.Order != y.Order) return x.Order.CompareTo(y.Order);
            if (x.Side != y.Side) return x.Side.CompareTo(y.Side);
            return x.SubOrder.CompareTo(y.SubOrder);
        }
    }

    private sealed class PanelComparer : IComparer<UIPanel>
    {
        public int Compare(UIPanel? x, UIPanel? y)
        {
            if (x!.depth != y!.depth) return x.depth.CompareTo(y.depth);
            return x.m_createOrder.CompareTo(y.m_createOrder);
        }
    }

    private static readonly Comparison<DrawItem> s_itemComparer = new ItemComparer().Compare;
    private static readonly Comparison<UIPanel> s_panelComparer = new PanelComparer().Compare;
    private static readonly List<UIPanel> s_panels = new(32);
    private static readonly ItemList s_looseItems = new();
    private static readonly List<FxRenderer> s_fx = new(64);
    private static readonly List<BoxCollider> s_colliders = new(128);
    private static readonly UIDrawContext s_ctx = new();
    private static readonly Action<DrawList> s_renderAction = Render;
    private static readonly Action s_resetAction = OnEngineReset;
    private static readonly Action<PointerEvent> s_pointerAction = UICamera.OnPointerEvent;
    private static int s_frame;
    private static float s_halfW, s_halfH;

    /// <summary>The number of the last frame drawn.</summary>
    public static int LastFrame => s_frame;

    /// <summary>Touch boxes seen by the last frame, with their pixel corners and draw order.</summary>
    internal static List<BoxCollider> Colliders => s_colliders;

    /// <summary>
    /// Makes room for a panel to gather that many widgets and renderers in one frame (and the frame for as many
    /// renderers more than it drew last), so a frame that first draws that many grows no list.
    /// </summary>
    public static void Reserve(UIPanel panel, int items)
    {
        panel.m_items.Reserve(items);
        s_fx.EnsureCapacity(s_fx.Count + items);
    }

    /// <summary>Hooks the toolkit into the frame loop and the input phase (idempotent).</summary>
    public static void EnsureRegistered()
    {
        if (s_registered)
            return;
        s_registered = true;
        EngineLoop.RenderPhase -= s_renderAction;
        EngineLoop.RenderPhase += s_renderAction;
        EngineInput.PointerHandlers -= s_pointerAction;
        EngineInput.PointerHandlers += s_pointerAction;
        EngineLoop.Resetting -= s_resetAction;
        EngineLoop.Resetting += s_resetAction;
    }

    private static bool s_registered;

    private static void OnEngineReset()
    {
        UICamera.Reset();
        // The reset dropped the input handlers; the next enabled widget or root hooks in again.
        s_registered = false;
    }

    /// <summary>Appends the whole interface to the list (the frame loop hands over a cleared list).</summary>
    public static void Render(DrawList list)
    {
        s_frame++;
        Vector2 screen = UIRoot.GetVirtualScreenSize();
        list.VirtualWidth = screen.X;
        list.VirtualHeight = screen.Y;
        s_halfW = screen.X * 0.5f;
        s_halfH = screen.Y * 0.5f;

        s_panels.Clear();
        s_looseItems.Gathered.Clear();
        s_fx.Clear();
        s_colliders.Clear();

        UIRoot? root = UIRoot.current;
        Matrix4x4 worldToRoot;
        if (root != null)
        {
            root.ApplyScale();
            Matrix4x4.Invert(root.Transform.LocalToWorldMatrix, out worldToRoot);
        }
        else
        {
            worldToRoot = Matrix4x4.CreateScale(screen.Y * 0.5f);
        }

        IReadOnlyList<SceneObject> roots = SceneObject.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            SceneObject so = roots[i];
            if (!so.ActiveSelf || so.IsDestroyed)
                continue;
            // The UI root's own scale is what maps its space to the world, so its tree starts in root space.
            LookUp(so);
            if (so.m_drawIsRoot)
                Visit(so.Transform, Matrix4x4.Identity, 1f, null, true, false, default);
            else
                Visit(so.Transform, worldToRoot, 1f, null, false, false, default);
        }

        ResolveRenderers();
        s_panels.Sort(s_panelComparer);

        s_ctx.m_list = list;
        s_ctx.m_halfWidth = s_halfW;
        s_ctx.m_halfHeight = s_halfH;
        s_ctx.m_worldToRoot = worldToRoot;

        CameraBlur? blur = CameraBlur.active;
        bool blurDone = blur == null;
        int drawIndex = 0;

        // Widgets outside every panel draw first, as if in a panel of depth 0 created first.
        bool looseDrawn = false;
        for (int p = 0; p <= s_panels.Count; p++)
        {
            UIPanel? panel = p < s_panels.Count ? s_panels[p] : null;
            if (!looseDrawn && (panel == null || panel.depth >= 0))
            {
                looseDrawn = true;
                if (!blurDone && 0 >= blur!.sharpFromPanelDepth)
                {
                    AddBlur(list, blur);
                    blurDone = true;
                }
                DrawItems(s_looseItems, null, ref drawIndex);
            }
            if (panel == null)
                break;
            if (!blurDone && panel.depth >= blur!.sharpFromPanelDepth)
            {
                AddBlur(list, blur);
                blurDone = true;
            }
            DrawItems(panel.m_items, panel, ref drawIndex);
            panel.m_panelOrder = p;
        }
        if (!blurDone)
            AddBlur(list, blur!);

        AssignHitOrders();
    }

    private static void AddBlur(DrawList list, CameraBlur blur)
    {
        ref DrawCommand c = ref list.Add(DrawOp.Blur);
        c.BlurInterpolation = (int)MathF.Round(blur.interpolation);
        c.BlurDownsample = blur.downsample;
        c.BlurIterations = blur.iterations;
        // The blend strength travels in Scale (0..1), so that a fading blur can be drawn.
        c.Scale = Math.Clamp(blur.interpolation, 0f, 1f);
    }

    private static void DrawItems(ItemList list, UIPanel? panel, ref int drawIndex)
    {
        if (panel != null)
            panel.m_firstDrawIndex = drawIndex;
        List<DrawItem> gathered = list.Gathered;
        if (gathered.Count == 0)
            return;
        bool clip = false;
        RectF rect = default;
        // The band clip of a column-clipped widget, pushed only for widgets that cross its edge.
        bool band = false;
        RectF bandRect = default;
        if (panel != null)
        {
            clip = ComputeClip(panel, out rect);
            if (clip)
            {
                if (rect.Width <= 0f || rect.Height <= 0f)
                {
                    gathered.Clear();
                    return;
                }
                s_ctx.m_list.PushClip(rect);
            }
        }
        List<DrawItem> items = list.Sorted();
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem it = items[i];
            if (it.Widget != null)
            {
                UIWidget w = it.Widget;
                w.m_drawIndex = drawIndex++;
                if (w.m_finalAlpha <= 0.001f)
                    continue;
                // Widgets wholly outside the clip region are not drawn at all.
                if (clip && !Overlaps(w, rect))
                    continue;
                if (w.m_hasBandClip)
                {
                    Bounds(w, 0f, out float minX, out float minY, out float maxX, out float maxY);
                    RectF b = w.m_bandClip;
                    if (maxX <= b.X || minX >= b.Right || maxY <= b.Y || minY >= b.Bottom)
                        continue;
                    bool inside = minX >= b.X && maxX <= b.Right && minY >= b.Y && maxY <= b.Bottom;
                    if (!inside && (!band || bandRect != b))
                    {
                        if (band)
                            s_ctx.m_list.PopClip();
                        s_ctx.m_list.PushClip(b);
                        band = true;
                        bandRect = b;
                    }
                    else if (inside && band)
                    {
                        s_ctx.m_list.PopClip();
                        band = false;
                    }
                }
                else if (band)
                {
                    s_ctx.m_list.PopClip();
                    band = false;
                }
                s_ctx.m_matrix = w.m_drawMatrix;
                s_ctx.Alpha = w.m_finalAlpha;
                w.OnFill(s_ctx);
            }
            else if (it.Fx != null)
            {
                FxRenderer fx = it.Fx;
                if (fx.m_finalAlpha <= 0.001f)
                    continue;
                if (band)
                {
                    s_ctx.m_list.PopClip();
                    band = false;
                }
                s_ctx.m_matrix = fx.m_drawMatrix;
                s_ctx.Alpha = fx.m_finalAlpha;
                fx.OnFill(s_ctx);
            }
        }
        if (band)
            s_ctx.m_list.PopClip();
        if (clip)
            s_ctx.m_list.PopClip();
        gathered.Clear();
    }

    private static bool Overlaps(UIWidget w, RectF clip)
    {
        Bounds(w, 8f, out float minX, out float minY, out float maxX, out float maxY);
        return maxX >= clip.X && minX <= clip.Right && maxY >= clip.Y && minY <= clip.Bottom;
    }

    /// <summary>The widget's drawn rectangle in pixels, grown by the margin on every side.</summary>
    private static void Bounds(UIWidget w, float margin, out float minX, out float minY, out float maxX, out float maxY)
    {
        Vector4 d = w.drawingDimensions;
        Matrix4x4 m = w.m_drawMatrix;
        Vector2 a = ToPixel(m, d.X, d.Y), b = ToPixel(m, d.Z, d.Y), c = ToPixel(m, d.Z, d.W), e = ToPixel(m, d.X, d.W);
        minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, e.X)) - margin;
        maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, e.X)) + margin;
        minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, e.Y)) - margin;
        maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, e.Y)) + margin;
    }

    /// <summary>The panel's clip rectangle in pixels, intersected with every clipping panel above it.</summary>
    private static bool ComputeClip(UIPanel panel, out RectF rect)
    {
        bool any = false;
        rect = default;
        for (UIPanel? p = panel; p != null; p = p.m_parentPanel)
        {
            if (!p.m_hasPixelClip)
                continue;
            rect = any ? rect.Intersect(p.m_pixelClip) : p.m_pixelClip;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Takes the object's panel, widget, renderer, touch box, column clip and root flag afresh when
    /// its components have changed since they were last taken; otherwise keeps them.
    /// </summary>
    private static void LookUp(SceneObject so)
    {
        if (so.m_drawLookupVersion == so.m_componentsVersion)
            return;
        so.m_drawLookupVersion = so.m_componentsVersion;
        so.m_drawIsRoot = so.GetComponent<UIRoot>() != null;
        so.m_drawPanel = so.GetComponent<UIPanel>();
        so.m_drawWidget = so.GetComponent<UIWidget>();
        so.m_drawFx = so.GetComponent<FxRenderer>();
        so.m_drawBox = so.GetComponent<BoxCollider>();
        so.m_drawColumns = so.GetComponent<UIColumnClip>();
    }

    // The slots are only ever filled by LookUp with a component of the slot's type.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T? As<T>(Component? c) where T : Component => c == null ? null : Unsafe.As<T>(c);

    private static bool IsIdentity(Transform t) =>
        t.LocalPosition == Vector3.Zero && t.LocalScale == Vector3.One && t.LocalRotation.IsIdentity;

    private static Matrix4x4 LocalMatrix(Transform t)
    {
        Vector3 s = t.LocalScale;
        Quaternion q = t.LocalRotation;
        Vector3 p = t.LocalPosition;
        if (q.IsIdentity)
        {
            return new Matrix4x4(s.X, 0, 0, 0, 0, s.Y, 0, 0, 0, 0, s.Z, 0, p.X, p.Y, p.Z, 1);
        }
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    private static void Visit(Transform t, Matrix4x4 parentMatrix, float alpha, UIPanel? panel, bool isRoot, bool hasBand, RectF bandClip)
    {
        SceneObject so = t.SceneObject;
        if (!so.ActiveSelf)
            return;
        // An object that neither moves, turns nor scales its children draws in its parent's space.
        Matrix4x4 m = isRoot || IsIdentity(t) ? parentMatrix : LocalMatrix(t) * parentMatrix;
        LookUp(so);

        UIPanel? ownPanel = As<UIPanel>(so.m_drawPanel);
        if (ownPanel != null && ownPanel.Enabled)
        {
            alpha *= ownPanel.alpha;
            ownPanel.m_drawMatrix = m;
            ownPanel.m_finalAlpha = alpha;
            ownPanel.m_visitFrame = s_frame;
            ownPanel.m_parentPanel = panel;
            ownPanel.m_hasPixelClip = ownPanel.hasClipping;
            if (ownPanel.hasClipping)
                ownPanel.m_pixelClip = PixelRect(m, ownPanel.finalClipRegion);
            s_panels.Add(ownPanel);
            panel = ownPanel;
        }

        UIWidget? widget = As<UIWidget>(so.m_drawWidget);
        if (widget != null && widget.Enabled)
        {
            alpha *= widget.alpha;
            widget.m_drawMatrix = m;
            widget.m_finalAlpha = alpha;
            widget.m_visitFrame = s_frame;
            widget.m_hasBandClip = hasBand;
            widget.m_bandClip = bandClip;
            List<DrawItem> items = (panel != null ? panel.m_items : s_looseItems).Gathered;
            items.Add(new DrawItem { Depth = widget.depth, Order = widget.m_createOrder, Side = 0, Widget = widget });
        }

        FxRenderer? fx = As<FxRenderer>(so.m_drawFx);
        if (fx != null && fx.Enabled)
        {
            fx.m_drawMatrix = m;
            fx.m_finalAlpha = alpha;
            fx.m_panel = panel;
            s_fx.Add(fx);
        }

        BoxCollider? box = As<BoxCollider>(so.m_drawBox);
        if (box != null && box.Enabled)
        {
            Vector3 c = box.center, sz = box.size;
            float x0 = c.X - sz.X * 0.5f, x1 = c.X + sz.X * 0.5f, y0 = c.Y - sz.Y * 0.5f, y1 = c.Y + sz.Y * 0.5f;
            box.m_p0 = ToPixel(m, x0, y1);
            box.m_p1 = ToPixel(m, x1, y1);
            box.m_p2 = ToPixel(m, x1, y0);
            box.m_p3 = ToPixel(m, x0, y0);
            box.m_panel = panel;
            box.m_widget = widget != null && widget.Enabled ? widget : null;
            box.m_visitFrame = s_frame;
            s_colliders.Add(box);
        }

        UIColumnClip? columns = As<UIColumnClip>(so.m_drawColumns);
        if (columns != null && !columns.Enabled)
            columns = null;
        int n = t.ChildCount;
        for (int i = 0; i < n; i++)
        {
            Transform child = t.GetChild(i);
            bool childBand = hasBand;
            RectF childClip = bandClip;
            if (columns != null && columns.TryGetRegion(child.LocalPosition.X, out Vector4 region))
            {
                RectF own = PixelRect(m, region);
                childClip = childBand ? childClip.Intersect(own) : own;
                childBand = true;
            }
            Visit(child, m, alpha, panel, false, childBand, childClip);
        }
    }

    private static Vector2 ToPixel(Matrix4x4 m, float x, float y)
    {
        float rx = x * m.M11 + y * m.M21 + m.M41;
        float ry = x * m.M12 + y * m.M22 + m.M42;
        return new Vector2(rx + s_halfW, s_halfH - ry);
    }

    private static RectF PixelRect(Matrix4x4 m, Vector4 region)
    {
        float x0 = region.X - region.Z * 0.5f, x1 = region.X + region.Z * 0.5f;
        float y0 = region.Y - region.W * 0.5f, y1 = region.Y + region.W * 0.5f;
        Vector2 a = ToPixel(m, x0, y1), b = ToPixel(m, x1, y1), c = ToPixel(m, x1, y0), d = ToPixel(m, x0, y0);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    private static void ResolveRenderers()
    {
        for (int i = 0; i < s_fx.Count; i++)
        {
            FxRenderer fx = s_fx[i];
            UIWidget? target = fx.depthWidget;
            if (target != null && target.m_visitFrame == s_frame && target.Enabled)
            {
                UIPanel? tp = FindDrawnPanel(target);
                List<DrawItem> items = (tp != null ? tp.m_items : s_looseItems).Gathered;
                items.Add(new DrawItem
                {
                    Depth = target.depth, Order = target.m_createOrder, Side = fx.drawInFront ? 1 : -1,
                    SubOrder = fx.m_createOrder, Fx = fx,
                });
            }
            else if (target == null)
            {
                List<DrawItem> items = (fx.m_panel != null ? fx.m_panel.m_items : s_looseItems).Gathered;
                items.Add(new DrawItem { Depth = int.MaxValue, Order = int.MaxValue, Side = 0, SubOrder = fx.m_createOrder, Fx = fx });
            }
            // A renderer whose depth widget is not drawn this frame is not drawn either.
        }
    }

    private static UIPanel? FindDrawnPanel(UIWidget w)
    {
        for (Transform? t = w.Transform; t != null; t = t.Parent)
        {
            UIPanel? p = t.SceneObject.GetComponent<UIPanel>();
            if (p != null && p.Enabled && p.m_visitFrame == s_frame)
                return p;
        }
        return null;
    }

    private static void AssignHitOrders()
    {
        for (int i = 0; i < s_colliders.Count; i++)
        {
            BoxCollider box = s_colliders[i];
            // A box takes the draw place of its widget; a box without a widget sits just below
            // everything its panel draws.
            if (box.m_widget != null)
                box.m_hitOrder = 2L * box.m_widget.m_drawIndex + 2;
            else
                box.m_hitOrder = box.m_panel != null ? 2L * box.m_panel.m_firstDrawIndex + 1 : 0;
        }
    }

    /// <summary>Whether the pixel lies inside every clip region around the touch box.</summary>
    internal static bool IsInsideClip(BoxCollider box, Vector2 pixel)
    {
        for (UIPanel? p = box.m_panel; p != null; p = p.m_parentPanel)
        {
            if (p.m_hasPixelClip && !p.m_pixelClip.Contains(pixel))
                return false;
        }
        return true;
    }
}

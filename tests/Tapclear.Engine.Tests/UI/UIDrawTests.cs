/*
 * Builds small UI scenes and checks the draw commands a frame produces: their order, geometry,
 * colour, clipping and blur, and the memory a render takes. Each test makes its own UITestScene,
 * arranges panels and widgets, calls Frame and inspects the commands it returns. Many sprites
 * carry a small number in their red channel, so the order of the quads can be read back as a list
 * of integers. Expected rectangles have y pointing down with the scene's origin at (540, 960),
 * while object positions have y pointing up. Some tests also use the static EngineLoop.DrawList,
 * which holds the commands of the latest render.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Engine.Tests.UI;

public class UIDrawTests
{
    /// <summary>
    /// Puts i in the red channel so that QuadTags can read it back from the colour's byte: Tag(7)
    /// is 7/255 and returns as 7. Numbers must stay within 0..255.
    /// </summary>
    private static Color Tag(int i) => new(i / 255f, 0f, 0f, 1f);

    /// <summary>
    /// Keeps the draw order and drops the other operations, so a clip, text or blur command between
    /// two quads does not disturb the expected list.
    /// </summary>
    private static int[] QuadTags(DrawCommand[] cmds) =>
        cmds.Where(c => c.Op == DrawOp.Quad).Select(c => (int)c.Color.R).ToArray();

    /// <summary>
    /// Panel depth decides first, then widget depth inside the panel, then creation order.
    /// </summary>
    [Fact]
    public void PanelsThenWidgetsDrawByDepthWithTiesInCreationOrder()
    {
        using var s = new UITestScene();
        s.Panel.depth = 5;
        UIPanel low = s.Add<UIPanel>("low", s.Root.Transform);
        low.depth = 1;
        UIPanel tie = s.Add<UIPanel>("tie", s.Root.Transform);
        tie.depth = 5;
        s.Sprite("a", 10, 10, 3, s.Panel.Transform, Tag(1));
        s.Sprite("b", 10, 10, -2, s.Panel.Transform, Tag(2));
        s.Sprite("c", 10, 10, 3, s.Panel.Transform, Tag(3));
        // Depth 100 counts only among the widgets of its own panel, so this sprite still draws
        // before those of the deeper panels.
        s.Sprite("d", 10, 10, 100, low.Transform, Tag(4));
        s.Sprite("e", 10, 10, 0, tie.Transform, Tag(5));
        // A widget deep under another widget still belongs to the nearest panel.
        UISprite parent = s.Sprite("f", 10, 10, 1, s.Panel.Transform, Tag(6));
        s.Sprite("g", 10, 10, 0, parent.Transform, Tag(7));

        // Panel "low" (depth 1) gives 4. The scene's panel (depth 5) gives depths -2, 0, 1, 3, 3,
        // which are 2, 7, 6, 1, 3. Panel "tie" has the same depth 5 but was created later, so 5
        // comes last.
        Assert.Equal(new[] { 4, 2, 7, 6, 1, 3, 5 }, QuadTags(s.Frame()));
    }

    /// <summary>
    /// The steps build on one another: each changes the scene after it has been drawn and checks
    /// that the next frame shows the change, so anything kept from earlier frames has to be brought
    /// up to date.
    /// </summary>
    [Fact]
    public void ChangesMadeBetweenFrames_ReachTheNextFrame()
    {
        using var s = new UITestScene();
        // A plain object between panel and sprite, which is later moved and then turned into a
        // panel of its own.
        var holder = new SceneObject("holder", s.Panel.Transform);
        UISprite a = s.Sprite("a", 10, 10, 1, holder.Transform, Tag(1));
        UISprite b = s.Sprite("b", 10, 10, 2, s.Panel.Transform, Tag(2));
        // Has no widget while the first frames are drawn, so the sprite added to it later arrives
        // on an object that was already there.
        var bare = new SceneObject("bare", s.Panel.Transform);
        Assert.Equal(new[] { 1, 2 }, QuadTags(s.Frame()));
        // Frames in which nothing changed keep the panel's order without sorting it again.
        int sorts = s.Panel.m_items.Sorts;
        Assert.Equal(new[] { 1, 2 }, QuadTags(s.Frame(3)));
        Assert.Equal(sorts, s.Panel.m_items.Sorts);

        // A new depth re-orders the panel.
        a.depth = 3;
        Assert.Equal(new[] { 2, 1 }, QuadTags(s.Frame()));

        // A widget added to an object drawn before, and one destroyed, are seen at once.
        UISprite c = bare.AddComponent<UISprite>();
        c.atlas = s.Atlas;
        c.spriteName = "box";
        c.width = c.height = 10;
        c.color = Tag(3);
        Assert.Equal(new[] { 3, 2, 1 }, QuadTags(s.Frame()));
        SceneObject.DestroyImmediate(b);
        Assert.Equal(new[] { 3, 1 }, QuadTags(s.Frame()));

        // Moving an object that had drawn in its parent's space moves what is under it.
        float x = UITestScene.Bounds(s.Frame().Single(q => q.Op == DrawOp.Quad && q.Color.R == 1)).X;
        // Only the holder moves. The sprite's own local position stays the same, so its new place
        // has to come from its parent.
        holder.Transform.LocalPosition = new Vector3(100, 0, 0);
        Assert.Equal(x + 100, UITestScene.Bounds(s.Frame().Single(q => q.Op == DrawOp.Quad && q.Color.R == 1)).X, 3);

        // A panel added to that object takes its widget, drawn before the panel of depth 0.
        holder.AddComponent<UIPanel>().depth = -1;
        Assert.Equal(new[] { 1, 3 }, QuadTags(s.Frame()));
    }

    /// <summary>
    /// The sprite is 100 by 120 and its object sits at (540, 960). A left pivot puts the left edge
    /// on 540, a centred one on 540 - 50 = 490, a right one on 440; the top edge is 960, 900 or 840
    /// in the same way.
    /// </summary>
    [Theory]
    [InlineData(UIWidget.Pivot.TopLeft, 540, 960)]
    [InlineData(UIWidget.Pivot.Top, 490, 960)]
    [InlineData(UIWidget.Pivot.TopRight, 440, 960)]
    [InlineData(UIWidget.Pivot.Left, 540, 900)]
    [InlineData(UIWidget.Pivot.Center, 490, 900)]
    [InlineData(UIWidget.Pivot.Right, 440, 900)]
    [InlineData(UIWidget.Pivot.BottomLeft, 540, 840)]
    [InlineData(UIWidget.Pivot.Bottom, 490, 840)]
    [InlineData(UIWidget.Pivot.BottomRight, 440, 840)]
    public void PivotPlacesTheRectangleAroundTheObject(UIWidget.Pivot pivot, float left, float top)
    {
        using var s = new UITestScene();
        UISprite sp = s.Sprite("p", 100, 120, 0);
        // Setting rawPivot leaves the object where it is and moves the rectangle, unlike pivot,
        // which the next test covers.
        sp.rawPivot = pivot;
        DrawCommand q = s.Frame().Single(c => c.Op == DrawOp.Quad);
        Assert.Equal(new RectF(left, top, 100, 120), UITestScene.Bounds(q));
        // P0 is the top left corner of an unrotated quad.
        Assert.Equal(new Vector2(left, top), q.P0);
    }

    /// <summary>
    /// Setting pivot moves the object instead of the rectangle. Around (10, 20) the centred 100 by
    /// 120 sprite covers x -40..60 and y -40..80, so its bottom right corner, the new position, is
    /// (60, -40). On screen the rectangle stays at 540 - 40 = 500 and 960 - 80 = 880.
    /// </summary>
    [Fact]
    public void PivotChangeKeepsTheRectangleInPlace()
    {
        using var s = new UITestScene();
        UISprite sp = s.Sprite("p", 100, 120, 0);
        sp.Transform.LocalPosition = new Vector3(10, 20, 0);
        sp.pivot = UIWidget.Pivot.BottomRight;
        Assert.Equal(new Vector3(60, -40, 0), sp.Transform.LocalPosition);
        Assert.Equal(new RectF(500, 880, 100, 120), UITestScene.Bounds(s.Frame().Single(c => c.Op == DrawOp.Quad)));
    }

    /// <summary>
    /// With the width at 1080 the virtual height follows the screen, 1920 or 2340, and the bar must
    /// stay 10 below the top edge in both cases.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1920f)]
    [InlineData(1080, 2340, 2340f)]
    public void ScreenAnchorsFollowTheVirtualScreen(int w, int h, float virtualHeight)
    {
        using var s = new UITestScene(w, h);
        UISprite bar = s.Sprite("top bar", 100, 200, 0);
        // Each anchor takes a fraction of the target's size and an offset. Left 0 and right 1
        // stretch the bar from 100 to the full 1080.
        bar.leftAnchor.Set(s.Root.Transform, 0f, 0f);
        bar.rightAnchor.Set(s.Root.Transform, 1f, 0f);
        // Only the top edge is anchored vertically, so the height stays 200. The offset of -10
        // points down, as y is up here, and appears as y = 10 on screen.
        bar.topAnchor.Set(s.Root.Transform, 1f, -10f);
        DrawCommand q = s.Frame().Single(c => c.Op == DrawOp.Quad);
        Assert.Equal((1080, 200), (bar.width, bar.height));
        Assert.Equal(virtualHeight, EngineLoop.DrawList.VirtualHeight);
        Assert.Equal(new RectF(0, 10, 1080, 200), UITestScene.Bounds(q), new RectComparer());
    }

    /// <summary>
    /// The holder lies at (640, 960) on screen. Doubled and turned, the sprite's width of 10
    /// becomes 20 upwards and its height of 20 becomes 40 to the left, which gives x 600..640 and y
    /// 940..960.
    /// </summary>
    [Fact]
    public void ParentScaleRotationAndAlphaReachTheWidget()
    {
        using var s = new UITestScene();
        s.Panel.alpha = 0.5f;
        var holder = new SceneObject("holder", s.Panel.Transform);
        holder.Transform.LocalPosition = new Vector3(100, 0, 0);
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        UISprite sp = s.Sprite("p", 10, 20, 0, holder.Transform, new Color(1, 1, 1, 0.5f));
        sp.rawPivot = UIWidget.Pivot.BottomLeft;
        DrawCommand q = s.Frame().Single(c => c.Op == DrawOp.Quad);
        // Rotated a quarter turn anticlockwise: the widget's x axis points up the screen.
        Assert.Equal(640, q.P3.X, 3);
        Assert.Equal(960, q.P3.Y, 3);
        Assert.Equal(new RectF(600, 940, 40, 20), UITestScene.Bounds(q), new RectComparer());
        // Panel and sprite alpha multiply: 0.5 * 0.5 * 255 = 63.75, rounded to 64.
        Assert.Equal(64, q.Color.A);
    }

    /// <summary>
    /// Compares each side with a tolerance of 0.01, for rectangles that pass through anchors,
    /// rotation or float sums.
    /// </summary>
    private sealed class RectComparer : IEqualityComparer<RectF>
    {
        public bool Equals(RectF a, RectF b) =>
            MathF.Abs(a.X - b.X) < 0.01f && MathF.Abs(a.Y - b.Y) < 0.01f && MathF.Abs(a.Width - b.Width) < 0.01f && MathF.Abs(a.Height - b.Height) < 0.01f;
        /// <summary>
        /// Rectangles that count as equal may differ in their bits, so a constant is what keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode(RectF r) => 0;
    }

    /// <summary>
    /// SetRect takes a centre and a size. The outer region is x 340..740, y 810..1110; the inner
    /// one, its centre moved by the offset to (100, 50), is x 440..840, y 760..1060. What they
    /// share is x 440..740, y 810..1060, or 300 by 250.
    /// </summary>
    [Fact]
    public void ClippingPanelPushesItsRegionIntersectedWithItsParents()
    {
        using var s = new UITestScene();
        s.Panel.clipping = UIPanel.Clipping.SoftClip;
        s.Panel.SetRect(0, 0, 400, 300);
        UIPanel inner = s.Add<UIPanel>("inner");
        inner.depth = 1;
        inner.clipping = UIPanel.Clipping.SoftClip;
        inner.SetRect(100, 100, 400, 300);
        inner.clipOffset = new Vector2(0, -50);
        s.Sprite("a", 10, 10, 0);
        s.Sprite("b", 10, 10, 0, inner.Transform);
        DrawCommand[] cmds = s.Frame();
        RectF[] clips = cmds.Where(c => c.Op == DrawOp.PushClip).Select(c => c.Clip).ToArray();
        Assert.Equal(new[] { new RectF(340, 810, 400, 300), new RectF(440, 810, 300, 250) }, clips);
        // Every pushed region has to be popped again, or it would go on clipping what is drawn
        // later.
        Assert.Equal(2, cmds.Count(c => c.Op == DrawOp.PopClip));
    }

    /// <summary>
    /// A child is matched to a column by its x and then compared with that column's band: wholly
    /// inside it draws without a clip, across an edge it draws under one, and wholly outside it is
    /// left out.
    /// </summary>
    [Fact]
    public void AColumnClipKeepsEachChildInsideItsColumnsBand_PushingAClipOnlyForWidgetsThatCrossIt()
    {
        using var s = new UITestScene();
        SceneObject layer = new("Layer", s.Panel.Transform);
        UIColumnClip columns = layer.AddComponent<UIColumnClip>();
        // Three columns of width 100 from x = -100: -100..0, 0..100 and 100..200. Column 2 gets no
        // band, so nothing is cut there.
        columns.SetColumns(-100f, 100f, 3);
        columns.SetBand(0, 50f, -50f);
        columns.SetBand(1, -50f, 150f);
        // Uses the tag as the depth too, so the expected order is simply the rising order of the
        // tags.
        UISprite Child(string name, float x, float y, int tag)
        {
            UISprite sp = s.Sprite(name, 20, 20, tag, layer.Transform, Tag(tag));
            sp.Transform.LocalPosition = new Vector3(x, y, 0);
            return sp;
        }
        Child("inside", -50, 0, 1);
        // Covers y 40..60 and so crosses the band's edge at 50. The next child covers 45..65 and
        // shares its column, so one push and pop serve both.
        Child("crossing the top", -50, 50, 2);
        Child("crossing too", -40, 55, 3);
        Child("above the band", -50, 200, 4);
        Child("other column, inside", 50, 100, 5);
        Child("column without a band", 150, 500, 6);
        Child("outside the columns", 400, 500, 7);
        // A child's own children follow the column of the child (this one lies in column 2, which has no band).
        UISprite deep = s.Sprite("deep", 20, 20, 8, layer.Transform.GetChild(3), Tag(8));
        deep.Transform.LocalPosition = new Vector3(200, 100, 0);

        DrawCommand[] cmds = s.Frame();
        Assert.Equal(new[] { 1, 2, 3, 5, 6, 7 }, QuadTags(cmds));
        // The band of column 0 spans the columns and one more on each side: x -200..300, y -50..50.
        Assert.Equal(
            new[] { DrawOp.Quad, DrawOp.PushClip, DrawOp.Quad, DrawOp.Quad, DrawOp.PopClip, DrawOp.Quad, DrawOp.Quad, DrawOp.Quad },
            cmds.Select(c => c.Op));
        Assert.Equal(new RectF(340, 910, 500, 100), cmds.Single(c => c.Op == DrawOp.PushClip).Clip, new RectComparer());

        // Switched off, nothing is clipped or left out.
        columns.Enabled = false;
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, QuadTags(s.Frame()));
    }

    /// <summary>
    /// The region covers y -150..150. The "edge" sprite covers 140..240 and overlaps it by 10, so
    /// it is drawn; "outside" covers 350..450 and is dropped, as is the label far below.
    /// </summary>
    [Fact]
    public void WidgetsWhollyOutsideTheClipAreNotDrawn()
    {
        using var s = new UITestScene();
        s.Panel.clipping = UIPanel.Clipping.SoftClip;
        s.Panel.SetRect(0, 0, 400, 300);
        s.Sprite("inside", 10, 10, 0, null, Tag(1));
        s.Sprite("edge", 100, 100, 0, null, Tag(2)).Transform.LocalPosition = new Vector3(0, 190, 0);
        s.Sprite("outside", 100, 100, 0, null, Tag(3)).Transform.LocalPosition = new Vector3(0, 400, 0);
        UILabel far = s.Add<UILabel>("far");
        far.text = "far away";
        far.Transform.LocalPosition = new Vector3(0, -900, 0);
        DrawCommand[] cmds = s.Frame();
        Assert.Equal(new[] { 1, 2 }, QuadTags(cmds));
        Assert.DoesNotContain(cmds, c => c.Op == DrawOp.Text);
    }

    /// <summary>
    /// The sliced sprite gives nine quads, row by row, and the filled one a single quad, hence ten.
    /// </summary>
    [Fact]
    public void SlicedSpriteKeepsItsBordersAndFilledSpriteCutsItsQuad()
    {
        using var s = new UITestScene();
        UISprite sliced = s.Sprite("s", 200, 100, 0);
        sliced.spriteName = "frame";
        sliced.type = UISprite.Type.Sliced;
        UISprite fill = s.Sprite("f", 100, 50, 1);
        fill.type = UISprite.Type.Filled;
        fill.fillAmount = 0.25f;
        fill.Transform.LocalPosition = new Vector3(0, 300, 0);
        DrawCommand[] quads = s.Frame().Where(c => c.Op == DrawOp.Quad).ToArray();
        Assert.Equal(10, quads.Length);
        RectF topLeft = UITestScene.Bounds(quads[0]);
        // A corner keeps its border size of 10 by 14 however large the sprite is; only the middle
        // parts stretch.
        Assert.Equal(new RectF(440, 910, 10, 14), topLeft);
        Assert.Equal(new Vector2(64 / 256f, 0), quads[0].Uv0);
        Assert.Equal(new Vector2(74 / 256f, 14 / 256f), quads[0].Uv1);
        RectF centre = UITestScene.Bounds(quads[4]);
        // Quad 4 is the middle of the nine. Its 178 by 70 is what the borders leave of 200 by 100:
        // 10 and 12 at the sides, 14 and 16 at top and bottom.
        Assert.Equal(new RectF(450, 924, 178, 70), centre);
        // A quarter of the width 100 leaves 25, measured from the left edge; the height stays 50.
        Assert.Equal(new RectF(490, 635, 25, 50), UITestScene.Bounds(quads[9]));
        Assert.Equal(new Vector2(10 / 256f, 60 / 256f), quads[9].Uv1);
    }

    /// <summary>
    /// A renderer with a depth target is placed by that widget, even one in another panel: 11 just
    /// behind sprite 1, and 10 just in front of it but before sprite 2. The one without a target
    /// stays with the top panel and follows its widget.
    /// </summary>
    [Fact]
    public void RenderersDrawJustBehindOrInFrontOfTheirDepthWidget()
    {
        using var s = new UITestScene();
        UISprite a = s.Sprite("a", 10, 10, 1, null, Tag(1));
        s.Sprite("b", 10, 10, 2, null, Tag(2));
        UIPanel top = s.Add<UIPanel>("top", s.Root.Transform);
        top.depth = 9;
        s.Sprite("c", 10, 10, 0, top.Transform, Tag(3));
        // The renderers live under the top panel but follow widget a of the lower panel.
        var front = s.Add<TestQuadRenderer>("front", top.Transform);
        front.tag = 10;
        front.SetDepthTarget(a, true);
        var back = s.Add<TestQuadRenderer>("back", top.Transform);
        back.tag = 11;
        back.SetDepthTarget(a, false);
        var loose = s.Add<TestQuadRenderer>("loose", top.Transform);
        loose.tag = 12;
        Assert.Equal(new[] { 11, 1, 10, 2, 3, 12 }, QuadTags(s.Frame()));
    }

    /// <summary>
    /// Emits one small quad with its tag in the red byte, so QuadTags reads it like a sprite. The
    /// tag is cast to a byte and has to fit one.
    /// </summary>
    private sealed class TestQuadRenderer : FxRenderer
    {
        public int tag;

        internal override void OnFill(UIDrawContext ctx) =>
            ctx.AddRect(0, 0, 5, 5, Vector2.Zero, Vector2.One, new Color32((byte)tag, 0, 0, 255), null);
    }

    /// <summary>
    /// The popup panel's depth of 60 is the first at or above the limit of 50, so the blur falls
    /// between the two quads: the stage is blurred and the popup stays sharp.
    /// </summary>
    [Fact]
    public void BlurGoesBeforeTheFirstSharpPanel()
    {
        using var s = new UITestScene();
        s.Sprite("stage", 10, 10, 0, null, Tag(1));
        UIPanel popup = s.Add<UIPanel>("popup", s.Root.Transform);
        popup.depth = 60;
        s.Sprite("popup", 10, 10, 0, popup.Transform, Tag(2));
        CameraBlur blur = s.Add<CameraBlur>("camera", s.Root.Transform);
        blur.sharpFromPanelDepth = 50;
        blur.downsample = 2;
        blur.iterations = 2;
        blur.interpolation = 0.5f;
        DrawOp[] ops = s.Frame().Select(c => c.Op).ToArray();
        Assert.Equal(new[] { DrawOp.Quad, DrawOp.Blur, DrawOp.Quad }, ops);
        // The list still holds the frame just drawn, in which the blur is the second command. Its
        // interpolation travels in the Scale field.
        DrawCommand b = EngineLoop.DrawList.Commands[1];
        Assert.Equal((2, 2, 0.5f), (b.BlurDownsample, b.BlurIterations, b.Scale));
        blur.enabled = false;
        Assert.DoesNotContain(DrawOp.Blur, s.Frame().Select(c => c.Op));
    }

    /// <summary>
    /// Mixes clipping, repeated depths, coloured labels and colliders, so that many paths of a
    /// render run while its allocations are counted.
    /// </summary>
    [Fact]
    public void SteadyFrameAllocatesNothing()
    {
        using var s = new UITestScene();
        s.Panel.clipping = UIPanel.Clipping.SoftClip;
        s.Panel.SetRect(0, 0, 800, 800);
        for (int i = 0; i < 50; i++)
        {
            UISprite sp = s.Sprite("s" + i, 40, 40, i % 7);
            sp.Transform.LocalPosition = new Vector3(i * 3, i * 5, 0);
            UILabel l = s.Add<UILabel>("l" + i, sp.Transform);
            l.text = "[ff0000]Row[-] " + i;
            new SceneObject("box", sp.Transform).AddComponent<BoxCollider>();
        }
        // Warm-up frames, so that the work of a first draw falls outside the measurement.
        s.Frame(3);
        // A steady frame that allocates does so every time; a one-off allocation by the runtime under a busy
        // machine (tiering, lazy statics) shows in one trial only. So the quietest of a few trials must be zero.
        long least = long.MaxValue;
        // Stops at the first trial without allocations, and fails only when all five allocate.
        for (int trial = 0; trial < 5 && least > 0; trial++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            EngineLoop.DrawList.Clear();
            UIDrawSystem.Render(EngineLoop.DrawList);
            EngineLoop.DrawList.Clear();
            UIDrawSystem.Render(EngineLoop.DrawList);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    /// <summary>
    /// Reserving room beforehand must spare the first draw of 300 new widgets any allocation.
    /// Unlike the steady frame this is measured once, as only the first draw with the widgets can
    /// show a list growing.
    /// </summary>
    [Fact]
    public void APanelReservedForItsWidgetsDrawsThemAllTheFirstTimeWithoutGrowingAList()
    {
        using var s = new UITestScene();
        // Transparent widgets are gathered and sorted but draw no quad, so only the panel's lists can grow.
        var group = new SceneObject("group", s.Panel.Transform);
        for (int i = 0; i < 300; i++)
            s.Sprite("s" + i, 10, 10, i % 9, group.Transform).alpha = 0f;
        // Hidden before any frame has run, so the two warm-up frames prepare the rest of the
        // render without gathering these widgets.
        group.SetActive(false);
        s.Frame(2);

        UIDrawSystem.Reserve(s.Panel, 300);
        group.SetActive(true);
        // Read after the group is switched on, so the cost of activating it is not counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        EngineLoop.DrawList.Clear();
        UIDrawSystem.Render(EngineLoop.DrawList);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

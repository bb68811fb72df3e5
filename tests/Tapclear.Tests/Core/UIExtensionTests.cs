/*
 * Checks the layout helpers: anchors that adapt to the screen's shape, the root's scaling, labels
 * made of digit sprites, and components that line objects up around a text. Each test creates a
 * UITestScene, for the anchors with a given screen size, fills in the component's fields and then
 * either calls its update method or steps a frame. Text tests install TenPerChar so that widths
 * are simple multiples of ten and positions can be worked out by hand. ImageLabel builds the atlas
 * entries and glyph template that the digit tests share.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Tests.Core;

public class UIExtensionTests
{
    /// <summary>Every character is 10 units wide, so a label's printed width is ten times its length.</summary>
    private sealed class TenPerChar : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, int fontSize) => text.Length * 10f;
        public float LineHeight(int fontSize) => fontSize;
        public bool HasGlyph(int codePoint) => true;
    }

    // screen, direction (0 tablet, 1 tall), expected percent (NaN: design values kept)
    [Theory]
    [InlineData(1080, 1920, 1, 0f)]
    [InlineData(1536, 2048, 0, 1f)]
    [InlineData(1600, 1900, 0, 1f)]
    [InlineData(1125, 2436, 1, 1f)]
    [InlineData(1080, 2340, 1, 1f)]
    [InlineData(1080, 2280, 1, 0.8602f)]
    [InlineData(1080, 2340, 0, float.NaN)]
    public void AnchorInterpolatesByTheScreenShape(int w, int h, int dir, float percent)
    {
        using var s = new UITestScene(w, h);
        UISprite sp = s.Sprite("a", 100, 100, 0);
        sp.SceneObject.AddComponent<BoxCollider>();
        AnchorUI a = sp.SceneObject.AddComponent<AnchorUI>();
        a.m_dir = (AnchorUI.Direction)dir;
        a.m_posFrom = new Vector3(0, 100, 0);
        a.m_posTo = new Vector3(0, 300, 0);
        a.m_widgetSizeFrom = new Vector2(100, 50);
        a.m_widgetSizeTo = new Vector2(200, 100);
        a.InitUI();
        float p = float.IsNaN(percent) ? 0f : percent;
        Assert.Equal(100 + 200 * p, sp.Transform.LocalPosition.Y, 0.05f);
        // The cast drops the fraction as the widget does: 186.02 becomes 186. The collider below
        // keeps its fraction.
        Assert.Equal((int)(100 + 100 * p), sp.width);
        Assert.Equal(50 + 50 * p, sp.SceneObject.GetComponent<BoxCollider>()!.size.Y, 0.01f);
    }

    /// <summary>
    /// A ratio of 1.85 still selects direction 0 and leaves the position at its start, while 2.0
    /// selects direction 1 and goes 0.5734 of the way, from 100 to 157.34. The horizontal target of
    /// -500 lies far off, so using the wrong one would be obvious.
    /// </summary>
    [Theory]
    [InlineData(1080, 2000, 0, 0f)]
    [InlineData(1080, 2160, 1, 0.5734f)]
    public void DoubleAnchorChoosesItsDirectionFromTheScreen(int w, int h, int dir, float percent)
    {
        using var s = new UITestScene(w, h);
        UISprite sp = s.Sprite("a", 100, 100, 0);
        AnchorDoubleUI a = sp.SceneObject.AddComponent<AnchorDoubleUI>();
        a.m_posFrom = new Vector3(0, 100, 0);
        a.m_posToHorizontal = new Vector3(0, -500, 0);
        a.m_posToVertical = new Vector3(0, 200, 0);
        a.InitUI();
        Assert.Equal((AnchorDoubleUI.Direction)dir, a.m_dir);
        Assert.Equal(100 + 100 * percent, sp.Transform.LocalPosition.Y, 0.05f);
    }

    [Fact]
    public void SizesDropTheirFractionForWidgetsButNotForTouchBoxesAndClipRegions()
    {
        using var s = new UITestScene(1080, 2280);
        UIPanel panel = s.Add<UIPanel>("p");
        panel.clipping = UIPanel.Clipping.SoftClip;
        panel.SceneObject.AddComponent<BoxCollider>();
        UIWidget w = panel.SceneObject.AddComponent<UIWidget>();
        AnchorUI a = panel.SceneObject.AddComponent<AnchorUI>();
        // The same share the anchor computes for this screen, about 0.86. Dividing by it below
        // makes the interpolated size come out at exactly 101.7 by 50.9, fractions that tell
        // truncation from rounding: rounding would give 102 and 51.
        float p = (2280f / 1080f - 16f / 9f) / (2436f / 1125f - 16f / 9f);
        a.m_widgetSizeFrom = new Vector2(100, 50);
        a.m_widgetSizeTo = new Vector2(100 + 1.7f / p, 50 + 0.9f / p);
        a.InitUI();
        Assert.Equal((101, 50), (w.width, w.height));
        Assert.Equal(new Vector2(101.7f, 50.9f), new Vector2(panel.SceneObject.GetComponent<BoxCollider>()!.size.X, panel.baseClipRegion.W), new Vec2Comparer());
    }

    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;
        /// <summary>
        /// Equality within a tolerance is not transitive, so no finer hash could guarantee equal
        /// codes for equal vectors; a constant keeps the contract.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Screens at 16:9 or wider stay at the first value and the tallest reach the second. In
    /// between, 2280 gives 10 + 100 * 0.86, about 96.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 10f)]
    [InlineData(1536, 2048, 10f)]
    [InlineData(1080, 2340, 110f)]
    [InlineData(1080, 2280, 96.02f)]
    public void VerticalAnchorMovesTowardTheTallPhone(int w, int h, float y)
    {
        using var s = new UITestScene(w, h);
        AnchorVertical a = s.Add<AnchorVertical>("v");
        a.m_posIPhone = 10;
        a.m_posIPhoneX = 110;
        a.UpdatePos();
        Assert.Equal(y, a.Transform.LocalPosition.Y, 0.05f);
    }

    /// <summary>
    /// On a tall screen the manual height grows with the screen and the ratio is 1920 / 2340 =
    /// 0.8205. Screens at 16:9 or wider keep 1920 and a ratio of 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 0.82051283f, 2340)]
    [InlineData(1536, 2048, 1f, 1920)]
    [InlineData(1080, 1920, 1f, 1920)]
    public void RootRatioKeepsTheWidthOnTallScreens(int w, int h, float ratio, int height)
    {
        using var s = new UITestScene(w, h);
        Assert.Equal(height, s.Root._manualHeight);
        Assert.Equal(ratio, UIRoot.multiRatio, 5);
        // The ratio is computed once and then latched by initRatio. Repeated calls must not
        // multiply it again, and a later change of the screen height has no effect.
        for (int i = 0; i < 10; i++)
            UIRoot.InitRatio();
        Assert.True(UIRoot.initRatio);
        Screen.height = 3000;
        UIRoot.InitRatio();
        Assert.Equal(ratio, UIRoot.multiRatio, 5);
    }

    private static UIImageLabel ImageLabel(UITestScene s, out SceneObject parent)
    {
        // Sprite names are the label's tag followed by the character, so "n" and '1' give n1. Only
        // n1 has outline sprites, which is why the outline checks use the text "1".
        s.Atlas.Add(new AtlasSprite("n1", 0, 100, 40, 60));
        s.Atlas.Add(new AtlasSprite("n2", 50, 100, 44, 60));
        s.Atlas.Add(new AtlasSprite("n1_strok", 0, 100, 41, 60));
        s.Atlas.Add(new AtlasSprite("n1_outline", 0, 100, 41, 60));
        var template = new SceneObject("glyph", s.Panel.Transform);
        UIImageChar ch;
        // The scope lets the glyph's three sprite fields be set before the component starts.
        using (SceneBuild.Begin())
        {
            ch = template.AddComponent<UIImageChar>();
            ch.m_goSprite = s.Sprite("sprite", 1, 1, 0, template.Transform);
            ch.m_goSpriteOutline = s.Sprite("outline", 1, 1, 0, template.Transform);
            ch.m_goSpriteOutline02 = s.Sprite("outline02", 1, 1, 0, template.Transform);
        }
        // The template is only a pattern and stays hidden; the glyphs on show are those in
        // m_words.
        template.SetActive(false);
        parent = new SceneObject("row", s.Panel.Transform);
        UIImageLabel label = parent.AddComponent<UIImageLabel>();
        label.m_parent = parent;
        label.m_template = template;
        label.m_tag = "n";
        label.m_margin = 2;
        return label;
    }

    /// <summary>
    /// The width is 40 + 2 + 44 = 86. Left and Right place the glyphs by their left edges: 0 and
    /// 42, or both shifted by -86. Center places them by their middles: from the left edge -43 the
    /// first is at -43 + 20 = -23, the second at -43 + 42 + 22 = 21.
    /// </summary>
    [Theory]
    [InlineData(UIImageLabel.Pivot.Center, -23f, 21f)]
    [InlineData(UIImageLabel.Pivot.Left, 0f, 42f)]
    [InlineData(UIImageLabel.Pivot.Right, -86f, -44f)]
    public void ImageNumberGlyphsAreLaidOutByPivot(UIImageLabel.Pivot pivot, float x1, float x2)
    {
        using var s = new UITestScene();
        using var log = new LogCapture();
        UIImageLabel label = ImageLabel(s, out _);
        label.m_pivot = pivot;
        label.text = "12";
        Assert.Equal(86f, label.width);
        Assert.Equal((x1, x2), (label.m_words[0].Transform.LocalPosition.X, label.m_words[1].Transform.LocalPosition.X));
    }

    [Fact]
    public void ImageNumberPoolGrowsHidesAndStacksOutlineDepths()
    {
        using var s = new UITestScene();
        using var log = new LogCapture();
        UIImageLabel label = ImageLabel(s, out _);
        label.text = "12121212";
        // A shorter text hides the three surplus glyphs and keeps them in the pool for reuse, so
        // the count stays at 8.
        label.text = "12121";
        Assert.Equal(8, label.m_words.Count);
        Assert.Equal(new[] { true, true, true, true, true, false, false, false }, label.m_words.Select(w => w.SceneObject.ActiveSelf));
        label.text = "";
        Assert.Equal(0f, label.width);
        Assert.All(label.m_words, w => Assert.False(w.SceneObject.ActiveSelf));

        label.m_depth = 10;
        label.m_outline = true;
        label.m_outline02 = true;
        label.SetText("1");
        UIImageChar g = label.m_words[0];
        // Layers that are on take consecutive depths from m_depth upwards, with the digit on top.
        // Without the second outline the others move down by one, so no depth is left unused.
        Assert.Equal((10, 11, 12), (g.m_goSpriteOutline02!.depth, g.m_goSpriteOutline!.depth, g.m_goSprite!.depth));
        label.m_outline02 = false;
        label.SetText("1");
        Assert.Equal((10, 11, false), (g.m_goSpriteOutline.depth, g.m_goSprite.depth, g.m_goSpriteOutline02.SceneObject.ActiveSelf));

        g.m_spriteScale = 0.5f;
        // Calling SetText with an unchanged string still applies changed settings, here half of 40
        // by 60.
        label.SetText("1");
        Assert.Equal((20, 30), (g.m_goSprite.width, g.m_goSprite.height));
        // A new tag alone changes nothing on screen. It is used at the next SetText, which then
        // logs the missing sprite x1.
        label.tagString = "x";
        Assert.Equal("n1", g.m_goSprite.spriteName);
        Assert.Empty(log.Errors);
        label.SetText("1");
        Assert.Contains("[UIImageChar] Invalid SpriteName:x1", log.Errors);
        Assert.Null(UIImageFont.Inst.GetSpriteName('a'));
        Assert.Equal("indi_block_count_7", UIImageFont.Inst.GetSpriteName('7'));
    }

    /// <summary>
    /// The text is 12 * 10 = 120 wide. Left: front at 0 - 40, end at 120 + 30. Right: front at -120
    /// - 40, end at 30. Center moves the label by (40 - 30) / 2 = 5 so that the whole group, from
    /// -95 to 95, is centred instead of the text alone.
    /// </summary>
    [Theory]
    [InlineData(UIWidget.Pivot.Left, 0f, -40f, 150f)]
    [InlineData(UIWidget.Pivot.Center, 5f, -95f, 95f)]
    [InlineData(UIWidget.Pivot.Right, 0f, -160f, 30f)]
    public void FrontAndEndObjectsFollowTheText(UIWidget.Pivot pivot, float labelX, float frontX, float endX)
    {
        using var s = new UITestScene();
        TextMetrics.Measurer = new TenPerChar();
        UILabel label = s.Add<UILabel>("label");
        label.rawPivot = pivot;
        label.text = "abcdefghijkl";
        var front = new SceneObject("front", s.Panel.Transform);
        // The y of 7 must survive, since only x is laid out; the x of 1 is overwritten.
        front.Transform.LocalPosition = new Vector3(1, 7, 0);
        var end = new SceneObject("end", s.Panel.Transform);
        UILabelPivotCenter c = s.Add<UILabelPivotCenter>("pc");
        c.m_goLabel = label;
        c.m_goFront = front;
        c.m_goEnd = end;
        c.m_spacingFront = 40;
        c.m_spacingEnd = 30;
        c.OnExecute();
        Assert.Equal((labelX, frontX, 7f, endX), (label.Transform.LocalPosition.X, front.Transform.LocalPosition.X, front.Transform.LocalPosition.Y, end.Transform.LocalPosition.X));
        label.text = "abcdefghijklmn";
        s.Frame();
        // Two more characters add 20 units: all of it to the right for Left, half for Center, none
        // for Right, where the text grows to the left.
        Assert.Equal(endX + (pivot == UIWidget.Pivot.Left ? 20 : pivot == UIWidget.Pivot.Center ? 10 : 0), end.Transform.LocalPosition.X);
    }

    [Fact]
    public void LabelRowsStrikeLinesAndComboGroups()
    {
        using var s = new UITestScene();
        TextMetrics.Measurer = new TenPerChar();
        UILabel[] labels = new[] { "abcde", "abcdefg", "abc" }.Select((t, i) =>
        {
            UILabel l = s.Add<UILabel>("l" + i);
            l.text = t;
            return l;
        }).ToArray();
        var rowGo = new SceneObject("row", s.Panel.Transform);
        using (SceneBuild.Begin())
        {
            UILabelsPivotCenter row = rowGo.AddComponent<UILabelsPivotCenter>();
            row.m_goLabels = labels;
            row.m_spacing = 10;
        }
        s.Frame();
        // Widths 50, 70 and 30 with two gaps of 10 make 170, so the row starts at -85; then -85 +
        // 60 = -25 and -25 + 80 = 55. The positions are left edges, which is why the row sets the
        // pivot of its labels to Left.
        Assert.Equal(new[] { -85f, -25f, 55f }, labels.Select(l => l.Transform.LocalPosition.X));
        Assert.All(labels, l => Assert.Equal(UIWidget.Pivot.Left, l.pivot));

        UILabel strikeLabel = s.Add<UILabel>("strike");
        strikeLabel.rawPivot = UIWidget.Pivot.Left;
        UISprite line = s.Sprite("line", 1, 1, 0);
        UILabelStrikeThrough strike = s.Add<UILabelStrikeThrough>("st");
        strike.m_goLabel = strikeLabel;
        strike.m_goStrikeThrough = line;
        strike.m_spacingFront = strike.m_spacingEnd = 5;
        strikeLabel.text = "";
        strike.UpdateUI();
        Assert.False(line.SceneObject.ActiveSelf);
        strikeLabel.text = "0123456789";
        s.Frame();
        // The line covers the text plus 5 on both sides: 100 + 10 = 110 wide, reaching from -5 to
        // 105 with its middle at 50. For an empty text it is hidden.
        Assert.Equal((true, 110, 50f), (line.SceneObject.ActiveSelf, line.width, line.Transform.LocalPosition.X));

        using var log = new LogCapture();
        UIImageLabel image = ImageLabel(s, out SceneObject imageObj);
        image.m_pivot = UIImageLabel.Pivot.Left;
        image.m_margin = 16;
        image.text = "12";
        Assert.Equal(100f, image.width);
        UISprite frontW = s.Sprite("front", 60, 20, 0);
        UIComboPivotCenter combo;
        using (SceneBuild.Begin())
        {
            combo = s.Add<UIComboPivotCenter>("combo");
            combo.m_goLabel = image;
            combo.m_goFront = frontW;
            combo.m_spacingFront = 10;
        }
        s.Frame();
        // Front 60, gap 10 and digits 100 make 170: the front starts at -85 and the digits at -85
        // + 70 = -15.
        Assert.Equal((-15f, -85f, UIWidget.Pivot.Left), (imageObj.Transform.LocalPosition.X, frontW.Transform.LocalPosition.X, frontW.pivot));
        combo.UpdateScale(1.5f);
        // UpdateScale only notes the factor; the scale and the new layout are applied in the next
        // frame.
        Assert.Equal(Vector3.One, imageObj.Transform.LocalScale);
        s.Frame();
        // The digits and the gap are scaled but the front is not: 60 + 15 + 150 = 225, so the
        // group starts at -112.5.
        Assert.Equal((1.5f, -112.5f), (imageObj.Transform.LocalScale.X, frontW.Transform.LocalPosition.X));
        Assert.Null(s.Add<AutoUILabelSetting>("fonts").GetMatchFont("missing"));
    }
}

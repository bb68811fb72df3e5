using Microsoft.Xna.Framework;
using Tapclear.Assets;
using Tapclear.Benchmarks;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Xunit.Abstractions;
using Color = Microsoft.Xna.Framework.Color;

namespace Tapclear.Desktop.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class ScreenCompositionTests
{
    private readonly GraphicsFixture m_gfx;
    private readonly ITestOutputHelper m_output;

    public ScreenCompositionTests(GraphicsFixture gfx, ITestOutputHelper output)
    {
        m_gfx = gfx;
        m_output = output;
    }

    /// <summary>Root units (centre origin, y up) to pixels of the 1080 x 1920 capture.</summary>
    private static Rectangle Px(float left, float top, float right, float bottom) =>
        new((int)(left + 540), (int)(960 - top), (int)(right - left), (int)(top - bottom));

    // The rows are teal: green and blue alike, red low (the blue button has far more blue than green).
    private static bool RowLike(Color c) => c.G > 130 && c.B > 130 && c.R < 120 && Math.Abs(c.G - c.B) < 40;
    private static bool HeartRed(Color c) => c.R > 180 && c.G < 110 && c.B < 110;

    [Fact]
    public void APopupWithTextListButtonsAndBoardComposesInDepthOrderAndClipsTheList()
    {
        ITextMeasurer measurer = m_gfx.Run(game => (ITextMeasurer)new FontTextMeasurer(game.Fonts!));
        var host = new HeadlessHost();
        UICamera.Reset();
        UIRoot.ResetRatio();
        Screen.width = 1080;
        Screen.height = 1920;
        TextMetrics.Measurer = measurer;
        Atlas atlas = GameAtlases.Build();
        CompositionScreen screen = CompositionScreen.Build(atlas);
        host.StepFrame();
        screen.Burst.Simulate(0.22f);
        host.StepFrame();

        Picture pic = m_gfx.Capture(EngineLoop.DrawList, 1080, 1920, "composition.png");
        m_output.WriteLine("saved " + pic.Path);

        // The list shows rows inside its clip region and nothing of the rows below it.
        Vector4Clip(screen.ListClip, out float l, out float t, out float r, out float b);
        Assert.True(pic.Count(Px(l, t, r, b), RowLike) > 20000, "rows inside the clip");
        Assert.Equal(0, pic.Count(Px(l, b - 2, r, b - 36), RowLike));
        Assert.Equal(0, pic.Count(Px(l, t + 20, r, t + 2), RowLike));

        // The heart of the stage panel shows above the popup's top edge and is covered below it.
        System.Numerics.Vector4 m = CompositionScreen.MarkerRect;
        float mx0 = m.X - m.Z * 0.5f, mx1 = m.X + m.Z * 0.5f;
        Assert.True(pic.Count(Px(mx0, m.Y + m.W * 0.5f, mx1, CompositionScreen.PopupTop + 2), HeartRed) > 400, "heart above the popup");
        Assert.Equal(0, pic.Count(Px(mx0, CompositionScreen.PopupTop - 12, mx1, m.Y - m.W * 0.5f), HeartRed));

        // Every paragraph was laid out inside its width, and the title and paragraphs left ink.
        Assert.All(screen.ParagraphLabels, p => Assert.True(p.printedSize.X <= 840.5f));
        Assert.True(pic.Count(Px(-300, CompositionScreen.PopupTop + 20, 300, CompositionScreen.PopupTop - 60), c => c.R > 230 && c.G > 230 && c.B > 230) > 1500, "title");
        Assert.True(screen.Burst.particleCount > 40);

        host.Dispose();
        EngineLoop.ResetAll();
    }

    private static void Vector4Clip(System.Numerics.Vector4 c, out float left, out float top, out float right, out float bottom)
    {
        left = c.X - c.Z * 0.5f + 30;
        right = c.X + c.Z * 0.5f - 30;
        top = c.Y + c.W * 0.5f;
        bottom = c.Y - c.W * 0.5f;
    }
}

/*
 * Checks how long the renderer keeps the targets a blur needs. A blurred half-white picture is
 * captured, frames without a blur are rendered until the targets are let go, and the same blur is
 * captured again, which must give the same pixels and bring the targets back.
 */
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

[Collection(GraphicsCollection.Name)]
public sealed class BlurTargetTests
{
    private readonly GraphicsFixture m_gfx;

    public BlurTargetTests(GraphicsFixture gfx) => m_gfx = gfx;

    [Fact]
    public void ABlursTargets_GoAfterFramesWithoutOne_AndTheNextBlurLooksTheSame()
    {
        var blurred = new DrawList { ClearColor = Color32.Black };
        blurred.AddRect(new RectF(0, 0, 540, 1920), Color32.White);
        ref DrawCommand blur = ref blurred.Add(DrawOp.Blur);
        blur.BlurInterpolation = 1;
        blur.BlurDownsample = 2;
        blur.BlurIterations = 2;
        blur.Scale = 1f;
        var plain = new DrawList { ClearColor = Color32.Black };
        plain.AddRect(new RectF(0, 0, 540, 1920), Color32.White);

        // The white ends at 540 of 1080 units, so at x 270 here; columns 200 to 339 span the
        // blurred step.
        int[] Edge(Picture pic) => Enumerable.Range(200, 140).Select(x => (int)pic.At(x, 480).R).ToArray();
        bool Holds() => m_gfx.Run(g => g.Renderer!.HoldsBlurTargets);

        int[] first = Edge(m_gfx.Capture(blurred, 540, 960));
        Assert.True(Holds());
        m_gfx.Run(g =>
        {
            using var target = new RenderTarget2D(g.GraphicsDevice, 54, 96, false, SurfaceFormat.Color, DepthFormat.None);
            // Exactly BlurTargetsKeptFrames frames without a blur still hold the targets; the one
            // rendered after the check tips it over.
            for (int i = 0; i < DrawListRenderer.BlurTargetsKeptFrames; i++)
                g.Renderer!.Render(plain, target, 54, 96);
            Assert.True(g.Renderer!.HoldsBlurTargets);   // kept a while: popups blur again and again
            g.Renderer.Render(plain, target, 54, 96);
            g.GraphicsDevice.SetRenderTarget(null);
            return 0;
        });
        Assert.False(Holds());
        Assert.Equal(first, Edge(m_gfx.Capture(blurred, 540, 960)));
        Assert.True(Holds());
    }
}

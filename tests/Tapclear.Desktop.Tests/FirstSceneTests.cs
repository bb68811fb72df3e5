/*
 * Builds the first scene, runs two frames without a window and counts the draw commands: one quad,
 * and one text more than the painter has lines. The engine and the text measurer are static, so
 * they are reset around the test.
 */
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

public sealed class FirstSceneTests : IDisposable
{
    public FirstSceneTests()
    {
        Debug.WriteToFile = false;
        EngineLoop.ResetAll();
    }

    public void Dispose()
    {
        EngineLoop.ResetAll();
        TextMetrics.Measurer = null;
    }

    [Fact]
    public void TheFrameLoopPaintsTheFirstScene_AndStopsWhenItIsGone()
    {
        FontLibrary fonts = FontLibrary.Load()!;
        // The measurer is set before the scene loads, so text can be measured from its first
        // frame.
        TextMetrics.Measurer = new FontTextMeasurer(fonts);
        SceneManager.SetStartScene(FirstScene.Build);
        SceneManager.LoadStartScene();

        EngineLoop.RunFrame(1f / 60f);
        EngineLoop.RunFrame(1f / 60f);
        DrawCommand[] frame = EngineLoop.DrawList.Commands.ToArray();
        Assert.Equal(1, frame.Count(c => c.Op == DrawOp.Quad));
        Assert.Equal(1 + FirstScenePainter.Lines.Length, frame.Count(c => c.Op == DrawOp.Text));

        // After the reset, a further frame must leave the draw list empty.
        EngineLoop.ResetAll();
        EngineLoop.RunFrame(1f / 60f);
        Assert.Equal(0, EngineLoop.DrawList.Count);
    }
}

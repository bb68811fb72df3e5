using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>Shows the plain first screen; replaced once the game's own start screen exists.</summary>
public static class FirstScene
{
    public static void Build()
    {
        EngineLoop.RenderPhase += () =>
        {
            if (TextMetrics.Measurer != null)
                FirstScenePainter.Paint(EngineLoop.DrawList, TextMetrics.Measurer);
        };
    }
}

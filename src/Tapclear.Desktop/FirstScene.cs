using Tapclear.Assets;
using Tapclear.Engine;

namespace Tapclear.Desktop;

/// <summary>
/// The plain first screen: one scene object whose component paints the screen into the frame's
/// draw list. It stands until the game's own start screen takes over.
/// </summary>
public sealed class FirstScene : Component
{
    public static void Build() => new SceneObject("FirstScene").AddComponent<FirstScene>();

    protected override void OnEnable() => EngineLoop.RenderPhase += Paint;

    protected override void OnDisable() => EngineLoop.RenderPhase -= Paint;

    private static void Paint(DrawList list)
    {
        ITextMeasurer? measurer = TextMetrics.Measurer;
        if (measurer != null)
            FirstScenePainter.Paint(list, measurer);
    }
}

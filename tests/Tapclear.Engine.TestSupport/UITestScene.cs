/*
 * Builds a small interface scene on the engine's static state and drives it frame by frame. The
 * constructor clears that state, sets the screen, then makes root, panel and atlas. Tests add
 * components under the panel, step through Frame or Tap, and read the resulting draw commands.
 * Dispose clears the static state again, so scenes must not overlap.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tests.Support;

/// <summary>A fresh engine with a UI root on a 1080 x 1920 screen, a panel, and a small atlas of plain sprites.</summary>
public sealed class UITestScene : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly UIRoot Root;
    public readonly UIPanel Panel;
    public readonly Atlas Atlas;

    public UITestScene(int screenWidth = 1080, int screenHeight = 1920)
    {
        // Static state outlives a test, so it is cleared, and the screen sized, before the root is
        // made.
        EngineLoop.ResetAll();
        UICamera.Reset();
        UIRoot.ResetRatio();
        Screen.width = screenWidth;
        Screen.height = screenHeight;
        TextMetrics.Measurer = StbTextMeasurer.Shared;
        var rootObj = new SceneObject("UI Root");
        Root = rootObj.AddComponent<UIRoot>();
        Panel = new SceneObject("Panel", rootObj.Transform).AddComponent<UIPanel>();
        Atlas = new Atlas("test", new EngineTexture("test", 256, 256));
        Atlas.Add(new AtlasSprite("box", 0, 0, 40, 60));
        Atlas.Add(new AtlasSprite("frame", 64, 0, 64, 64, 10, 12, 14, 16));
    }

    public T Add<T>(string name, Transform? parent = null) where T : Component, new() =>
        new SceneObject(name, parent ?? Panel.Transform).AddComponent<T>();

    public UISprite Sprite(string name, int w, int h, int depth, Transform? parent = null, Color? color = null)
    {
        UISprite s = Add<UISprite>(name, parent);
        s.atlas = Atlas;
        s.spriteName = "box";
        s.width = w;
        s.height = h;
        s.depth = depth;
        if (color != null)
            s.color = color.Value;
        return s;
    }

    /// <summary>Runs frames and returns the last frame's commands.</summary>
    public DrawCommand[] Frame(int frames = 1)
    {
        Host.StepFrames(frames);
        return EngineLoop.DrawList.Commands.ToArray();
    }

    /// <summary>
    /// Takes the extremes of the four points, so their order does not matter: x values 10, 50, 50,
    /// 10 give X 10 and width 40.
    /// </summary>
    public static RectF Bounds(in DrawCommand c)
    {
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X));
        float x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y));
        float y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    public void Tap(Vector2 pixel)
    {
        // Press and release go into separate frames, so a tap advances the game by two frames.
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, pixel));
        Host.StepFrame();
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, pixel));
        Host.StepFrame();
    }

    public void Dispose()
    {
        EngineLoop.ResetAll();
        UICamera.Reset();
        // A scene made with another screen size must not pass it on to the next test.
        Screen.width = 1080;
        Screen.height = 1920;
    }
}

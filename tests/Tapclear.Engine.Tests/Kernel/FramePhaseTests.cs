/*
 * Checks that updating the game and drawing it are separate steps. PhaseScene supplies something
 * to watch on each side: a moving sprite and a recorder for updates, a counter for renders. The
 * tests call StepUpdate, StepRender or whole frames, then compare the draw list, clocks and log
 * with what they held before. Expected values depend on the exact number of steps taken.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Engine.Tests.Kernel;

/// <summary>The frame's two phases: the update phase never draws, the render phase never runs the game.</summary>
public class FramePhaseTests
{
    /// <summary>Moves its object 10 units right in every Update.</summary>
    private sealed class Mover : Component
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(10f, 0f, 0f);
    }

    /// <summary>A scene with one sprite that moves, a recorder with a task, and a counted render handler.</summary>
    private sealed class PhaseScene : IDisposable
    {
        /// <summary>
        /// This initializer resets the engine before the constructor body adds the sprite, the
        /// recorder and the handler.
        /// </summary>
        public readonly UITestScene Ui = new();
        public readonly UISprite Sprite;
        public readonly Recorder Recorder;
        public int Renders;
        /// <summary>
        /// Kept in a field so that Dispose can unsubscribe the same delegate.
        /// </summary>
        private readonly Action<DrawList> m_count;

        public PhaseScene()
        {
            Sprite = Ui.Sprite("moving", 40, 40, 0);
            Sprite.SceneObject.AddComponent<Mover>();
            Recorder = new SceneObject("recorder").AddComponent<Recorder>();
            // The four nulls are four one-frame waits, so the task started at frame 0 ends in
            // frame 4.
            Recorder.StartCoroutine(Recorder.Task("t", null, null, null, null));
            m_count = _ => Renders++;
            EngineLoop.RenderPhase += m_count;
        }

        public HeadlessHost Host => Ui.Host;

        /// <summary>
        /// Single throws unless exactly one quad was drawn, so this also guards the scene's
        /// content.
        /// </summary>
        public float QuadLeft() => UITestScene.Bounds(EngineLoop.DrawList.Commands.ToArray().Single(c => c.Op == DrawOp.Quad)).X;

        public void Dispose()
        {
            // The hook is static and would otherwise keep this scene's counter.
            EngineLoop.RenderPhase -= m_count;
            Ui.Dispose();
        }
    }

    [Fact]
    public void The_update_phase_runs_the_game_but_leaves_the_draw_list_as_the_last_render_filled_it()
    {
        using var s = new PhaseScene();
        s.Host.StepFrame();
        DrawCommand[] drawn = EngineLoop.DrawList.Commands.ToArray();
        int walks = UIDrawSystem.LastFrame;
        int calls = s.Recorder.Log.Count;

        s.Host.StepUpdate(1f / 60f);

        // The one render came from the whole frame above; the update added none.
        Assert.Equal(1, s.Renders);
        Assert.Equal(walks, UIDrawSystem.LastFrame);
        Assert.Equal(drawn, EngineLoop.DrawList.Commands.ToArray());
        Assert.Equal(new[] { "2:r.Update", "2:r.t after null", "2:r.LateUpdate" }, s.Recorder.Log.Skip(calls));
    }

    [Fact]
    public void Two_updates_then_one_render_walk_the_interface_once_as_the_second_update_left_it()
    {
        using var s = new PhaseScene();
        s.Host.StepFrame();
        float left = s.QuadLeft();
        int walks = UIDrawSystem.LastFrame;

        s.Host.StepUpdate(1f / 60f);
        s.Host.StepUpdate(1f / 60f);
        s.Host.StepRender();

        Assert.Equal(2, s.Renders);
        // Two updates raised the frame count by two, but this number rose by one, for the single
        // render.
        Assert.Equal(walks + 1, UIDrawSystem.LastFrame);
        Assert.Equal(3, GameClock.FrameCount);
        // 1080 virtual pixels over a 1080-pixel screen: one unit is one pixel.
        Assert.Equal(left + 20f, s.QuadLeft(), 2);
    }

    [Fact]
    public void The_render_phase_alone_moves_no_clock_and_runs_no_component_task_or_destroy()
    {
        using var s = new PhaseScene();
        s.Host.StepFrames(2);
        // Made between frames, so Awake and OnEnable run at once with stamp 2, while Start waits
        // for the next update.
        var late = new SceneObject("late").AddComponent<Recorder>();
        var doomed = new SceneObject("doomed");
        // Only marks the object: it outlives both renders and is gone after the next update.
        SceneObject.Destroy(doomed);
        (int, float, float, double, DateTime) clocks = (GameClock.FrameCount, GameClock.Time, GameClock.UnscaledTime,
            s.Host.RealSeconds, DeviceClock.UtcNow);
        int calls = s.Recorder.Log.Count;
        float left = s.QuadLeft();

        s.Host.StepRender();
        s.Host.StepRender();

        // Two whole frames and two separate renders.
        Assert.Equal(4, s.Renders);
        Assert.Equal(clocks, (GameClock.FrameCount, GameClock.Time, GameClock.UnscaledTime, s.Host.RealSeconds, DeviceClock.UtcNow));
        Assert.Equal(calls, s.Recorder.Log.Count);
        Assert.Equal(new[] { "2:r.Awake", "2:r.OnEnable" }, late.Log);
        Assert.False(doomed.IsDestroyed);
        Assert.Equal(left, s.QuadLeft(), 2);
        // The next update picks up where the last one stopped.
        s.Host.StepUpdate(1f / 60f);
        Assert.Equal(new[] { "2:r.Awake", "2:r.OnEnable", "3:r.Start", "3:r.Update", "3:r.LateUpdate" }, late.Log);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void A_render_handler_that_throws_is_logged_and_the_next_frame_runs()
    {
        using var s = new PhaseScene();
        using var log = new LogCapture();
        Action<DrawList> bad = _ => throw new InvalidOperationException("broken painter");
        EngineLoop.RenderPhase += bad;
        try
        {
            s.Host.StepFrame();
        }
        finally
        {
            // Removed even if the step throws, so that the broken handler is not left on the
            // static hook.
            EngineLoop.RenderPhase -= bad;
        }
        Assert.Equal(1, log.Errors);
        s.Host.StepFrame();
        // The frame whose handler threw still counts.
        Assert.Equal(2, GameClock.FrameCount);
        Assert.Equal(1, EngineLoop.DrawList.Commands.ToArray().Count(c => c.Op == DrawOp.Quad));
    }

    [Fact]
    public void A_host_that_draws_nothing_runs_whole_frames_without_the_render_phase_and_the_game_goes_on_the_same()
    {
        using var s = new PhaseScene();
        // Whole frames now skip rendering, but a direct StepRender still draws.
        s.Host.DrawsNothing = true;
        s.Host.StepFrames(5);
        Assert.Equal(0, s.Renders);
        Assert.Equal(5, GameClock.FrameCount);
        Assert.Contains("5:r.Update", s.Recorder.Log);
        Assert.Contains("4:r.t end", s.Recorder.Log);
        // Asked for, a render still fills the list from where the updates left the scene.
        s.Host.StepRender();
        Assert.Equal(1, s.Renders);
        Assert.Equal(1, EngineLoop.DrawList.Commands.ToArray().Count(c => c.Op == DrawOp.Quad));
    }
}

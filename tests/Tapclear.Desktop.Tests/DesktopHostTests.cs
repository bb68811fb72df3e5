/*
 * Drives the real DesktopGame with Tick and checks how MonoGame's fixed-step updates and single
 * draw map onto the engine's phases. UpdateCounter, a component in the scene, counts updates and
 * back keys and can slow an update down, while a handler on EngineLoop.RenderPhase counts draws.
 * Both timing tests reset the elapsed time, sleep to build up a backlog, tick once and return the
 * counts, which are asserted on the test thread. The game is shared through GraphicsFixture, so
 * they unhook the handler and reset the engine in a finally block.
 */
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Engine;
using Screen = Tapclear.Engine.UI.Screen;
using UIRoot = Tapclear.Engine.UI.UIRoot;

namespace Tapclear.Desktop.Tests;

/// <summary>The desktop window as a host: MonoGame's update runs the engine's update phase, its draw the render phase.</summary>
[Collection(GraphicsCollection.Name)]
public sealed class DesktopHostTests
{
    private readonly GraphicsFixture m_gfx;

    public DesktopHostTests(GraphicsFixture gfx) => m_gfx = gfx;

    private sealed class UpdateCounter : Component
    {
        public int Updates;
        public int BackKeys;
        public int SleepMs;

        protected override void Update()
        {
            Updates++;
            if (SleepMs > 0)
                Thread.Sleep(SleepMs);
            // Counts updates that see the key down, so one queued press held over several updates
            // would give more than 1.
            if (EngineInput.IsBackKeyDown)
                BackKeys++;
        }
    }

    /// <summary>
    /// An 80 ms backlog holds four whole steps of 1/60 s. The test asks for at least two, then ties
    /// frame count and clock to the number that ran: four updates must give 4 frames and 4/60 =
    /// 0.0667 s.
    /// </summary>
    [Fact]
    public void A_catching_up_tick_runs_fixed_update_phases_and_walks_the_scene_once_for_its_one_draw()
    {
        (int updates, int backKeys, int renders, int frames, double unscaled, (int, int) screen, (int, int) window) = m_gfx.Run(game =>
        {
            (int w, int h) savedScreen = (Screen.width, Screen.height);
            // Clears the scene and clock left by earlier tests, since FrameCount and
            // UnscaledTimeAsDouble are compared with this tick's updates alone.
            EngineLoop.ResetAll();
            int renders = 0;
            Action<DrawList> count = list =>
            {
                renders++;
                list.AddRect(new RectF(0, 0, 10, 10), Color32.White);
            };
            EngineLoop.RenderPhase += count;
            try
            {
                UpdateCounter counter = new SceneObject("counter").AddComponent<UpdateCounter>();
                Screen.width = 1;
                Screen.height = 1;
                // Queued before the tick, so the press is there for the first of the catching-up
                // updates.
                EngineInput.EnqueueBackKey();
                // Several steps' worth of time has passed since the last tick: MonoGame catches up with
                // updates of one fixed step each, then draws once.
                game.ResetElapsedTime();
                Thread.Sleep(80);
                game.Tick();
                PresentationParameters pp = game.GraphicsDevice.PresentationParameters;
                // Works out the expected picture size from the back buffer itself, to be compared
                // with the size the game reports.
                Letterbox box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, UIRoot.DEFAULT_WIDTH, UIRoot.DEFAULT_HEIGHT);
                return (counter.Updates, counter.BackKeys, renders, GameClock.FrameCount, GameClock.UnscaledTimeAsDouble,
                    (game.ScreenWidth, game.ScreenHeight), (box.Width, box.Height));
            }
            finally
            {
                EngineLoop.RenderPhase -= count;
                EngineLoop.ResetAll();
                Screen.width = savedScreen.w;
                Screen.height = savedScreen.h;
            }
        });

        Assert.True(updates >= 2, "updates in the tick: " + updates);
        Assert.Equal(1, renders);
        Assert.Equal(updates, frames);
        Assert.Equal(updates / 60.0, unscaled, 4);
        Assert.Equal(1, backKeys);
        Assert.Equal(window, screen);
    }

    [Fact]
    public void Updates_slower_than_frames_are_followed_by_a_draw_instead_of_catching_up_for_half_a_second()
    {
        (int updates, int renders) = m_gfx.Run(game =>
        {
            EngineLoop.ResetAll();
            int renders = 0;
            Action<DrawList> count = _ => renders++;
            EngineLoop.RenderPhase += count;
            try
            {
                // Each update takes 30 ms (a loading step): catching up the 300 ms behind would run a dozen of them
                // before the one draw.
                UpdateCounter counter = new SceneObject("slow").AddComponent<UpdateCounter>();
                counter.SleepMs = 30;
                // Drops time gathered before this point, so the backlog comes from the sleep that
                // follows.
                game.ResetElapsedTime();
                Thread.Sleep(300);
                game.Tick();
                return (counter.Updates, renders);
            }
            finally
            {
                EngineLoop.RenderPhase -= count;
                EngineLoop.ResetAll();
            }
        });
        Assert.Equal(1, renders);
        // The upper bound is the update budget in whole 30 ms steps plus one for the update under
        // way when it runs out: a budget of 100 would allow 100 / 30 + 1 = 4.
        Assert.InRange(updates, 1, DesktopGame.MaxUpdateWorkMs / 30 + 1);
    }

    [Fact]
    public void The_desktop_game_keeps_its_files_in_the_tapclear_folder_of_the_data_home()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset, as the XDG base directory rules ask, and falls
        // back to .local/share in the user's home.
        string home = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        string name = m_gfx.Run(game => game.DataFolderName);
        Assert.Equal("tapclear", name);
        Assert.Equal(Path.Combine(home, "tapclear"), Application.PersistentDataPath);
    }
}

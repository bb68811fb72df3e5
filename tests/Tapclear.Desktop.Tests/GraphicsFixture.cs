/*
 * Keeps one DesktopGame on a thread of its own and runs the tests' work there. The constructor
 * starts the thread and waits until one frame has run or the start has failed; Run then queues
 * work and blocks until its result or exception comes back. Capture goes through Run to render a
 * draw list offscreen and returns a Picture, whose queries work on the copied pixels from any
 * thread. Dispose closes the queue, which lets the thread finish its work and dispose the game.
 */
using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tapclear.Core;

namespace Tapclear.Desktop.Tests;

/// <summary>
/// The one MonoGame game of the test process. GL calls must come from the thread that made the
/// context, so the game lives on its own thread and tests hand it work.
/// </summary>
public sealed class GraphicsFixture : IDisposable
{
    private readonly BlockingCollection<Action> m_work = new();
    private readonly Thread m_thread;
    private DesktopGame? m_game;
    /// <summary>
    /// Written on the graphics thread before ready is set and read after the wait, so Run sees the
    /// finished outcome of the start.
    /// </summary>
    private Exception? m_startError;

    public GraphicsFixture()
    {
        Debug.WriteToFile = false;
        using var ready = new ManualResetEventSlim();
        m_thread = new Thread(() =>
        {
            try
            {
                m_game = new DesktopGame(null);
                // Runs one frame so that initialisation and content loading are over before the
                // first test's work.
                m_game.RunOneFrame();
            }
            catch (Exception e)
            {
                m_startError = e;
            }
            // Reached after a failure too, otherwise the constructor would wait for good.
            ready.Set();
            // Blocks while the queue is empty and ends once CompleteAdding has been called and the
            // queued work is done.
            foreach (Action work in m_work.GetConsumingEnumerable())
                work();
            m_game?.Dispose();
        }) { IsBackground = true, Name = "graphics" };
        m_thread.Start();
        ready.Wait();
    }

    public static string OutputFolder
    {
        get
        {
            string dir = Path.Combine(AppContext.BaseDirectory, "render-output");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    /// <summary>
    /// Must not be called from work already running here: the inner call would wait for a queue
    /// that its own thread has to empty. The same goes for Capture.
    /// </summary>
    public T Run<T>(Func<DesktopGame, T> work)
    {
        if (m_startError != null || m_game == null)
            throw new InvalidOperationException("the offscreen game did not start", m_startError);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        DesktopGame game = m_game;
        m_work.Add(() =>
        {
            // Catches whatever the work throws, so a failing test neither ends the graphics thread
            // nor leaves its caller waiting.
            try { done.SetResult(work(game)); }
            catch (Exception e) { done.SetException(e); }
        });
        // GetResult rethrows the work's own exception, not one wrapped in an AggregateException.
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Renders the list into a target of the size and reads it back (saved as PNG when named).</summary>
    public Picture Capture(Engine.DrawList list, int width, int height, string? pngName = null) =>
        Run(game =>
        {
            using var target = new RenderTarget2D(game.GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            game.Renderer!.Render(list, target, width, height);
            // Takes the target off the device, so drawing into it is finished before the pixels
            // are read.
            game.GraphicsDevice.SetRenderTarget(null);
            var pixels = new Color[width * height];
            target.GetData(pixels);
            string? path = null;
            if (pngName != null)
            {
                path = Path.Combine(OutputFolder, pngName);
                using FileStream file = File.Create(path);
                target.SaveAsPng(file, width, height);
            }
            return new Picture(width, height, pixels, path);
        });

    public void Dispose()
    {
        m_work.CompleteAdding();
        // The game is disposed on the graphics thread, so this waits for it, for ten seconds at
        // most.
        m_thread.Join(TimeSpan.FromSeconds(10));
        m_work.Dispose();
    }
}

/// <summary>
/// Test classes in this collection share one fixture, and xUnit does not run them in parallel with
/// one another.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GraphicsCollection : ICollectionFixture<GraphicsFixture>
{
    public const string Name = "graphics";
}

/// <summary>Read-back pixels with a few region queries.</summary>
public sealed class Picture
{
    public Picture(int width, int height, Color[] pixels, string? path)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        Path = path;
    }

    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }
    public string? Path { get; }

    public Color At(int x, int y) => Pixels[y * Width + x];

    /// <summary>
    /// Clips the region to the picture; right and bottom are exclusive. In a picture 100 wide, a
    /// region from 90 with width 20 covers columns 90 to 99.
    /// </summary>
    public int Count(Rectangle region, Func<Color, bool> match)
    {
        int n = 0;
        for (int y = Math.Max(0, region.Top); y < Math.Min(Height, region.Bottom); y++)
            for (int x = Math.Max(0, region.Left); x < Math.Min(Width, region.Right); x++)
                if (match(Pixels[y * Width + x]))
                    n++;
        return n;
    }

    /// <summary>
    /// Compares the matches with the area of the clipped region. A region wholly outside has area 0
    /// and no matches, so the answer is true.
    /// </summary>
    public bool All(Rectangle region, Func<Color, bool> match) =>
        Count(region, match) == Math.Max(0, Math.Min(Width, region.Right) - Math.Max(0, region.Left))
            * Math.Max(0, Math.Min(Height, region.Bottom) - Math.Max(0, region.Top));

    /// <summary>
    /// Leaves alpha out and includes the tolerance: with 3, a channel of 203 is near 200 and 204 is
    /// not.
    /// </summary>
    public static bool Near(Color a, Engine.Color32 b, int tolerance = 3) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;
}

using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tapclear.Core;
using Tapclear.Engine;
using Screen = Tapclear.Engine.UI.Screen;
using UIRoot = Tapclear.Engine.UI.UIRoot;

namespace Tapclear.Desktop;

/// <summary>
/// The desktop window: a resizable MonoGame window at a fixed frame rate (60 per second unless the
/// game changes <see cref="GameClock.TargetFrameRate"/>) that runs the engine's update phase in each
/// MonoGame update and its render phase in each draw, then draws the draw list letterboxed into the
/// window; when MonoGame runs extra updates to catch up, the scene is still drawn once per shown frame.
/// The mouse is the touch, Escape the back key, and the window's text events are the typed text.
/// </summary>
public sealed class DesktopGame : Game, IHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const string WindowTitle = "Tapclear";

    /// <summary>The game's folder under the user's data home; the saves of every earlier version live there.</summary>
    public const string DataFolder = "tapclear";

    private readonly GraphicsDeviceManager m_graphics;
    private readonly PointerMapper m_pointer = new();
    private readonly Action? m_buildStartScene;
    private FontLibrary? m_fonts;
    private DrawListRenderer? m_renderer;
    private readonly MemoryReclaim m_reclaim = new();
    private bool m_backHeld;
    private readonly HashSet<Keys> m_heldKeys = new();
    private bool m_applyingSize;
    private int m_frameRate = 60;
    private readonly bool m_showStartCard;
    private bool m_startPending;
    private int m_startCardFrames;
    private DrawList? m_startCard;
    private long m_updateTicksSinceDraw;
    private readonly SteppedRealtime? m_steppedClock;
    private readonly Task<IAudioDevice> m_audio;

    /// <summary>
    /// How much time the updates since the last draw may take before the time lost is dropped (see
    /// <see cref="Update"/>): three frames at 60 per second.
    /// </summary>
    public const int MaxUpdateWorkMs = 50;

    /// <param name="buildStartScene">Builds the first scene; run again whenever the scene is reloaded.</param>
    /// <param name="showStartCard">
    /// Shows a plain title card in the first frame and builds the first scene only after it is on screen, so the
    /// window is never black while a first start paints and caches its pictures.
    /// </param>
    /// <param name="stepWholeFrames">
    /// Each update moves the game's clocks by exactly one frame, however long it took, and the loop neither waits
    /// for the next frame's time nor for the screen: the game runs as fast as it can with every fixed wait still
    /// taking its frames, so a timed start counts the game's own work and not its waits.
    /// </param>
    public DesktopGame(Action? buildStartScene, bool showStartCard = false, bool stepWholeFrames = false)
    {
        // Named before anything can read the data folder (preferences, the log file, caches).
        Application.DataFolderName = DataFolder;
        m_buildStartScene = buildStartScene;
        m_showStartCard = showStartCard;
        m_graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            SynchronizeWithVerticalRetrace = !stepWholeFrames,
        };
        IsFixedTimeStep = !stepWholeFrames;
        // The sound output opens on a worker while the window and its graphics device are set up.
        m_audio = Task.Run(MonoGameAudioDevice.Create);
        if (stepWholeFrames)
        {
            m_steppedClock = new SteppedRealtime();
            GameClock.Realtime = m_steppedClock;
        }
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);
        IsMouseVisible = true;
        Window.Title = WindowTitle;
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Window.TextInput += OnTextInput;
        // Keys arrive as window events, so a tap shorter than a frame is not lost; a held key's
        // repeats are not a second press.
        Window.KeyDown += (_, e) =>
        {
            if (e.Key == Keys.Escape && !m_backHeld)
            {
                m_backHeld = true;
                EngineInput.EnqueueBackKey();
            }
            else if (m_heldKeys.Add(e.Key))
            {
                if (e.Key == Keys.Left)
                    EngineInput.EnqueueKey(EngineKey.Left);
                else if (e.Key == Keys.Right)
                    EngineInput.EnqueueKey(EngineKey.Right);
            }
        };
        Window.KeyUp += (_, e) =>
        {
            if (e.Key == Keys.Escape)
                m_backHeld = false;
            m_heldKeys.Remove(e.Key);
        };
        Activated += (_, _) => EngineLoop.SetFocus(true);
        Deactivated += (_, _) => EngineLoop.SetFocus(false);
        // Closing the window is the desktop's way of leaving the game: it gets the pause notice a
        // phone sends when the game goes to the background, so it can save.
        Exiting += (_, _) => EngineLoop.SetPause(true);
        Application.UrlOpener ??= OpenInBrowser;
    }

    /// <summary>Why the game closed before it started (the fonts did not load); null when it started.</summary>
    public string? StartFailure { get; private set; }

    /// <summary>The renderer and fonts, once the graphics device exists (after Initialize).</summary>
    public DrawListRenderer? Renderer => m_renderer;
    public FontLibrary? Fonts => m_fonts;

    public string DataFolderName => Application.DataFolderName;

    /// <summary>The letterboxed part of the window in pixels, as last reported to the UI root.</summary>
    public int ScreenWidth => Screen.width;
    public int ScreenHeight => Screen.height;

    protected override void Initialize()
    {
        base.Initialize();
        m_fonts = FontLibrary.Load(null, out string? fontProblem, fallbacksWhenNeeded: true);
        if (m_fonts == null)
        {
            StartFailure = fontProblem ?? "the fonts could not be loaded";
            Debug.LogError("[DesktopGame] " + StartFailure + "; closing");
            Exit();
            return;
        }
        TextMetrics.Measurer = new FontTextMeasurer(m_fonts);
        m_renderer = new DrawListRenderer(GraphicsDevice, m_fonts, m_reclaim);
        // Sound through MonoGame when this machine has an audio output; silent otherwise.
        AudioSystem.Device = m_audio.GetAwaiter().GetResult();
        if (m_buildStartScene != null)
        {
            SceneManager.SetStartScene(m_buildStartScene);
            if (m_showStartCard)
                m_startPending = true;
            else
                SceneManager.LoadStartScene();
        }
    }

    /// <summary>
    /// Each MonoGame update (at a fixed step, several in a row when MonoGame catches up): the engine's update
    /// phase only. The scene is laid out and listed for drawing once per drawn frame, in <see cref="Draw"/>.
    /// </summary>
    protected override void Update(GameTime gameTime)
    {
        int rate = Math.Clamp(GameClock.TargetFrameRate, 1, 240);
        if (rate != m_frameRate)
        {
            m_frameRate = rate;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / rate);
        }

        // A few frames of the card, so the window has taken its size before the build holds the loop.
        if (m_startPending && m_startCardFrames >= 3)
        {
            m_startPending = false;
            SceneManager.LoadStartScene();
        }

        // After a load (quiet frames following a burst of allocation), the free memory goes back to the system.
        m_reclaim.Tick();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        float seconds = (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (m_steppedClock != null)
        {
            seconds = 1f / m_frameRate;
            m_steppedClock.Seconds += seconds;
        }
        StepUpdate(seconds);
        if (Application.IsQuitRequested)
            Exit();
        base.Update(gameTime);
        // Updates that are themselves slower than frames (a first start's loading steps) leave MonoGame behind: it
        // would run update after update to catch up and draw only about twice a second, so the loading bar would
        // jump. Once the updates since the last draw have taken that long, the time lost is dropped instead and this
        // update is followed by a draw. (A pause outside the updates is still caught up step by step.)
        m_updateTicksSinceDraw += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        if (m_updateTicksSinceDraw > MaxUpdateWorkMs * System.Diagnostics.Stopwatch.Frequency / 1000)
            ResetElapsedTime();
    }

    /// <summary>
    /// The update phase: the window's size and the mouse go to the engine first (keys and text arrive as
    /// window events and are queued as they come), the sound device is pumped after.
    /// </summary>
    public void StepUpdate(float seconds)
    {
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        UpdateScreenSize(pp.BackBufferWidth, pp.BackBufferHeight);
        DrawList list = EngineLoop.DrawList;
        Letterbox box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, list.VirtualWidth, list.VirtualHeight);
        m_pointer.Update(Mouse.GetState(), box, IsActive, SdlCursor.TryGetPosition(out int cursorX, out int cursorY) ? (cursorX, cursorY) : null);
        EngineLoop.RunUpdate(seconds);
        AudioSystem.Device.Update();
    }

    /// <summary>The render phase: the draw list is refilled from the scene for the next draw.</summary>
    public void StepRender() => EngineLoop.RunRender();

    protected override void Draw(GameTime gameTime)
    {
        m_updateTicksSinceDraw = 0;
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        if (m_renderer != null && m_startPending)
        {
            m_renderer.Render(m_startCard ??= StartCard(), null, pp.BackBufferWidth, pp.BackBufferHeight);
            m_startCardFrames++;
        }
        else if (m_renderer != null)
        {
            StepRender();
            m_renderer.Render(EngineLoop.DrawList, null, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        else
            GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
        FrameDrawn?.Invoke();
    }

    /// <summary>Raised after each frame has been drawn (the start card's too), before it is shown.</summary>
    public event Action? FrameDrawn;

    /// <summary>The title card of a first start: the splash's sky colour and the game's name.</summary>
    private static DrawList StartCard()
    {
        var list = new DrawList { ClearColor = new Color32(88, 170, 236, 255) };
        const int size = 120;
        const string title = WindowTitle;
        float width = TextMetrics.Measurer?.MeasureWidth(title, size) ?? 0f;
        list.AddText(title, 0, title.Length, size, new System.Numerics.Vector2((list.VirtualWidth - width) * 0.5f, 780f),
            Color32.White, outlineWidth: 6f, outlineColor: new Color32(30, 60, 140, 255));
        return list;
    }

    /// <summary>
    /// The game's screen is the letterboxed part of the window: its pixel size, of the 9:16 shape, is
    /// what the interface sees as the device screen, so it lays out the 1080 x 1920 screen and the
    /// window adds the bars.
    /// </summary>
    private static void UpdateScreenSize(int windowWidth, int windowHeight)
    {
        Letterbox box = Letterbox.Fit(windowWidth, windowHeight, UIRoot.DEFAULT_WIDTH, UIRoot.DEFAULT_HEIGHT);
        if (Screen.width == box.Width && Screen.height == box.Height)
            return;
        Screen.width = box.Width;
        Screen.height = box.Height;
        UIRoot.ResetRatio();
    }

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (m_applyingSize)
            return;
        Rectangle client = Window.ClientBounds;
        if (client.Width <= 0 || client.Height <= 0)
            return;
        PresentationParameters pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth == client.Width && pp.BackBufferHeight == client.Height)
            return;
        m_applyingSize = true;
        m_graphics.PreferredBackBufferWidth = client.Width;
        m_graphics.PreferredBackBufferHeight = client.Height;
        m_graphics.ApplyChanges();
        m_applyingSize = false;
    }

    /// <summary>Hands a web address (already checked to be http or https) to the desktop's browser.</summary>
    private static void OpenInBrowser(string url)
    {
        try
        {
            var start = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            System.Diagnostics.Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning("[DesktopGame] OpenInBrowser : no browser could be started, " + e.Message);
        }
    }

    /// <summary>The real-time clock of a game that steps whole frames: it moves only with the updates.</summary>
    private sealed class SteppedRealtime : IRealtimeSource
    {
        public double Seconds { get; set; }
    }

    private static void OnTextInput(object? sender, TextInputEventArgs e)
    {
        char c = e.Character;
        if (c == '\r')
            c = '\n';
        if (c == '\b' || c == '\n' || !char.IsControl(c))
            EngineInput.EnqueueText(c);
    }

    protected override void UnloadContent()
    {
        m_renderer?.Dispose();
        m_fonts?.Dispose();
        if (TextMetrics.Measurer is FontTextMeasurer)
            TextMetrics.Measurer = null;
        base.UnloadContent();
    }
}

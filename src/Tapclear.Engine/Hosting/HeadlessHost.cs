using Tapclear.Engine.UI;

namespace Tapclear.Engine;

/// <summary>
/// Runs the engine without a window: a fake real-time clock and a fake device clock that advance
/// only when the host steps frames. Creating a host resets the engine and names the data folder;
/// disposing it resets the engine again and gives the data folder back its earlier name. Input is
/// what the test queued on <see cref="EngineInput"/>; the screen is what <see cref="SetScreenSize"/>
/// (or the test) last set.
/// </summary>
public sealed class HeadlessHost : IHost, IDisposable
{
    private readonly ManualRealtime m_realtime = new();
    private readonly string m_previousDataFolderName;
    private bool m_disposed;

    public HeadlessHost(float frameSeconds = 1f / 60f, DateTime? utcStart = null, TimeSpan localOffset = default,
        string dataFolderName = Application.DefaultDataFolderName)
    {
        if (frameSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        EngineLoop.ResetAll();
        m_previousDataFolderName = Application.DataFolderName;
        Application.DataFolderName = dataFolderName;
        FrameSeconds = frameSeconds;
        GameClock.Realtime = m_realtime;
        DeviceClock = new FakeDeviceClock(utcStart ?? new DateTime(2027, 1, 1, 12, 0, 0, DateTimeKind.Utc), localOffset);
        Tapclear.Engine.DeviceClock.Source = DeviceClock;
    }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameSeconds { get; set; }

    public FakeDeviceClock DeviceClock { get; }

    public string DataFolderName => Application.DataFolderName;

    public int ScreenWidth => Screen.width;
    public int ScreenHeight => Screen.height;

    /// <summary>Sets the device screen the UI root lays out for, as a window of that size would.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            EngineLog.Error("[HeadlessHost] SetScreenSize : the size must be positive, ignored");
            return;
        }
        if (Screen.width == width && Screen.height == height)
            return;
        Screen.width = width;
        Screen.height = height;
        UIRoot.ResetRatio();
    }

    /// <summary>Real seconds since the host began.</summary>
    public double RealSeconds => m_realtime.Seconds;

    public void StepFrame() => StepFrame(FrameSeconds);

    /// <summary>
    /// True for a host whose frames nobody looks at (a bot playing levels to count results): whole frames run
    /// only their update phase and the draw list is never filled. <see cref="StepRender"/> still renders.
    /// </summary>
    public bool DrawsNothing { get; set; }

    /// <summary>One frame lasting the given real seconds: the update phase, then the render phase (unless the host draws nothing).</summary>
    public void StepFrame(float seconds)
    {
        StepUpdate(seconds);
        if (!DrawsNothing)
            StepRender();
    }

    /// <summary>The update phase of one frame lasting the given real seconds; the draw list is left as it was.</summary>
    public void StepUpdate(float seconds)
    {
        m_realtime.Seconds += seconds;
        DeviceClock.Advance(seconds);
        EngineLoop.RunUpdate(seconds);
        AudioSystem.Device.Update();
    }

    /// <summary>The render phase alone: the draw list is refilled; no clock moves.</summary>
    public void StepRender() => EngineLoop.RunRender();

    public void StepFrames(int count)
    {
        for (int i = 0; i < count; i++)
            StepFrame();
    }

    /// <summary>Steps whole frames until at least the given real seconds have passed.</summary>
    public void StepSeconds(float seconds)
    {
        double end = m_realtime.Seconds + seconds - 1e-9;
        while (m_realtime.Seconds < end)
            StepFrame();
    }

    /// <summary>Steps frames until the condition holds or the real seconds run out; tells whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        double end = m_realtime.Seconds + timeoutSeconds;
        while (!condition())
        {
            if (m_realtime.Seconds >= end)
                return false;
            StepFrame();
        }
        return true;
    }

    /// <summary>Moves the device's wall clock without running frames (a day passing while the game is closed).</summary>
    public void AdvanceDeviceClock(TimeSpan span) => DeviceClock.Advance(span.TotalSeconds);

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        EngineLoop.ResetAll();
        Application.DataFolderName = m_previousDataFolderName;
        GameClock.Realtime = new StopwatchRealtime();
        Tapclear.Engine.DeviceClock.UseSystemClock();
    }

    private sealed class ManualRealtime : IRealtimeSource
    {
        public double Seconds { get; set; }
    }
}

using System.Diagnostics;

namespace Tapclear.Engine;

/// <summary>A source of real elapsed seconds; the headless host replaces it with one it steps by hand.</summary>
public interface IRealtimeSource
{
    double Seconds { get; }
}

internal sealed class StopwatchRealtime : IRealtimeSource
{
    private readonly Stopwatch m_watch = Stopwatch.StartNew();
    public double Seconds => m_watch.Elapsed.TotalSeconds;
}

/// <summary>
/// The game's clocks: game time (scaled by <see cref="TimeScale"/>), unscaled time, real time,
/// the frame's delta and the frame count. Advanced once per frame by the frame loop.
/// </summary>
public static class GameClock
{
    private static double s_time;
    private static double s_unscaledTime;
    private static float s_timeScale = 1f;

    internal static IRealtimeSource Realtime { get; set; } = new StopwatchRealtime();

    /// <summary>Game time in seconds at the start of this frame (scaled).</summary>
    public static float Time => (float)s_time;
    public static double TimeAsDouble => s_time;

    public static float UnscaledTime => (float)s_unscaledTime;
    public static double UnscaledTimeAsDouble => s_unscaledTime;

    /// <summary>Seconds of game time this frame: the real delta, capped, times the time scale.</summary>
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start-up, read live from the real-time source.</summary>
    public static float RealtimeSinceStartup => (float)Realtime.Seconds;
    public static double RealtimeAsDouble => Realtime.Seconds;

    public static int FrameCount { get; private set; }

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>A frame never advances game time by more than this (a long stall is not a jump).</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta))
            unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        s_unscaledTime += unscaledDelta;
        float capped = MathF.Min(unscaledDelta, MaximumDeltaTime);
        DeltaTime = capped * s_timeScale;
        s_time += (double)capped * s_timeScale;
    }

    internal static void Reset()
    {
        s_time = 0;
        s_unscaledTime = 0;
        s_timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        TargetFrameRate = 60;
    }
}

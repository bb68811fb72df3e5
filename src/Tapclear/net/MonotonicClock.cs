using System.Diagnostics;

namespace Tapclear.Net;

/// <summary>
/// Milliseconds that only ever go forward, readable from any thread: the connection's own timings (the age of a
/// partial frame) use it rather than the wall clock, which the device may set back or forward.
/// </summary>
public interface IMonotonicClock
{
    long Milliseconds { get; }
}

/// <summary>The process's stopwatch.</summary>
public sealed class StopwatchClock : IMonotonicClock
{
    public static readonly StopwatchClock Instance = new();

    public long Milliseconds => (long)Stopwatch.GetElapsedTime(0).TotalMilliseconds;
}

/// <summary>A clock tests move by hand; safe to read on worker threads while the test moves it.</summary>
public sealed class ManualMonotonicClock : IMonotonicClock
{
    private long m_ms;

    public long Milliseconds => Interlocked.Read(ref m_ms);

    public void Advance(double seconds) => Interlocked.Add(ref m_ms, (long)(seconds * 1000.0));
}

using System.Numerics;
using Tapclear.Engine;

namespace Tapclear.Tests.Support;

/// <summary>
/// What every start point of <see cref="GameRig"/> gives: the headless host with its fake clocks, the log lines
/// of the test, the preference store, the plugged services, and touches in virtual pixels (origin top-left, y
/// down). Making a rig and disposing it both run <see cref="GameRig.Reset"/>.
/// </summary>
public abstract class Rig : IDisposable
{
    /// <summary>Real seconds of one frame of the rigs that run the game's frame.</summary>
    public const float Frame = 1f / 60f;

    private bool m_disposed;

    // Touches go through the same mouse sampling as the desktop host's.
    private readonly PointerSampler m_pointer = new();

    protected Rig()
    {
        GameRig.Reset();
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; protected set; } = null!;
    public LogCapture Log { get; }
    public MemoryPreferenceStore Store { get; protected set; } = null!;

    /// <summary>The services the game's parts plug into each other, for a test to replace one.</summary>
    public RigServices Services => GameRig.Services;

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>A press and a release 50 ms apart at the pixel.</summary>
    public void Tap(Vector2 pixel)
    {
        m_pointer.Sample(true, pixel, true);
        Host.StepSeconds(0.05f);
        m_pointer.Sample(false, pixel, true);
        Host.StepFrame();
    }

    /// <summary>
    /// Presses at the pixel, drags by the offset in steps of one frame each (the mouse read once a frame, as the
    /// desktop reads it), holds still for <paramref name="holdSeconds"/> (a hold lets the release carry no fling;
    /// 0 lets go in the frame after the last step), runs <paramref name="beforeRelease"/> and lets go.
    /// </summary>
    public void Swipe(Vector2 from, Vector2 by, int steps = 12, Action? beforeRelease = null, float holdSeconds = 0.3f)
    {
        m_pointer.Sample(true, from, true);
        Host.StepFrame();
        for (int i = 1; i <= steps; i++)
        {
            m_pointer.Sample(true, from + by * i / steps, true);
            Host.StepFrame();
        }
        if (holdSeconds > 0f)
            Host.StepSeconds(holdSeconds);
        beforeRelease?.Invoke();
        m_pointer.Sample(false, from + by, true);
        Host.StepFrame();
    }

    public void Dispose()
    {
        if (m_disposed)
            return;
        m_disposed = true;
        Host?.Dispose();
        GameRig.Reset();
        Log.Dispose();
    }
}

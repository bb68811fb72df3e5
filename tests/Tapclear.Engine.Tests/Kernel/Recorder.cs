/*
 * Gives engine tests two observers: a component that turns lifecycle calls and coroutine steps
 * into text lines, and a scope that collects engine log output. Tests compare these lines
 * literally, so their wording and the frame number in front are part of what the tests rely on.
 */
using System.Collections;
using Tapclear.Engine;

namespace Tapclear.Engine.Tests.Kernel;

/// <summary>A component that writes every lifecycle call, with the frame number, into a shared log.</summary>
internal class Recorder : Component
{
    public List<string> Log = new();
    public string Tag = "r";

    /// <summary>
    /// On frame 1 with tag "r", Start becomes "1:r.Start".
    /// </summary>
    private void Add(string what) => Log.Add(GameClock.FrameCount + ":" + Tag + "." + what);

    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Add("Pause " + paused);
    protected override void OnApplicationFocus(bool focused) => Add("Focus " + focused);

    /// <summary>
    /// The "after" line is written on resumption, so its frame number tells when the wait ended;
    /// the last "after" and "end" share a frame.
    /// </summary>
    public IEnumerator Task(string name, params object?[] waits)
    {
        Add(name + " begin");
        foreach (object? w in waits)
        {
            yield return w;
            Add(name + " after " + Describe(w));
        }
        Add(name + " end");
    }

    /// <summary>
    /// Invariant culture keeps 0.5 as "0.5" whatever the machine's locale.
    /// </summary>
    private static string Describe(object? w) => w switch
    {
        null => "null",
        WaitForSeconds s => "wait " + s.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        WaitForSecondsRealtime r => "real " + r.Seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => w.GetType().Name,
    };
}

/// <summary>Captures the engine's log lines for the duration of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<EngineLogLevel, string>? m_previous;
    public readonly List<(EngineLogLevel Level, string Text)> Lines = new();

    public LogCapture()
    {
        m_previous = EngineLog.Sink;
        // Replaces the sink until Dispose restores the saved one, so nested captures must be
        // disposed in reverse order.
        EngineLog.Sink = (l, t) => Lines.Add((l, t));
    }

    public int Errors => Lines.Count(l => l.Level == EngineLogLevel.Error);

    public void Dispose() => EngineLog.Sink = m_previous;
}

/*
 * Listens to the static Debug.LogReceived event with the debug-build flag forced on, from
 * construction until Dispose unsubscribes and puts the flag back.
 */
using Tapclear.Core;

namespace Tapclear.Tests.Support;

/// <summary>Collects the lines written through the game's log wrapper while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool m_wasDebugBuild;
    public List<(LogType Type, string Text)> Lines { get; } = new();

    public LogCapture()
    {
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        // Must be read before the next line overwrites the flag, since Dispose restores this
        // value.
        m_wasDebugBuild = Debug.IsDebugBuild;
        Debug.IsDebugBuild = true;
        Debug.LogReceived += OnLog;
    }

    /// <summary>
    /// Lazy query: each enumeration filters Lines again, so errors logged later also appear.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    private void OnLog(LogType type, string text) => Lines.Add((type, text));

    public void Dispose()
    {
        Debug.LogReceived -= OnLog;
        Debug.IsDebugBuild = m_wasDebugBuild;
    }
}

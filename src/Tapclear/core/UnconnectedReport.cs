namespace Tapclear.Core;

/// <summary>
/// The one error line a service slot writes when it is used before the game connected it: once per slot until
/// <see cref="Reset"/>, so a missing connection shows at once without flooding the log.
/// </summary>
public sealed class UnconnectedReport(string owner)
{
    private readonly HashSet<string> m_reported = new();

    public void Report(string slot)
    {
        if (m_reported.Add(slot))
            Debug.LogError("[" + owner + "] " + slot + " is used before the game connected it");
    }

    public void Reset() => m_reported.Clear();
}

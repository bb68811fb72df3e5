namespace Tapclear.Core;

/// <summary>
/// The services the shared helpers use from the web layer and the player data above them. The game's
/// composition root connects every slot when the game boots; a slot used before that logs one error and
/// answers as if offline (not live, the device's clock).
/// </summary>
public static class CoreServices
{
    private static readonly Unconnected s_unconnected = new();

    public static IServerKind serverKind { get; set; } = s_unconnected;

    public static IServerClock serverClock { get; set; } = s_unconnected;

    /// <summary>True when the slot still holds the placeholder of an unconnected service.</summary>
    public static bool IsUnconnected(object service) => ReferenceEquals(service, s_unconnected);

    /// <summary>Empties every slot (the engine reset of tests); the root connects them again.</summary>
    public static void Reset()
    {
        serverKind = s_unconnected;
        serverClock = s_unconnected;
        s_unconnected.report.Reset();
    }

    private sealed class Unconnected : IServerKind, IServerClock
    {
        public readonly UnconnectedReport report = new("CoreServices");

        public bool isLiveServerKind
        {
            get
            {
                report.Report("serverKind");
                return false;
            }
        }

        public int GetUnixTimeNowUTC()
        {
            report.Report("serverClock");
            return Help.GetUnixTimeNowUTC();
        }
    }
}

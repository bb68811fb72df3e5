namespace Tapclear.Core;

/// <summary>Whether the configured server kind is a live kind (review or release).</summary>
public interface IServerKind
{
    bool isLiveServerKind { get; }
}

/// <summary>The server-corrected UTC clock in Unix seconds (the device's UTC clock until the server's is known).</summary>
public interface IServerClock
{
    int GetUnixTimeNowUTC();
}

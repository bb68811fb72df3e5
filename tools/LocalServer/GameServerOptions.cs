namespace Tapclear.LocalServer;

/// <summary>Limits and switches of the local game-server listener.</summary>
public sealed class GameServerOptions
{
    /// <summary>Connections open at once; one more is closed as soon as it is accepted.</summary>
    public int MaxConnections { get; set; } = 64;

    /// <summary>Largest frame a client may send (header included): the client's own packet buffer.</summary>
    public int MaxFrameBytes { get; set; } = 0xC000;

    /// <summary>A connection that sends nothing for this long is closed (the client pings every 5 s).</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A frame begun but not finished within this long closes its connection.</summary>
    public TimeSpan FrameTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>The test routes (hold, drop and inject frames, close connections) answer only when this is set.</summary>
    public bool TestRoutes { get; set; }

    /// <summary>Seed of the greeting's header types; none = a fresh random source.</summary>
    public int? HeaderTypeSeed { get; set; }

    /// <summary>The clock of the lobby chat's flood limit and mute (tests step it).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>How long a player who sent too many lobby lines has every further line refused.</summary>
    public TimeSpan LobbyMute { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>File with the check-byte values and substitution tables; the copy beside the program when empty.</summary>
    public string SettingsPath { get; set; } = "";
}

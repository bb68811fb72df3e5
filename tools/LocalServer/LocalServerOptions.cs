namespace Tapclear.LocalServer;

/// <summary>Settings of one local server run. The version answer is read from here at every request.</summary>
public sealed class LocalServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; set; } = 5180;

    /// <summary>SQLite database file; ":memory:"-style names are not used, tests give a temporary file.</summary>
    public string DatabasePath { get; set; } = "localserver.db";

    /// <summary>Requests arrive as one enciphered field "a".</summary>
    public bool Encrypt { get; set; }

    /// <summary>Text-cipher key and IV as 32 hex digits each; read from the game's settings file when empty.</summary>
    public string CipherKeyHex { get; set; } = "";
    public string CipherIvHex { get; set; } = "";

    // The version answer. By default every client counts as newer than the server's version, so it goes on.
    public int Major { get; set; }
    public int BinaryMin { get; set; }
    public int Binary { get; set; }
    public string BinaryUrl { get; set; } = "";
    public string ResourceFolder { get; set; } = "";
    public int Resource { get; set; }
    public int ServerOff { get; set; }

    /// <summary>Logins with a lower "versionNum" are told the client version differs.</summary>
    public int MinVersionNum { get; set; }

    /// <summary>The game-server login address handed out by the game-server list.</summary>
    public string GameServerHost { get; set; } = "127.0.0.1";
    public int GameServerPort { get; set; } = DefaultGameServerPort;

    public const int DefaultGameServerPort = 5181;

    /// <summary>Ports of the chat channel servers (0 takes a free one); a test host takes free ports for the defaults.</summary>
    public List<int> ChannelPorts { get; set; } = [5182, 5183];

    /// <summary>A comma-separated list of TCP ports (1-65535); null when any entry is not one.</summary>
    public static List<int>? ParsePorts(string text)
    {
        var ports = new List<int>();
        foreach (string part in text.Split(','))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port) || port < 1 || port > 65535)
                return null;
            ports.Add(port);
        }
        return ports;
    }

    /// <summary>Ten test players linked to the placeholder sign-in's friend ids are made at start.</summary>
    public bool SeedFriends { get; set; }

    /// <summary>The country code both country lookups answer.</summary>
    public string CountryCode { get; set; } = "DE";

    /// <summary>Limits and test switch of the game-server listener on <see cref="GameServerPort"/> (0 takes a free one).</summary>
    public GameServerOptions GameServer { get; set; } = new();

    /// <summary>Routes for tests and the developer (the test store's admin route) are answered.</summary>
    public bool TestRoutes { get; set; }

    /// <summary>The test store's private signing key (PEM); the game's store settings hold its public half.</summary>
    public string StoreKeyPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "store-test-key.pem");

    /// <summary>The folder with the shipped purchase and package tables (InAppPurchaseInfo.csv, PackageInfo.csv).</summary>
    public string ShopTablesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "shop");

    /// <summary>The folder with the shipped season tables and the quest table (StarRankingInfo.csv, TeamRankingInfo.csv, TeamChestInfo.csv, QuestEventInfo.csv).</summary>
    public string SeasonTablesFolder { get; set; } = Path.Combine(AppContext.BaseDirectory, "seasons");

    /// <summary>The currency the test store quotes its prices in ("USD", "KRW", "JPY", "EUR").</summary>
    public string StoreCurrency { get; set; } = "USD";

    /// <summary>Largest request body read; longer bodies are refused.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Sessions held; beyond it the oldest anonymous sessions make room (logged-in ones stay).</summary>
    public int MaxSessions { get; set; } = 10000;

    /// <summary>New accounts one client address may create at once, and how many a minute after that.</summary>
    public int JoinBurst { get; set; } = 60;
    public int JoinsPerMinute { get; set; } = 30;

    /// <summary>The clock of the join limit (tests step it).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;
}

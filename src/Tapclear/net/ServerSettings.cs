using System.Xml;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// Base addresses of the five server kinds, read from the settings file "settings/servers" that ships with the
/// game. Each kind has a host-name address and an IP address; only absolute http or https addresses are taken.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Resource path of the settings file.</summary>
    public const string ResourcePath = "settings/servers";

    public readonly string[] url = new string[(int)NetworkManager.GameServerType.Max];
    public readonly string[] ip = new string[(int)NetworkManager.GameServerType.Max];

    /// <summary>
    /// Per kind, the outside services the client fetches from: the two country lookups (in the order of trial)
    /// and the host of the social network's profile pictures, all absolute http or https addresses.
    /// </summary>
    public readonly string[] countryLookup1 = new string[(int)NetworkManager.GameServerType.Max];
    public readonly string[] countryLookup2 = new string[(int)NetworkManager.GameServerType.Max];
    public readonly string[] pictureHost = new string[(int)NetworkManager.GameServerType.Max];
    /// <summary>Per kind, the maker's web host of the privacy-policy and terms pages (no trailing "/"); empty when none.</summary>
    public readonly string[] webHost = new string[(int)NetworkManager.GameServerType.Max];

    /// <summary>Per kind, the host names the client may download from (lookups, pictures, update page); lower case.</summary>
    public readonly string[][] allowHosts = new string[(int)NetworkManager.GameServerType.Max][];
    /// <summary>Per kind, the networks a game-server address must lie in; empty = no game server.</summary>
    public readonly System.Net.IPNetwork[][] gameServerAllow = new System.Net.IPNetwork[(int)NetworkManager.GameServerType.Max][];

    /// <summary>The kind named by the file as the one to use; None when it names none.</summary>
    public NetworkManager.GameServerType selected = NetworkManager.GameServerType.None;

    public ServerSettings()
    {
        Array.Fill(url, "");
        Array.Fill(ip, "");
        Array.Fill(countryLookup1, "");
        Array.Fill(countryLookup2, "");
        Array.Fill(pictureHost, "");
        Array.Fill(webHost, "");
        for (int i = 0; i < allowHosts.Length; i++)
            allowHosts[i] = [];
        Array.Fill(gameServerAllow, Array.Empty<System.Net.IPNetwork>());
    }

    private static Task<(string? text, ServerSettings? settings)>? s_readAhead;

    /// <summary>
    /// Reads and parses the settings file on a thread of its own, so the next <see cref="LoadFromResource"/> (the
    /// network manager's, in the start scene's first frame) finds it done: the start scene asks for it before it builds
    /// its templates, the desktop program already before its window is set up. Only a finished read of the same text
    /// is taken; one still running is not waited for, and a file that changed meanwhile is parsed again. A read ahead
    /// not yet taken is kept.
    /// </summary>
    public static void ReadAhead()
    {
        if (s_readAhead != null)
            return;
        s_readAhead = Task.Factory.StartNew<(string?, ServerSettings?)>(() =>
        {
            string? text = ResourceStore.LoadTextAsset(ResourcePath)?.Text;
            return (text, text == null ? null : Parse(text));
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>Waits until a read ahead not yet taken is done (tests).</summary>
    internal static void WaitForReadAhead() => s_readAhead?.Wait();

    /// <summary>The settings file of the game; empty settings (and an error line) when it is missing or broken.</summary>
    public static ServerSettings LoadFromResource()
    {
        string? text = ResourceStore.LoadTextAsset(ResourcePath)?.Text;
        if (text == null)
        {
            Debug.LogError("[ServerSettings] Missing settings resource : " + ResourcePath);
            return new ServerSettings();
        }
        Task<(string? text, ServerSettings? settings)>? ahead = Interlocked.Exchange(ref s_readAhead, null);
        if (ahead != null && ahead.IsCompletedSuccessfully && ahead.Result is { settings: { } read } && ahead.Result.text == text)
            return read;
        return Parse(text);
    }

    /// <summary>
    /// Reads the settings text: a root "servers" (attribute "selected" = a kind name) with one "server" element per
    /// kind (attributes "kind", "url", "ip", "gameServerAllow") and at most one "outside" element per kind (attributes "kind",
    /// "countryLookup1", "countryLookup2", "pictureHost", "webHost" and "allow", the download hosts separated by spaces).
    /// Unknown kinds and addresses that are not http or https are logged and left empty.
    /// </summary>
    public static ServerSettings Parse(string text)
    {
        var settings = new ServerSettings();
        XmlDocument? doc = BaseXmlHelper.Parse(text, ResourcePath);
        XmlElement? root = doc?.DocumentElement;
        if (root == null || root.Name != "servers")
        {
            Debug.LogError("[ServerSettings] Invalid settings");
            return settings;
        }
        string selected = root.GetAttribute("selected");
        if (selected.Length > 0)
        {
            if (Enum.TryParse(selected, ignoreCase: false, out NetworkManager.GameServerType kind) && kind > NetworkManager.GameServerType.None && kind < NetworkManager.GameServerType.Max)
                settings.selected = kind;
            else
                Debug.LogError("[ServerSettings] Unknown server kind : " + selected);
        }
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement e || (e.Name != "server" && e.Name != "outside"))
                continue;
            string kindName = e.GetAttribute("kind");
            if (!Enum.TryParse(kindName, ignoreCase: false, out NetworkManager.GameServerType kind) || kind <= NetworkManager.GameServerType.None || kind >= NetworkManager.GameServerType.Max)
            {
                Debug.LogError("[ServerSettings] Unknown server kind : " + kindName);
                continue;
            }
            if (e.Name == "outside")
            {
                ReadOutside(settings, e, (int)kind, kindName);
                continue;
            }
            settings.url[(int)kind] = CheckAddress(e.GetAttribute("url"), kindName);
            settings.ip[(int)kind] = CheckAddress(e.GetAttribute("ip"), kindName);
            settings.gameServerAllow[(int)kind] = ParseNetworks(e.GetAttribute("gameServerAllow"), kindName);
        }
        return settings;
    }

    private static void ReadOutside(ServerSettings settings, XmlElement e, int kind, string kindName)
    {
        settings.countryLookup1[kind] = CheckServiceAddress(e.GetAttribute("countryLookup1"), kindName);
        settings.countryLookup2[kind] = CheckServiceAddress(e.GetAttribute("countryLookup2"), kindName);
        settings.pictureHost[kind] = CheckServiceAddress(e.GetAttribute("pictureHost"), kindName).TrimEnd('/');
        settings.webHost[kind] = CheckServiceAddress(e.GetAttribute("webHost"), kindName).TrimEnd('/');
        var hosts = new List<string>();
        foreach (string host in e.GetAttribute("allow").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
            {
                Debug.LogError("[ServerSettings] Not a host name for " + kindName + " : " + host);
                continue;
            }
            hosts.Add(host.ToLowerInvariant());
        }
        settings.allowHosts[kind] = hosts.ToArray();
    }

    /// <summary>An outside service's address: absolute http or https, taken as it stands (a query is allowed).</summary>
    private static string CheckServiceAddress(string address, string kind)
    {
        if (address.Length == 0)
            return "";
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Fragment))
            return address;
        Debug.LogError("[ServerSettings] Not a web address for " + kind);
        return "";
    }

    private static System.Net.IPNetwork[] ParseNetworks(string text, string kind)
    {
        var list = new List<System.Net.IPNetwork>();
        foreach (string part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (System.Net.IPNetwork.TryParse(part, out System.Net.IPNetwork network))
                list.Add(network);
            else
                Debug.LogError("[ServerSettings] Not a network for " + kind + " : " + part);
        }
        return list.ToArray();
    }

    private static string CheckAddress(string address, string kind)
    {
        if (address.Length == 0)
            return "";
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment))
            return address.EndsWith('/') ? address : address + "/";
        Debug.LogError("[ServerSettings] Not a web address for " + kind);
        return "";
    }
}

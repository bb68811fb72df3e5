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

    /// <summary>The kind named by the file as the one to use; None when it names none.</summary>
    public NetworkManager.GameServerType selected = NetworkManager.GameServerType.None;

    public ServerSettings()
    {
        Array.Fill(url, "");
        Array.Fill(ip, "");
    }

    /// <summary>The settings file of the game; empty settings (and an error line) when it is missing or broken.</summary>
    public static ServerSettings LoadFromResource()
    {
        string? text = ResourceStore.LoadTextAsset(ResourcePath)?.Text;
        if (text == null)
        {
            Debug.LogError("[ServerSettings] Missing settings resource : " + ResourcePath);
            return new ServerSettings();
        }
        return Parse(text);
    }

    /// <summary>
    /// Reads the settings text: a root "servers" (attribute "selected" = a kind name) with one "server" element per
    /// kind (attributes "kind", "url", "ip"). Unknown kinds and addresses that are not http or https are logged and
    /// left empty.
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
            if (node is not XmlElement e || e.Name != "server")
                continue;
            string kindName = e.GetAttribute("kind");
            if (!Enum.TryParse(kindName, ignoreCase: false, out NetworkManager.GameServerType kind) || kind <= NetworkManager.GameServerType.None || kind >= NetworkManager.GameServerType.Max)
            {
                Debug.LogError("[ServerSettings] Unknown server kind : " + kindName);
                continue;
            }
            settings.url[(int)kind] = CheckAddress(e.GetAttribute("url"), kindName);
            settings.ip[(int)kind] = CheckAddress(e.GetAttribute("ip"), kindName);
        }
        return settings;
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

using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>Market the client is sold in.</summary>
public enum MarketCode
{
    APPLE = 0,
    GOOGLE = 1,
    Max = 2,
}

/// <summary>
/// The one web transport instance and the web configuration: the selected server kind, the base address of each
/// kind (from the shipped settings file), the market, the user key of the last login and the store page.
/// </summary>
public sealed class NetworkManager : NetworkManagerBase
{
    public enum GameServerType
    {
        None = -1,
        LocalTestServer = 0,
        TServer = 1,
        QA = 2,
        Review = 3,
        Release = 4,
        Max = 5,
    }

    private static NetworkManager? s_inst;

    public string[] m_serverURL = new string[(int)GameServerType.Max];
    public string[] m_serverURLGetVersion = new string[(int)GameServerType.Max];
    public string[] m_serverIP = new string[(int)GameServerType.Max];
    public string[] m_serverIPGetVersion = new string[(int)GameServerType.Max];
    public bool m_sendToIP;
    public System.Net.IPNetwork[][] m_gameServerAllow = new System.Net.IPNetwork[(int)GameServerType.Max][];
    public string[] m_serverType = { "LocalHost", "TServer", "QA", "RV", "Release" };
    public int[] m_serverMultiIdx = { 10, 20, 30, 40, 1 };

    /// <summary>The selected kind. None means "not set on the scene": the settings file's choice, else TServer.</summary>
    public GameServerType m_gameServerType = GameServerType.None;

    /// <summary>When false the address tables are taken as the scene set them and the settings file is not read.</summary>
    public bool m_loadServerSettings = true;

    public MarketCode m_marketCode = MarketCode.GOOGLE;
    public string m_marketURL = "";
    public string m_currUserKey = "";

    /// <summary>Per kind: the two country lookups, the profile-picture host and the hosts downloads may reach.</summary>
    public string[] m_countryLookup1 = new string[(int)GameServerType.Max];
    public string[] m_countryLookup2 = new string[(int)GameServerType.Max];
    public string[] m_pictureHost = new string[(int)GameServerType.Max];
    public string[] m_webHost = new string[(int)GameServerType.Max];
    public string[][] m_allowHosts = new string[(int)GameServerType.Max][];

    public static NetworkManager Inst
    {
        get
        {
            if (s_inst != null && !s_inst.SceneObject.IsDestroyed)
                return s_inst;
            s_inst = null;
            foreach (SceneObject root in SceneObject.Roots)
            {
                NetworkManager? found = root.GetComponentInChildren<NetworkManager>(true);
                if (found != null && !found.SceneObject.IsDestroyed)
                {
                    s_inst = found;
                    return found;
                }
            }
            Debug.LogError("Not Find NetworkManager!!! Create!!!!");
            var go = new SceneObject("NetworkManager");
            s_inst = go.AddComponent<NetworkManager>();
            return s_inst;
        }
    }

    /// <summary>True while an instance is registered (tests, boot checks).</summary>
    public static bool HasInst => s_inst != null && !s_inst.SceneObject.IsDestroyed;

    protected override void Awake()
    {
        if (s_inst == null || s_inst.SceneObject.IsDestroyed)
        {
            s_inst = this;
            Debug.Log("[Network] NetworkManager registered");
        }
        if (m_loadServerSettings)
            ApplySettings(ServerSettings.LoadFromResource());
        if (m_serverURL.Length != (int)GameServerType.Max)
            Debug.LogError("[Network] Server URL String Length is error : " + m_serverURL.Length.ToString(CultureInfo.InvariantCulture) + " " + ((int)GameServerType.Max).ToString(CultureInfo.InvariantCulture));
        if (m_serverType.Length != (int)GameServerType.Max)
            Debug.LogError("[Network] Server Type String Length is error : " + m_serverType.Length.ToString(CultureInfo.InvariantCulture) + " " + ((int)GameServerType.Max).ToString(CultureInfo.InvariantCulture));
        if (m_gameServerType == GameServerType.None)
            m_gameServerType = GameServerType.TServer;
        Debug.Log("Server Type : " + m_gameServerType);
        m_marketCode = MarketCode.GOOGLE;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (s_inst == this)
            s_inst = null;
    }

    /// <summary>
    /// Takes the base addresses of every kind from the settings. The version check of the review kind asks the
    /// live server.
    /// </summary>
    public void ApplySettings(ServerSettings settings)
    {
        int n = (int)GameServerType.Max;
        m_serverURL = (string[])settings.url.Clone();
        m_serverIP = (string[])settings.ip.Clone();
        m_serverURLGetVersion = (string[])settings.url.Clone();
        m_serverIPGetVersion = (string[])settings.ip.Clone();
        m_countryLookup1 = (string[])settings.countryLookup1.Clone();
        m_countryLookup2 = (string[])settings.countryLookup2.Clone();
        m_pictureHost = (string[])settings.pictureHost.Clone();
        m_webHost = (string[])settings.webHost.Clone();
        m_allowHosts = (string[][])settings.allowHosts.Clone();
        if (n > (int)GameServerType.Release)
        {
            m_serverURLGetVersion[(int)GameServerType.Review] = settings.url[(int)GameServerType.Release];
            m_serverIPGetVersion[(int)GameServerType.Review] = settings.ip[(int)GameServerType.Release];
        }
        m_gameServerAllow = (System.Net.IPNetwork[][])settings.gameServerAllow.Clone();
        if (m_gameServerType == GameServerType.None && settings.selected != GameServerType.None)
            m_gameServerType = settings.selected;
    }

    /// <summary>Sends a call to the selected kind's address.</summary>
    public IEnumerator Send(Post message, Callback? callback) => SendToURL(message, callback, ServerURL);

    /// <summary>Sends the version check to the selected kind's version-check address.</summary>
    public IEnumerator SendGetVersion(Post message, Callback? callback) => SendToURL(message, callback, ServerURLGetVersion);

    public string ServerURL => Entry(m_sendToIP ? m_serverIP : m_serverURL);

    public string ServerURLGetVersion => Entry(m_sendToIP ? m_serverIPGetVersion : m_serverURLGetVersion);

    private string Entry(string[] table)
    {
        int i = (int)m_gameServerType;
        if (i < 0 || i >= table.Length)
        {
            Debug.LogError("[NetworkManager] Invalid server type:" + m_gameServerType);
            return "";
        }
        return table[i] ?? "";
    }

    public GameServerType ServerType { get => m_gameServerType; set => m_gameServerType = value; }

    /// <summary>
    /// True when a game-server address lies in one of the networks the settings allow for the selected kind. A
    /// kind without an allow-list connects to no game server.
    /// </summary>
    public bool IsGameServerAddressAllowed(System.Net.IPAddress address)
    {
        int i = (int)m_gameServerType;
        if (i < 0 || i >= m_gameServerAllow.Length)
            return false;
        if (address.IsIPv4MappedToIPv6)
            address = address.MapToIPv4();
        foreach (System.Net.IPNetwork network in m_gameServerAllow[i] ?? Array.Empty<System.Net.IPNetwork>())
        {
            if (network.Contains(address))
                return true;
        }
        return false;
    }

    public string ServerName
    {
        get
        {
            int i = (int)m_gameServerType;
            return i >= 0 && i < m_serverType.Length ? m_serverType[i] : "";
        }
    }

    public int ServerMultiIdx
    {
        get
        {
            int i = (int)m_gameServerType;
            return i >= 0 && i < m_serverMultiIdx.Length ? m_serverMultiIdx[i] : 0;
        }
    }

    public bool sendToIP { get => m_sendToIP; set => m_sendToIP = value; }

    public MarketCode Market => m_marketCode;

    public string MarketURL { get => m_marketURL; set => m_marketURL = value ?? ""; }

    public string userKey
    {
        get
        {
            if (string.IsNullOrEmpty(m_currUserKey))
                Debug.LogError("[NetworkManager::UserKey]LoginId Empty!!!!!");
            return m_currUserKey;
        }
        set => m_currUserKey = value ?? "";
    }

    public bool isUserKeyEmpty => string.IsNullOrEmpty(m_currUserKey);

    public bool isLive => m_gameServerType == GameServerType.Review || m_gameServerType == GameServerType.Release;

    public string AssetBundleURL => ServerURL + "assetbundles/";

    /// <summary>The selected kind's address of country lookup 0 or 1; empty when the kind has none.</summary>
    public string CountryLookupURL(int index) => index switch
    {
        0 => Entry(m_countryLookup1),
        1 => Entry(m_countryLookup2),
        _ => "",
    };

    /// <summary>The selected kind's host of the social network's profile pictures (no trailing "/"); empty when none.</summary>
    public string PictureHost => Entry(m_pictureHost);

    public const string PolicyPage = "privacy_policy.html";
    public const string TermsPage = "terms_of_service.html";

    /// <summary>The privacy-policy page on the selected kind's web host; empty when the kind has no web host.</summary>
    public string PolicyURL => WebPage(PolicyPage);

    /// <summary>The terms-of-service page on the selected kind's web host; empty when the kind has no web host.</summary>
    public string TermsURL => WebPage(TermsPage);

    private string WebPage(string page)
    {
        string host = Entry(m_webHost);
        return host.Length == 0 ? "" : host + "/" + page;
    }

    /// <summary>
    /// True when a download may go to the address: http or https to a host on the selected kind's allow-list.
    /// Everything the client fetches from outside its own back end (lookups, pictures, each redirect, the update
    /// page) is checked here.
    /// </summary>
    public bool IsDownloadAllowed(Uri? uri) => IsHostAllowed(uri, AllowHosts());

    /// <summary>The same check over a copy of today's allow-list, safe to call from the download's own thread.</summary>
    public Func<Uri, bool> DownloadCheck()
    {
        string[] hosts = AllowHosts();
        return uri => IsHostAllowed(uri, hosts);
    }

    private string[] AllowHosts()
    {
        int i = (int)m_gameServerType;
        return i >= 0 && i < m_allowHosts.Length && m_allowHosts[i] != null ? (string[])m_allowHosts[i].Clone() : [];
    }

    private static bool IsHostAllowed(Uri? uri, string[] hosts)
    {
        if (uri == null || !uri.IsAbsoluteUri || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.UserInfo.Length > 0)
            return false;
        string host = uri.IdnHost.ToLowerInvariant();
        return Array.IndexOf(hosts, host) >= 0;
    }

    /// <summary>The same check for an address as text.</summary>
    public bool IsDownloadAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) && IsDownloadAllowed(uri);
}

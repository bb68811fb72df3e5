using System.Collections;
using System.Globalization;
using System.Xml;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// The catalogue of web calls. Each call is a task the caller starts on an object of its own with a completion
/// callback. The call frame lets one call be in flight at a time (a second is refused at once) and runs a version
/// check before the first call of a run.
/// </summary>
public sealed partial class ProtocolManager : Component
{
    public enum Protocol
    {
        None = -1,
        GetVersion = 0,
        Login = 1,
        LoadData = 2,
        SaveData = 3,
        SaveLevel = 4,
        GetTeamHeart = 5,
        GetStarRanking = 6,
        GetTeamRanking = 7,
        GetTeamChest = 8,
        GetReward = 9,
        GetLevelRank = 10,
        GetFriendInfo = 11,
        GetServerInfo = 12,
        VerifyReceipt = 13,
        GetPurchaseItem = 14,
        SaveSupport = 15,
        SaveFacebook = 16,
        SaveGameLog = 17,
        AccountRegister = 18,
        AccountChangePW = 19,
        AccountRestore = 20,
        Max = 21,
    }

    public enum ProtocolState
    {
        None = -1,
        Waiting = 0,
        Ok = 1,
        Error = 2,
    }

    /// <summary>Completion of every call: ret 1 Ok, 2 Error (and the values particular to a call), the transport's error and code.</summary>
    public delegate void Callback(int ret, ProtocolError error, int errorCode);

    public const string PhpGetVersion = "get_version.php";
    public const string PhpLogin = "login.php";
    public const string PhpGetServerInfo = "get_serverinfo.php";
    public const string PhpGetUserDataAll = "get_userdata_all.php";
    public const string PhpSaveUserDataAll = "save_userdata_all.php";
    public const string PhpGetStarRanking = "get_rank_starranking.php";
    public const string PhpGetTeamRanking = "get_rank_teamranking.php";
    public const string PhpGetTeamChest = "get_rank_teamchest.php";
    public const string PhpGetUserReward = "get_userreward.php";

    private static ProtocolManager? s_inst;

    public readonly int[] m_state = new int[(int)Protocol.Max];
    public bool m_isGetVersion;
    public bool m_isLogin;

    /// <summary>The player data the calls read and fill; the player-data root registers itself here.</summary>
    public static IUserDataSync? userData { get; set; }

    /// <summary>The game-server login addresses filled by <see cref="GetServerInfo"/>; the game-server side may hand in its own list.</summary>
    public List<SocketServerInfo> loginServerList { get; set; } = new();

    public static ProtocolManager Inst
    {
        get
        {
            if (s_inst != null && !s_inst.SceneObject.IsDestroyed)
                return s_inst;
            Debug.LogError("[ProtocolManager] Not Find ProtocolManager, Create");
            var go = new SceneObject("ProtocolManager");
            return s_inst = go.AddComponent<ProtocolManager>();
        }
    }

    /// <summary>True while an instance is registered.</summary>
    public static bool HasInst => s_inst != null && !s_inst.SceneObject.IsDestroyed;

    public bool isLogin => m_isLogin;

    public bool isGetVersion => m_isGetVersion;

    public bool isWaitingProtocol
    {
        get
        {
            foreach (int s in m_state)
                if (s == (int)ProtocolState.Waiting)
                    return true;
            return false;
        }
    }

    protected override void Awake()
    {
        s_inst = this;
        Reset();
    }

    protected override void OnDestroy()
    {
        if (s_inst == this)
            s_inst = null;
    }

    public void Reset() => Array.Fill(m_state, (int)ProtocolState.None);

    public int GetState(Protocol protocol) => m_state[(int)protocol];

    /// <summary>Ends on the first frame no call is in flight (tested at once, then every frame).</summary>
    public IEnumerator WaitingProtocol()
    {
        while (isWaitingProtocol)
            yield return null;
    }

    /// <summary>
    /// Starts a call with <paramref name="start"/> on the first frame no other call is in flight (at once when none
    /// is), so that it is not refused. The wait runs on this manager; the check and the start happen in one step,
    /// so two waiters that wake in the same frame start one after the other, not both.
    /// </summary>
    public void StartWhenIdle(Action start)
    {
        if (!isWaitingProtocol)
        {
            start();
            return;
        }
        StartCoroutine(CoStartWhenIdle(start));
    }

    private IEnumerator CoStartWhenIdle(Action start)
    {
        while (isWaitingProtocol)
            yield return null;
        start();
    }

    private NetworkManager net => NetworkManager.Inst;

    private void SetState(Protocol protocol, int value) => m_state[(int)protocol] = value;

    private void SetState(Protocol protocol, ProtocolState value) => m_state[(int)protocol] = (int)value;

    private static void LogStateError(Protocol protocol) =>
        Debug.LogError("[Protocol] ProtocolState.Error Protocol:" + protocol);

    /// <summary>Ends a call as failed: one error line and the call's state set to Error.</summary>
    private void Fail(Protocol protocol)
    {
        LogStateError(protocol);
        SetState(protocol, ProtocolState.Error);
    }

    /// <summary>Ends a call as failed with the reason its answer was refused, all in the one error line.</summary>
    private void Fail(Protocol protocol, string reason)
    {
        Debug.LogError("[Protocol] ProtocolState.Error Protocol:" + protocol + " : " + reason);
        SetState(protocol, ProtocolState.Error);
    }

    /// <summary>
    /// Runs a call's work as a task of this manager and hands its result to the callback inside the caller's
    /// task. The slot and the transport are thus always released, even when the caller's object is switched off
    /// while the call is in flight; the callback then is not called. The work's first step runs at once, so the
    /// one-call rule is decided within the starting call.
    /// </summary>
    private IEnumerator OnManager(Func<Callback, IEnumerator> work, Callback? callback)
    {
        int ret = 0;
        ProtocolError error = ProtocolError.None;
        int errorCode = 0;
        bool done = false;
        Coroutine task = StartCoroutine(work((r, e, c) =>
        {
            (ret, error, errorCode) = (r, e, c);
            done = true;
        }));
        if (!task.IsDone)
            yield return task;
        if (done)
            callback?.Invoke(ret, error, errorCode);
    }

    private IEnumerator SendProtocol(Protocol protocol, Post message, NetworkManagerBase.Callback handler, Callback? callback) =>
        OnManager(cb => CoSendProtocol(protocol, () => message, handler, cb), callback);

    /// <summary>The same with a message built only once the call goes out: a refused call builds nothing.</summary>
    private IEnumerator SendProtocol(Protocol protocol, Func<Post> build, NetworkManagerBase.Callback handler, Callback? callback) =>
        OnManager(cb => CoSendProtocol(protocol, build, handler, cb), callback);

    /// <summary>
    /// The call frame: refuses the call while another is in flight, runs the version check when none has
    /// succeeded, sends, lets the handler judge the answer, releases the slot and calls back.
    /// </summary>
    private IEnumerator CoSendProtocol(Protocol protocol, Func<Post> build, NetworkManagerBase.Callback handler, Callback callback)
    {
        Protocol busy = Protocol.None;
        for (int i = 0; i < m_state.Length; i++)
            if (m_state[i] == (int)ProtocolState.Waiting)
                busy = (Protocol)i;
        if (busy != Protocol.None)
        {
            Debug.LogError("[Protocol] " + busy + " State Already:" + m_state[(int)busy].ToString(CultureInfo.InvariantCulture));
            callback?.Invoke((int)ProtocolState.Error, ProtocolError.Err_AlreadyRequest, 0);
            yield break;
        }
        SetState(protocol, ProtocolState.Waiting);
        yield return WaitGetVersion();
        if (!m_isGetVersion)
        {
            Debug.Log("[Protocol] No GetVersion " + protocol);
            SetState(protocol, ProtocolState.None);
            callback?.Invoke((int)ProtocolState.Error, ProtocolError.Err_NoGetVersion, 0);
            yield break;
        }
        Post message = build();
        Debug.Log("[Protocol] Protocol:" + protocol + ", php:" + message.GetPHPName());
        NetworkManager manager = net;
        yield return manager.Send(message, handler);
        int ret = m_state[(int)protocol];
        if (ret == (int)ProtocolState.Waiting)
        {
            // The handler ended without judging the answer (it failed); the call still ends as a failure.
            LogStateError(protocol);
            ret = (int)ProtocolState.Error;
        }
        SetState(protocol, ProtocolState.None);
        callback?.Invoke(ret, manager.error, manager.errorResponseCode);
    }

    /// <summary>Runs a version check first when none has succeeded yet.</summary>
    private IEnumerator WaitGetVersion()
    {
        if (m_isGetVersion)
            yield break;
        if (m_state[(int)Protocol.GetVersion] != (int)ProtocolState.Waiting)
            StartCoroutine(CoGetVersion(null));
        while (m_state[(int)Protocol.GetVersion] == (int)ProtocolState.Waiting)
            yield return null;
    }

    /// <summary>A call that cannot be built ends at once as a failure.</summary>
    private static IEnumerator Refused(Protocol protocol, string reason, Callback? callback)
    {
        Debug.LogError("[Protocol] " + protocol + " refused : " + reason);
        callback?.Invoke((int)ProtocolState.Error, ProtocolError.None, 0);
        yield break;
    }

    // ---- version check ------------------------------------------------------------------------------------

    /// <summary>The version check; it uses no call frame and looks at its own slot only.</summary>
    public IEnumerator GetVersion(Callback? callback) => OnManager(CoGetVersion, callback);

    private IEnumerator CoGetVersion(Callback? callback)
    {
        if (m_state[(int)Protocol.GetVersion] != (int)ProtocolState.None)
        {
            Debug.LogError("[Protocol] " + Protocol.GetVersion + " State Already:" + m_state[(int)Protocol.GetVersion].ToString(CultureInfo.InvariantCulture));
            callback?.Invoke((int)ProtocolState.Error, ProtocolError.Err_AlreadyRequest, 0);
            yield break;
        }
        SetState(Protocol.GetVersion, ProtocolState.Waiting);
        m_isGetVersion = false;
        var message = new Post(PhpGetVersion);
        NetworkManager manager = net;
        yield return manager.SendGetVersion(message, OnResGetVersion);
        int ret = m_state[(int)Protocol.GetVersion];
        if (ret == (int)ProtocolState.Waiting)
            ret = (int)ProtocolState.Error;
        SetState(Protocol.GetVersion, ProtocolState.None);
        callback?.Invoke(ret, manager.error, manager.errorResponseCode);
    }

    private void OnResGetVersion(bool response)
    {
        Debug.Log("[Protocol] OnResGetVersion response=" + response);
        if (!response)
        {
            SetState(Protocol.GetVersion, ProtocolState.Error);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        if (code != ResponseCode.Success)
        {
            manager.ResponseFail(code);
            SetState(Protocol.GetVersion, ProtocolState.Error);
            return;
        }
        XmlNode? node = null;
        switch (manager.Market)
        {
            case MarketCode.GOOGLE:
                node = doc.SelectSingleNode("response/binary-version/android");
                break;
            case MarketCode.APPLE:
                node = doc.SelectSingleNode("response/binary-version/ios");
                break;
            default:
                Debug.LogError("[login] Invalid MarketCode : " + ((int)manager.Market).ToString(CultureInfo.InvariantCulture));
                break;
        }
        if (node == null)
        {
            Debug.LogError("[login] GetVersion Invalid Node");
            Debug.Log("[login] GetVersion Invalid Node");
            SetState(Protocol.GetVersion, ProtocolState.Error);
            return;
        }

        int major = node.GetInnerValue("major").ToInt();
        int binaryMin = node.GetInnerValue("binarymin").ToInt();
        int binary = node.GetInnerValue("binary").ToInt();
        string binaryUrl = node.GetInnerValue("binaryurl");
        string resourceFolder = node.GetInnerValue("resourcefolder");
        int resource = node.GetInnerValue("resource").ToInt();
        int serverOff = node.GetInnerValue("serveroff").ToInt();

        manager.MarketURL = UnescapeUrl(binaryUrl);
        ResourceVersion.Inst.folderVersionByServer = resourceFolder;
        ResourceVersion.Inst.versionByServer = resource;
        Debug.Log("[Protocol] ''" + Protocol.GetVersion + "'' Success");

        int ret;
        if (serverOff == 1)
        {
            ret = 4;
        }
        else
        {
            int clientMajor = Version.Inst.MajorVersion;
            int clientBinary = Version.Inst.BinaryVersion;
            bool clientNewer = clientMajor > major || (clientMajor == major && clientBinary > binary);
            bool updateRequired = clientMajor < major || (clientMajor == major && clientBinary <= binary && clientBinary < binaryMin);
            ResourceVersion.Inst.noResourceUpdate = resource == 0 || clientNewer;
            if (!clientNewer && manager.ServerType == NetworkManager.GameServerType.Review)
                manager.ServerType = NetworkManager.GameServerType.Release;
            ret = updateRequired ? 3 : 1;
        }
        m_isGetVersion = true;
        SetState(Protocol.GetVersion, ret);
    }

    private static string UnescapeUrl(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text);
        }
        catch (UriFormatException)
        {
            return text;
        }
    }

    // ---- login --------------------------------------------------------------------------------------------

    /// <summary>The web login: ret 1 Ok, 2 Error, 3 DiffTimeStamp, 4 Join, 5 DiffVersionNum, 6 BlockedUser.</summary>
    public IEnumerator Login(Callback? callback)
    {
        IUserDataSync? data = userData;
        if (data == null)
            return Refused(Protocol.Login, "no player data", callback);
        var message = new Post(PhpLogin);
        message.AddField("ts", data.timestamp);
        message.AddField("nid", (long)data.memberNo);
        message.AddField("deviceId", data.deviceID);
        message.AddField("versionNum", Version.Inst.VersionNum);
        message.AddField("lan", data.languageNum);
        message.AddField("device", data.deviceName);
        message.AddField("market", (int)net.Market);
        message.AddField("androidId", data.platformID);
        return SendProtocol(Protocol.Login, message, OnResLogin, callback);
    }

    private void OnResLogin(bool response)
    {
        if (!response)
        {
            SetState(Protocol.Login, ProtocolState.Error);
            m_isLogin = false;
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        IUserDataSync? data = userData;
        switch (code)
        {
            case ResponseCode.Success:
            case ResponseCode.Join:
            case ResponseCode.DiffTimeStamp:
                manager.userKey = doc.GetInnerValue("response/userkey");
                if (data != null)
                {
                    data.memberNo = doc.GetInnerValue("response/memberno").ToUInt();
                    data.SetAccountId(doc.GetInnerValue("response/accountid"));
                    data.InitFacebookId(doc.GetInnerValue("response/facebookid"));
                    data.InitServerUtcTime(doc.GetInnerValue("response/serverutctime").ToInt());
                    data.SetTeamIdFromPHPServer(doc.GetInnerValue("response/teamid").ToUInt());
                }
                m_isLogin = true;
                SetState(Protocol.Login, code == ResponseCode.Success ? 1 : code == ResponseCode.Join ? 4 : 3);
                break;
            case ResponseCode.DiffVersionNum:
                SetState(Protocol.Login, 5);
                m_isLogin = false;
                break;
            case ResponseCode.BlockedUser:
                SetState(Protocol.Login, 6);
                m_isLogin = false;
                break;
            default:
                manager.ResponseFail(code);
                SetState(Protocol.Login, ProtocolState.Error);
                m_isLogin = false;
                break;
        }
    }

    // ---- game-server list ---------------------------------------------------------------------------------

    /// <summary>Fetches the game-server login addresses of the selected server kind.</summary>
    public IEnumerator GetServerInfo(Callback? callback)
    {
        var message = new Post(PhpGetServerInfo);
        message.AddField("multi", net.ServerMultiIdx);
        return SendProtocol(Protocol.GetServerInfo, message, OnResGetServerInfo, callback);
    }

    private void OnResGetServerInfo(bool response)
    {
        if (!response)
        {
            Fail(Protocol.GetServerInfo);
            return;
        }
        NetworkManager manager = net;
        XmlDocument doc = manager.GetResponseXml();
        int code = doc.GetInnerValue("response/code").ToInt();
        XmlNode? data = code == ResponseCode.Success ? doc.SelectSingleNode("response/data") : null;
        if (data == null)
        {
            manager.ResponseFail(code);
            Fail(Protocol.GetServerInfo);
            return;
        }
        List<SocketServerInfo> list = loginServerList;
        list.Clear();
        foreach (XmlNode child in data.ChildNodes)
        {
            if (child is XmlElement { Name: "info" })
                list.Add(new SocketServerInfo(child.GetAttrValue("dns"), child.GetAttrValue("ip"), child.GetAttrValue("port").ToInt()));
        }
        Debug.Log("[Protocol] ''" + Protocol.GetServerInfo + "'' Success");
        SetState(Protocol.GetServerInfo, ProtocolState.Ok);
    }
}

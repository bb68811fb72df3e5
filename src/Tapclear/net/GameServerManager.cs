/*
 * Runs the game-server connection as coroutines over one GameSocket and a fixed list of jobs. A
 * send first passes CoEnsureLogin, which connects and logs in if needed, then arms a job; where an
 * answer is expected, CoWaitJob polls that job until it is answered or times out. Received packets
 * enter at ProcessReceivePacket and are offered to the jobs; replies end in OnReply, which applies
 * their data and completes a waiting request. Team and chat entry ask the current server for an
 * address, take it from a pending field and reconnect if it differs. Awake must run first, since
 * it finds the socket and fills the job list.
 */
using System.Collections;
using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// The one object through which the game talks to the game server: it connects and logs in on demand, sends
/// requests and waits for the reply type each one is answered with, moves the connection to a team or chat
/// server the server names, and hands every pushed packet to the part of the game that keeps it. All waits use
/// the engine's real time; everything runs on the main thread.
/// </summary>
public sealed class GameServerManager : Component
{
    public enum SocketServerType
    {
        None = -1,
        LS = 0,
        GS = 1,
    }

    public enum ChannelType
    {
        None = -1,
        Team = 0,
        Chatting = 1,
    }

    public delegate void Callback(RetCode ret);
    public delegate void CallbackLogin(LoginRetCode ret);

    /// <summary>
    /// Seconds allowed for each CoWaitJob, not for a whole operation. A first request can wait 3 s
    /// for the greeting, 3 s for the login and 3 s for its reply, so its callback may come after
    /// about 9 s.
    /// </summary>
    public const float NetworkWaitTime = 3.0f;

    /// <summary>Search results read from one reply at most.</summary>
    public const int SearchTeamMax = 50;

    private static GameServerManager? m_inst;

    private GameSocket? m_gameSocket;
    /// <summary>
    /// Set after a successful login. The tasks read it through isLogin, which clears it once the
    /// connection is gone.
    /// </summary>
    private bool m_isLogin;
    /// <summary>
    /// True while CoConnectAndLogin runs. CoEnsureLogin polls it, so that requests arriving
    /// together share one login.
    /// </summary>
    private bool m_isLoggingIn;
    private readonly List<SocketServerInfo> m_lsList = new();
    private List<ChattingServerInfo> m_chattingSvrList = new();

    private readonly GameServerPublicRecv m_publicRecv;
    private readonly GameServerConnect m_connect;
    private readonly GameServerLogin m_login;
    /// <summary>
    /// The receiving side only: it sits in m_listJob and forwards replies to OnReply. Each request
    /// sent is a separate instance, kept in m_replyWaits and not in the job list.
    /// </summary>
    private readonly GameServerSendAndRecv m_sendAndRecv;
    private readonly GameServerSendNoRecv m_sendNoRecv;
    private readonly List<GameServerJob> m_listJob = new();

    /// <summary>Requests waiting for a reply, per reply type, oldest first.</summary>
    private readonly List<GameServerSendAndRecv>[] m_replyWaits = new List<GameServerSendAndRecv>[(int)enGeneralServerPacket.ksGeneralServerPacketEnd];

    private SocketServerType m_serverType = SocketServerType.None;
    /// <summary>
    /// The server the connection is meant for. The redirect tasks compare it with the new address
    /// to decide whether the connection can be kept.
    /// </summary>
    private SocketServerInfo? m_currServer;
    /// <summary>
    /// A redirect address waiting to be used: OnReply stores it, and CoLoginAndJoinTeamSession
    /// takes it and sets the field back to null. The chat field below works the same way.
    /// </summary>
    private SocketServerInfo? m_teamServerInfo;
    private SocketServerInfo? m_chattingServerInfo;
    private ChannelType m_channelType = ChannelType.None;

    // The login-server draw has its own source, so a seeded board never shifts with it.
    private readonly Random m_lsRandom = new();

    public GameServerManager()
    {
        m_publicRecv = new GameServerPublicRecv();
        m_connect = new GameServerConnect(this);
        m_login = new GameServerLogin(this);
        m_sendAndRecv = new GameServerSendAndRecv(this);
        m_sendNoRecv = new GameServerSendNoRecv(this);
        // Each reply type gets its list up front, so adding and completing a request can index by
        // the enum value without a null check.
        for (int i = 0; i < m_replyWaits.Length; i++)
            m_replyWaits[i] = new List<GameServerSendAndRecv>();
    }

    public static GameServerManager? Inst => m_inst;

    public GameSocket? gameSocket => m_gameSocket;

    /// <summary>The login servers the game-server list call named.</summary>
    public List<SocketServerInfo> lsList => ProtocolManager.HasInst ? ProtocolManager.Inst.loginServerList : m_lsList;

    public List<ChattingServerInfo> chattingSvrList
    {
        get => m_chattingSvrList;
        private set
        {
            m_chattingSvrList = value;
            // A count for the developer, not a fault: an info line, so that a normal connect logs no error.
            Debug.Log("[debug] Chatting Server Count:" + value.Count.ToString(CultureInfo.InvariantCulture));
        }
    }

    public ChannelType channelType => m_channelType;
    public SocketServerType serverType => m_serverType;

    /// <summary>
    /// The connect job's ret becomes 1 only when the server's greeting was accepted, so an open TCP
    /// link alone does not count. That value stays 1 after the link drops, which is why the session
    /// is asked as well.
    /// </summary>
    public bool isConnected => m_connect.ret == 1 && TCPSessionManager.IsConnected;

    public bool isLogin
    {
        get
        {
            // Reading the property has a side effect: a lost connection clears the flag for good,
            // so a later reconnect is not mistaken for one that has already logged in.
            if (!isConnected)
                m_isLogin = false;
            return m_isLogin;
        }
    }

    /// <summary>Requests still waiting for their reply (all types).</summary>
    public int waitingRequestCount
    {
        get
        {
            int n = 0;
            foreach (List<GameServerSendAndRecv> list in m_replyWaits)
                n += list.Count;
            return n;
        }
    }

    protected override void Awake()
    {
        m_inst = this;
        m_gameSocket = SceneObject.GetComponent<GameSocket>();
        m_listJob.Clear();
        m_listJob.Add(m_publicRecv);
        m_listJob.Add(m_connect);
        m_listJob.Add(m_login);
        m_listJob.Add(m_sendAndRecv);
        m_listJob.Add(m_sendNoRecv);
    }

    protected override void OnDestroy()
    {
        // Only the current instance clears the static, so destroying an older one does not take
        // away its successor.
        if (m_inst == this)
            m_inst = null;
    }

    // ---- tables ------------------------------------------------------------------------------------------------

    /// <summary>The reply type a request is answered with; kInvalid for send-only and never-sent types.</summary>
    public static enGeneralServerPacket ReplyTypeOf(enGeneralClientPacket request) => request switch
    {
        enGeneralClientPacket.kcLogin => enGeneralServerPacket.ksLoginResult,
        enGeneralClientPacket.kcEstimateRTT => enGeneralServerPacket.ksEstimateRTTReply,
        enGeneralClientPacket.kcSelectGSForTeam => enGeneralServerPacket.ksSelectGSForTeam,
        enGeneralClientPacket.kcJoinSession => enGeneralServerPacket.ksJoinSession,
        enGeneralClientPacket.kcReqUpdateTeamInfo => enGeneralServerPacket.ksResUpdateTeamInfo,
        enGeneralClientPacket.kcReqCreateTeam => enGeneralServerPacket.ksResCreateTeam,
        enGeneralClientPacket.kcReqSearchTeam => enGeneralServerPacket.ksResSearchTeam,
        enGeneralClientPacket.kcReqTeamInfo => enGeneralServerPacket.ksResTeamInfo,
        enGeneralClientPacket.kcReqJoinTeam => enGeneralServerPacket.ksResJoinTeam,
        enGeneralClientPacket.kcReqLeaveTeam => enGeneralServerPacket.ksResLeaveTeam,
        enGeneralClientPacket.kcReqUpdateTeamMemberGrade => enGeneralServerPacket.ksResUpdateTeamMemberGrade,
        enGeneralClientPacket.kcReqKickTeamMember => enGeneralServerPacket.ksResKickTeamMember,
        enGeneralClientPacket.kcReqAskTeamHeart => enGeneralServerPacket.ksResAskTeamHeart,
        enGeneralClientPacket.kcReqHelpTeamHeart => enGeneralServerPacket.ksResHelpTeamHeart,
        enGeneralClientPacket.kcReqTeamRecommendList => enGeneralServerPacket.ksResTeamRecommendList,
        enGeneralClientPacket.kcReqRankUser => enGeneralServerPacket.ksResRankUser,
        enGeneralClientPacket.kcReqRankUserCountry => enGeneralServerPacket.ksResRankUserCountry,
        enGeneralClientPacket.kcReqRankTeam => enGeneralServerPacket.ksResRankTeam,
        enGeneralClientPacket.kcReqRankTeamCountry => enGeneralServerPacket.ksResRankTeamCountry,
        enGeneralClientPacket.kcReqRankFriend => enGeneralServerPacket.ksResRankFriend,
        enGeneralClientPacket.kcSelectGSForChatting => enGeneralServerPacket.ksSelectGSForChatting,
        enGeneralClientPacket.kcReqChattingChannelList => enGeneralServerPacket.ksResChattingChannelList,
        _ => enGeneralServerPacket.kInvalid,
    };

    /// <summary>Packets the server sends on its own, applied by the push job.</summary>
    public static bool IsPushType(enGeneralServerPacket type) => type switch
    {
        enGeneralServerPacket.ksServerOff or enGeneralServerPacket.ksVersionError or enGeneralServerPacket.ksTeamData
            or enGeneralServerPacket.ksTeamChat or enGeneralServerPacket.ksUpdateTeamInfo or enGeneralServerPacket.ksResetTeam
            or enGeneralServerPacket.ksAddTeamChatting or enGeneralServerPacket.ksUpdateTeamMemberGrade
            or enGeneralServerPacket.ksUpdateTeamMemberHeart or enGeneralServerPacket.ksDeleteTeamMember
            or enGeneralServerPacket.ksAddTeamMember or enGeneralServerPacket.ksTeamOnline or enGeneralServerPacket.ksTeamNickName
            or enGeneralServerPacket.ksTeamLevelNum or enGeneralServerPacket.ksResetTeamHelpCount
            or enGeneralServerPacket.ksResLobbyChatting or enGeneralServerPacket.ksLobbyChatting => true,
        _ => false,
    };

    /// <summary>Replies of the send-and-receive job: every one starts with its result byte.</summary>
    public static bool IsReplyType(enGeneralServerPacket type) => type switch
    {
        enGeneralServerPacket.ksSelectGSForTeam or enGeneralServerPacket.ksJoinSession or enGeneralServerPacket.ksResUpdateTeamInfo
            or enGeneralServerPacket.ksResCreateTeam or enGeneralServerPacket.ksResSearchTeam or enGeneralServerPacket.ksResTeamInfo
            or enGeneralServerPacket.ksResJoinTeam or enGeneralServerPacket.ksResLeaveTeam
            or enGeneralServerPacket.ksResUpdateTeamMemberGrade or enGeneralServerPacket.ksResKickTeamMember
            or enGeneralServerPacket.ksResAskTeamHeart or enGeneralServerPacket.ksResHelpTeamHeart
            or enGeneralServerPacket.ksResTeamRecommendList or enGeneralServerPacket.ksResRankUser
            or enGeneralServerPacket.ksResRankUserCountry or enGeneralServerPacket.ksResRankTeam
            or enGeneralServerPacket.ksResRankTeamCountry or enGeneralServerPacket.ksResRankFriend
            or enGeneralServerPacket.ksSelectGSForChatting or enGeneralServerPacket.ksResChattingChannelList => true,
        _ => false,
    };

    // ---- requests ----------------------------------------------------------------------------------------------

    /// <summary>Connects and logs in when needed, sends, and calls back with the reply's result.</summary>
    public void OnSendPacketAndRecv(SendPacket packet, Callback? callback)
    {
        // Checked before the coroutine starts, so a packet that cannot be sent causes no connect
        // or login. In this case and the next the callback runs before the method returns;
        // otherwise it runs later, from the coroutine.
        if (packet.isBroken)
        {
            Debug.LogError("[GameServerManager] " + packet.packetType + " could not be encoded, not sent");
            callback?.Invoke(RetCode.kErrPacket);
            return;
        }
        // A type without a reply could never complete a wait; such packets go through
        // OnSendPacketNoRecv.
        if (ReplyTypeOf(packet.packetType) == enGeneralServerPacket.kInvalid)
        {
            Debug.LogError("[GameServerManager] " + packet.packetType + " has no reply, not sent");
            callback?.Invoke(RetCode.kErrPacket);
            return;
        }
        StartCoroutine(CoServerSendAndRecv(packet, callback));
    }

    /// <summary>Connects and logs in when needed, then sends; nothing is awaited or called back.</summary>
    public void OnSendPacketNoRecv(SendPacket packet)
    {
        if (packet.isBroken)
        {
            Debug.LogError("[GameServerManager] " + packet.packetType + " could not be encoded, not sent");
            return;
        }
        StartCoroutine(CoServerSendNoRecv(packet));
    }

    public void OnLoginAndJoinTeamSession(Callback? callback) => StartCoroutine(CoLoginAndJoinTeamSession(callback));

    public void OnLoginAndChatting(Callback? callback) => StartCoroutine(CoLoginAndChatting(callback));

    public void OnConnectAndLogin(CallbackLogin? callback)
    {
        // When already logged in, the callback runs inside this call, so callers must be ready for
        // it before they call.
        if (isLogin)
        {
            callback?.Invoke(LoginRetCode.kSuccess);
            return;
        }
        // A login server is drawn only when no server is set; otherwise the login goes to the
        // server already chosen.
        if (m_serverType == SocketServerType.None)
            SetServerType(SocketServerType.LS, null);
        StartCoroutine(CoConnectAndLogin(callback));
    }

    public void OnConnect() => m_gameSocket?.Connect();

    public void SetChattingServerInfo(SocketServerInfo? info)
    {
        // A pending address should have been taken before the next one arrives. The error is only
        // logged: the newer address still replaces the older.
        if (m_chattingServerInfo != null)
            Debug.LogError("[GameServerManager] Chatting ServerInfo Not NULL! Check Logic");
        m_chattingServerInfo = info;
    }

    public void SetTeamServerInfo(SocketServerInfo? info)
    {
        if (m_teamServerInfo != null)
            Debug.LogError("[GameServerManager] Team ServerInfo Not NULL! Check Logic");
        m_teamServerInfo = info;
    }

    public void OnDisconnect() => Disconnect();

    /// <summary>
    /// Keeps m_serverType and m_currServer, so the next login goes back to the same server unless a
    /// caller changes them. Requests in m_replyWaits are not completed here; they end by a reply or
    /// by their timeout.
    /// </summary>
    public void Disconnect()
    {
        m_gameSocket?.Disconnect();
        m_channelType = ChannelType.None;
        m_isLogin = false;
    }

    // ---- queries -----------------------------------------------------------------------------------------------

    public bool IsCurrServer(string dns, string ip, int port) =>
        m_currServer != null && m_currServer.dns == dns && m_currServer.ip == ip && m_currServer.port == port;

    public SocketServerInfo? GetServerInfo()
    {
        if (m_currServer == null)
            Debug.LogError("[GameServerManager] m_currServer is NULL!");
        return m_currServer;
    }

    /// <summary>
    /// Only records the kind and address of the server; it neither opens nor closes a connection. A
    /// caller that moves to another server must disconnect before and log in after.
    /// </summary>
    public void SetServerType(SocketServerType type, SocketServerInfo? info)
    {
        m_serverType = type;
        switch (type)
        {
            case SocketServerType.None:
                m_currServer = null;
                break;
            case SocketServerType.GS:
                m_currServer = info;
                break;
            case SocketServerType.LS:
                // A given server wins, which is how the redirect tasks set their target. Without
                // one, a login server is drawn evenly: with 3 in the list, Next(3) gives index 0,
                // 1 or 2. With an empty list m_currServer stays as it was.
                if (info != null)
                    m_currServer = info;
                else if (lsList.Count > 0)
                    m_currServer = lsList[m_lsRandom.Next(lsList.Count)];
                break;
            default:
                Debug.LogError("[GameServerManager] GetServerInfo Invalid m_serverType : " + type);
                break;
        }
        if (m_currServer != null)
            Debug.LogWarning("[GameServerManager] Set CurrServer(" + m_currServer.ip + " " + m_currServer.port.ToString(CultureInfo.InvariantCulture) + "))");
    }

    // ---- sending and receiving ---------------------------------------------------------------------------------

    public void SendPacket(SendPacket packet)
    {
        GameSocket? socket = m_gameSocket;
        if (socket == null)
        {
            Debug.LogError("[GameServerManager] SendPacket : no game socket");
            return;
        }
        // The header is added only now because its type is named by the server's greeting, so it
        // is not known when the packet is built. The isPut test keeps a packet that already has
        // its header from getting a second one.
        if (!packet.isPut)
            packet.PutPacket(socket.headerType, socket.GetHeader());
        socket.SendPacket(packet);
    }

    /// <summary>Each packet goes to the one handler of its type, read from the payload start.</summary>
    public void ProcessReceivePacket(ReceivePacket packet)
    {
        if (packet.isFailed)
            return;
        foreach (GameServerJob job in m_listJob)
        {
            // A job may have decoded part of the payload, so the offset is rewound before each
            // one; without this a later job would start reading in the middle. The socket, which
            // gets the packet last, needs the same rewind.
            packet.offset = ReceivePacket.HeaderSize;
            job.OnPacket(packet);
        }
        packet.offset = ReceivePacket.HeaderSize;
        m_gameSocket?.OnPacket(packet);
    }

    internal void AddReplyWait(GameServerSendAndRecv request)
    {
        // A reply type outside the table has no list to wait in. The request is completed at once
        // with kErrPacket, so CoWaitJob returns without running to its timeout.
        int i = (int)request.replyType;
        if (i < 0 || i >= m_replyWaits.Length)
        {
            request.SetSuccess((int)RetCode.kErrPacket);
            return;
        }
        m_replyWaits[i].Add(request);
    }

    /// <summary>
    /// Used on timeout. A request left in the list would stay the oldest of its type and take the
    /// reply meant for a later one. Removing a request that is no longer listed does nothing.
    /// </summary>
    private void RemoveReplyWait(GameServerSendAndRecv request)
    {
        int i = (int)request.replyType;
        if (i >= 0 && i < m_replyWaits.Length)
            m_replyWaits[i].Remove(request);
    }

    /// <summary>
    /// A reply: its data is applied when the result is a success, whether or not anyone still waits; then the
    /// oldest request waiting for this type gets the result.
    /// </summary>
    internal void OnReply(ReceivePacket packet)
    {
        enGeneralServerPacket type = packet.packetType;
        if (!IsReplyType(type))
            return;
        // The result byte comes first, and the rest is read only on success. A packet too short
        // even for this byte is dropped, and the requests for its type go on waiting.
        int r = packet.Decode1();
        if (packet.isFailed)
            return;
        if (r == (int)RetCode.kSuccess)
        {
            // The redirect addresses and the channel list belong to this class. Other replies go
            // to the game data with the offset just past the result byte, so OnReply there must
            // not read that byte again.
            switch (type)
            {
                case enGeneralServerPacket.ksSelectGSForTeam:
                {
                    SocketServerInfo info = ReadServerInfo(packet);
                    if (!packet.isFailed)
                        SetTeamServerInfo(info);
                    break;
                }
                case enGeneralServerPacket.ksSelectGSForChatting:
                {
                    SocketServerInfo info = ReadServerInfo(packet);
                    if (!packet.isFailed)
                        SetChattingServerInfo(info);
                    break;
                }
                case enGeneralServerPacket.ksResChattingChannelList:
                {
                    List<ChattingServerInfo> list = ReadChannelList(packet);
                    if (!packet.isFailed)
                        chattingSvrList = list;
                    break;
                }
                default:
                    NetServices.gameServerData.OnReply(packet);
                    break;
            }
            // A reply cut short is no success: what it named is not used.
            if (packet.isFailed)
                r = (int)RetCode.kErrPacket;
        }
        // Nothing read here ties a reply to one request, so order is the only match: with two
        // team-info requests waiting, the first reply completes the first one sent and the second
        // reply the other.
        List<GameServerSendAndRecv> waits = m_replyWaits[(int)type];
        if (waits.Count > 0)
        {
            GameServerSendAndRecv oldest = waits[0];
            waits.RemoveAt(0);
            oldest.SetSuccess(r);
        }
        m_sendAndRecv.SetSuccess(r);
    }

    /// <summary>
    /// Reads name, address and port in the order they are sent. An object comes back even if the
    /// packet ran out, so the caller must check isFailed before using it.
    /// </summary>
    public static SocketServerInfo ReadServerInfo(ReceivePacket packet)
    {
        var dns = new string(packet.DecodeString());
        var ip = new string(packet.DecodeString());
        int port = packet.Decode2();
        return new SocketServerInfo(dns, ip, port);
    }

    /// <summary>The open channels of a channel-list reply, each with its position in the reply.</summary>
    public static List<ChattingServerInfo> ReadChannelList(ReceivePacket packet)
    {
        int count = packet.Decode2();
        var list = new List<ChattingServerInfo>();
        // The count comes from the packet, so the isFailed test ends the loop when the data runs
        // out: a count of 500 with only two entries behind it stops at the third.
        for (int i = 0; i < count && !packet.isFailed; i++)
        {
            // Initializers run in the order written, and each one moves the read offset, so this
            // order is the wire order and must not be rearranged.
            var info = new ChattingServerInfo
            {
                idx = i,
                dns = new string(packet.DecodeString()),
                ip = new string(packet.DecodeString()),
                port = packet.Decode2(),
                userMax = packet.Decode2(),
                userCount = packet.Decode2(),
            };
            int state = packet.Decode1();
            // Tested before the entry is used, so a channel cut off in the middle is not added.
            if (packet.isFailed)
                break;
            // Entries that are not open are left out but still use up their index. A reply of
            // open, closed, open gives idx 0 and 2, shown to the player as channels 1 and 3.
            if (state == (int)ChattingServerInfo.ChannelState.kOpen)
                list.Add(info);
        }
        return list;
    }

    /// <summary>
    /// A server the current server redirects to: its port must be a TCP port and its address one the selected
    /// server kind allows. A refused entry is logged and never connected to.
    /// </summary>
    public static bool IsRedirectAllowed(SocketServerInfo info)
    {
        if (info.port < 1 || info.port > ushort.MaxValue)
        {
            Debug.LogError("[GameServerManager] Redirect refused, invalid port " + info.port.ToString(CultureInfo.InvariantCulture));
            return false;
        }
        System.Net.IPAddress? address = TCPSessionManager.Resolve(info);
        // The check is made on the resolved address, not on the text received. If it does not
        // resolve, or there is no NetworkManager to ask, the redirect is refused.
        if (address == null || !NetworkManager.HasInst || !NetworkManager.Inst.IsGameServerAddressAllowed(address))
        {
            Debug.LogError("[GameServerManager] Redirect refused, address not allowed (" + info.ip + ")");
            return false;
        }
        return true;
    }

    /// <summary>
    /// The dns name is left out, so two entries with the same ip and port count as one server. No
    /// current server means not the same, which makes the caller disconnect first.
    /// </summary>
    private static bool SameAddress(SocketServerInfo a, SocketServerInfo? b) => b != null && a.ip == b.ip && a.port == b.port;

    // ---- tasks -------------------------------------------------------------------------------------------------

    /// <summary>Waits until the job is answered or its 3.0 s have passed.</summary>
    private IEnumerator CoWaitJob(GameServerJob job)
    {
        // The job must have been armed by Init before this runs; one that is not waiting ends the
        // loop at once. The answer is looked for once a frame.
        float start = GameClock.RealtimeSinceStartup;
        while (GameClock.RealtimeSinceStartup - start <= NetworkWaitTime && job.isWaiting)
            yield return null;
        // Asks the job and not the clock, so an answer that arrived in the last frame still counts
        // although the time is up.
        if (job.isWaiting)
        {
            Debug.LogError("[GameServerManager] TimeOut:" + NetworkWaitTime.ToString(CultureInfo.InvariantCulture));
            if (job is GameServerSendAndRecv request)
                RemoveReplyWait(request);
            // Puts ret back to -1, which callers read as no answer.
            job.Reset();
        }
    }

    private IEnumerator CoConnect()
    {
        Debug.Log("[debug] ---------- CoConnect");
        yield return null;
        // Tested again after the yielded frame, since another task may have connected in the
        // meantime.
        if (isConnected)
        {
            Debug.Log("[debug] ---------- CoConnect End!!");
            yield break;
        }
        m_connect.Init();
        yield return CoWaitJob(m_connect);
        // Also closes a link that opened but brought no accepted greeting in time, so the next
        // attempt starts from a closed connection.
        if (!isConnected)
            Disconnect();
        Debug.Log("[debug] ---------- CoConnect End!!");
    }

    private IEnumerator CoConnectAndLogin(CallbackLogin? callback)
    {
        // Set before the first yield, so a request that reaches CoEnsureLogin in the meantime
        // already sees this login and waits for it.
        m_isLoggingIn = true;
        yield return null;
        m_isLogin = false;
        if (!isConnected)
            yield return CoConnect();
        var result = LoginRetCode.kInvalid;
        if (isConnected)
        {
            m_login.Init();
            yield return CoWaitJob(m_login);
            // After a timeout ret is -1 and the result stays kInvalid. A refusal by the server
            // keeps its own code, so the callback can tell the two apart.
            if (m_login.ret >= 0)
                result = (LoginRetCode)m_login.ret;
        }
        else
        {
            result = LoginRetCode.kNotConnect;
            Disconnect();
        }
        if (result == LoginRetCode.kSuccess)
        {
            m_isLogin = true;
            Debug.LogWarning("[GameServer] Login:True Success! Server(" + m_currServer?.ip + " " + (m_currServer?.port ?? 0).ToString(CultureInfo.InvariantCulture) + ")");
        }
        else
            Debug.LogWarning("[GameServer] Login Fail!! Ret:" + result);
        // Cleared before the callback, so a request started from there is not held back by the
        // login that has just ended.
        m_isLoggingIn = false;
        callback?.Invoke(result);
    }

    /// <summary>Logs in unless logged in; a request that comes while a login runs waits for that one instead of starting another.</summary>
    private IEnumerator CoEnsureLogin()
    {
        while (m_isLoggingIn)
            yield return null;
        // If the login waited for succeeded, nothing is left to do; if it failed, this task makes
        // one attempt of its own. No result is returned, so callers must test isLogin afterwards.
        if (isLogin)
            yield break;
        if (m_serverType == SocketServerType.None)
            SetServerType(SocketServerType.LS, null);
        yield return CoConnectAndLogin(null);
    }

    private IEnumerator CoServerSendAndRecv(SendPacket packet, Callback? callback)
    {
        yield return null;
        yield return CoEnsureLogin();
        // A new instance for each request gives each its own ret and its own place in the reply
        // list, so several can be under way at once.
        var request = new GameServerSendAndRecv(this) { packet = packet, replyType = ReplyTypeOf(packet.packetType) };
        RetCode result = RetCode.kInvalid;
        if (isLogin)
        {
            // Init puts the request in the reply list before it sends, so even a very fast reply
            // finds it there.
            request.Init();
            yield return CoWaitJob(request);
            // The result stays kInvalid when no reply came in time; kNotLogin below means that the
            // request was never sent.
            if (request.ret >= 0)
                result = (RetCode)request.ret;
        }
        else
        {
            result = RetCode.kNotLogin;
            Disconnect();
        }
        callback?.Invoke(result);
    }

    private IEnumerator CoServerSendNoRecv(SendPacket packet)
    {
        yield return null;
        yield return CoEnsureLogin();
        if (isLogin)
        {
            // One shared job is enough here: Init sends and completes without yielding, so no
            // other task can replace the packet between these lines.
            m_sendNoRecv.packet = packet;
            m_sendNoRecv.Init();
            m_sendNoRecv.packet = null;
        }
        else
            Disconnect();
    }

    private IEnumerator CoLoginAndJoinTeamSession(Callback? callback)
    {
        yield return null;
        yield return CoEnsureLogin();
        if (isLogin)
        {
            uint teamId = NetServices.gameServerData.teamId;
            // An id of 0 means no team, so there is no team server to ask for. The current
            // connection stays, and the call counts as a success.
            if (teamId == 0)
            {
                m_teamServerInfo = null;
                m_channelType = ChannelType.Team;
                callback?.Invoke(RetCode.kSuccess);
                yield break;
            }
            // No callback is passed because only the side effect matters: OnReply stores the
            // address in m_teamServerInfo. A refusal or timeout stores nothing, and the null test
            // below reports it.
            yield return CoServerSendAndRecv(GameServerRequests.SelectGSForTeam(teamId), null);
        }
        SocketServerInfo? team = m_teamServerInfo;
        // Taken and cleared in one go, so the address is used once and the next redirect finds the
        // field empty.
        m_teamServerInfo = null;
        if (team == null)
        {
            // With the type back at None, the next request that has to log in draws a login server
            // again.
            SetServerType(SocketServerType.None, null);
            callback?.Invoke(RetCode.kNotConnect);
            yield break;
        }
        if (!IsRedirectAllowed(team))
        {
            callback?.Invoke(RetCode.kNotConnect);
            yield break;
        }
        // On the same server the login is kept and the next block is skipped. Otherwise Disconnect
        // clears the login flag, which makes that block log in at the new address.
        if (!SameAddress(team, m_currServer))
            Disconnect();
        if (!isLogin)
        {
            // Connect takes no address, so the target is stored before the login. The type is LS
            // during the login and becomes GS once it succeeded.
            SetServerType(SocketServerType.LS, team);
            yield return CoConnectAndLogin(null);
        }
        if (isLogin)
            SetServerType(SocketServerType.GS, team);
        m_channelType = isLogin ? ChannelType.Team : ChannelType.None;
        // The caller's callback is handed on to the join request, so it runs once, with the result
        // of that request.
        if (isLogin)
            yield return CoServerSendAndRecv(GameServerRequests.JoinSession(), callback);
        else
        {
            Disconnect();
            callback?.Invoke(RetCode.kNotConnect);
        }
    }

    private IEnumerator CoLoginAndChatting(Callback? callback)
    {
        yield return null;
        yield return CoEnsureLogin();
        if (isLogin)
            yield return CoServerSendAndRecv(GameServerRequests.SelectGSForChatting(), null);
        // Tests the pending address and not the login, so a failed login, a refusal and a timeout
        // all end in the same kNotConnect.
        if (m_chattingServerInfo != null)
            yield return CoConnectAndLoginChattingSvr(callback);
        else
        {
            SetServerType(SocketServerType.None, null);
            callback?.Invoke(RetCode.kNotConnect);
        }
    }

    /// <summary>Moves the connection to the pending chat server (the same connection when it is the current one).</summary>
    public IEnumerator CoConnectAndLoginChattingSvr(Callback? callback)
    {
        SocketServerInfo? chat = m_chattingServerInfo;
        m_chattingServerInfo = null;
        if (chat == null || !IsRedirectAllowed(chat))
        {
            callback?.Invoke(RetCode.kNotConnect);
            yield break;
        }
        if (!SameAddress(chat, m_currServer))
            Disconnect();
        if (!isLogin)
        {
            SetServerType(SocketServerType.LS, chat);
            yield return CoConnectAndLogin(null);
        }
        if (isLogin)
            SetServerType(SocketServerType.GS, chat);
        // Unlike the team path, no join request follows: being logged in on the chat server is
        // already the success that is reported.
        m_channelType = isLogin ? ChannelType.Chatting : ChannelType.None;
        if (isLogin)
            callback?.Invoke(RetCode.kSuccess);
        else
        {
            Disconnect();
            callback?.Invoke(RetCode.kNotConnect);
        }
    }
}

using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// The game-server protocol's connection-level rules above the TCP session: the header type the server's
/// greeting names, the check byte and send sequence of every outgoing frame, and the ping that keeps the
/// connection alive: every 5 s once greeted, and a close when no reply came for 10 s after the first one.
/// All times are the engine's real time.
/// </summary>
public sealed class GameSocket : Component
{
    public const int kRTTQueueSize = 3;

    public static GameSocket? Inst { get; private set; }

    private int m_nHeaderType;
    private bool m_fHeaderTypeSet;
    private int m_nHeaderCodeRcvBase;
    private int m_nHeaderCodeSndBase;
    private int m_nHeaderCodeModifier;
    private int m_nPacketRcvSeq;
    private int m_nPacketSndSeq;
    private int m_nPacketRcvSeqDelta;
    private int m_nPacketSndSeqDelta;

    private readonly float[] m_rgdwRTT = new float[kRTTQueueSize];
    private int m_nRTTIndex;
    private float m_dwLastRTTSendTime;
    private float m_dwLastRTTRecvTime;
    private float m_dwRTTSum;
    private float m_dwRTTAve;
    private float m_dwRTTMin = 10000f;
    private float m_dwRTTMax;
    private float m_dwLastPingDelay;

    public float RTTSendInterval => 5f;
    public float RTTReceiveInterval => 10f;

    public int headerType => m_nHeaderType;
    public bool headerTypeSet => m_fHeaderTypeSet;
    public int sendSequence => m_nPacketSndSeq;

    /// <summary>The receive-side values, set at each connect; incoming check bytes are not verified.</summary>
    public (int rcvBase, int rcvSeq, int rcvSeqDelta) receiveCodes => (m_nHeaderCodeRcvBase, m_nPacketRcvSeq, m_nPacketRcvSeqDelta);
    public bool isConnected => TCPSessionManager.IsConnected;

    /// <summary>Ping delay samples: the average over the kept samples, the last one, and the count taken.</summary>
    public float rttAverage => m_dwRTTAve;
    public float lastPingDelay => m_dwLastPingDelay;
    public int rttCount => m_nRTTIndex;
    public float rttMin => m_dwRTTMin;
    public float rttMax => m_dwRTTMax;

    protected override void Awake()
    {
        Inst = this;
        Application.QuitRequested += OnQuit;
    }

    protected override void OnDestroy()
    {
        Application.QuitRequested -= OnQuit;
        if (Inst == this)
            Inst = null;
    }

    private void OnQuit() => Disconnect();

    /// <summary>Starts a connection: the header type is unset again and the check-byte values start over.</summary>
    public void Connect()
    {
        ResetHeaderType();
        GameServerSettings? settings = GameServerSettings.Current;
        if (settings == null)
        {
            Debug.LogError("[GameSocket] Connect : no game-server settings");
            return;
        }
        SetHeaderCode(settings.recvBase, settings.sendBase, settings.modifier);
        SetSequence(settings.recvSeqStart, settings.sendSeqStart, settings.recvSeqStep, settings.sendSeqStep);
        TCPSessionManager.Inst.InitTCPSocket(OnNetConnected);
    }

    public void OnNetConnected(bool success) => Debug.LogWarning("[debug] OnNetConnected : " + (success ? "True" : "False"));

    public void Disconnect()
    {
        TCPSessionManager.Inst.OnLocalDisconnected();
        ResetHeaderType();
    }

    /// <summary>
    /// Takes the header type of the server's greeting and restarts the ping. A type without a substitution row
    /// (outside 0-15) is refused and the connection closed: no frame could be encoded or decoded with it.
    /// </summary>
    public bool SetHeaderType(long nHeaderType)
    {
        if (nHeaderType < 0 || nHeaderType >= (int)PacketHeaderConverter.Type.kPacketHeaderConvertType)
        {
            Debug.LogError("[GameSocket] SetHeaderType : invalid header type " + nHeaderType.ToString(CultureInfo.InvariantCulture) + ", disconnecting");
            Disconnect();
            return false;
        }
        m_nHeaderType = (int)nHeaderType;
        m_fHeaderTypeSet = true;
        ResetRTT();
        return true;
    }

    public void ResetHeaderType()
    {
        m_nHeaderType = 0;
        m_fHeaderTypeSet = false;
    }

    public void SetHeaderCode(int rcvBase, int sndBase, int modifier)
    {
        m_nHeaderCodeRcvBase = rcvBase;
        m_nHeaderCodeSndBase = sndBase;
        m_nHeaderCodeModifier = modifier;
    }

    public void SetSequence(int rcvSeq, int sndSeq, int rcvSeqDelta, int sndSeqDelta)
    {
        m_nPacketRcvSeq = rcvSeq;
        m_nPacketSndSeq = sndSeq;
        m_nPacketRcvSeqDelta = rcvSeqDelta;
        m_nPacketSndSeqDelta = sndSeqDelta;
    }

    /// <summary>The check byte of the next outgoing frame.</summary>
    public byte GetHeader()
    {
        if (m_nPacketSndSeqDelta <= 0)
            return unchecked((byte)m_nHeaderCodeSndBase);
        return unchecked((byte)((m_nHeaderCodeSndBase + m_nPacketSndSeq) ^ (m_nHeaderType + m_nHeaderCodeModifier)));
    }

    public byte GetSndHeaderCode() => GetHeader();

    /// <summary>
    /// Hands a finished frame to the connection and advances the send sequence; while not connected the packet
    /// is dropped with a warning. A packet without its header or broken by a failed write is never sent.
    /// </summary>
    public void SendPacket(SendPacket packet)
    {
        if (!isConnected)
        {
            Debug.LogWarning("[GameSocket] Disconnected!! Loss SendPacket : " + packet.packetType);
            return;
        }
        if (packet.isBroken || !packet.isPut)
        {
            Debug.LogError("[GameSocket] SendPacket : " + packet.packetType + " is not a finished frame, not sent");
            return;
        }
        TCPSessionManager.Inst.Send(packet);
        m_nPacketSndSeq = unchecked(m_nPacketSndSeq + m_nPacketSndSeqDelta);
    }

    /// <summary>The ping reply; every other packet is someone else's.</summary>
    public void OnPacket(ReceivePacket packet)
    {
        if (packet.packetType != enGeneralServerPacket.ksEstimateRTTReply)
            return;
        packet.Decode4();
        packet.Decode4();
        if (packet.isFailed)
            return;
        OnEstimateRTTReplay();
    }

    protected override void Update()
    {
        if (EngineLoop.IsPaused || !m_fHeaderTypeSet || !isConnected)
            return;
        float now = GameClock.RealtimeSinceStartup;
        if (now - m_dwLastRTTSendTime > RTTSendInterval)
        {
            m_dwLastRTTSendTime = now;
            var ping = new SendPacket(enGeneralClientPacket.kcEstimateRTT);
            ping.Encode4(unchecked((uint)Help.GetUnixTimeNow()));
            ping.PutPacket(m_nHeaderType, GetHeader());
            SendPacket(ping);
        }
        if (m_dwLastRTTRecvTime > 0f && now - m_dwLastRTTRecvTime > RTTReceiveInterval)
        {
            Debug.LogError("[GameSocket] UpdateRTT RTTRecvTimeOver");
            m_dwLastRTTRecvTime = 0f;
            if (Const.Inst != null)
                Const.Inst.isIgnoreRTTRcv = false;
            NetServices.gameServerHub.OnDisconnect();
        }
    }

    private void OnEstimateRTTReplay()
    {
        float now = GameClock.RealtimeSinceStartup;
        float sample = now - m_dwLastRTTSendTime;
        int slot = m_nRTTIndex % kRTTQueueSize;
        m_dwRTTSum += sample - m_rgdwRTT[slot];
        m_rgdwRTT[slot] = sample;
        m_nRTTIndex++;
        m_dwRTTAve = m_dwRTTSum / Math.Min(m_nRTTIndex, kRTTQueueSize);
        m_dwRTTMin = Math.Min(m_dwRTTMin, sample);
        m_dwRTTMax = Math.Max(m_dwRTTMax, sample);
        m_dwLastPingDelay = sample;
        m_dwLastRTTRecvTime = now;
    }

    /// <summary>Forgets the ping samples; the next ping goes 5 s from now and the reply watchdog waits for a reply.</summary>
    public void ResetRTT()
    {
        Array.Clear(m_rgdwRTT);
        m_nRTTIndex = 0;
        m_dwRTTSum = 0f;
        m_dwRTTAve = 0f;
        m_dwRTTMax = 0f;
        m_dwLastPingDelay = 0f;
        m_dwLastRTTRecvTime = 0f;
        m_dwRTTMin = 10000f;
        m_dwLastRTTSendTime = GameClock.RealtimeSinceStartup;
    }

    /// <summary>A dotted IPv4 address as one number, first byte lowest; 0 when it does not parse.</summary>
    public static uint IpToInt(string addr)
    {
        if (!System.Net.IPAddress.TryParse(addr, out System.Net.IPAddress? ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
            return 0;
        byte[] b = ip.GetAddressBytes();
        return b[0] | (uint)b[1] << 8 | (uint)b[2] << 16 | (uint)b[3] << 24;
    }
}

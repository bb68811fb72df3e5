namespace Tapclear.Net;

/// <summary>
/// One kind of exchange with the game server: armed by <see cref="Init"/>, done when its answer arrived
/// (<see cref="SetSuccess"/>). Every received packet is offered to the manager's jobs in turn.
/// </summary>
public class GameServerJob
{
    private GameServerManager.Callback? m_callback;
    protected bool m_isWaiting;
    protected int m_ret = -1;

    public GameServerManager.Callback? callback { get => m_callback; set => m_callback = value; }

    public virtual bool isWaiting => m_isWaiting;

    /// <summary>The answer (a <see cref="RetCode"/> or <see cref="LoginRetCode"/> value); -1 while there is none.</summary>
    public virtual int ret => m_ret;

    public virtual void SetSuccess(int ret)
    {
        m_ret = ret;
        m_isWaiting = false;
    }

    public virtual void Init()
    {
        m_ret = -1;
        m_isWaiting = true;
    }

    public virtual void OnPacket(ReceivePacket packet)
    {
    }

    public void Reset()
    {
        m_ret = -1;
        m_isWaiting = false;
    }
}

/// <summary>The packets the server sends on its own; never waits.</summary>
public sealed class GameServerPublicRecv : GameServerJob
{
    public override void OnPacket(ReceivePacket packet)
    {
        if (GameServerManager.IsPushType(packet.packetType))
            NetServices.gameServerData.OnPush(packet);
    }
}

/// <summary>The TCP connect and the server's greeting, which names the header type of the connection.</summary>
public sealed class GameServerConnect(GameServerManager manager) : GameServerJob
{
    public override void Init()
    {
        base.Init();
        manager.gameSocket?.Connect();
    }

    public override void OnPacket(ReceivePacket packet)
    {
        if (!m_isWaiting || packet.packetType != enGeneralServerPacket.ksConnect)
            return;
        uint headerType = packet.Decode4();
        if (packet.isFailed)
            return;
        GameSocket? socket = manager.gameSocket;
        if (socket != null && socket.SetHeaderType(headerType))
            SetSuccess(1);
    }
}

/// <summary>The login on the current connection.</summary>
public sealed class GameServerLogin(GameServerManager manager) : GameServerJob
{
    public override void Init()
    {
        base.Init();
        IGameServerData data = NetServices.gameServerData;
        manager.SendPacket(GameServerRequests.Login(data.memberNo, data.loginID, data.loginType));
    }

    public override void OnPacket(ReceivePacket packet)
    {
        if (!m_isWaiting || packet.packetType != enGeneralServerPacket.ksLoginResult)
            return;
        int r = packet.Decode1();
        if (packet.isFailed)
            return;
        if (r == (int)LoginRetCode.kVersionError)
            NetServices.gameServerData.GotoLogin();
        else if (r == (int)LoginRetCode.kSuccess)
            NetServices.gameServerData.SetLoginResult(packet);
        SetSuccess(r);
    }
}

/// <summary>
/// A request that waits for the reply type of its row. The manager's own instance routes every reply: the
/// data is applied, then the oldest request waiting for that type is completed with the result byte.
/// </summary>
public sealed class GameServerSendAndRecv(GameServerManager manager) : GameServerJob
{
    public SendPacket? packet;
    public enGeneralServerPacket replyType = enGeneralServerPacket.kInvalid;

    public override void Init()
    {
        base.Init();
        if (packet == null)
        {
            SetSuccess((int)RetCode.kErrPacket);
            return;
        }
        manager.AddReplyWait(this);
        manager.SendPacket(packet);
    }

    public override void OnPacket(ReceivePacket received) => manager.OnReply(received);
}

/// <summary>A request no reply is awaited for: sent, and done at once.</summary>
public sealed class GameServerSendNoRecv(GameServerManager manager) : GameServerJob
{
    public SendPacket? packet;

    public override void Init()
    {
        base.Init();
        if (packet != null)
            manager.SendPacket(packet);
        SetSuccess(m_ret);
    }
}

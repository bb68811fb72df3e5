using System.Net;

namespace Tapclear.Net;

/// <summary>One thing that happened on a game-server connection's worker threads, for the main thread.</summary>
public sealed class NxTCPNetEvent
{
    public enum EvtType
    {
        Connect = 0,
        ConnectFailed = 1,
        LocalDisconnected = 2,
        RemoteDisconnected = 3,
        RecvPacket = 4,
        SocketError = 5,
    }

    public EvtType evtType;

    /// <summary>RecvPacket: one whole frame, header included.</summary>
    public byte[]? buffer;

    /// <summary>Connect: the server's address and port.</summary>
    public IPEndPoint? RemoteEP;

    /// <summary>ConnectFailed, RemoteDisconnected, SocketError: the error text.</summary>
    public string szMsg = "";

    public NxTCPNetEvent(EvtType type)
    {
        evtType = type;
    }
}

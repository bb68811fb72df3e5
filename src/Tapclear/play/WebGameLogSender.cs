using Tapclear.Net;

namespace Tapclear.Play;

/// <summary>Sends a played level's record through the web calls, as a task of the protocol manager.</summary>
public sealed class WebGameLogSender : IGameLogSender
{
    public void Send(GameLog log)
    {
        ProtocolManager protocol = ProtocolManager.Inst;
        if (protocol.SceneObject.ActiveInHierarchy)
            protocol.StartCoroutine(protocol.SaveGameLog(log, null));
    }
}

using Tapclear.Core;

namespace Tapclear.Net;

/// <summary>
/// The services the game-server link uses from the layers above it. The game's composition root connects every
/// slot when the game boots; a slot used before that logs one error and does nothing.
/// </summary>
public static class NetServices
{
    private static readonly Unconnected s_unconnected = new();

    public static IGameServerHub gameServerHub { get; set; } = s_unconnected;

    public static IGameServerData gameServerData { get; set; } = s_unconnected;

    /// <summary>True when the slot still holds the placeholder of an unconnected service.</summary>
    public static bool IsUnconnected(object service) => ReferenceEquals(service, s_unconnected);

    /// <summary>Empties every slot (the engine reset of tests); the root connects them again.</summary>
    public static void Reset()
    {
        gameServerHub = s_unconnected;
        gameServerData = s_unconnected;
        s_unconnected.report.Reset();
    }

    private sealed class Unconnected : IGameServerHub, IGameServerData
    {
        public readonly UnconnectedReport report = new("NetServices");

        public SocketServerInfo? GetServerInfo()
        {
            report.Report("gameServerHub");
            return null;
        }

        public void ProcessReceivePacket(ReceivePacket packet) => report.Report("gameServerHub");

        public void OnDisconnect() => report.Report("gameServerHub");

        public uint memberNo => Report(0u);
        public string loginID => Report("");
        public byte loginType => Report((byte)0);
        public uint teamId => Report(0u);

        public void SetLoginResult(ReceivePacket packet) => report.Report("gameServerData");

        public void GotoLogin() => report.Report("gameServerData");

        public void OnPush(ReceivePacket packet) => report.Report("gameServerData");

        public void OnReply(ReceivePacket packet) => report.Report("gameServerData");



        private T Report<T>(T value)
        {
            report.Report("gameServerData");
            return value;
        }
    }
}

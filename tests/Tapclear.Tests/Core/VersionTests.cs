/*
 * Checks the client's version number and its shown text, which carries a suffix for the QA server
 * kind but none for Release.
 */
using Tapclear.Engine;
using Tapclear.Net;
using Version = Tapclear.Net.Version;

namespace Tapclear.Tests.Core;

public class VersionTests
{
    [Theory]
    [InlineData(NetworkManager.GameServerType.Release, "0.09.52")]
    [InlineData(NetworkManager.GameServerType.QA, "0.09.52_00_QA")]
    public void TheClientIsVersion95200_ShownWithTheServerKindOutsideLive(NetworkManager.GameServerType kind, string shown)
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Both cases read the shared Version.Inst, so it is released before the new server kind is
        // set.
        Version.Release();
        var net = new SceneObject("NetworkManager").AddComponent<NetworkManager>();
        net.ServerType = kind;

        Assert.Equal(95200, Version.Inst.VersionNum);
        Assert.Equal(shown, Version.Inst.ShowVersion);
    }
}

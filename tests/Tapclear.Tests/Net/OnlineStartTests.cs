using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Net;

/// <summary>
/// The shipped start scene against the local server: the country lookup at start and its upload, and the social
/// sign-in with the friends and their pictures, as the ranking screens use them.
/// </summary>
public sealed class OnlineStartTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();
    private LocalServerHost Server => m_fixture.Server;

    public OnlineStartTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
        Server.Social.GeoAnswers.Clear();
        Server.Social.Store.SeedFriends();
    }

    public void Dispose() => Application.PersistentDataPath = null;

    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    [Fact]
    public void TheCountryGoesUpAndASignedInPlayerGetsTheSeededFriendsAndTheirPictures()
    {
        using var rig = GameRig.OnlineLobby(Root, m_dataDir);
        UserData user = rig.User;
        Assert.True(user.memberNo > 0);
        GeoData geo = GeoData.Inst!;
        Assert.True(rig.RunUntil(() => geo.isLookupDone, 10f));
        Assert.Equal("DE", geo.countryCode);

        var saved = new List<bool>();
        user.SaveToServer(saved.Add);
        Assert.True(rig.RunUntil(() => saved.Count > 0, 10f));
        Assert.Equal([true], saved);
        Assert.Equal(5, Server.Store.Load(user.memberNo).levelInfo.countryCodeNum);

        var signedIn = new List<bool>();
        user.LoginFacebook(signedIn.Add);
        Assert.True(rig.RunUntil(() => signedIn.Count > 0, 5f));
        CallResult? link = null;
        user.StartCoroutine(ProtocolManager.Inst.SaveFacebook((r, e, c) => link = new CallResult(r, e, c)));
        Assert.True(rig.RunUntil(() => link != null, 10f));
        Assert.Equal(1, link!.Ret);
        Assert.Equal(FacebookManager.TestUserId, user.facebookID);

        user.@friend.RequestFriendList();
        Assert.True(rig.RunUntil(() => !user.@friend.isWaitFriendInfo, 10f));
        Assert.Equal(10, user.@friend.facebookFriendList.Count);

        string friend = user.@friend.facebookFriendList.Values.First().facebookId;
        user.facebookIcon.RequestProfileTexture(friend);
        Assert.True(rig.RunUntil(() => user.facebookIcon.GetProfileTexture(friend) != null, 10f));
        Assert.True(File.Exists(Path.Combine(m_dataDir, UserFacebookIcon.PictureFolder, "f" + friend + ".jpg")));
    }

#if DEBUG
    [Fact]
    public void CoinsAddedInTheTestEditorReachTheServersCopyWhenItClosesWithoutARestart()
    {
        using var rig = GameRig.OnlineLobby(Root, m_dataDir);
        Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol, 10f));
        var editor = Tapclear.Tests.DevTools.TestEditorTests.Open(rig);
        int coins = rig.User.coin;
        rig.TapButton(editor, "OnClicked02_Plus10");
        Assert.Equal(coins + 100, rig.User.coin);
        Tapclear.Lobby.LobbyStage lobby = rig.Lobby;
        rig.TapButton(editor, nameof(Tapclear.DevTools.TestEditor.OnClickedEmptySpace));
        Assert.True(rig.RunUntil(() => !rig.User.isSaveToServerPending, 10f));
        Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol, 10f));
        Assert.True(coins + 100 == Server.Store.Load(rig.User.memberNo).dynamic.coin, string.Join("\n", rig.Log.Lines.TakeLast(15).Select(l => l.Text)));
        rig.Host.StepSeconds(1f);
        Assert.False(lobby.SceneObject.IsDestroyed);
        Assert.False(lobby.m_goTestEditor!.ActiveSelf);
    }
#endif
}

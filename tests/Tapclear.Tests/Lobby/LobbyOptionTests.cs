/*
 * Drives the lobby's options popup with taps and checks its sound toggles, language row, account
 * buttons and web links, and also what the settings parser does with web hosts. Popup tests build
 * a fresh lobby rig and go through Open, which taps the top bar and waits for the popup. The
 * server kind, the web host table and the URL opener live in shared objects, so a test sets them
 * before the tap that reads them. The class fixture lends a running local server to the policy and
 * terms test.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Tests.Net;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The options popup opened from the top bar of the shipped lobby.</summary>
public sealed class LobbyOptionTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;

    public LobbyOptionTests(LocalServerFixture fixture) => m_fixture = fixture;

    /// <summary>
    /// Takes the player's route, a tap on the top bar, so the popup's own set-up has run when it is
    /// returned. Anything that set-up depends on, such as the server kind, has to be in place
    /// before the call.
    /// </summary>
    private static LobbyOptionPopup Open(LobbyRig rig)
    {
        rig.TapButton(rig.Top, nameof(LobbyTop.OnClickedOption));
        return rig.WaitOpen<LobbyOptionPopup>(T.LobbyOption);
    }

    [Fact]
    public void MusicOffTurnsTheToggleYellowHidesItsCheckAndIsSaved()
    {
        using LobbyRig rig = GameRig.Lobby();
        LobbyOptionPopup popup = Open(rig);
        // Blue is the look while music is on; checking it first proves that the yellow below came
        // from the tap.
        Assert.Equal("popup_button_blue_00", popup.m_goBtBGMCheck!.normalSprite);
        rig.TapButton(popup, nameof(LobbyOptionPopup.OnClickedBGM));
        Assert.False(rig.User.stuff.bgmOn);
        Assert.True(rig.User.stuff.sfxOn);
        Assert.Equal(("popup_button_yellow_00", "popup_button_yellow_01"), (popup.m_goBtBGMCheck.normalSprite, popup.m_goBtBGMCheck.pressedSprite));
        Assert.False(popup.m_goSpBGMCheck!.ActiveSelf);
        Assert.True(popup.m_goSpSFXCheck!.ActiveSelf);
        // The saved settings read back off.
        rig.User.stuff.bgmOn = true;
        // With the field forced to true just before, a false afterwards can only come from the
        // stored value that Load reads.
        rig.User.Load();
        Assert.False(rig.User.stuff.bgmOn);

        rig.TapButton(popup, nameof(LobbyOptionPopup.OnClickedSFX));
        Assert.False(rig.User.stuff.sfxOn);
        Assert.False(popup.m_goSpSFXCheck.ActiveSelf);
    }

    // server kind -> language row shown
    [Theory]
    [InlineData(NetworkManager.GameServerType.LocalTestServer, true)]
    [InlineData(NetworkManager.GameServerType.QA, true)]
    [InlineData(NetworkManager.GameServerType.Review, false)]
    [InlineData(NetworkManager.GameServerType.Release, false)]
    public void TheLanguageRowIsOnlyOnTestServersAndWrapsAround(NetworkManager.GameServerType kind, bool shown)
    {
        using LobbyRig rig = GameRig.Lobby();
        NetworkManager.Inst.m_gameServerType = kind;
        LobbyOptionPopup popup = Open(rig);
        Assert.Equal(shown, popup.m_goLangauge!.ActiveSelf);
        if (!shown)
            return;
        // Portuguese is followed by English, so Next wraps forward over the end of the list and
        // Pre then wraps back over its start.
        ExLocalization.Inst!.SetLanguage(ExLocalization.Language.Portuguese);
        rig.TapButton(popup, nameof(LobbyOptionPopup.OnClickedLanguageNext));
        Assert.Equal((ExLocalization.Language.English, "English"), (ExLocalization.Inst.CurrentLanguage, popup.m_goLanguageText!.text));
        rig.TapButton(popup, nameof(LobbyOptionPopup.OnClickedLanguagePre));
        Assert.Equal("Portuguese", popup.m_goLanguageText.text);
    }

    [Fact]
    public void WithoutAWebLoginBothAccountButtonsLookDisabled()
    {
        using LobbyRig rig = GameRig.Lobby();
        LobbyOptionPopup popup = Open(rig);
        Assert.False(ProtocolManager.Inst.isLogin);
        // For both register and restore the "On" object is hidden and the "Off" object shown,
        // which is the disabled look.
        Assert.Equal((false, true, false, true), (popup.m_goAccountRegisterOn!.ActiveSelf, popup.m_goAccountRegisterOff!.ActiveSelf,
            popup.m_goAccountRestoreOn!.ActiveSelf, popup.m_goAccountRestoreOff!.ActiveSelf));
    }

    [Fact]
    public async Task ThePolicyAndTermsPagesOpenFromTheWebHostAndTheLocalServerServesThem()
    {
        using LobbyRig rig = GameRig.Lobby();
        var opened = new List<string>();
        Application.UrlOpener = opened.Add;
        try
        {
            // Keeps what stands before "/htdocs", that is scheme, host and port. A base without
            // that part would give index -1 and make Substring throw.
            string root = m_fixture.Server.BaseUrl.Substring(0, m_fixture.Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));
            // The table is indexed by the numeric server kind, so the entry written must be that
            // of the kind now in force.
            NetworkManager.Inst.m_webHost[(int)NetworkManager.Inst.m_gameServerType] = root;
            LobbyOptionPopup popup = Open(rig);
            rig.TapButton(popup, nameof(LobbyOptionPopup.OnClickedPolicy));
            rig.TapButton(popup, nameof(LobbyOptionPopup.OnClickedTerms));
            Assert.Equal([root + "/privacy_policy.html", root + "/terms_of_service.html"], opened);
            using var http = new HttpClient();
            foreach (string url in opened)
            {
                // The collected addresses are really requested, so a page missing on the server
                // fails here although the tap itself worked.
                HttpResponseMessage answer = await http.GetAsync(url);
                Assert.True(answer.IsSuccessStatusCode, url);
                Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
                Assert.Contains("<h1>", await answer.Content.ReadAsStringAsync());
            }

            // A kind without a web host opens nothing.
            NetworkManager.Inst.m_webHost[(int)NetworkManager.Inst.m_gameServerType] = "";
            rig.TapButton(popup, nameof(LobbyOptionPopup.OnClickedPolicy));
            Assert.Equal(2, opened.Count);
        }
        finally
        {
            // The opener is static and would outlive this test; resetting it in the finally block
            // keeps later taps out of this list even after a failed assert.
            Application.UrlOpener = null;
        }
    }

    [Fact]
    public void TheShippedSettingsNameTheWebHostAndRejectOtherSchemes()
    {
        ServerSettings shipped = ServerSettings.Parse(File.ReadAllText(Path.Combine(RepoContent.Source, "settings", "servers.xml")));
        Assert.Equal("http://127.0.0.1:5180", shipped.webHost[(int)NetworkManager.GameServerType.LocalTestServer]);
        // An unaccepted scheme does not make Parse throw; the host is simply not taken over.
        ServerSettings bad = ServerSettings.Parse("""<servers><outside kind="QA" webHost="javascript:alert(1)" /></servers>""");
        Assert.Equal("", bad.webHost[(int)NetworkManager.GameServerType.QA]);
    }
}

/*
 * Drives the account, nickname and support popups through a real client lobby and a local server,
 * checking both what the player sees and what was sent. Online starts a lobby and waits until it
 * is quiet, Open brings up a popup, and Notice reads and closes the message that answers a click.
 * Sent counts requests in the server's record, which tells a refusal made on the client from one
 * made by the server. Tests that need a certain refusal put a canned answer on the endpoint before
 * clicking.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Tests.Net;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The account, nickname and support popups of the shipped lobby against the local server.</summary>
public sealed class AccountPopupTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own directory, while
    /// two rigs within one test share it.
    /// </summary>
    private readonly string m_dataDir = TestContent.NewTempDir();

    /// <summary>
    /// The server belongs to the class fixture and outlives a single case, so its routes are reset
    /// before each one.
    /// </summary>
    public AccountPopupTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>
    /// The path is static and would otherwise carry over into tests that run later.
    /// </summary>
    public void Dispose() => Application.PersistentDataPath = null;

    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// The part of the base URL in front of "/htdocs". If that text were missing, IndexOf would
    /// give -1 and Substring would throw.
    /// </summary>
    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    /// <summary>
    /// Returns only when no call is pending and no popup is open. Without that wait, start-up
    /// requests could slip into a test's counts, and a start-up popup could cover the one under
    /// test.
    /// </summary>
    private LobbyRig Online(MemoryPreferenceStore? store = null)
    {
        LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir, store);
        Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol && rig.Popups.isPopupEmpty, 10f));
        return rig;
    }

    /// <summary>
    /// T is the alias for the popup type, so the class parameter is named T2.
    /// </summary>
    private static T2 Open<T2>(LobbyRig rig, T type) where T2 : Popup
    {
        rig.Popups.AddPopup(new PopupParam(type, null), false);
        return rig.WaitOpen<T2>(type);
    }

    /// <summary>The text of the notice opened now ("" when none opens), closed again.</summary>
    private static string Notice(LobbyRig rig, float timeout = 10f)
    {
        if (!rig.RunUntil(() => rig.IsOpen(T.Notice), timeout))
            return "";
        rig.Host.StepSeconds(0.4f);
        var notice = rig.Popup<NoticePopup>(T.Notice);
        string text = notice.m_goMessage!.text;
        notice.OnClickedOk();
        // Waits for the close, so that a following Notice call cannot find this same popup and
        // return its text again.
        rig.RunUntil(() => !rig.IsOpen(T.Notice), 5f);
        return text;
    }

    private static string Text(string key, params object[] args) => NoticeText.Format(key, args);

    /// <summary>
    /// Counts over the server's whole record, so callers compare with a count taken earlier.
    /// </summary>
    private int Sent(string endpoint) => Server.Recorded.Count(r => r.Endpoint == endpoint);

    // id, password, repeat -> the notice (empty: the call goes out)
    [Theory]
    [InlineData("abc", "pw12", "pw12", "294")]
    [InlineData("abcd", "pw1", "pw1", "295")]
    [InlineData("abcd", "pw12", "pw13", "293")]
    [InlineData("abcdefghijklmnopQ", "pw12345678901234X", "pw12345678901234X", "")]
    public void RegisterChecksItsInputsInOrderBeforeAnythingIsSent(string id, string pw, string repeat, string notice)
    {
        using LobbyRig rig = Online();
        var popup = Open<AccountRegisterPopup>(rig, T.AccountRegister);
        // The id is typed into the tapped field, whose hint icon goes while it is selected.
        Assert.True(popup.m_goInputAccountIdIcon!.ActiveSelf);
        rig.Tap(StageRig.ToPixel(popup.m_goInputAccountId!.Transform.Position));
        rig.Host.StepFrame();
        Assert.True(popup.m_goInputAccountId.isSelected);
        Assert.False(popup.m_goInputAccountIdIcon.ActiveSelf);
        // The id goes in as key input, character by character, so the field's own limit applies:
        // the 17 letters of the last case end as the 16 up to "p".
        foreach (char c in id)
            EngineInput.EnqueueText(c);
        rig.Host.StepFrame();
        Assert.Equal(id.Substring(0, Math.Min(id.Length, AccountPopup.InputLimit)), popup.m_goInputAccountId.value);
        // The passwords are set through value, not typed. The last case gives both fields 17
        // characters and must still register.
        popup.m_goInputAccountPw!.value = pw;
        popup.m_goInputAccountPwRepeat!.value = repeat;
        // A 17th character cannot be typed.
        Assert.True(popup.m_goInputAccountId.value.Length <= AccountPopup.InputLimit);
        int before = Sent(SupportRoutes.RegisterEndpoint);
        rig.TapButton(popup, nameof(AccountRegisterPopup.OnClickedConfirm));
        string expected = notice switch
        {
            "294" => Text("294", 4, 16),
            "295" => Text("295", 4, 16),
            "293" => Text("293"),
            _ => Text(AccountRegisterPopup.KeyRegistered),
        };
        Assert.Equal(expected, Notice(rig));
        Assert.Equal(notice.Length == 0 ? 1 : 0, Sent(SupportRoutes.RegisterEndpoint) - before);
        if (notice.Length == 0)
        {
            Assert.Equal("abcdefghijklmnop", rig.User.account.accountId);
            Assert.False(rig.IsOpen(T.AccountRegister));
        }
        // No password may reach the log. The long password of the last case contains "pw12" as
        // well, so this one search covers it too.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains("pw12", StringComparison.Ordinal));
    }

    // popup, id (the change popup shows the registered one), password, repeat -> the notice
    [Theory]
    [InlineData(T.AccountChange, "", "pw1", "pw1", "295")]
    [InlineData(T.AccountChange, "", "pw12", "pw13", "293")]
    [InlineData(T.AccountStore, "abc", "pw12", "", "294")]
    [InlineData(T.AccountStore, "abcd", "pw1", "", "295")]
    public void ChangeAndRestoreCheckTheirInputsBeforeAnythingIsSent(T type, string id, string pw, string repeat, string notice)
    {
        using LobbyRig rig = Online();
        // Adds up the three endpoints these popups could reach, so a single comparison shows that
        // none was called.
        int Calls() => Sent(SupportRoutes.ChangePwEndpoint) + Sent(SupportRoutes.RestoreEndpoint) + Sent("save_userdata_all.php");
        int before = Calls();
        if (type == T.AccountChange)
        {
            var change = Open<AccountChangePopup>(rig, type);
            change.m_goInputAccountPw!.value = pw;
            change.m_goInputAccountPwRepeat!.value = repeat;
            rig.TapButton(change, nameof(AccountChangePopup.OnClickedConfirm));
        }
        else
        {
            var restore = Open<AccountRestorePopup>(rig, type);
            restore.m_goInputAccountId!.value = id;
            restore.m_goInputAccountPw!.value = pw;
            rig.TapButton(restore, nameof(AccountRestorePopup.OnClickedConfirm));
        }
        Assert.Equal(notice == "293" ? Text("293") : Text(notice, 4, 16), Notice(rig));
        Assert.Equal(before, Calls());
        Assert.True(rig.IsOpen(type));
    }

    // popup, back end's code -> the notice's key, or "protocol" for the protocol-error notice with 23
    [Theory]
    [InlineData(T.AccountRegister, -16, "300")]
    [InlineData(T.AccountRegister, -18, "protocol")]
    [InlineData(T.AccountChange, -16, "protocol")]
    [InlineData(T.AccountStore, -18, "301")]
    [InlineData(T.AccountStore, -15, "302")]
    [InlineData(T.AccountStore, -17, "protocol")]
    public void EachPopupTellsTheBackEndsRefusalsApartAndStaysOpen(T type, int code, string expected)
    {
        using LobbyRig rig = Online();
        string endpoint = type switch
        {
            T.AccountRegister => SupportRoutes.RegisterEndpoint,
            T.AccountChange => SupportRoutes.ChangePwEndpoint,
            _ => SupportRoutes.RestoreEndpoint,
        };
        // Must be in place before the click, since the server answers the popup's real request
        // with it.
        Server.CannedAnswers[endpoint] = "<response><code>" + code + "</code></response>";
        Popup popup = Open<Popup>(rig, type);
        // The same eight characters in every field pass the length checks and the repeat check, so
        // the request really goes out and the refusal comes from the server.
        foreach (UIInput input in popup.SceneObject.GetComponentsInChildren<UIInput>())
            input.value = "Tap_Kim9";
        rig.TapButton(popup, "OnClickedConfirm");
        string text = Notice(rig);
        // A code without a notice of its own appears inside text 132 as protocol number, error
        // number and server code; for -17 the last part is "-17".
        Assert.Equal(expected == "protocol" ? Text("132", "23:" + (int)ProtocolError.Err_ResponseFail + ":" + code) : Text(expected), text);
        Assert.True(rig.IsOpen(type));
        // A refusal must also take down the loading display, or it would stay over the popup.
        Assert.Equal(0, rig.Popups.loadingCount);
    }

    [Fact]
    public void ARestoredAccountRestartsTheGameAtTheLoginOnlyWhenItsNoticeIsClosed_AndLoadsTheAccountsProgress()
    {
        // Two separate stores act as two devices. Only the server's data links them, so the second
        // can get the coins only by restoring the account.
        var first = new MemoryPreferenceStore();
        uint member;
        int coins;
        using (LobbyRig rig = Online(first))
        {
            rig.User.UpdateCoin(777, false);
            coins = rig.User.coin;
            rig.User.SaveToServer(null);
            // The coins must be on the server before this rig closes, because the second one loads
            // them from there.
            Assert.True(rig.RunUntil(() => !rig.User.isModifiedNormal && !ProtocolManager.Inst.isWaitingProtocol, 10f));
            var register = Open<AccountRegisterPopup>(rig, T.AccountRegister);
            register.m_goInputAccountId!.value = "restore_me";
            register.m_goInputAccountPw!.value = "secret9";
            register.m_goInputAccountPwRepeat!.value = "secret9";
            rig.TapButton(register, nameof(AccountRegisterPopup.OnClickedConfirm));
            Assert.Equal(Text(AccountRegisterPopup.KeyRegistered), Notice(rig));
            member = rig.User.memberNo;
        }

        using (LobbyRig rig = Online(new MemoryPreferenceStore()))
        {
            Assert.NotEqual(member, rig.User.memberNo);
            var restore = Open<AccountRestorePopup>(rig, T.AccountStore);
            restore.m_goInputAccountId!.value = "restore_me";
            restore.m_goInputAccountPw!.value = "secret9";
            rig.TapButton(restore, nameof(AccountRestorePopup.OnClickedConfirm));
            Assert.True(rig.RunUntil(() => rig.IsOpen(T.Notice), 10f));
            // The notice is left open for a second to show that the restart waits for its closing,
            // which the Notice call below does.
            rig.Host.StepSeconds(1f);
            // Nothing restarts while the notice is up.
            Assert.Equal(StageManager.Stage.Lobby, rig.Stages.stage);
            Assert.Equal(Text(AccountRestorePopup.KeyRestored), Notice(rig));
            // The stage is already the lobby before the restart, so the stage alone would prove
            // nothing; the member number shows that the other account has logged in.
            Assert.True(rig.RunUntil(() => rig.User.memberNo == member && rig.Stages.stage == StageManager.Stage.Lobby && !rig.Stages.isChangingStage, 20f),
                "the restart did not log in to the account: " + string.Join(" | ", rig.Log.Errors.TakeLast(5)));
            Assert.Equal(coins, rig.User.coin);
            Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains("secret9", StringComparison.Ordinal));
            // Clearing the stamp of the device's data is no time-stamp error.
            Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("TimeStamp", StringComparison.Ordinal));
        }
    }

    // nickname -> accepted
    [Theory]
    [InlineData("K", false)]
    [InlineData("Ki", true)]
    [InlineData("Zoë Größe", true)]
    [InlineData("Ким", false)]
    [InlineData("Tap😀", false)]
    public void ANicknameNeedsTwoToSixteenLatinOneCharacters(string nick, bool accepted)
    {
        using LobbyRig rig = Online();
        var popup = Open<NickNameEditPopup>(rig, T.NickNameEdit);
        // "K" is too short. The accents of the accepted name lie within Latin-1, while Cyrillic
        // letters and the emoji lie outside it.
        popup.m_goInputNickName!.value = nick;
        rig.Host.StepFrame();
        // Exactly one of the two button states may show, so both are compared together.
        Assert.Equal((accepted, !accepted), (popup.m_goBtEditOn!.ActiveSelf, popup.m_goBtEditOff!.ActiveSelf));
        // Called directly and not by a tap, so the method's own check is tried even when the
        // active button is hidden.
        popup.OnClickedEdit();
        rig.Host.StepSeconds(0.6f);
        Assert.Equal(accepted ? nick : "", rig.User.nickName);
        Assert.Equal(!accepted, rig.IsOpen(T.NickNameEdit));
        if (accepted)
        {
            // Stored and uploaded; a player without a team sends nothing to the game server.
            Assert.True(rig.RunUntil(() => Server.Store.Load(rig.User.memberNo).levelInfo.nickName == nick, 10f));
            Assert.DoesNotContain(rig.Log.Lines, l => l.Text.Contains("kcUpdateTeamMemberNickName", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ANicknameWithABadWordIsRefusedWithItsNotice()
    {
        using LobbyRig rig = Online();
        // With the "x" in front, a word of 2 to 15 characters makes a nickname of 3 to 16, and its
        // characters stay within Latin-1. Length and alphabet therefore pass, and only the word
        // filter can refuse it. The prefix also shows that a bad word is found inside a longer
        // name.
        string bad = FilterText.Inst.Words.First(w => w.Length >= 2 && w.Length <= 15 && w.All(c => c >= ' ' && c <= '\u00FF'));
        var popup = Open<NickNameEditPopup>(rig, T.NickNameEdit);
        popup.m_goInputNickName!.value = "x" + bad;
        rig.Host.StepFrame();
        rig.TapButton(popup, nameof(NickNameEditPopup.OnClickedEdit));
        Assert.Equal(Text(NickNameEditPopup.KeyBadWord), Notice(rig));
        Assert.Equal("", rig.User.nickName);
        Assert.True(rig.IsOpen(T.NickNameEdit));
    }

    [Fact]
    public void TheSupportPopupOpensOnAFreeTextAndItsArrowsWalkTheProductsBothWays()
    {
        using LobbyRig rig = Online();
        var popup = Open<SupportPopup>(rig, T.Support);
        Assert.Equal(SupportPopup.SupportType.Other, popup.m_type);
        Assert.Equal(ExLocalization.Inst!.GetString(SupportPopup.KeyPlaceholder), popup.m_goOtherInput!.defaultText);
        Assert.True(popup.m_goOtherInputIcon!.ActiveSelf);
        popup.m_goOtherInput.value = new string('a', 201);
        Assert.Equal(200, popup.m_goOtherInput.value.Length);

        rig.TapButton(popup, nameof(SupportPopup.OnClickedTypeNext));
        List<Tapclear.Data.CSVInAppPurchaseInfo> packages = popup.m_purchaseList[(int)SupportPopup.PurchaseType.Package];
        Assert.Equal((SupportPopup.SupportType.Purchase, packages[0]), (popup.m_type, popup.m_csvPurchase));
        Assert.True(popup.m_goPurchasePackage!.ActiveSelf);
        // Stepping back from the first package wraps to the last, and stepping on from there wraps
        // to the first.
        rig.TapButton(popup, nameof(SupportPopup.OnClickedPurchasePricePre));
        Assert.Equal(packages[^1], popup.m_csvPurchase);
        rig.TapButton(popup, nameof(SupportPopup.OnClickedPurchasePriceNext));
        Assert.Equal(packages[0], popup.m_csvPurchase);
        rig.TapButton(popup, nameof(SupportPopup.OnClickedPurchaseTypeNext));
        Assert.True(popup.m_goPurchaseCoin!.ActiveSelf);
        Assert.Equal("x" + popup.m_csvPurchase!.itemCount, popup.m_goPurchaseCoinCount[0].text);

        rig.TapButton(popup, nameof(SupportPopup.OnClickedSend));
        Assert.Equal(Text(SupportPopup.KeySent), Notice(rig));
        RecordedRequest sent = Server.Recorded.Last(r => r.Endpoint == SupportRoutes.SupportEndpoint);
        // A purchase question carries type 0 and the product's key with no message; the free text
        // further down carries type 1 and a message with no product.
        Assert.Equal(("0", popup.m_csvPurchase.googleKey, ""), (sent.Field("type"), sent.Field("productId"), sent.Field("msg")));

        popup = Open<SupportPopup>(rig, T.Support);
        Assert.Equal("", popup.m_goOtherInput!.value);
        // The tag and the ampersand show that markup characters arrive in the server's store just
        // as typed.
        popup.m_goOtherInput.value = "My hearts <b>vanished</b> & more";
        rig.TapButton(popup, nameof(SupportPopup.OnClickedSend));
        Assert.Equal(Text(SupportPopup.KeySent), Notice(rig));
        sent = Server.Recorded.Last(r => r.Endpoint == SupportRoutes.SupportEndpoint);
        Assert.Equal(("1", "", "My hearts <b>vanished</b> & more"), (sent.Field("type"), sent.Field("productId"), sent.Field("msg")));
        Assert.Equal("My hearts <b>vanished</b> & more", Server.Support.Store.SupportMessages(rig.User.memberNo).Last().Message);
    }

    [Fact]
    public void WithoutAWebLoginSendingLogsInFirst_AFailedLoginShowsOnlyItsNotice()
    {
        using LobbyRig rig = Online();
        // Only the client's flag is dropped, so the next send has to log in first.
        ProtocolManager.Inst.m_isLogin = false;
        var popup = Open<SupportPopup>(rig, T.Support);
        popup.m_goOtherInput!.value = "hello";
        int supports = Sent(SupportRoutes.SupportEndpoint);
        Server.CannedAnswers["login.php"] = "<response><code>-1</code></response>";
        rig.TapButton(popup, nameof(SupportPopup.OnClickedSend));
        string text = Notice(rig);
        // The text ends in a bracket after the inserted part. Trimming it leaves a prefix that
        // ends in "2:", so the error numbers behind the protocol number are not compared.
        Assert.StartsWith(Text("132", "2:").TrimEnd(')'), text);
        // An empty result after a second of waiting means that no second notice follows the
        // login's.
        Assert.Equal("", Notice(rig, 1f));
        Assert.Equal(supports, Sent(SupportRoutes.SupportEndpoint));
        Assert.True(rig.IsOpen(T.Support));
        Assert.Equal(0, rig.Popups.loadingCount);

        // With the canned refusal gone, the same open popup can log in and send its text on the
        // second click.
        Server.CannedAnswers.Clear();
        rig.TapButton(popup, nameof(SupportPopup.OnClickedSend));
        Assert.Equal(Text(SupportPopup.KeySent), Notice(rig));
        Assert.Equal(supports + 1, Sent(SupportRoutes.SupportEndpoint));
        // At least the refused login and the one before the successful send; logins from start-up
        // may be in the record too, so the count is a minimum.
        Assert.True(Server.Recorded.Count(r => r.Endpoint == "login.php") >= 2);
    }
}

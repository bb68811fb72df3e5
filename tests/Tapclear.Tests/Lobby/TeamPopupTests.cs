/*
 * Exercises the team popups (create, emblem, edit, search, other team's card, own card) by opening
 * them in the lobby, tapping their buttons and playing the server's part by hand. A test opens a
 * popup with Open, taps, reads the resulting packet with NextRequest, sends an answer and runs
 * frames until the popup or the player's data has changed. The first NextRequest connects and logs
 * in; tests that send nothing need no connection, and Deliver hands packets to the client without
 * one. After an answer the waiting display must be gone before the next tap, or the tap does not
 * reach the popup. The layout tests measure labels with real fonts across the languages.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using Tapclear.Tests.Player;
using Tapclear.Tests.Support;
using static Tapclear.Tests.Net.GameServerLinkSupport;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>
/// The team popups of the shipped lobby, tapped where a player taps them, their requests answered by a game
/// server played by hand.
/// </summary>
public sealed class TeamPopupTests : IDisposable
{
    private readonly LobbyRig m_rig = GameRig.Lobby();
    private readonly ScriptedGameServer m_server = new();
    /// <summary>
    /// Turns true after the login was answered, so the handshake is played once in a test, at its
    /// first NextRequest.
    /// </summary>
    private bool m_loggedIn;
    /// <summary>
    /// The team the login answer reports, 0 for none. A test whose player already has a team must
    /// set it before its first NextRequest; later changes have no effect.
    /// </summary>
    private uint m_loginTeamId;

    public TeamPopupTests()
    {
        UseLoopbackSettings(m_rig.Host);
        GameServerManager.Inst!.SetServerType(GameServerManager.SocketServerType.LS, m_server.Info);
        // The same number the login answer and the own-card test's team records use, which makes
        // that record's row the player's own.
        m_rig.User.memberNo = 77;
        // The name the own-card test expects in the nickname update, because its team record
        // carries none for the player.
        m_rig.User.levelInfo.UpdateNickName("Mo");
    }

    public void Dispose()
    {
        m_server.Dispose();
        m_rig.Dispose();
    }

    private UserData User => m_rig.User;

    /// <summary>
    /// Steps frames until the condition holds and fails after a limit in real seconds, since the
    /// loopback connection does not follow game time.
    /// </summary>
    private void Run(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            // The failure message names the connection, the login, the requests still waiting and
            // the open popups, which together tell whether the network or a popup is holding the
            // test up.
            Assert.True(watch.Elapsed.TotalSeconds < LoopbackPeer.RealLimitSeconds, "condition never held: connected " + TCPSessionManager.IsConnected
                + " login " + GameServerManager.Inst!.isLogin + " waiting " + GameServerManager.Inst.waitingRequestCount + " time " + Tapclear.Engine.GameClock.Time
                + " popups " + string.Join(",", m_rig.Popups.currentPopupList.Select(p => p.popupType)) + " | "
                + string.Join(" | ", m_rig.Log.Lines.Select(l => l.Text).Where(t => !t.Contains("AudioClip", StringComparison.Ordinal)).TakeLast(6)));
            m_rig.Host.StepFrame(Rig.Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>The next request the game sends (connecting and logging in first when needed).</summary>
    private ReceivePacket NextRequest()
    {
        if (!m_loggedIn)
        {
            // Each step needs the one before: the greeting needs a connected client, and the login
            // answer needs the client's data to have arrived.
            Run(() => TCPSessionManager.IsConnected);
            m_server.AcceptAndGreet();
            Run(() => m_server.HasData);
            m_server.AnswerLogin(teamId: m_loginTeamId, memberNo: 77);
            m_loggedIn = true;
        }
        Run(() => m_server.HasData);
        return m_server.ReadRequest();
    }

    /// <summary>Runs until the popup has closed and played its closing.</summary>
    private void WaitClosed(T type) => Run(() => !m_rig.Popups.IsActivePopup(type));

    /// <summary>Runs until the waiting display has gone, so taps reach the popups again.</summary>
    private void WaitLoadingGone() => Assert.True(m_rig.Host.RunUntil(() => !m_rig.Popups.IsActivePopup(T.Loading), 5f));

    /// <summary>
    /// UpdateCoin is given a difference, so the wanted total is turned into one: with 30 coins,
    /// asking for 99 passes 69.
    /// </summary>
    private void SetCoins(int coins) => User.UpdateCoin(coins - User.coin, false);

    private void SetClearedLevels(int levels) => User.levelInfo.UpdateClearLevelNum(levels - User.clearLevelNum);

    /// <summary>
    /// Inside this method T is the popup class and hides the file's alias T for the popup types, so
    /// the type to wait for is taken from the parameter.
    /// </summary>
    private T Open<T>(PopupParam param) where T : Popup
    {
        m_rig.Popups.AddPopup(param, false);
        return m_rig.WaitOpen<T>(param.popupType);
    }

    /// <summary>
    /// Fills the create form and returns it ready for a tap. The description is the same for all
    /// callers; without an emblem the form stays incomplete on purpose.
    /// </summary>
    private TeamCreatePopup OpenCreate(string name, bool chooseEmblem = true)
    {
        TeamCreatePopup popup = Open<TeamCreatePopup>(new PopupParam(T.TeamCreate, null));
        popup.m_goInputName!.value = name;
        popup.m_goInputDescription!.value = "We tap";
        if (chooseEmblem)
        {
            m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedChangeIcon));
            TeamIconPopup icons = m_rig.WaitOpen<TeamIconPopup>(T.TeamIcon);
            m_rig.TapButton(icons.m_iconItem[2], nameof(TeamIconItem.OnClickedSelect));
            // The choice is held by the emblem popup first and is handed to the form only after
            // that popup has closed, so it is checked once on each side.
            Assert.Equal(icons.m_iconItem[2].iconNum, icons.iconNum);
            // The opener hears of the choice once the closing has played.
            Assert.True(m_rig.Host.RunUntil(() => !m_rig.Popups.IsActivePopup(T.TeamIcon), 5f));
            Assert.Equal(icons.m_iconItem[2].iconNum, popup.m_iconNum);
        }
        // Lets the form take in the new values, so its create button is up to date when the caller
        // looks.
        m_rig.StepSeconds(0.1f);
        return popup;
    }

    /// <summary>
    /// Each row after the first spoils one thing in a complete form, so a failing case points at a
    /// single check. The letter in the last row lies outside ASCII.
    /// </summary>
    public static TheoryData<string, string, bool, bool> CreateForms() => new()
    {
        // case, name, emblem chosen, create button usable
        { "a fit name and an emblem", "Reef", true, true },
        { "a one-character name", "R", true, false },
        { "no emblem", "Reef", false, false },
        { "a name the wire cannot carry", "Re\u0436f", true, false },
    };

    [Theory]
    [MemberData(nameof(CreateForms))]
    public void TheCreateButtonIsUsableOnlyForAFullForm(string name, string text, bool emblem, bool usable)
    {
        TeamCreatePopup popup = OpenCreate(text, emblem);
        // Comparing both buttons as a pair demands that exactly one is on; a form showing both or
        // neither fails.
        Assert.True((usable, !usable) == (popup.m_goButtonCreateOn!.ActiveSelf, popup.m_goButtonCreateOff!.ActiveSelf), name);
        if (!usable)
        {
            // Taps the place of the unusable button all the same: no waiting display and a form
            // still open show that no request was started.
            m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedCreate));
            m_rig.StepSeconds(0.2f);
            Assert.False(m_rig.Popups.isLoading, name);
            Assert.True(m_rig.IsOpen(T.TeamCreate), name);
        }
    }

    [Fact]
    public void ATouchOnTheFormsFieldsSelectsThemAndTypedTextFillsThem()
    {
        TeamCreatePopup popup = Open<TeamCreatePopup>(new PopupParam(T.TeamCreate, null));
        foreach ((UIInput input, string text) in new[] { (popup.m_goInputName!, "Reef"), (popup.m_goInputDescription!, "We tap") })
        {
            Vector2 pixel = LobbyRig.ToPixel(input.Transform.Position);
            // Asks first what lies under the touch, so when something covers a field the failure
            // names it.
            SceneObject? hit = UICamera.Raycast(pixel);
            Assert.True(hit == input.SceneObject, input.Name + " reached by " + (hit?.Name ?? "nothing"));
            m_rig.Tap(pixel);
            Assert.True(input.isSelected, input.Name);
            // The characters go through the engine's input queue and not to a given field, so the
            // second round also proves that the selection moved from the name to the description.
            foreach (char c in text)
                EngineInput.EnqueueText(c);
            m_rig.StepSeconds(0.1f);
            Assert.Equal(text, input.value);
        }
    }

    // cleared levels -> the minimum levels the up arrow reaches from 0
    [Theory]
    [InlineData(40, new uint[] { 0 })]
    [InlineData(120, new uint[] { 0, 50, 100 })]
    [InlineData(100, new uint[] { 0, 50, 100 })]
    public void TheMinimumLevelStepsByFiftyUpToTheClearedLevels(int cleared, uint[] reachable)
    {
        // Collects each level the first time it appears, so the list compares the same whether
        // further steps up repeat the top value or not. With 120 levels cleared it becomes 0, 50,
        // 100; with 40 it stays at 0.
        var seen = new List<uint> { 0 };
        uint level = 0;
        for (int i = 0; i < 4; i++)
        {
            level = TeamPopupInputs.LevelUp(level, cleared);
            if (!seen.Contains(level))
                seen.Add(level);
        }
        Assert.Equal(reachable, seen);
        // Two steps lead from 100 down to 0 and the remaining ones must not go below it. With 40
        // levels cleared the loop starts at 0, where an unsigned subtraction would otherwise wrap
        // round.
        for (int i = 0; i < 4; i++)
            level = TeamPopupInputs.LevelDown(level);
        Assert.Equal(0u, level);
    }

    [Fact]
    public void TheArrowsStepTheTypeAndTheMinimumLevelWithinTheClearedLevels()
    {
        SetClearedLevels(CSVManagerMaxLevel());
        TeamCreatePopup popup = OpenCreate("Reef");
        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedRequiredLevelNumNext));
        m_rig.StepSeconds(0.05f);
        // Follows the shipped level data: with fewer than fifty levels in it the arrow cannot
        // leave 0.
        uint expected = User.clearLevelNum >= 50 ? 50u : 0u;
        Assert.Equal(expected, popup.m_requiredLevelNum);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), popup.m_goRequiredLevelNumText!.text);
        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedRequiredLevelNumPre));
        // Read straight after the tap, as the number changes with the tap itself; the texts are
        // given a short step first.
        Assert.Equal(0u, popup.m_requiredLevelNum);
        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedTeamTypeNext));
        // The form starts as an open team, so one step forward gives Closed and one back returns
        // to Open.
        Assert.Equal(CommonValue.TeamType.Closed, popup.m_teamType);
        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedTeamTypePre));
        Assert.Equal(CommonValue.TeamType.Open, popup.m_teamType);
        m_rig.StepSeconds(0.05f);
        Assert.Equal(CommonValue.GetTeamTypeText(CommonValue.TeamType.Open), popup.m_goTeamTypeText!.text);
    }

    /// <summary>
    /// The highest level number in the loaded game data, so the test does not depend on a fixed
    /// count of levels.
    /// </summary>
    private static int CSVManagerMaxLevel() => Tapclear.Data.CSVManager.Inst.GetLevelNumMax();

    [Fact]
    public void TooFewCoinsGetTheNoticeAndNothingIsSent()
    {
        // One coin short of the price: the next test shows that a team costs 100, taking 250 down
        // to 150.
        SetCoins(99);
        TeamCreatePopup popup = OpenCreate("Reef");
        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedCreate));
        Assert.True(m_rig.Host.RunUntil(() => m_rig.IsOpen(T.Notice), 5f));
        Assert.False(m_server.HasData);
        Assert.Equal(99, User.coin);
    }

    [Fact]
    public void TheCoinsAreTakenOnlyWhenTheServerMadeTheTeam()
    {
        // Enough for one team, with a rest that shows the price was taken once and not for the
        // refused try as well.
        SetCoins(250);
        TeamCreatePopup popup = OpenCreate("Reef");
        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedTeamTypeNext));
        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedCreate));

        ReceivePacket request = NextRequest();
        Assert.Equal((int)enGeneralClientPacket.kcReqCreateTeam, (int)request.packetType);
        // The fields have to be read in the order they were written, because each read moves on
        // through the packet.
        Assert.Equal("Reef", new string(request.DecodeString()));
        Assert.Equal((ushort)popup.m_iconNum, request.Decode2());
        // Read only to get past it to the description; the edit request carries the country code
        // in this place.
        request.Decode1();
        Assert.Equal("We tap", new string(request.DecodeWString()));
        // Closed, because the type arrow was tapped once before creating.
        Assert.Equal((byte)CommonValue.TeamType.Closed, request.Decode1());
        Assert.Equal(0u, request.Decode4());

        // A refusal shows the error, keeps the popup and the coins.
        m_server.Send(enGeneralServerPacket.ksResCreateTeam, (byte)RetCode.kErrTeamError);
        Run(() => m_rig.IsOpen(T.Notice));
        Assert.Equal(250, User.coin);
        Assert.True(m_rig.Popups.GetPopup(T.TeamCreate)!.SceneObject.ActiveSelf);
        m_rig.Popups.ClosePopup(T.Notice);
        // Lets the notice finish closing and the waiting display go, so the second tap on the
        // create button lands on the form.
        m_rig.StepSeconds(0.5f);
        WaitLoadingGone();

        m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedCreate));
        Assert.Equal((int)enGeneralClientPacket.kcReqCreateTeam, (int)NextRequest().packetType);
        // A success carries the new team's number after the leading 1, and the player's team id is
        // taken from it.
        m_server.Send(enGeneralServerPacket.ksResCreateTeam, Bytes.Of(b => { b.U1(1); b.U4(901); }));
        Run(() => !m_rig.IsOpen(T.TeamCreate));
        // 250 less 100, taken after the accepted request only.
        Assert.Equal(150, User.coin);
        Assert.Equal(901u, User.teamId);
        Assert.False(m_rig.Popups.isLoading);
    }

    [Fact]
    public void TheEditPopupSendsTheTeamsOwnNameAndNothingWhenUnchanged()
    {
        var info = new TeamInfo { name = "[ff0000]Reef", iconNum = 4, countryCodeNum = 82, description = "hi", teamType = CommonValue.TeamType.Open, requiredLevelNum = 50 };
        TeamEditPopup popup = Open<TeamEditPopup>(new TeamEditParam(info));
        // The popup shows the name with its markup escaped, while the request further down carries
        // the raw name.
        Assert.Contains(UILabelEscaped("[ff0000]Reef"), popup.m_goName!.text, StringComparison.Ordinal);
        m_rig.TapButton(popup, nameof(TeamEditPopup.OnClickedSave));
        WaitClosed(T.TeamEdit);
        // Saving an unchanged form just closes the popup.
        Assert.False(m_server.HasData);

        // Opened a second time because the first save closed it; the record passed in is the same
        // one.
        popup = Open<TeamEditPopup>(new TeamEditParam(info));
        m_rig.TapButton(popup, nameof(TeamEditPopup.OnClickedTeamTypeNext));
        m_rig.TapButton(popup, nameof(TeamEditPopup.OnClickedSave));
        ReceivePacket request = NextRequest();
        // One changed field is enough to send, and the request then carries the whole record: only
        // the type differs from what was passed in.
        Assert.Equal((int)enGeneralClientPacket.kcReqUpdateTeamInfo, (int)request.packetType);
        Assert.Equal("[ff0000]Reef", new string(request.DecodeString()));
        Assert.Equal((ushort)4, request.Decode2());
        Assert.Equal((byte)82, request.Decode1());
        Assert.Equal("hi", new string(request.DecodeWString()));
        Assert.Equal((byte)CommonValue.TeamType.Closed, request.Decode1());
        Assert.Equal(50u, request.Decode4());
        m_server.Send(enGeneralServerPacket.ksResUpdateTeamInfo, (byte)RetCode.kSuccess);
        Run(() => !m_rig.IsOpen(T.TeamEdit));
    }

    [Fact]
    public void TheEmblemPopupReusesItsItemsAndMarksOnlyTheEmblemPassedIn()
    {
        TeamIconPopup popup = Open<TeamIconPopup>(new TeamIconParam(5, null));
        int count = popup.m_iconItem.Count;
        Assert.Equal(24, count);
        // The emblem number handed in, 5, is marked at opening, and no other.
        Assert.Equal([5], popup.m_iconItem.Where(i => i.m_goSelectOn!.ActiveSelf).Select(i => i.iconNum));
        m_rig.Popups.ClosePopup(T.TeamIcon);
        m_rig.StepSeconds(0.5f);
        // No emblem has the number -1, so nothing may be marked, not even the 5 left from the
        // first opening.
        popup = Open<TeamIconPopup>(new TeamIconParam(-1, null));
        // The same count after reopening shows that the items were used again and not added a
        // second time.
        Assert.Equal(count, popup.m_iconItem.Count);
        Assert.DoesNotContain(popup.m_iconItem, i => i.m_goSelectOn!.ActiveSelf);
        Assert.All(popup.m_iconItem, i => Assert.NotNull(i.m_goTexIcon!.mainTexture));
    }

    /// <summary>
    /// Builds members with ids from 101 and levels of 10, 20, 30 and so on, so the last has the
    /// highest level. The first has an empty nickname, to reach the substitute name.
    /// </summary>
    private static List<TeamMember> Members(int count) =>
        Enumerable.Range(1, count).Select(i => new TeamMember { nid = (uint)(100 + i), levelNum = (uint)(10 * i), nickName = i == 1 ? "" : "N" + i, joinTime = (uint)i }).ToList();

    /// <summary>
    /// The first row meets all the conditions and each other row breaks one of them. The row with
    /// 19 levels asks for no minimum, so only the general limit of twenty can refuse it.
    /// </summary>
    public static TheoryData<string, int, CommonValue.TeamType, uint, int, uint, bool> JoinCases() => new()
    {
        // case, cleared, type, minimum, members, own team, usable
        { "open team, room, level met", 30, CommonValue.TeamType.Open, 20, 10, 0, true },
        { "fifty members", 30, CommonValue.TeamType.Open, 0, 50, 0, false },
        { "closed team", 30, CommonValue.TeamType.Closed, 0, 10, 0, false },
        { "already in a team", 30, CommonValue.TeamType.Open, 0, 10, 9, false },
        { "fewer than 20 levels", 19, CommonValue.TeamType.Open, 0, 10, 0, false },
        { "below the minimum level", 30, CommonValue.TeamType.Open, 50, 10, 0, false },
    };

    [Theory]
    [MemberData(nameof(JoinCases))]
    public void TheJoinButtonIsUsableOnlyWhenThePlayerQualifies(string name, int cleared, CommonValue.TeamType type, uint minimum, int members, uint ownTeam, bool usable)
    {
        SetClearedLevels(cleared);
        // An own team of 0 stands for none, so the player joins one only in the row that needs it.
        if (ownTeam != 0)
            User.JoinTeam(ownTeam);
        var info = new TeamInfo { name = "Reef", teamType = type, requiredLevelNum = minimum };
        TeamInfoOtherPopup popup = Open<TeamInfoOtherPopup>(new TeamInfoParam(T.TeamInfoOther, 70, info, Members(members)));
        Assert.True((usable, !usable) == (popup.m_goButtonJoinOn!.ActiveSelf, popup.m_goButtonJoinOff!.ActiveSelf), name);
    }

    [Fact]
    public void TheOtherTeamsCardListsItsMembersByLevelWithMedalsAndReusesItsRows()
    {
        var info = new TeamInfo { name = "Reef", description = "[b]bold[/b]" };
        TeamInfoOtherPopup popup = Open<TeamInfoOtherPopup>(new TeamInfoParam(T.TeamInfoOther, 70, info, Members(5)));
        List<TeamMemberItem> shown = popup.m_memberItem.Where(r => r.SceneObject.ActiveSelf).ToList();
        // The highest level comes first: with five members the levels run from 50 down to 10,
        // which reverses the order they were built in.
        Assert.Equal([105u, 104u, 103u, 102u, 101u], shown.Select(r => r.member!.nid));
        // The first three places get a medal; the fourth shows its number instead.
        Assert.Equal([true, true, true, false, false], shown.Select(r => r.m_goRankIcon!.ActiveSelf));
        Assert.Equal("4", shown[3].m_goRankNumLabel!.text);
        // The last row is the member without a nickname, who appears under the substitute name.
        Assert.Equal(CommonValue.GetShowNickName(""), shown[4].m_goNickName[0].text);
        // The team's score is the sum of the members' levels: 10 + 20 + 30 + 40 + 50.
        Assert.Equal("150", popup.m_goTeamInfoUI!.m_goTeamScore!.text);
        Assert.Contains(UILabelEscaped("[b]bold[/b]"), popup.m_goTeamInfoUI.m_goDescription!.text, StringComparison.Ordinal);

        m_rig.Popups.ClosePopup(T.TeamInfoOther);
        m_rig.StepSeconds(0.5f);
        popup = Open<TeamInfoOtherPopup>(new TeamInfoParam(T.TeamInfoOther, 70, info, Members(2)));
        // Five row objects remain from the first opening, of which two are filled and three
        // switched off. That is why rows are counted by whether they are active.
        Assert.Equal(5, popup.m_memberItem.Count);
        Assert.Equal(2, popup.m_memberItem.Count(r => r.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Pairs each language with both team types, because the type's text is one of the measured
    /// values and its length differs.
    /// </summary>
    public static TheoryData<ExLocalization.Language, CommonValue.TeamType> LanguagesAndTypes()
    {
        var data = new TheoryData<ExLocalization.Language, CommonValue.TeamType>();
        foreach (ExLocalization.Language l in RealFonts.Languages)
        {
            data.Add(l, CommonValue.TeamType.Open);
            data.Add(l, CommonValue.TeamType.Closed);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LanguagesAndTypes))]
    public void TheCardsCaptionsAndValuesStayOnOneLineAndClearOfEachOtherInEveryLanguage(ExLocalization.Language language, CommonValue.TeamType type)
    {
        // Has to be in place before the card opens, as the measured widths come from the fonts; it
        // is released when the test ends.
        using var fonts = new RealFonts();
        ExpectCardFits(language, type);
    }

    private void ExpectCardFits(ExLocalization.Language language, CommonValue.TeamType type)
    {
        // Set before the popup opens, so its captions are made in this language.
        ExLocalization.Inst!.SetLanguage(language);
        // The longest values a full team shows: five-digit score, four-digit help count and minimum level.
        var info = new TeamInfo { name = "Reef", teamType = type, requiredLevelNum = 1000 };
        // Fifty members at level 990 give a score of 49500, and 48 helps each make 2400.
        List<TeamMember> members = Enumerable.Range(1, 50).Select(i => new TeamMember { nid = (uint)(100 + i), levelNum = 990, heartHelpCount = 48, nickName = "N" + i }).ToList();
        TeamInfoOtherPopup popup = Open<TeamInfoOtherPopup>(new TeamInfoParam(T.TeamInfoOther, 70, info, members));
        m_rig.StepSeconds(0.1f);
        TeamInfoUI card = popup.m_goTeamInfoUI!;
        UILabel Caption(string name) => card.SceneObject.Transform.Find(name)!.SceneObject.GetComponent<UILabel>()!;
        // Takes the label's own position as its left edge and adds the printed width for the right
        // one, so it measures the text and not the label's box.
        float Left(UILabel l) => l.Transform.LocalPosition.X;
        float Right(UILabel l) => Left(l) + l.printedSize.X;
        // In the card's own units: the least space between two texts, and the right limit for the
        // values in the second column.
        const float Gap = 8f, CardRight = 410f;
        // Per row the left pair, then the right pair; the right value ends inside the description box's edge.
        (UILabel Caption, UILabel Value)[] pairs =
        [
            (Caption("ScoreCaption"), card.m_goTeamScore!), (Caption("HelpCaption"), card.m_goTeamHelp!),
            (Caption("TypeCaption"), card.m_goTeamTypeText!), (Caption("LevelCaption"), card.m_goRequiredLevelNumText!),
        ];
        // Faults are gathered and reported together, so one run shows each line that does not fit
        // in this language.
        var faults = new List<string>();
        for (int i = 0; i < pairs.Length; i++)
        {
            (UILabel caption, UILabel value) = pairs[i];
            string what = caption.SceneObject.Name + " '" + caption.processedText + "' / '" + value.processedText + "'";
            if (caption.lineCount != 1 || value.lineCount != 1)
                faults.Add(what + ": more than one line");
            if (Right(caption) + Gap > Left(value))
                faults.Add(what + ": the caption runs into its value (" + Right(caption) + " against " + Left(value) + ")");
            // Even places are the left pair of a row and must end a gap before the caption beside
            // them; odd places are the right pair and end at the card's limit. The score at 0 is
            // held against the level of the help caption at 1, the help value against 410.
            float end = i % 2 == 0 ? Left(pairs[i + 1].Caption) - Gap : CardRight;
            if (Right(value) > end)
                faults.Add(what + ": the value runs past " + end + " (" + Right(value) + ")");
        }
        Assert.Empty(faults);
    }

    [Theory]
    [MemberData(nameof(LanguagesAndTypes))]
    public void TheFormsStepperCaptionsStayOnOneLineAndClearOfTheirArrowsInEveryLanguage(ExLocalization.Language language, CommonValue.TeamType type)
    {
        using (new RealFonts())
        {
            ExLocalization.Inst!.SetLanguage(language);
            TeamCreatePopup popup = Open<TeamCreatePopup>(new PopupParam(T.TeamCreate, null));
            // The form opens with the open type, so only the closed one needs a tap.
            if (type == CommonValue.TeamType.Closed)
                m_rig.TapButton(popup, nameof(TeamCreatePopup.OnClickedTeamTypeNext));
            m_rig.StepSeconds(0.1f);
            Assert.Equal(CommonValue.GetTeamTypeText(type), popup.m_goTeamTypeText!.text);
            var faults = new List<string>();
            foreach (UILabel value in new[] { popup.m_goTeamTypeText, popup.m_goRequiredLevelNumText! })
            {
                // The caption and the arrow are looked up in the value's own row, so their
                // positions share one parent and can be compared directly.
                Transform row = value.Transform.Parent!;
                UILabel caption = row.Find("Caption")!.SceneObject.GetComponent<UILabel>()!;
                UIWidget arrow = row.Find("BtPre")!.SceneObject.GetComponent<UIWidget>()!;
                float captionRight = caption.Transform.LocalPosition.X + caption.printedSize.X;
                // The arrow is placed by its middle, so its left edge is half its width further
                // left: at 200 with a width of 60 it begins at 170, and a caption ending at 165
                // fails for want of the gap of 8.
                float arrowLeft = arrow.Transform.LocalPosition.X - arrow.width / 2f;
                string what = row.SceneObject.Name + " '" + caption.processedText + "' / '" + value.processedText + "'";
                if (caption.lineCount != 1 || value.lineCount != 1)
                    faults.Add(what + ": more than one line");
                if (captionRight + 8f > arrowLeft)
                    faults.Add(what + ": the caption runs under the arrow (" + captionRight + " against " + arrowLeft + ")");
            }
            Assert.Empty(faults);
        }
    }

    [Fact]
    public void JoiningFromTheSearchClosesBothPopupsAndAFailedJoinKeepsThem()
    {
        // Above the limit of twenty, so the join button on the card can be used.
        SetClearedLevels(30);
        TeamSearchPopup search = Open<TeamSearchPopup>(new PopupParam(T.TeamSearch, null));
        search.m_goInputSearch!.value = "R";
        m_rig.StepSeconds(0.05f);
        // One character is too short for a search; the second one brings the button on.
        Assert.False(search.m_goBtSearchOn!.ActiveSelf);
        search.m_goInputSearch.value = "Re";
        m_rig.StepSeconds(0.05f);
        m_rig.TapButton(search, nameof(TeamSearchPopup.OnClickedSearch));
        ReceivePacket request = NextRequest();
        Assert.Equal((int)enGeneralClientPacket.kcReqSearchTeam, (int)request.packetType);
        Assert.Equal("Re", new string(request.DecodeString()));
        // Two teams follow a 1 and a one-byte count, each with its id, name, a two-byte number and
        // a one-byte member count. The fields must keep this order and these widths to be read
        // back.
        m_server.Send(enGeneralServerPacket.ksResSearchTeam, Bytes.Of(b =>
        {
            b.U1(1);
            b.U1(2);
            b.U4(70); b.Str("Reef"); b.U2(3); b.U1(9);
            b.U4(71); b.Str("Red"); b.U2(4); b.U1(50);
        }));
        Run(() => search.m_searchResult.Count == 2);
        // The results arrive while the waiting display may still be up, and it would catch the
        // next tap.
        WaitLoadingGone();
        // After a search the erase button is shown; the changed text below swaps it for the search
        // button again.
        Assert.True(search.m_goBtErase!.ActiveSelf);
        Assert.False(search.m_goResultEmpty!.ActiveSelf);

        // Typing again brings the search button back at once.
        search.m_goInputSearch.value = "Ree";
        m_rig.StepSeconds(0.05f);
        Assert.False(search.m_goBtErase.ActiveSelf);
        Assert.True(search.m_goBtSearchOn.ActiveSelf);

        m_rig.TapButton(search.m_teamItem[0], nameof(TeamSimpleInfoItem.OnClickedItem));
        Assert.Equal((int)enGeneralClientPacket.kcReqTeamInfo, (int)NextRequest().packetType);
        m_server.Send(enGeneralServerPacket.ksResTeamInfo, [1, .. TeamWire.Team(70, "Reef", new TeamWire.Member(5), new TeamWire.Member(6))]);
        TeamInfoOtherPopup card = m_rig.WaitOpen<TeamInfoOtherPopup>(T.TeamInfoOther);
        WaitLoadingGone();
        Assert.Equal(70u, card.m_teamInfoParam!.teamId);

        m_rig.TapButton(card, nameof(TeamInfoOtherPopup.OnClickedJoin));
        Assert.Equal((int)enGeneralClientPacket.kcReqJoinTeam, (int)NextRequest().packetType);
        // A refusal is the result byte alone. It brings up a notice and leaves both the card and
        // the search open for another try.
        m_server.Send(enGeneralServerPacket.ksResJoinTeam, (byte)RetCode.kErrTeamMemberFull);
        Run(() => m_rig.IsOpen(T.Notice));
        Assert.True(m_rig.IsOpen(T.TeamInfoOther) && m_rig.IsOpen(T.TeamSearch));
        m_rig.Popups.ClosePopup(T.Notice);
        m_rig.StepSeconds(0.5f);
        WaitLoadingGone();

        m_rig.TapButton(card, nameof(TeamInfoOtherPopup.OnClickedJoin));
        // Takes the second join request off the connection before it is answered; its type was
        // already checked in the first round.
        NextRequest();
        // The accepted join names the team after the leading 1, and that number becomes the
        // player's team id.
        m_server.Send(enGeneralServerPacket.ksResJoinTeam, Bytes.Of(b => { b.U1(1); b.U4(70); }));
        Run(() => !m_rig.IsOpen(T.TeamInfoOther) && !m_rig.IsOpen(T.TeamSearch));
        Assert.Equal(70u, User.teamId);
    }

    [Fact]
    public void TheOwnCardOffersEditingOnlyToLeadersAndLeavesOnlyItsOwnTeam()
    {
        // The player has a team before the connection is made, so the login answer has to report
        // the same one.
        m_loginTeamId = 44;
        // Membership and the team's record are put in place without a connection; the connection
        // is first needed when leaving.
        Deliver(enGeneralServerPacket.ksResJoinTeam, Bytes.Of(b => { b.U1(1); b.U4(44); }));
        Deliver(enGeneralServerPacket.ksTeamData, TeamWire.Team(44, "Reef", new TeamWire.Member(77, Grade: 0), new TeamWire.Member(8, Grade: 2)));
        UserTeam team = User.team;
        TeamInfoMyselfPopup popup = Open<TeamInfoMyselfPopup>(new TeamInfoParam(T.TeamInfoMyself, 44, team.info, team.memberList));
        // A plain member, grade 0, gets the button row with leaving only.
        Assert.Equal((false, true), (popup.m_goMemberEditLeave!.ActiveSelf, popup.m_goMemberLeave!.ActiveSelf));
        m_rig.Popups.ClosePopup(T.TeamInfoMyself);
        m_rig.StepSeconds(0.5f);

        // Raises the player to grade 1, which is enough for the row with editing. The popup was
        // closed before, as the row is checked on a fresh opening.
        Deliver(enGeneralServerPacket.ksUpdateTeamMemberGrade, Bytes.Of(b => { b.U4(77); b.U1(1); }));
        popup = Open<TeamInfoMyselfPopup>(new TeamInfoParam(T.TeamInfoMyself, 44, team.info, team.memberList));
        Assert.Equal((true, false), (popup.m_goMemberEditLeave!.ActiveSelf, popup.m_goMemberLeave!.ActiveSelf));

        m_rig.TapButton(popup, nameof(TeamInfoMyselfPopup.OnClickedLeave));
        var question = m_rig.WaitOpen<NoticeYesNoPopup>(T.NoticeYesNo);
        m_rig.TapButton(question, nameof(NoticeYesNoPopup.OnClickedYes));
        // The team record showed the player without a nickname and below the cleared levels: both are sent first.
        ReceivePacket nick = NextRequest();
        Assert.Equal(((int)enGeneralClientPacket.kcUpdateTeamMemberNickName, "Mo"), ((int)nick.packetType, new string(nick.DecodeString())));
        Assert.Equal((int)enGeneralClientPacket.kcUpdateTeamMemberLevelNum, (int)NextRequest().packetType);
        // Leaving comes third, after the two updates; the connection keeps the order in which the
        // client sent them.
        Assert.Equal((int)enGeneralClientPacket.kcReqLeaveTeam, (int)NextRequest().packetType);
        m_server.Send(enGeneralServerPacket.ksResLeaveTeam, (byte)RetCode.kSuccess);
        WaitClosed(T.TeamInfoMyself);
        Assert.False(team.isTeam);

        // The card of a team the player is no longer in offers no leave.
        popup = Open<TeamInfoMyselfPopup>(new TeamInfoParam(T.TeamInfoMyself, 44, new TeamInfo { name = "Reef" }, []));
        m_rig.TapButton(popup, nameof(TeamInfoMyselfPopup.OnClickedLeave));
        // Gives the question time to open if the tap had raised one, since the team 44 on the card
        // is no longer the player's.
        m_rig.StepSeconds(0.3f);
        Assert.False(m_rig.IsOpen(T.NoticeYesNo));
    }

    private static string UILabelEscaped(string text) => Tapclear.Engine.UI.UILabel.Escape(text);

    /// <summary>
    /// Hands a packet straight to the client's hub, without the scripted server, so it works before
    /// a login and leaves m_loggedIn as it is. The callers read the changed team right after it,
    /// without stepping a frame.
    /// </summary>
    private static void Deliver(enGeneralServerPacket type, byte[] payload) =>
        NetServices.gameServerHub.ProcessReceivePacket(Received(type, payload, 0));
}

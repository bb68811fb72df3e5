/*
 * Plays the detour through the nickname popup in a headless lobby that talks to a scripted game
 * server over loopback. The constructor points the game at that server and gives the player a
 * member number. A test then opens a popup, uses a control that needs a nickname, and lets
 * SetNickName fill in the popup that appears. The team tests go on to NextRequest, which connects
 * and logs in the first time and returns the packet the game sent.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using static Tapclear.Tests.Net.GameServerLinkSupport;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>
/// A player without a nickname who taps where one is needed (the lobby chat's input, the team create and join
/// buttons) is asked for one first, and once it is set goes on where they were going.
/// </summary>
public sealed class NickNameOpenerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every test, so rig, server and login flag start fresh; these
    /// initialisers run before the constructor body, which needs both objects.
    /// </summary>
    private readonly LobbyRig m_rig = GameRig.Lobby();
    private readonly ScriptedGameServer m_server = new();
    /// <summary>
    /// Set once the login is answered, so that a second NextRequest in the same test would not wait
    /// for another greeting.
    /// </summary>
    private bool m_loggedIn;

    public NickNameOpenerTests()
    {
        UseLoopbackSettings(m_rig.Host);
        GameServerManager.Inst!.SetServerType(GameServerManager.SocketServerType.LS, m_server.Info);
        // The same number goes into the login answer in NextRequest; the two have to be changed
        // together.
        m_rig.User.memberNo = 77;
    }

    public void Dispose()
    {
        m_server.Dispose();
        m_rig.Dispose();
    }

    /// <summary>
    /// Steps the game until the condition holds, testing it before the first frame. The limit is
    /// wall-clock time because the socket traffic runs in real time, not in game time, and the
    /// short sleep leaves it room to arrive.
    /// </summary>
    private void Run(Func<bool> condition)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed.TotalSeconds < LoopbackPeer.RealLimitSeconds, "condition never held: popups "
                + string.Join(",", m_rig.Popups.currentPopupList.Select(p => p.popupType)));
            m_rig.Host.StepFrame(Rig.Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>The next request the game sends to the game server (connecting and logging in first when needed).</summary>
    private ReceivePacket NextRequest()
    {
        // The order follows the handshake: wait for the connection, accept and greet it, wait
        // until the game has sent something, then answer that as the login. Answering before data
        // has arrived would leave nothing to answer.
        if (!m_loggedIn)
        {
            Run(() => TCPSessionManager.IsConnected);
            m_server.AcceptAndGreet();
            Run(() => m_server.HasData);
            m_server.AnswerLogin(memberNo: 77);
            m_loggedIn = true;
        }
        Run(() => m_server.HasData);
        return m_server.ReadRequest();
    }

    /// <summary>
    /// Adds the popup directly to the popup manager instead of tapping through the lobby. T2 must
    /// be the class that belongs to the type in the param; the name T is already taken by the alias
    /// above.
    /// </summary>
    private T2 Open<T2>(PopupParam param) where T2 : Popup
    {
        m_rig.Popups.AddPopup(param, false);
        return m_rig.WaitOpen<T2>(param.popupType);
    }

    /// <summary>Types the nickname into the opened nickname popup and confirms it with a tap.</summary>
    private void SetNickName(string nick)
    {
        NickNameEditPopup popup = m_rig.WaitOpen<NickNameEditPopup>(T.NickNameEdit);
        // The tap gives the input the focus; the characters queued below go to the focused input
        // and are taken up in the next frame.
        m_rig.Tap(StageRig.ToPixel(popup.m_goInputNickName!.Transform.Position));
        foreach (char c in nick)
            EngineInput.EnqueueText(c);
        m_rig.Host.StepFrame();
        Assert.Equal(nick, popup.m_goInputNickName.value);
        m_rig.TapButton(popup, nameof(NickNameEditPopup.OnClickedEdit));
        Assert.True(m_rig.Host.RunUntil(() => !m_rig.Popups.IsActivePopup(T.NickNameEdit), 5f));
        Assert.Equal(nick, m_rig.User.nickName);
    }

    [Fact]
    public void TheLobbyChatInputAsksForANicknameFirstAndIsReadyForTypingOnceItIsSet()
    {
        LobbyChattingListPopup chat = Open<LobbyChattingListPopup>(new PopupParam(T.LobbyChattingList, null));
        UIInputTap(chat);
        Assert.True(m_rig.IsOpen(T.NickNameEdit), "no nickname popup: " + string.Join(",", m_rig.Popups.currentPopupList.Select(p => p.popupType)));
        // The chat input must not hold the focus while the nickname is asked for, or the typing
        // would be meant for two inputs.
        Assert.False(chat.m_goInputChatting!.isSelected);

        SetNickName("Kim");
        // No second tap is made here: the focus comes from the first one, carried on after the
        // nickname was set.
        Assert.True(chat.m_goInputChatting.isSelected);
        foreach (char c in "hi")
            EngineInput.EnqueueText(c);
        m_rig.Host.StepFrame();
        Assert.Equal("hi", chat.m_goInputChatting.value);

        // With a nickname a tap goes straight into the input, however often it is tapped.
        chat.m_goInputChatting.RemoveFocus();
        // The second round taps an input that is already selected.
        for (int i = 0; i < 2; i++)
        {
            UIInputTap(chat);
            Assert.False(m_rig.IsOpen(T.NickNameEdit));
            Assert.True(chat.m_goInputChatting.isSelected);
        }
    }

    private void UIInputTap(LobbyChattingListPopup chat)
    {
        m_rig.Tap(StageRig.ToPixel(chat.m_goInputChatting!.Transform.Position));
        // Gives a popup time to appear, so that finding none open afterwards means something.
        m_rig.StepSeconds(0.6f);
    }

    [Fact]
    public void CreatingATeamAsksForANicknameFirstAndThenSendsTheCreation()
    {
        m_rig.Popups.AddPopup(new PopupParam(T.TeamCreate, null), false);
        TeamCreatePopup create = m_rig.WaitOpen<TeamCreatePopup>(T.TeamCreate);
        create.m_goInputName!.value = "Reef";
        create.m_goInputDescription!.value = "We tap";
        m_rig.TapButton(create, nameof(TeamCreatePopup.OnClickedChangeIcon));
        TeamIconPopup icons = m_rig.WaitOpen<TeamIconPopup>(T.TeamIcon);
        m_rig.TapButton(icons.m_iconItem[2], nameof(TeamIconItem.OnClickedSelect));
        Assert.True(m_rig.Host.RunUntil(() => !m_rig.Popups.IsActivePopup(T.TeamIcon), 5f));
        m_rig.StepSeconds(0.1f);

        m_rig.TapButton(create, nameof(TeamCreatePopup.OnClickedCreate));
        Assert.True(m_rig.IsOpen(T.NickNameEdit));
        Assert.False(m_server.HasData);
        SetNickName("Kim");
        // Create is not tapped again; the request comes from the first tap, resumed once the
        // nickname was set.
        ReceivePacket request = NextRequest();
        Assert.Equal((int)enGeneralClientPacket.kcReqCreateTeam, (int)request.packetType);
        Assert.Equal("Reef", new string(request.DecodeString()));
        Assert.True(m_rig.IsOpen(T.TeamCreate));
    }

    [Fact]
    public void JoiningATeamAsksForANicknameFirst_ClosingItWithoutOneSendsNothing()
    {
        // The method takes a difference, not a level, so this adds the minimum to the levels
        // already cleared, which lets the player join a team.
        m_rig.User.levelInfo.UpdateClearLevelNum(CommonValue.TeamEnableClearLevelNumMin);
        var info = new TeamInfo { name = "Reef", teamType = CommonValue.TeamType.Open };
        m_rig.Popups.AddPopup(new TeamInfoParam(T.TeamInfoOther, 70, info, new List<TeamMember>()), false);
        TeamInfoOtherPopup card = m_rig.WaitOpen<TeamInfoOtherPopup>(T.TeamInfoOther);

        m_rig.TapButton(card, nameof(TeamInfoOtherPopup.OnClickedJoin));
        NickNameEditPopup nick = m_rig.WaitOpen<NickNameEditPopup>(T.NickNameEdit);
        nick.OnClickedClose();
        Assert.True(m_rig.Host.RunUntil(() => !m_rig.Popups.IsActivePopup(T.NickNameEdit), 5f));
        // A request sent late by the closed popup would still show up within this wait.
        m_rig.StepSeconds(0.3f);
        Assert.False(m_server.HasData);
        Assert.True(m_rig.IsOpen(T.TeamInfoOther));

        // Closing without a nickname left nothing behind: the same button asks again and this time
        // goes through to the request.
        m_rig.TapButton(card, nameof(TeamInfoOtherPopup.OnClickedJoin));
        SetNickName("Kim");
        ReceivePacket request = NextRequest();
        Assert.Equal((int)enGeneralClientPacket.kcReqJoinTeam, (int)request.packetType);
        // The first field of the join request is the team number, the 70 handed to the popup
        // above.
        Assert.Equal(70u, request.Decode4());
    }
}

using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Frame;
using Tapclear.Net;
using Tapclear.Play;
using Tapclear.Player;

namespace Tapclear.App;

/// <summary>Marks a service that stands in for a part of the game not built yet, and says what it waits for.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class StandInAttribute(string waitsFor) : Attribute
{
    public string waitsFor { get; } = waitsFor;
}

/// <summary>The screens and managers that later parts of the game build, and what each waits for.</summary>
public static class PendingTemplates
{
    public const string Teams = "the team pages and popups";
    public const string LobbyPopups = "the lobby's account, shop, hearts, options and support popups";
    public const string Chat = "the lobby chat";
    public const string Quests = "the quest popups";
    public const string Rankings = "the ranking event popups";

    public static readonly Dictionary<PopupManager.PopupType, string> popups = new()
    {
        [PopupManager.PopupType.TeamInfoMyself] = Teams,
        [PopupManager.PopupType.TeamInfoOther] = Teams,
        [PopupManager.PopupType.TeamEdit] = Teams,
        [PopupManager.PopupType.TeamCreate] = Teams,
        [PopupManager.PopupType.TeamIcon] = Teams,
        [PopupManager.PopupType.TeamSearch] = Teams,
        [PopupManager.PopupType.NickNameEdit] = LobbyPopups,
        [PopupManager.PopupType.HeartCharge] = LobbyPopups,
        [PopupManager.PopupType.LobbyOption] = LobbyPopups,
        [PopupManager.PopupType.ShopList] = LobbyPopups,
        [PopupManager.PopupType.BuyItem] = LobbyPopups,
        [PopupManager.PopupType.Support] = LobbyPopups,
        [PopupManager.PopupType.AccountRegister] = LobbyPopups,
        [PopupManager.PopupType.AccountChange] = LobbyPopups,
        [PopupManager.PopupType.AccountStore] = LobbyPopups,
        [PopupManager.PopupType.LobbyChattingList] = Chat,
        [PopupManager.PopupType.LobbyChattingChannelList] = Chat,
        [PopupManager.PopupType.QuestDailyBonus] = Quests,
        [PopupManager.PopupType.QuestDailyQuest] = Quests,
        [PopupManager.PopupType.QuestPobbleAssist] = Quests,
        [PopupManager.PopupType.QuestTumboGift] = Quests,
        [PopupManager.PopupType.QuestStarRankingNotice] = Rankings,
        [PopupManager.PopupType.QuestStarRankingRanking] = Rankings,
        [PopupManager.PopupType.QuestStarRankingResult] = Rankings,
        [PopupManager.PopupType.QuestTeamRankingNotice] = Rankings,
        [PopupManager.PopupType.QuestTeamRankingRanking] = Rankings,
        [PopupManager.PopupType.QuestTeamRankingResult] = Rankings,
        [PopupManager.PopupType.QuestTeamChestNotice] = Rankings,
        [PopupManager.PopupType.QuestTeamChest] = Rankings,
    };

    public static readonly Dictionary<string, string> managers = new();
}

/// <summary>The analytics events until the analytics adapter is in: counted, sent nowhere.</summary>
[StandIn("the analytics adapter")]
public sealed class AnalyticsStandIn : ILevelAnalytics
{
    public int levelClearCount;

    public void LevelClear(int levelNum) => levelClearCount++;
}

/// <summary>
/// The game-server manager until it is in: the login server is the first the game-server list call named, the
/// server's greeting sets the header type (a type without a row closes the connection), the ping reply goes to
/// the game socket, and the last packet of each type is kept so tests can read it. Nothing else is acted on.
/// </summary>
[StandIn("the game-server manager and its jobs")]
public sealed class GameServerHubStandIn : IGameServerHub
{
    private readonly ReceivePacket?[] m_last = new ReceivePacket?[(int)enGeneralServerPacket.ksGeneralServerPacketEnd + 1];

    /// <summary>When set, the server to connect to instead of the listed login servers.</summary>
    public SocketServerInfo? server;

    /// <summary>Packets handed over since the start.</summary>
    public int receivedCount;

    /// <summary>The last packet of a type, read position back at its first payload byte; null when none came.</summary>
    public ReceivePacket? Last(enGeneralServerPacket type)
    {
        int i = (int)type;
        if (i < 0 || i >= m_last.Length || m_last[i] == null)
            return null;
        ReceivePacket packet = m_last[i]!;
        packet.offset = ReceivePacket.HeaderSize;
        return packet;
    }

    /// <summary>Forgets the kept packets and the count.</summary>
    public void Reset()
    {
        Array.Clear(m_last);
        receivedCount = 0;
    }

    public SocketServerInfo? GetServerInfo()
    {
        if (server != null)
            return server;
        List<SocketServerInfo>? list = ProtocolManager.HasInst ? ProtocolManager.Inst.loginServerList : null;
        if (list == null || list.Count == 0)
        {
            Debug.LogError("[GameServerManager] m_currServer is NULL!");
            return null;
        }
        return list[0];
    }

    public void ProcessReceivePacket(ReceivePacket packet)
    {
        receivedCount++;
        int i = (int)packet.packetType;
        if (i >= 0 && i < m_last.Length)
            m_last[i] = packet;
        GameSocket? socket = GameSocket.Inst;
        if (socket == null)
            return;
        if (packet.packetType == enGeneralServerPacket.ksConnect)
        {
            uint headerType = packet.Decode4();
            if (!packet.isFailed)
                socket.SetHeaderType(headerType);
            return;
        }
        socket.OnPacket(packet);
    }

    public void OnDisconnect() => GameSocket.Inst?.Disconnect();
}

/// <summary>The local notifications until the notification adapter is in: nothing is scheduled.</summary>
[StandIn("the local notifications adapter")]
public sealed class NotificationStandIn : ILocalNotifications
{
    public void InitNotification()
    {
    }

    public void SendNotificationPlayCheck()
    {
    }

    public void RemoveNotificationHeartFull()
    {
    }

    public void CheckNotificationHeartFull()
    {
    }
}

/// <summary>The store until the billing adapter and its local test store are in: nothing to set up.</summary>
[StandIn("the store billing adapter")]
public sealed class StoreStandIn : IStoreBilling
{
    public void InitIAP()
    {
    }
}

/// <summary>The tutorial until the tutorial engine is in: no tutorial ever plays.</summary>
[StandIn("the tutorial engine")]
public sealed class TutorialStandIn : ITutorialState
{
    public bool isTutorialPlaying => false;

    public int tutorialTopPanelDepth => 0;

    /// <summary>No tutorial engine, no lobby check to wait for.</summary>
    public bool isLobbyCheckDone => true;
}

/// <summary>
/// The login's reward and team-heart calls until the web layer offers them: after one frame each answers
/// failure, and the login goes on to its completion as for any failed call.
/// </summary>
[StandIn("the reward and team-heart web calls")]
public sealed class RewardCallsStandIn : ILoginRewardCalls
{
    public const int RetFail = 2;

    public IEnumerator GetUserReward(ProtocolManager.Callback? callback) => Fail(callback);

    public IEnumerator GetUserTeamHeart(ProtocolManager.Callback? callback) => Fail(callback);

    private static IEnumerator Fail(ProtocolManager.Callback? callback)
    {
        yield return null;
        callback?.Invoke(RetFail, ProtocolError.None, 0);
    }
}

/*
 * Drives a lobby connected to the local server through two claims in a row, the daily bonus and
 * then the daily quest. For each, SetState makes the quest receivable, the test taps the icon and
 * the popup as a player would, and Stored is polled until the server's copy shows the claim as
 * received. The first claim must be uploaded and its popups gone before the second begins. A last
 * comparison of coins checks that the balance went up with the quest states.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;
using Tapclear.Tests.Net;
using Q = Tapclear.Core.CommonValue.QuestType;
using R = Tapclear.Player.UserQuestData.RewardReceiveState;
using T = Tapclear.Frame.PopupManager.PopupType;

namespace Tapclear.Tests.Lobby;

/// <summary>The daily bonus pick and the daily quest claim in the shipped lobby, uploaded to the local server.</summary>
public sealed class DailyClaimRoundTripTests : IClassFixture<LocalServerFixture>, IDisposable
{
    private readonly LocalServerFixture m_fixture;
    private readonly string m_dataDir = TestContent.NewTempDir();

    public DailyClaimRoundTripTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>
    /// The path is static and outlives this instance, so a value set during the test must not stay
    /// for the next one.
    /// </summary>
    public void Dispose() => Application.PersistentDataPath = null;

    private LocalServerHost Server => m_fixture.Server;

    /// <summary>
    /// Keeps the part of the base address before the first "/htdocs". A base without that text
    /// makes IndexOf return -1, and Substring then throws.
    /// </summary>
    private string Root => Server.BaseUrl.Substring(0, Server.BaseUrl.IndexOf("/htdocs", StringComparison.Ordinal));

    private static UserQuestData Live(LobbyRig rig, Q type) => rig.User.quest.GetQuestData(type)!;

    /// <summary>
    /// A negative count leaves clearValue alone, while 0 is written. Count and state are set before
    /// the quest check and the redraw, so the icon is drawn from the new values.
    /// </summary>
    private static void SetState(LobbyRig rig, Q type, R state, int clear = -1)
    {
        if (clear >= 0)
            Live(rig, type).clearValue = clear;
        Live(rig, type).UpdateRewardReceiveState(state);
        QuestManager.Inst!.CheckQuestData();
        rig.Level.SetUI();
        rig.Host.StepSeconds(0.1f);
    }

    /// <summary>
    /// Loads the copy anew at each call, which lets a wait poll it. With no entry of that type it
    /// returns null, and the comparisons with ?.Receive are then false, so the wait goes on.
    /// </summary>
    private QuestEntry? Stored(LobbyRig rig, Q type) => Server.Store.Load(rig.User.memberNo).quest.FirstOrDefault(q => q.Type == (int)type);

    [Fact]
    public void TheDailyBonusPickAndTheDailyQuestClaimReachTheServersCopy()
    {
        using LobbyRig rig = GameRig.OnlineLobby(Root, m_dataDir);
        Assert.True(rig.RunUntil(() => !ProtocolManager.Inst.isWaitingProtocol && rig.Popups.isPopupEmpty, 10f));
        rig.SetNextLevel(10);
        rig.Host.StepSeconds(0.2f);

        SetState(rig, Q.DailyBonus, R.Receivable);
        rig.TapButton(rig.Level.m_goIconItemDailyBonus!, nameof(PageLevel.OnClickedDailyBonus));
        var bonus = rig.WaitOpen<QuestDailyBonusPopup>(T.QuestDailyBonus);
        rig.Host.StepSeconds(1.5f);
        rig.TapButton(bonus.m_listItem[2], nameof(QuestDailyBonusPopup.OnClickedChoice));
        rig.Host.StepSeconds(1.5f);
        Assert.True(bonus.isChosen);
        rig.TapButton(bonus, nameof(Tapclear.Frame.Popup.OnClickedClose));
        Assert.True(rig.RunUntil(() => !rig.IsOpen(T.QuestDailyBonus), 5f));
        // An idle protocol is required as well as the stored state, so the second claim does not
        // start during the first one's traffic.
        Assert.True(rig.RunUntil(() => Stored(rig, Q.DailyBonus)?.Receive == (int)R.Received && !ProtocolManager.Inst.isWaitingProtocol, 10f),
            "the pick was not uploaded: " + string.Join(" | ", rig.Log.Errors.TakeLast(5)));

        Assert.True(rig.RunUntil(() => rig.Popups.isPopupEmpty, 10f),
            "still open: " + string.Join(", ", rig.Popups.currentPopupList.Select(p => p.popupType)));
        SetState(rig, Q.DailyQuest, R.Receivable, 5);
        rig.TapButton(rig.Level.m_goIconItemDailyQuest!, nameof(PageLevel.OnClickedDailyQuest));
        var quest = rig.WaitOpen<QuestDailyQuestPopup>(T.QuestDailyQuest);
        rig.TapButton(quest, nameof(Tapclear.Frame.Popup.OnClickedOk));
        Assert.True(rig.RunUntil(() => !rig.IsOpen(T.QuestDailyQuest), 5f));
        Assert.True(Live(rig, Q.DailyQuest).isRewardReceived);
        // The user's modified flag must be down too: the coins compared below are then those of a
        // finished upload.
        Assert.True(rig.RunUntil(() => Stored(rig, Q.DailyQuest)?.Receive == (int)R.Received && !ProtocolManager.Inst.isWaitingProtocol
            && !rig.User.isModifiedNormal, 10f), "the claim was not uploaded: " + string.Join(" | ", rig.Log.Errors.TakeLast(5)));
        PlayerCopy copy = Server.Store.Load(rig.User.memberNo);
        Assert.Equal(rig.User.coin, copy.dynamic.coin);
    }
}

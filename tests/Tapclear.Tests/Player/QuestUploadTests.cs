/*
 * Sets up a star chest, a gift and a star ranking count on one installation, uploads them, and
 * checks that a second installation with the same device id gets them back. What links the two
 * rigs is the fixture's server and the device id string. NewUserData has to store that id before
 * the component is created and loaded, since the id ties the new installation to the old player.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.LocalServer;
using Tapclear.Player;
using Tapclear.Tests.Net;
using Q = Tapclear.Core.CommonValue.QuestType;
using R = Tapclear.Player.UserQuestData.RewardReceiveState;

namespace Tapclear.Tests.Player;

/// <summary>The quest records and the event-period slots go up with an upload and come back to a wiped installation.</summary>
public class QuestUploadTests : IClassFixture<LocalServerFixture>
{
    private readonly LocalServerFixture m_fixture;
    private LocalServerHost Server => m_fixture.Server;

    public QuestUploadTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    /// <summary>The player data over the shipped tables, whose star-ranking periods cover the rig's day.</summary>
    private static UserData NewUserData(string? device = null)
    {
        TestContent.Use(RepoContent.Built);
        if (device != null)
            SecurityPlayerPrefs.SetString(UserAccount.PlayerPrefsNameDeviceId, device);
        CSVManager.Inst.Init();
        UserData d = new SceneObject("UserData").AddComponent<UserData>();
        d.Load();
        return d;
    }

    /// <summary>
    /// Finds IsModified on the part's concrete type by reflection; Type.EmptyTypes selects the
    /// overload without parameters. A part must have it as a public method, or the lookup gives
    /// null and this throws.
    /// </summary>
    private static bool IsMarked(Tapclear.Net.IServerSyncPart part) => (bool)part.GetType().GetMethod("IsModified", Type.EmptyTypes)!.Invoke(part, null)!;

    [Fact]
    public void AClaimedChestAndTheStarsOfAPeriodComeBackToAWipedInstallation()
    {
        string device;
        using (var rig = GameRig.Web(Server.BaseUrl))
        {
            UserData d = NewUserData();
            device = d.deviceID;
            Assert.Equal(4, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
            // As after a star-chest claim at 23 stars and a taken gift.
            UserQuestData chest = d.quest.GetQuestData(Q.StarChest)!;
            chest.rewardIndex = 1;
            chest.clearValue = 8;
            chest.UpdateRewardReceiveState(R.NotReceivable);
            d.quest.GetQuestData(Q.TumboGift)!.UpdateRewardReceiveState(R.Received);
            int giftTime = d.quest.GetQuestData(Q.TumboGift)!.rewardTime;
            d.questServer.AddStarRankingCount(3);
            // Needs a ranking period that covers the rig's day, which is why NewUserData loads the
            // shipped tables.
            Assert.Equal(3, d.questServer.GetTodayStarRanking()!.count);

            var results = new List<bool>();
            d.SaveToServer(ok => results.Add(ok));
            rig.Pump(() => results.Count > 0);
            Assert.Equal([true], results);
            Assert.True(giftTime > 0);
            // Nothing is left marked for the next upload.
            Assert.Equal("", string.Join(",", d.syncParts.Where(IsMarked).Select(p => p.GetType().Name)));
        }

        using (var rig = GameRig.Web(Server.BaseUrl))
        {
            UserData d = NewUserData(device);
            // The first login of this device was answered with 4; the same id now gets 3, so the
            // server knows the player.
            Assert.Equal(3, rig.Call(cb => rig.Protocol.Login(cb)).Ret);
            // The order matters: the server copy is emptied, the download fills it, and
            // CopyFromServer then brings it into the parts.
            d.ResetServerCopy();
            Assert.Equal(1, rig.Call(cb => rig.Protocol.GetUserDataAll(cb)).Ret);
            d.CopyFromServer();

            UserQuestData chest = d.quest.GetQuestData(Q.StarChest)!;
            Assert.Equal((1, 8, R.NotReceivable), (chest.rewardIndex, chest.clearValue, chest.rewardReceive));
            Assert.Equal(R.Received, d.quest.GetQuestData(Q.TumboGift)!.rewardReceive);
            int today = Help.GetTodayDateUtc();
            UserStarRanking slot = d.questServer.GetTodayStarRanking()!;
            // Both the start and the end date count as inside the period.
            Assert.Equal((true, 3), (today >= slot.startDate && today <= slot.endDate, slot.count));
        }
    }
}

using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.LocalServer;
using Tapclear.Net;
using Tapclear.Play;

namespace Tapclear.Tests.Net;

/// <summary>What a level start changes in the player's data, as it reaches the local back end.</summary>
public class LevelStartUploadTests : IClassFixture<LocalServerFixture>
{
    private const CommonValue.ItemCategory Booster = CommonValue.ItemCategory.ConsumeBooster;

    private readonly LocalServerFixture m_fixture;

    public LevelStartUploadTests(LocalServerFixture fixture)
    {
        m_fixture = fixture;
        fixture.ResetRoutes();
    }

    [Fact]
    public void StartBoostersTakenWhileTheStartsOwnUploadIsInFlightReachTheServer()
    {
        LocalServerHost server = m_fixture.Server;
        using OnlineRig rig = GameRig.Online(server.BaseUrl, new MemoryPreferenceStore());
        rig.Settle();
        int open = (int)CSVManager.Inst.GetSystemValue(CSVSystemValue.Key.BoosterItemOpenLevelNum);
        rig.User.levelInfo.UpdateClearLevelNum(open - 1 - rig.User.clearLevelNum);
        for (int i = 0; i < 3; i++)
            rig.User.inven.UpdateInvenItem(Booster, i, 3, false);
        rig.User.Save();
        rig.User.SaveToServer(null);
        rig.Settle();
        // Back through the login, so the lobby is built for that progress, as after a restart.
        rig.Stages.CallbackGotoLogin(0);
        Assert.True(rig.Run(() => rig.Stages.stage != StageManager.Stage.Lobby), "the login never came back");
        rig.Boot();
        rig.Settle();

        // Play opens the level-select popup; all three boosters are chosen and the level started. The level start
        // uploads the spent heart at once; the three boosters are taken in the same frame and ask for an upload of
        // their own while the first is still under way (held a little longer by the server).
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        var select = rig.WaitOpen<LevelSelectPopup>(PopupManager.PopupType.LevelSelect);
        Assert.Equal(open, rig.User.stuff.lastLevelNum);
        int[] before = Enumerable.Range(0, 3).Select(i => rig.User.inven.GetItemCount(Booster, i)).ToArray();
        select.m_goBoosterUI!.OnClickedBoosterOnOff_00();
        select.m_goBoosterUI.OnClickedBoosterOnOff_01();
        select.m_goBoosterUI.OnClickedBoosterOnOff_02();
        server.Delays["save_userdata_all.php"] = TimeSpan.FromMilliseconds(300);
        select.OnClickedOk();
        Assert.True(rig.Run(() => rig.Stages.stage == StageManager.Stage.Game && !rig.Stages.isChangingStage
            && rig.Game.state == GameStage.State.Play), "play never began");
        Assert.True(rig.Run(() => rig.User.inven.GetItemCount(Booster, 2) == before[2] - 1 && !rig.Slot.isPlayingTurn
            && !ProtocolManager.Inst.isWaitingProtocol), "the boosters never landed");
        rig.Host.StepSeconds(1f);
        rig.Settle();

        var held = Enumerable.Range(0, 3).Select(i => rig.User.inven.GetItemCount(Booster, i)).ToArray();
        Assert.Equal(before.Select(n => n - 1), held);
        var stored = Enumerable.Range(0, 3)
            .Select(i => server.Store.Load(rig.User.memberNo).inven.Single(e => e.Category == (int)Booster && e.Index == i).Count)
            .ToArray();
        Assert.Equal(held, stored);
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("State Already", StringComparison.Ordinal));
    }
}

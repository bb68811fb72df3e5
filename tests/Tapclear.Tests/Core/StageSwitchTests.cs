using Tapclear.App;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;

namespace Tapclear.Tests.Core;

public class StageSwitchTests
{
    [Theory]
    // target stages in order; the last switch is timed from the call to the frame the new stage is current.
    [InlineData(new[] { StageManager.Stage.Game }, 2.0f, 2.15f)]
    [InlineData(new[] { StageManager.Stage.Game, StageManager.Stage.Lobby }, 2.5f, 2.65f)]
    [InlineData(new[] { StageManager.Stage.Game, StageManager.Stage.Lobby, StageManager.Stage.Game }, 2.0f, 2.15f)]
    public void FadedSwitchesTakeTheirMinimumAndPrepareTheNewStageUnderTheCover(StageManager.Stage[] route, float min, float max)
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        FrameRig.PlainGameStage game = rig.GameStage;
        LobbyStage lobby = LobbyStage.Inst!;

        float elapsed = 0f;
        foreach (StageManager.Stage target in route)
        {
            StageManager.Stage from = rig.Stages.stage;
            int loadPre = game.loadPreCount;
            int entered = lobby.enterCount;
            float start = GameClock.Time;
            rig.Stages.ChangeStage(target);
            Assert.True(rig.Stages.isChangingStage);
            Assert.Equal(from, rig.Stages.stage);
            rig.Host.StepFrame();
            FadeInOutManager fade = FadeInOutManager.Inst!;
            Assert.True(fade.isFadeOut);
            // Into a level one game picture shows; back from one, a player without an account sees an account hint.
            Assert.False(fade.m_goFromLogin!.ActiveSelf);
            Assert.Equal(target == StageManager.Stage.Game, fade.m_goToGameParent!.ActiveSelf);
            Assert.Equal(target == StageManager.Stage.Lobby, fade.m_goAccountParent!.ActiveSelf);
            if (target == StageManager.Stage.Game)
                Assert.Single(fade.m_goToGame, p => p.ActiveSelf);
            else
                Assert.NotEqual(fade.m_goAccountRegister!.ActiveSelf, fade.m_goAccountRestore!.ActiveSelf);
            Assert.True(rig.Host.RunUntil(() => rig.Stages.stage == target, 5f));
            elapsed = GameClock.Time - start;

            Assert.True(rig.IsActive(rig.Stages.GetStage(target)));
            Assert.False(rig.IsActive(rig.Stages.GetStage(from)));
            Assert.Equal(from, rig.Stages.preStage);
            Assert.Equal(target == StageManager.Stage.Game ? loadPre + 1 : loadPre, game.loadPreCount);
            Assert.Equal(target == StageManager.Stage.Lobby ? entered + 1 : entered, lobby.enterCount);
            Assert.False(fade.isFadeOut);

            // The switch ends 0.2 s after the new stage is current.
            Assert.True(rig.Stages.isChangingStage);
            rig.Host.StepSeconds(0.21f);
            Assert.False(rig.Stages.isChangingStage);
        }
        Assert.InRange(elapsed, min, max);
    }

    [Fact]
    public void TheLobbyMusicStartsOnTheFirstArrivalAndAdvancesOnEachReturn()
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        // The fixture's sound table has only the first lobby track, so the sound manager names each track it is
        // asked for in its "no such row" line.
        string Asked() => string.Join(",", rig.Log.Errors.Where(e => e.StartsWith("[Sound] invalid SoundType:BgmMain")).Select(e => e[^9..]));
        Assert.Equal("BgmMain02", Asked());

        rig.Stages.ChangeStage(StageManager.Stage.Game);
        Assert.True(rig.Host.RunUntil(() => !rig.Stages.isChangingStage, 5f));
        rig.Stages.ChangeStage(StageManager.Stage.Lobby);
        Assert.True(rig.Host.RunUntil(() => !rig.Stages.isChangingStage, 5f));
        Assert.Equal("BgmMain02,BgmMain03", Asked());
    }

    [Fact]
    public void ASecondSwitchWhileOneRunsIsRefused()
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);

        rig.Stages.ChangeStage(StageManager.Stage.Game);
        rig.Host.StepSeconds(0.5f);
        rig.Stages.ChangeStage(StageManager.Stage.Lobby);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("[StageManager] ChangeStage : a switch is running"));

        Assert.True(rig.Host.RunUntil(() => !rig.Stages.isChangingStage, 5f));
        Assert.Equal(StageManager.Stage.Game, rig.Stages.stage);
        rig.Host.StepSeconds(3f);
        Assert.Equal(StageManager.Stage.Game, rig.Stages.stage);
        Assert.Equal(1, rig.GameStage.loadPreCount);
    }

    [Fact]
    public void AStageThatFailsToStartIsLogged_AndTheSwitchStillEnds()
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        rig.GameStage.throwOnInit = true;

        rig.Stages.ChangeStage(StageManager.Stage.Game);
        Assert.True(rig.Host.RunUntil(() => !rig.Stages.isChangingStage, 5f));
        Assert.Equal(StageManager.Stage.Game, rig.Stages.stage);
        Assert.False(FadeInOutManager.Inst!.isFadeOut);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("[StageManager] CoChangeStage : GameStage Init failed"));
    }

    [Fact]
    public void AStageWithoutATemplateIsLoggedAndNotSwitchedTo()
    {
        string path = StageManager.TemplatePath(StageManager.StagePaths[(int)StageManager.Stage.Game]);
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.Host.StepFrame();
        Templates.Unregister(path);
        try
        {
            rig.RunToLobbyOrTerms();
            rig.Host.StepSeconds(0.3f);
            Assert.Null(rig.Stages.GetStage(StageManager.Stage.Game));

            rig.Stages.ChangeStage(StageManager.Stage.Game);
            Assert.False(rig.Stages.isChangingStage);
            Assert.Equal(StageManager.Stage.Lobby, rig.Stages.stage);
            Assert.True(rig.IsActive(LobbyStage.Inst));
            Assert.Contains(rig.Log.Errors, e => e.StartsWith("[StageManager] LoadStage : no stage template"));
        }
        finally
        {
            StartScene.RegisterTemplates();
        }
    }

    [Fact]
    public void BlurFollowsTheStrongestOpenPopup_AndChangesOnlyOnChange()
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        var blur = rig.Stages.goCameraBlur!;
        Assert.False(blur.enabled);

        rig.Popups.AddNotice("1", null, false);
        rig.Popups.AddLoading();
        rig.Host.StepFrame();
        Assert.Equal(StageManager.BlurType.Strong, rig.Stages.blurType);
        Assert.True(blur.enabled);
        Assert.Equal((2, 2), (blur.downsample, blur.iterations));

        rig.Popups.ClosePopup(PopupManager.PopupType.Notice);
        rig.Host.StepFrame();
        Assert.Equal(StageManager.BlurType.Weak, rig.Stages.blurType);
        Assert.Equal((1, 1), (blur.downsample, blur.iterations));

        blur.downsample = 7;
        rig.Stages.SetBlur(StageManager.BlurType.Weak);
        Assert.Equal(7, blur.downsample);

        rig.Popups.CloseLoading();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(StageManager.BlurType.None, rig.Stages.blurType);
        Assert.False(blur.enabled);
    }
}

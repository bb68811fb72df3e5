/*
 * Checks switching between the lobby and game stages, with the cover shown meanwhile, the lobby
 * music and the popup blur. Each test builds a rig whose store already has the terms accepted,
 * runs it to the lobby, and where needed waits 0.3 s for that first switch to finish, since a new
 * one is refused until then. It then calls ChangeStage, steps frames, and reads the flags of the
 * stage manager, the fade manager and the log. The template registry is shared between tests, so
 * removing the game stage's template is undone in a finally block.
 */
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
            // These are taken before the call so that the counts and the time can be compared for
            // this one switch, whatever earlier legs of the route did.
            StageManager.Stage from = rig.Stages.stage;
            int loadPre = game.loadPreCount;
            int entered = lobby.enterCount;
            float start = GameClock.Time;
            rig.Stages.ChangeStage(target);
            // The switch is marked as running at once, but the old stage stays current until the
            // cover hides the exchange.
            Assert.True(rig.Stages.isChangingStage);
            Assert.Equal(from, rig.Stages.stage);
            // The cover comes up with the next frame, so its pictures can be checked only after
            // this step.
            rig.Host.StepFrame();
            FadeInOutManager fade = FadeInOutManager.Inst!;
            Assert.True(fade.isFadeOut);
            // A level start shows one game picture; back in the lobby a player without an account meets an
            // account hint.
            bool hint = target == StageManager.Stage.Lobby;
            Assert.False(fade.m_goFromLogin!.ActiveSelf);
            Assert.Equal(!hint, fade.m_goToGameParent!.ActiveSelf);
            Assert.Equal(hint, fade.m_goAccountParent!.ActiveSelf);
            if (!hint)
                Assert.Single(fade.m_goToGame, p => p.ActiveSelf);
            Assert.True(rig.Host.RunUntil(() => rig.Stages.stage == target, 5f));
            // Overwritten on every leg, so the range at the end judges only the last switch: at
            // least 2.0 s into a level and 2.5 s back to the lobby.
            elapsed = GameClock.Time - start;

            Assert.True(rig.IsActive(rig.Stages.GetStage(target)));
            Assert.False(rig.IsActive(rig.Stages.GetStage(from)));
            Assert.Equal(from, rig.Stages.preStage);
            // Only the stage being entered is prepared, and exactly once. Going to the lobby must
            // leave the game's load count alone, and the other way round.
            Assert.Equal(target == StageManager.Stage.Game ? loadPre + 1 : loadPre, game.loadPreCount);
            Assert.Equal(target == StageManager.Stage.Lobby ? entered + 1 : entered, lobby.enterCount);
            // By the time the new stage is current the cover is already lifting.
            Assert.False(fade.isFadeOut);

            // The switch ends 0.2 s after the new stage is current.
            Assert.True(rig.Stages.isChangingStage);
            // Slightly more than the 0.2 s tail, so the flag is surely down before the next leg
            // calls ChangeStage.
            rig.Host.StepSeconds(0.21f);
            Assert.False(rig.Stages.isChangingStage);
        }
        Assert.InRange(elapsed, min, max);
    }

    /// <summary>
    /// The least a popup can be; the test needs account screens that exist, not ones that do
    /// anything.
    /// </summary>
    private sealed class PlainPopup : Popup
    {
    }

    [Theory]
    [InlineData(false, false, false)]   // no account screens: a game picture, whoever plays
    [InlineData(true, false, true)]     // with them, a player without an account always meets one of the two hints
    [InlineData(true, true, false)]     // a registered player meets the restore hint or a game picture
    public void BackFromALevelTheCoverHintsOnlyAtAccountScreensThatExist(bool screens, bool registered, bool alwaysHint)
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        if (!screens)
        {
            // The shipped screens are taken away once the first scene has registered them.
            rig.Host.StepFrame();
            foreach (PopupManager.PopupType type in new[] { PopupManager.PopupType.AccountRegister, PopupManager.PopupType.AccountStore })
                Templates.Unregister(StageManager.TemplatePath(PopupManager.PopupPaths[(int)type]));
        }
        else
        {
            foreach (PopupManager.PopupType type in new[] { PopupManager.PopupType.AccountRegister, PopupManager.PopupType.AccountStore })
                Templates.Register(StageManager.TemplatePath(PopupManager.PopupPaths[(int)type]), () => new SceneObject(type.ToString()).AddComponent<PlainPopup>().SceneObject);
        }
        rig.RunToLobbyOrTerms();
        // The hints depend on which account screens the popup manager knows, so it has to be ready
        // before the first cover is drawn.
        Assert.True(rig.Host.RunUntil(() => rig.Popups.isInit, 5f));
        // An account id is all it takes here to count as registered.
        if (registered)
            Tapclear.Player.UserData.Inst.account.accountId = "player";
        FadeInOutManager fade = FadeInOutManager.Inst!;
        int hints = 0, register = 0;
        // The cover picks its picture by chance, so one draw proves little; forty show which
        // choices can come up.
        for (int i = 0; i < 40; i++)
        {
            // Only the cover is played, without a real stage switch, so the loop needs no frames
            // between draws.
            fade.PlayFadeOut(StageManager.Stage.Game, StageManager.Stage.Lobby);
            bool hint = fade.m_goAccountParent!.ActiveSelf;
            // The account hints and the game pictures exclude each other; exactly one of the two
            // groups is shown.
            Assert.NotEqual(hint, fade.m_goToGameParent!.ActiveSelf);
            if (!hint)
            {
                Assert.Single(fade.m_goToGame, p => p.ActiveSelf);
                continue;
            }
            hints++;
            // Within the hint group, too, exactly one of register and restore is active.
            Assert.NotEqual(fade.m_goAccountRegister!.ActiveSelf, fade.m_goAccountRestore!.ActiveSelf);
            if (fade.m_goAccountRegister.ActiveSelf)
                register++;
        }
        // Three outcomes: no hints without screens, 40 of 40 for a player without an account, and
        // a mixture for a registered one, where both kinds must appear at least once.
        if (!screens)
            Assert.Equal(0, hints);
        else if (alwaysHint)
            Assert.Equal(40, hints);
        else
            Assert.InRange(hints, 1, 39);
        // A registered player is never asked to register, so all the hints counted for one were
        // restore hints.
        if (registered)
            Assert.Equal(0, register);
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
        // The first arrival already asks for the second track, and coming back from a level moves
        // on to the third.
        Assert.Equal("BgmMain02", Asked());

        rig.Stages.ChangeStage(StageManager.Stage.Game);
        // Waits for the whole switch including its tail, because a call made earlier would be
        // refused and the music would not advance.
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
        // Half a second is well inside a switch that takes at least 2 s, so the second request is
        // sure to meet a running one.
        rig.Host.StepSeconds(0.5f);
        rig.Stages.ChangeStage(StageManager.Stage.Lobby);
        Assert.Contains(rig.Log.Errors, e => e.StartsWith("[StageManager] ChangeStage : a switch is running"));

        Assert.True(rig.Host.RunUntil(() => !rig.Stages.isChangingStage, 5f));
        Assert.Equal(StageManager.Stage.Game, rig.Stages.stage);
        // Time enough for another whole switch: the refused request must be dropped, not queued
        // and carried out later.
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
        // Makes the game stage throw while it starts. The switch must still finish, with the stage
        // current and the cover lifted, or the player would be left behind a cover that never
        // goes.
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
        // The first frame registers the templates, so removing one any earlier would be undone by
        // it.
        rig.Host.StepFrame();
        Templates.Unregister(path);
        try
        {
            rig.RunToLobbyOrTerms();
            rig.Host.StepSeconds(0.3f);
            Assert.Null(rig.Stages.GetStage(StageManager.Stage.Game));

            rig.Stages.ChangeStage(StageManager.Stage.Game);
            // The missing stage is found before anything starts: no switch is marked as running
            // and the lobby stays current and active.
            Assert.False(rig.Stages.isChangingStage);
            Assert.Equal(StageManager.Stage.Lobby, rig.Stages.stage);
            Assert.True(rig.IsActive(LobbyStage.Inst));
            Assert.Contains(rig.Log.Errors, e => e.StartsWith("[StageManager] LoadStage : no stage template"));
        }
        finally
        {
            // The registry outlives this rig, so the removed template has to be put back even when
            // an assertion fails.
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

        // Two popups with different blur are open together: the notice asks for strong, the
        // loading screen for weak. Strong has to win whichever was added last.
        rig.Popups.AddNotice("1", null, false);
        rig.Popups.AddLoading();
        rig.Host.StepFrame();
        Assert.Equal(StageManager.BlurType.Strong, rig.Stages.blurType);
        Assert.True(blur.enabled);
        Assert.Equal((2, 2), (blur.downsample, blur.iterations));

        // With the notice gone the loading screen is the strongest one left, so the blur drops to
        // weak with one downsample and one iteration.
        rig.Popups.ClosePopup(PopupManager.PopupType.Notice);
        rig.Host.StepFrame();
        Assert.Equal(StageManager.BlurType.Weak, rig.Stages.blurType);
        Assert.Equal((1, 1), (blur.downsample, blur.iterations));

        // A marker value that no blur type sets here. Asking for the type already in force must
        // leave it at 7, which shows that the camera settings are not written again.
        blur.downsample = 7;
        rig.Stages.SetBlur(StageManager.BlurType.Weak);
        Assert.Equal(7, blur.downsample);

        rig.Popups.CloseLoading();
        // Once no popup is left the blur component itself is disabled, not just set to weaker
        // values.
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(StageManager.BlurType.None, rig.Stages.blurType);
        Assert.False(blur.enabled);
    }
}

/*
 * Drives the game through a GameRig, frame by frame, from the first boot step over splash and
 * login to the lobby, and checks the stage and login state it reaches. Each test builds its own
 * rig, lets time pass by stepping the rig's host, and uses RunToLobbyOrTerms to carry it to the
 * lobby or to the terms popup that holds the lobby back. Tests that do not care about the terms
 * start from a store in which they are already accepted. The answer tests skip the network and
 * call the login's callbacks directly.
 */
using Tapclear.App;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Net;
using Tapclear.Player;

namespace Tapclear.Tests.Core;

public class StartAndLoginTests
{
    [Fact]
    public void TheFirstRunBootsStepByStep_FallsThroughTheLoginOffline_AndHoldsTheLobbyForTheTerms()
    {
        using var rig = GameRig.Frame();
        rig.Host.StepFrame();
        Assert.Equal(StageManager.Stage.Login, rig.Stages.stage);
        Assert.Equal(LoginStage.State.Splash, rig.Login.state);
        Assert.Equal(60, GameClock.TargetFrameRate);

        // One boot step per frame; the managers it waits for take one frame each.
        var steps = new List<int> { rig.Login.loadStep };
        while (!rig.Login.isLoadComplete)
        {
            rig.Host.StepFrame();
            steps.Add(rig.Login.loadStep);
        }
        // Distinct is needed because a step that waits for a manager is recorded once per frame:
        // 1, 2, 2, 3 becomes 1, 2, 3. A skipped or reordered step still breaks the comparison.
        Assert.Equal(Enumerable.Range(1, LoginStage.LoadStepCount), steps.Distinct());
        // Repeated steps count here, so a step that waits too long fails even though Distinct
        // hides it above.
        Assert.True(steps.Count < 20, "the boot took " + steps.Count + " frames");
        Assert.NotNull(LobbyStage.Inst);
        Assert.NotNull(rig.Stages.GetStage(StageManager.Stage.Game));
        Assert.False(rig.IsActive(LobbyStage.Inst));
        Assert.False(rig.IsActive(rig.Stages.GetStage(StageManager.Stage.Game)));

        // The boot was fast, yet the splash holds for its full second.
        Assert.Equal(LoginStage.State.Splash, rig.Login.state);
        // The return value is not checked because the next range covers both errors: leaving the
        // splash early gives too small a time, running into the two second limit too large a one.
        rig.Host.RunUntil(() => rig.Login.state != LoginStage.State.Splash, 2f);
        Assert.InRange(GameClock.Time, LoginStage.SplashTime, LoginStage.SplashTime + 0.05f);
        Assert.True(FadeInOutManager.Inst!.isFadeOut);

        // No server: the version check fails and the machine goes straight to its completion, then to the lobby
        // switch, which waits for the terms above the login cover.
        rig.RunToLobbyOrTerms();
        Assert.Equal(LoginStage.State.WaitChangeStage, rig.Login.state);
        Assert.False(ProtocolManager.Inst.isLogin);
        Assert.True(rig.Popups.IsActivePopup(PopupManager.PopupType.Terms));
        Assert.Same(FadeInOutManager.Inst.parentPopup!.Transform, rig.Popups.GetPopup(PopupManager.PopupType.Terms)!.Transform.Parent);
        // Three more seconds show that the stage change does not time out: it stays pending until
        // the popup is answered.
        rig.Host.StepSeconds(3f);
        Assert.Equal(StageManager.Stage.Login, rig.Stages.stage);
        Assert.False(rig.IsActive(LobbyStage.Inst));
        Assert.True(rig.Stages.isChangingStage);
    }

    [Fact]
    public void AcceptingTheTermsSavesTheFlagAndActivatesTheLobby_ASecondRunGoesStraightThere()
    {
        // Declared outside the first rig's block so that the saved flag outlives that rig and can
        // be handed to the second one.
        MemoryPreferenceStore store;
        using (var rig = GameRig.Frame())
        {
            store = rig.Store;
            rig.RunToLobbyOrTerms();
            var terms = (TermsPopup)rig.Popups.GetPopup(PopupManager.PopupType.Terms)!;
            rig.Settle();
            terms.OnClickedAgree();
            Assert.True(rig.Host.RunUntil(() => rig.Stages.stage == StageManager.Stage.Lobby, 2f));
            Assert.True(rig.IsActive(LobbyStage.Inst));
            Assert.False(rig.IsActive(rig.Login));
            Assert.Equal(1, LobbyStage.Inst!.enterCount);
            Assert.Equal(StageManager.Stage.Login, rig.Stages.preStage);
            Assert.Same(rig.Popups.m_parentPopup!.Transform, terms.Transform.Parent);
            // Setting the flag in memory is not enough; the store must also have been flushed for
            // the acceptance to count as saved.
            Assert.True(store.FlushCount > 0);
            Assert.False(Application.IsQuitRequested);
            // The stage already reads Lobby before the change is over, so isChangingStage is only
            // checked after a further quarter second.
            rig.Host.StepSeconds(0.25f);
            Assert.False(rig.Stages.isChangingStage);
        }

        using (var second = GameRig.Frame(store))
        {
            second.RunToLobbyOrTerms();
            Assert.Equal(StageManager.Stage.Lobby, second.Stages.stage);
            Assert.False(second.Popups.IsActivePopup(PopupManager.PopupType.Terms));
        }
    }

    [Fact]
    public void RefusingTheTermsQuits_AndTheLobbyNeverShows()
    {
        using var rig = GameRig.Frame();
        rig.RunToLobbyOrTerms();
        rig.Settle();
        Popup terms = rig.Popups.GetPopup(PopupManager.PopupType.Terms)!;

        // Neither the back key nor a tap beside the window closes it.
        Assert.False(rig.Popups.TryClosePopupAtLast());
        terms.OnClickedEmptySpace();
        rig.Settle();
        Assert.True(rig.Popups.IsActivePopup(PopupManager.PopupType.Terms));

        ((TermsPopup)terms).OnClickedDisagree();
        rig.Host.StepSeconds(1f);
        Assert.True(Application.IsQuitRequested);
        Assert.False(rig.IsActive(LobbyStage.Inst));
        // The default of 0 is also what a missing key returns, so this holds whether the refusal
        // writes 0 or writes nothing.
        Assert.Equal(0, SecurityPlayerPrefs.GetInt(UserStuff.PlayerPrefsNameTerms, 0));
    }

    /// <summary>
    /// The login waits for the shorter of the sound's length and two seconds: a sound of 0.5 s ends
    /// the wait at 0.5 s, one of 5 s is cut off at 2 s.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(5f, 2.0f)]
    public void TheLoginEndsWhenTheIntroSoundEnds_OrTwoSecondsAfterItBegan(float soundSeconds, float expectedWait)
    {
        IAudioDevice before = AudioSystem.Device;
        // The device is static and shared with other tests, so it is put back in the finally
        // block. The rig is declared inside the try and is therefore disposed before the device
        // changes back.
        AudioSystem.Device = new FakeAudioDevice();
        try
        {
            using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
            rig.Host.StepFrame();
            // One channel at 1000 samples a second makes the array length the duration in
            // milliseconds: 0.5 s gives 500 samples. The clip must be in place before the splash
            // ends, since the sound is already playing once the state is Loading.
            rig.Login.m_goSoundBI!.Clip = new AudioClip("intro", new short[(int)(soundSeconds * 1000)], 1, 1000);
            Assert.True(rig.Host.RunUntil(() => rig.Login.state == LoginStage.State.Loading, 2f));
            float soundStart = GameClock.Time;
            Assert.True(rig.Login.m_goSoundBI.IsPlaying);

            rig.RunToLobbyOrTerms();
            Assert.InRange(GameClock.Time - soundStart, expectedWait, expectedWait + 0.05f);
        }
        finally
        {
            AudioSystem.Device = before;
        }
    }

    [Fact]
    public void TheRestartGoesBackThroughTheLoginToTheLobby()
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        rig.Stages.CallbackGotoLogin(0);
        rig.Host.StepFrames(3);
        // The first start counts as a load too, so one restart makes two.
        Assert.Equal(2, SceneManager.LoadCount);
        Assert.Equal(StageManager.Stage.Login, rig.Stages.stage);
        rig.RunToLobbyOrTerms();
        Assert.Equal(StageManager.Stage.Lobby, rig.Stages.stage);
    }

    /// <summary>
    /// Each row feeds one result code to one callback. The rows with true are the codes that the
    /// callback does not know, such as 0 for the version or -5 for the server info: they log
    /// "Invalid Ret" and still end in the completion. A binary update and a blocked user are the
    /// two answers here that hold the login in a state of their own.
    /// </summary>
    [Theory]
    [InlineData(nameof(LoginStage.CallbackGetVersion), 2, LoginStage.State.WaitChangeStage, false)]
    [InlineData(nameof(LoginStage.CallbackGetVersion), 4, LoginStage.State.WaitChangeStage, false)]
    [InlineData(nameof(LoginStage.CallbackGetVersion), 3, LoginStage.State.VersionCheckBinaryUpdate, false)]
    [InlineData(nameof(LoginStage.CallbackGetVersion), 0, LoginStage.State.WaitChangeStage, true)]
    [InlineData(nameof(LoginStage.OnCallbackLogin), 6, LoginStage.State.LoginBlockedUser, false)]
    [InlineData(nameof(LoginStage.OnCallbackLogin), 7, LoginStage.State.WaitChangeStage, true)]
    [InlineData(nameof(LoginStage.OnCallbackLoadServerData), 2, LoginStage.State.WaitChangeStage, false)]
    [InlineData(nameof(LoginStage.CallbackGetServerInfo), 1, LoginStage.State.WaitChangeStage, false)]
    [InlineData(nameof(LoginStage.CallbackGetServerInfo), -5, LoginStage.State.WaitChangeStage, true)]
    public void EveryAnswerLeadsOn_AnUnknownOneEndsInTheCompletionInsteadOfWaiting(string handler, int ret, LoginStage.State expected, bool logged)
    {
        using var rig = GameRig.Frame(FrameRig.StoreWithTermsAccepted());
        rig.RunToLobbyOrTerms();
        rig.Host.StepSeconds(0.3f);
        LoginStage login = rig.Login;
        // The login object is inactive once the lobby is shown, so it is switched on again to let
        // its state machine run in the next frame.
        login.SceneObject.SetActive(true);
        // Only the increase matters, so messages logged during the boot do not disturb the result.
        int errorsBefore = rig.Log.Errors.Count(e => e.Contains("Invalid Ret"));

        // Binds the method by name to this login instance. A handler whose signature no longer
        // fits the Callback delegate makes this throw rather than being skipped.
        var callback = (ProtocolManager.Callback)Delegate.CreateDelegate(typeof(ProtocolManager.Callback), login, handler);
        callback(ret, ProtocolError.None, 0);
        // The completion waits for the intro sound (silent here) late in the frame, then asks for the lobby.
        rig.Host.StepFrame();

        Assert.Equal(expected, login.state);
        Assert.Equal(logged, rig.Log.Errors.Count(e => e.Contains("Invalid Ret")) > errorsBefore);
    }
}

using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;
using Tapclear.Player;
using Tapclear.Tiles;
using Tapclear.Tutorial;

namespace Tapclear.Tests.Tutorial;

/// <summary>
/// The tutorials a new player meets, through the real first scene: the lobby's first step, level 1's steps, the
/// start-booster and hammer rewards, level 9 with and without a hammer, and what is stored over a restart.
/// </summary>
public sealed class TutorialRoadTests
{
    private static LobbyRig FreshLobby(MemoryPreferenceStore? store = null)
    {
        TutorialRig.NextRunWithTutorials();
        return GameRig.Lobby(store);
    }

    [Fact]
    public void AFreshInstallIsShownThePlayButtonAndWalksLevelOnesThreeSteps()
    {
        using LobbyRig rig = FreshLobby();
        rig.WaitStep(1);
        TutorialManager m = TutorialRig.Manager;
        Assert.True(m.tutorialActive);
        // The arrow points down at the play button; the real button hides under its copy.
        SceneObject play = rig.LevelPage.m_goLevelNum!.Transform.Parent!.Parent!.SceneObject;
        Assert.Same(play, m.listTarget[0]);
        Assert.Equal((int)TutorialKinds.ArrowType.Down, m.listArrow[0].shownDirection);
        Assert.False(play.ActiveSelf);
        Assert.True(rig.Lobby.ignoreEscapeKey);
        SceneObject copy = m.listTutorialObject[0];

        // The quest show of the lobby entry waits for the tutorial's check; it is released when the step is done.
        rig.TapObject(copy);
        rig.WaitPlay();
        Assert.Equal(1, rig.Game.csv!.levelNum);
        Assert.True(play.ActiveSelf);
        // A finished level-0 step is not stored.
        Assert.Equal(0, rig.User.dynamic.tutorialLobby);

        // The character stands aside for the tutorial's figures.
        Transform slide = rig.Game.m_goCharMoveIn!.Transform;
        Assert.True(slide.LocalPosition.X < -100f);

        // Two boxes: Kippo speaks first in the second box, then, after a tap, Vessa in the first.
        TutorialDescriptionPopup popup = m.m_goDescriptionPopup!;
        Assert.True(rig.Host.RunUntil(() => popup.isWaitingTap, 10f), "the first text never waited for a tap");
        Assert.Equal(TutorialDescriptionAni.CharType.Kippo, popup.m_goDescription[1]!.charType);
        rig.TapBlank();
        rig.WaitStep(2);
        Assert.Equal(TutorialDescriptionAni.State.TalkingMyself, popup.m_goDescription[0]!.state);
        Assert.Equal(TutorialDescriptionAni.CharType.Vessa, popup.m_goDescription[0]!.charType);
        Assert.True(m.tutorialActive);
        Assert.False(rig.Game.isEnableHelper);
        Assert.True(m.m_goDescriptionPopup!.SceneObject.ActiveSelf);
        Assert.True(m.isSkipButtonShown);
        rig.TapBlank();

        rig.WaitStep(3);
        Assert.True(m.isFingerShown);
        GameMap map = rig.Slot.gameMap!;
        ObjectTile wrong = map.GetTargetTile(3, 7)!;
        rig.TapObject(TutorialRig.CopyAt(3, 7));
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(3, m.tutorialInfo!.key);
        Assert.Same(wrong, map.GetTargetTile(3, 7));
        Assert.False(rig.Slot.isPlayingTurn);

        int movesBefore = rig.Slot.leftMoves;
        rig.TapObject(TutorialRig.CopyAt(4, 7));
        Assert.True(rig.Host.RunUntil(() => rig.Slot.leftMoves == movesBefore - 1, 3f), "the step's tap never reached the board");

        rig.WaitStep(4);
        // From the second step on, the mission panel is pointed at.
        Assert.Contains(rig.Game.m_goMissionPosGrid!.Transform.Parent!.SceneObject, m.listTarget);
        rig.TapObject(m.m_goSkipButtonText!.GetComponentInChildren<Tapclear.Engine.UI.BoxCollider>()!.SceneObject);
        rig.WaitTutorialOver();
        // The last row moves its figures out; the level's character slides back in before the popup goes.
        Assert.True(rig.Host.RunUntil(() => !popup.SceneObject.ActiveSelf, 5f), "the description popup never closed");
        Assert.Equal(0f, slide.LocalPosition.X, 1);
        Assert.False(rig.Game.ignoreEscapeKey);
        Assert.Equal(0, rig.User.dynamic.tutorialGame);
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("Tutorial", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayButtonStepGivesAPlayerWithoutHeartsOneToPlayWith()
    {
        using LobbyRig rig = FreshLobby();
        rig.WaitStep(1);
        TutorialManager m = TutorialRig.Manager;
        rig.SetHearts(0);
        // The step's targets are collected again, as when it is shown.
        m.ClearObjectsTutorial();
        m.Load();
        Assert.Equal(1, rig.User.heart);
        m.ClearObjectsTutorial();
        m.Load();
        Assert.Equal(1, rig.User.heart);
    }

    [Fact]
    public void TheBoosterRewardGrantsAndTheChooserStepShowsOverTheLevelSelectPopup()
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 6, lobbyKey: 0));
        Assert.True(rig.Host.RunUntil(() => rig.User.dynamic.tutorialLobby == CSVTutorialInfo.Key_BoosterItem, 10f), "the reward row never ran");
        for (int i = 0; i < 3; i++)
            Assert.Equal(2, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeBooster, i));
        rig.Host.StepSeconds(1f);
        Assert.False(TutorialRig.Manager.tutorialActive);

        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        rig.WaitStep(13);
        TutorialManager m = TutorialRig.Manager;
        Assert.Contains(m.listTutorialObject, o => o.GetComponent<PopupBoosterUI>() != null);
        Assert.True(rig.IsOpen(PopupManager.PopupType.LevelSelect));
        rig.TapBlank();
        rig.WaitTutorialOver();
        // The chooser step of level 6 is not stored; the reward's key stays.
        Assert.Equal(CSVTutorialInfo.Key_BoosterItem, rig.User.dynamic.tutorialLobby);
    }

    [Fact]
    public void TheHammerRewardIsFollowedByTheItemPopupWithTheGrantedCount()
    {
        MemoryPreferenceStore store = TutorialRig.SavedProgress(clearedLevel: 8, lobbyKey: 13);
        RunHammerSteps(store);
        // After a restart the stored steps do not come back and nothing is granted again.
        using LobbyRig again = GameRig.Lobby(store);
        again.Host.StepSeconds(3f);
        Assert.False(TutorialRig.Manager.tutorialActive);
        Assert.Equal(15, again.User.dynamic.tutorialLobby);
        Assert.Equal(3, again.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 0));
    }

    private static void RunHammerSteps(MemoryPreferenceStore store)
    {
        using LobbyRig rig = GameRig.Lobby(store);
        rig.WaitStep(15);
        Assert.Equal(3, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 0));
        TutorialIngameItemPopup popup = TutorialRig.Manager.m_goIngameItemPopup!;
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.False(TutorialRig.Manager.m_goDescriptionPopup!.SceneObject.ActiveSelf);
        Assert.Equal("popup_tutorial_icon_hammer", popup.m_goIcon[0]!.spriteName);
        Assert.Equal("x3", popup.m_goItemCount[0]!.text);
        // Its close button ends the step as its OK does.
        rig.TapObject(popup.SceneObject.Transform.Find("Body/Close")!.SceneObject);
        rig.WaitTutorialOver();
        Assert.Equal(15, rig.User.dynamic.tutorialLobby);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LevelNinesHammerStepsShowOnlyWithAHammerAndTheirEndIsStored(bool withHammer)
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 8, lobbyKey: 15, gameKey: 10, features: TutorialRig.AllFeatures));
        if (withHammer)
            rig.User.inven.UpdateInvenItem(CommonValue.ItemCategory.ConsumeIngame, 0, 2, false);
        rig.Host.StepSeconds(1f);
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        LevelSelectPopup select = rig.WaitOpen<LevelSelectPopup>(PopupManager.PopupType.LevelSelect);
        rig.TapButton(select, nameof(Popup.OnClickedOk));
        rig.WaitPlay();
        TutorialManager m = TutorialRig.Manager;
        if (!withHammer)
        {
            rig.Host.StepSeconds(3f);
            Assert.False(m.tutorialActive);
            Assert.Equal(10, rig.User.dynamic.tutorialGame);
            return;
        }
        rig.WaitStep(16);
        rig.TapObject(m.listTutorialObject[0]);
        rig.WaitStep(17);
        Assert.Equal(GameValue.ConsumeIngameItemType.Hammer, rig.Game.m_goConsumeIngame!.activeType);
        rig.TapObject(TutorialRig.CopyAt(4, 4));
        rig.WaitTutorialOver();
        Assert.Equal(1, rig.User.inven.GetItemCount(CommonValue.ItemCategory.ConsumeIngame, 0));
        Assert.Equal(17, rig.User.dynamic.tutorialGame);
    }

    [Fact]
    public void TheTumboStepShowsOnItsLevelForAPlayerWhoStoredTheHammerStep()
    {
        // The Tumbo row's fixed key lies below the stored hammer step's; its level lies after it.
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: 30, lobbyKey: 23, gameKey: 17, features: TutorialRig.AllFeatures));
        rig.Host.StepSeconds(1f);
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        LevelSelectPopup select = rig.WaitOpen<LevelSelectPopup>(PopupManager.PopupType.LevelSelect);
        rig.TapButton(select, nameof(Popup.OnClickedOk));
        rig.WaitPlay();
        Assert.Equal(31, rig.Game.csv!.levelNum);
        rig.WaitStepThroughTexts(CSVTutorialInfo.Key_SpecialTileTumbo);
        TutorialManager m = TutorialRig.Manager;
        Assert.True(m.m_goDescriptionPopup!.SceneObject.ActiveSelf);
        // The figures show above the dim; the level's other newcomer follows in the same tutorial.
        Assert.Equal(3, m.listTutorialObject.Count(o => o.GetComponent<ObjectTileSpecialTumbo>() != null));
        // Tumbo speaks without a name, so no empty name plate shows over its words.
        TutorialDescriptionAni tumbo = m.m_goDescriptionPopup.m_goDescription.Single(d => d!.SceneObject.ActiveSelf)!;
        Assert.Equal(TutorialDescriptionAni.CharType.Tumbo, tumbo.charType);
        Assert.False(tumbo.m_goNamePlate!.ActiveSelf);
        rig.TapBlank();
        rig.WaitStep(1311);
        Assert.Contains(m.listTutorialObject, o => o.GetComponent<ObjectTileSpecialJellyfish>() != null);
        // The back key ends a step that a tap anywhere ends.
        Tapclear.Engine.EngineInput.EnqueueBackKey();
        rig.WaitTutorialOver();
        // Play goes on, and the hammer step stays stored.
        Assert.Equal(17, rig.User.dynamic.tutorialGame);
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("Tutorial", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(23, new[] { 1230 })]
    [InlineData(55, new[] { 1550, 1551, 1552 })]
    public void ALevelIntroducesEachPieceAPlayerMeetsThereFirst(int level, int[] keys)
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: level - 1, lobbyKey: 23, gameKey: 17, features: TutorialRig.AllFeatures));
        rig.Host.StepSeconds(1f);
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        LevelSelectPopup select = rig.WaitOpen<LevelSelectPopup>(PopupManager.PopupType.LevelSelect);
        rig.TapButton(select, nameof(Popup.OnClickedOk));
        rig.WaitPlay();
        TutorialManager m = TutorialRig.Manager;
        foreach (int key in keys)
        {
            rig.WaitStepThroughTexts(key);
            // The piece at the row's cell shows above the dim with an arrow over it, and the words are its own.
            CSVTutorialInfo row = CSVManager.Inst.GetTutorialInfo(key)!;
            (int x, int y) = TutorialManager.ParsingPosition(row.param1)[0];
            SceneObject copy = TutorialRig.CopyAt(x, y);
            Assert.IsAssignableFrom<ObjectTileSpecial>(copy.GetComponent<ObjectTile>());
            Assert.Same(rig.Slot.gameMap!.GetTargetTile(x, y)!.SceneObject, m.listTarget[0]);
            Assert.Equal((int)TutorialKinds.ArrowType.Down, m.listArrow[0].shownDirection);
            Assert.True(m.isSkipButtonShown);
            // A speaker with a name shows it on its plate.
            TutorialDescriptionAni speaker = m.m_goDescriptionPopup!.m_goDescription.Single(d => d!.SceneObject.ActiveSelf)!;
            Assert.True(speaker.m_goNamePlate!.ActiveSelf);
            Assert.NotEqual("", speaker.m_goName!.text);
            rig.TapBlank();
        }
        rig.WaitTutorialOver();
        Assert.True(rig.Host.RunUntil(() => !m.m_goDescriptionPopup!.SceneObject.ActiveSelf, 5f), "the words never went");
        Assert.DoesNotContain(rig.Log.Errors, e => e.Contains("Tutorial", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, 5, true)]
    [InlineData(3, 7, false)]
    [InlineData(4, 9, false)]
    public void LevelsTwoToFourTeachTheirBoosterAndARetryMeetsItAgainWhereAContinueDoesNot(int level, int makeKey, bool lose)
    {
        using LobbyRig rig = GameRig.Lobby(TutorialRig.SavedProgress(clearedLevel: level - 1, features: TutorialRig.AllFeatures));
        rig.User.dynamic.UpdateCoin(5000, false);
        rig.Host.StepSeconds(1f);
        rig.TapButton(rig.LevelPage, nameof(PageLevel.OnClickedPlay));
        if (level > TutorialManager.SpecialTutorialLevel_GameStartNoPopupMax)
            rig.TapButton(rig.WaitOpen<LevelSelectPopup>(PopupManager.PopupType.LevelSelect), nameof(Popup.OnClickedOk));
        rig.WaitPlay();
        Assert.Equal(level, rig.Game.csv!.levelNum);
        rig.WaitStep(makeKey);
        TutorialManager m = TutorialRig.Manager;
        // The back key leaves a step that asks for a tap on its target alone.
        Tapclear.Engine.EngineInput.EnqueueBackKey();
        rig.Host.StepSeconds(0.5f);
        Assert.Equal(makeKey, m.tutorialInfo!.key);
        Assert.True(PopupManager.Inst!.isPopupEmpty);
        rig.TapObject(TutorialRig.CopyAt(4, 8));
        // The group becomes its booster, and the next step shows the booster above the dim to be tapped.
        rig.WaitStep(makeKey + 1);
        Assert.IsAssignableFrom<ObjectTileBooster>(TutorialRig.CopyAt(4, 8).GetComponent<ObjectTile>());
        int moves = rig.Slot.leftMoves;
        rig.TapObject(TutorialRig.CopyAt(4, 8));
        rig.WaitTutorialOver();
        Assert.True(rig.Host.RunUntil(() => rig.Slot.leftMoves == moves - 1, 3f), "the booster's tap never reached the board");
        if (!lose)
            return;

        // A continue after the lost offer goes on playing without the tutorial.
        rig.Host.StepSeconds(2f);
        rig.Slot.leftMoves = 0;
        var offer = rig.WaitOpen<GameContinuePopup>(PopupManager.PopupType.GameContinue);
        offer.OnClickedContinue();
        Assert.True(rig.Host.RunUntil(() => rig.Game.state == GameStage.State.Play && rig.Game.isContinue, 5f), "play never went on");
        rig.Host.StepSeconds(2f);
        Assert.False(m.tutorialActive);

        // A retry after the loss meets the tutorial again.
        rig.Slot.leftMoves = 0;
        offer = rig.WaitOpen<GameContinuePopup>(PopupManager.PopupType.GameContinue);
        offer.OnClickedCancel();
        var fail = rig.WaitOpen<GameFailPopup>(PopupManager.PopupType.GameFail);
        fail.OnClickedOk();
        rig.WaitStep(makeKey);
        Assert.False(rig.Game.isContinue);
    }
}

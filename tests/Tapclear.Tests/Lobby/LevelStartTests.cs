/*
 * Starts levels from the lobby's level page and checks the heart cost, the stored level, the
 * popups and the change to the game stage. Play may be refused with a notice, open the
 * level-select popup, or start the change directly. When the popup comes first, the heart is spent
 * on Ok or Enter and not on Play. Tests choose the level and hearts first, then step the host
 * until popups have opened or the stage has changed. SavedHearts checks stored data apart from the
 * live user, and ContentWithBrokenBoard supplies content with a bad board.
 */
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Player;

namespace Tapclear.Tests.Lobby;

public class LevelStartTests
{
    /// <summary>The hearts as the saved player data holds them.</summary>
    private static int SavedHearts()
    {
        // A separate instance loads the data, so a heart spent in memory but not yet saved would
        // show up as a difference.
        var saved = new UserDynamic();
        saved.Load();
        return saved.heart;
    }

    /// <summary>The shipped content as built, with the board file of level 2 missing or damaged.</summary>
    private static string ContentWithBrokenBoard(bool missing)
    {
        // The built content is copied because one file is about to be spoilt, and other tests read
        // the same source.
        string dir = TestContent.NewTempDir();
        foreach (string file in Directory.EnumerateFiles(RepoContent.Built, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(dir, Path.GetRelativePath(RepoContent.Built, file));
            // File.Copy does not make directories, so the target's folder must exist first.
            // CreateDirectory does nothing when it is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string board = Path.Combine(dir, "CSV", "Map", "MapInfo_0002.bytes");
        // Two ways to fail: no file at all, or a file that can be opened but holds just seven
        // bytes.
        if (missing)
            File.Delete(board);
        else
            File.WriteAllBytes(board, [1, 2, 3, 4, 5, 6, 7]);
        return dir;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelWhoseBoardDidNotLoadIsNotStartedAndCostsNoHeart(bool missing)
    {
        using var rig = GameRig.Lobby(content: ContentWithBrokenBoard(missing));
        // Level 2 brings up no level-select popup, so the tap on Play leads straight to the board
        // check.
        rig.SetNextLevel(2);
        rig.SetHearts(4);

        rig.TapButton(rig.Level, nameof(PageLevel.OnClickedPlay));
        rig.WaitOpen(PopupManager.PopupType.Notice);

        Assert.Equal(PageLevel.LevelNotLoadedNoticeKey,
            rig.Popup<NoticePopup>(PopupManager.PopupType.Notice).m_goMessage!.GetComponent<ExLocalize>()!.key);
        Assert.Equal(4, rig.User.heart);
        Assert.Equal(StageManager.Stage.Lobby, rig.Stages.stage);
        Assert.False(rig.Stages.isChangingStage);
    }

    [Theory]
    // next level, hearts, unlimited hearts, whether the level-select popup comes first, hearts after, stage changes
    [InlineData(3, 5, false, false, 4, true)]
    [InlineData(1, 2, false, false, 1, true)]
    [InlineData(4, 5, false, true, 4, true)]
    [InlineData(4, 0, true, true, 0, true)]
    [InlineData(2, 0, true, false, 0, true)]
    [InlineData(2, 0, false, false, 0, false)]
    public void PlaySpendsAHeartUnlessUnlimitedStoresTheLevelAndChangesToTheGame(int level, int hearts, bool unlimited, bool select,
        int heartsAfter, bool starts)
    {
        using var rig = GameRig.Lobby();
        rig.SetNextLevel(level);
        rig.SetHearts(hearts);
        // Saved before Play, so the stored count starts at the given hearts. In the cases that
        // spend nothing, the later check then has a known value to find.
        rig.User.Save();
        // The unlimited time ends 600 seconds from now, well past the time this test steps
        // through.
        if (unlimited)
            rig.User.dynamic.SetHeartNoLimitTime(rig.User.GetUnixTimeNowUTC() + 600, false);
        Assert.Equal(level, rig.Level.csvLevel!.levelNum);

        rig.Level.OnClickedPlay();
        // The level is stored by Play itself, before the popup's Ok and even when the start is
        // refused for lack of hearts.
        Assert.Equal(level, rig.User.stuff.lastLevelNum);
        Assert.Equal(select, rig.Popups.IsActivePopup(PopupManager.PopupType.LevelSelect));
        if (select)
        {
            // Nothing is spent before the popup's Ok.
            rig.Host.StepSeconds(0.5f);
            Assert.Equal(hearts, rig.User.heart);
            Assert.False(rig.Stages.isChangingStage);
            ((LevelSelectPopup)rig.Popups.GetPopup(PopupManager.PopupType.LevelSelect)!).OnClickedOk();
            rig.Host.StepSeconds(0.3f);
        }

        Assert.Equal(heartsAfter, rig.User.heart);
        // The spent heart must already be in the saved data here, while the stage is still
        // changing.
        Assert.Equal(heartsAfter, SavedHearts());
        Assert.Equal(starts, rig.Stages.isChangingStage);
        // A refused start shows a notice in place of the stage change, so exactly one of the two
        // is expected.
        Assert.Equal(!starts, rig.Popups.IsActivePopup(PopupManager.PopupType.Notice));
        if (starts)
        {
            Assert.True(rig.Host.RunUntil(() => rig.Stages.stage == StageManager.Stage.Game, 5f));
            Assert.Equal(level, rig.User.stuff.lastLevelNum);
        }
    }

    [Fact]
    public void ClosingTheLevelSelectStartsNothingAndEnterStartsLikeOk()
    {
        using var rig = GameRig.Lobby();
        rig.SetNextLevel(5);
        rig.Level.OnClickedPlay();
        rig.Host.StepSeconds(0.5f);
        var popup = (LevelSelectPopup)rig.Popups.GetPopup(PopupManager.PopupType.LevelSelect)!;
        Assert.Equal("5", popup.m_goLevelNum[0].GetComponent<ExLocalize>()!.GetParam(0)?.ToString());
        popup.OnClickedClose();
        rig.Host.StepSeconds(0.5f);
        // This test sets no hearts: five is what the rig starts with, so closing the popup has
        // cost nothing.
        Assert.Equal(5, rig.User.heart);
        Assert.False(rig.Stages.isChangingStage);

        rig.Level.OnClickedPlay();
        rig.Host.StepSeconds(0.5f);
        // The newline is queued as typed text and acted on in the next frame, so StepFrame has to
        // follow.
        EngineInput.EnqueueText('\n');
        rig.Host.StepFrame();
        // The variable from the first opening is used again, which works because the popup object
        // is reused when it reopens.
        Assert.True(popup.isClosing);
        rig.Host.StepSeconds(0.3f);
        Assert.Equal(4, rig.User.heart);
        Assert.True(rig.Stages.isChangingStage);
    }

    [Fact]
    public void TheSwitchIntoALevel_AndTheStartOfPlay_EachReportALoadOver()
    {
        using var rig = GameRig.Lobby();
        rig.SetNextLevel(3);
        // The counter is static and other loads may have raised it, so the test compares against
        // this starting value.
        int before = Application.LoadsFinished;
        rig.Level.OnClickedPlay();
        Assert.True(rig.Host.RunUntil(() => rig.Stages.stage == StageManager.Stage.Game, 5f));
        Assert.Equal(before, Application.LoadsFinished);   // the level is still being built and shown
        var game = (Tapclear.Play.GameStage)rig.Stages.GetStage(StageManager.Stage.Game)!;
        // The stage already reads Game while isChangingStage is still true. The first load counts
        // as over when that flag drops, and the second when the game state reaches Play.
        Assert.True(rig.Host.RunUntil(() => !rig.Stages.isChangingStage, 5f));
        Assert.Equal(before + 1, Application.LoadsFinished);
        Assert.NotEqual(Tapclear.Play.GameStage.State.Play, game.state);
        Assert.True(rig.Host.RunUntil(() => game.state == Tapclear.Play.GameStage.State.Play, 10f));
        Assert.Equal(before + 2, Application.LoadsFinished);
    }

    [Fact]
    public void PlayIsIgnoredWhileTheStageChanges()
    {
        using var rig = GameRig.Lobby();
        rig.SetNextLevel(2);
        // No frame is stepped after this, so Play is called while the change is surely under way.
        rig.Stages.ChangeStage(StageManager.Stage.Game);
        rig.Level.OnClickedPlay();
        Assert.Equal(5, rig.User.heart);
        // Play stores nothing here, unlike a start refused for lack of hearts, which still records
        // the level.
        Assert.Equal(0, rig.User.stuff.lastLevelNum);
    }

    [Fact]
    public void TheLevelPageShowsTheNextLevelItsEpisodeAndRoad()
    {
        using var rig = GameRig.Lobby();
        rig.SetNextLevel(6);
        Assert.Equal(6, rig.Level.m_goLevelNum!.GetComponent<ExLocalize>()!.GetParam(0));
        Assert.Equal("1502", rig.Level.m_goEpisodeName!.GetComponent<ExLocalize>()!.key);
        LevelRoad road = rig.Level.m_goLevelRoad!;
        // Episode 2 holds levels 5 to 8: one cleared, the current one, two locked, the rest of the road unused.
        string[] looks = road.m_nodes.Select(n => n.root!.ActiveSelf ? n.plate!.spriteName : "-").ToArray();
        Assert.Equal([LevelRoad.NodeClear, LevelRoad.NodeCurrent, LevelRoad.NodeLocked, LevelRoad.NodeLocked, "-", "-"], looks);
        // The node index is the level less the episode's first level: 6 - 5 = 1.
        Assert.Equal("6", road.m_nodes[1].number!.text);
    }
}

#if DEBUG
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;
using Tapclear.Lobby;
using Tapclear.Play;

namespace Tapclear.Tests.DevTools;

/// <summary>The lobby's test editor of the booted debug game, opened by a double click on the top bar.</summary>
public sealed class TestEditorTests
{
    private static readonly Vector2 BarPixel = new(507f, 92f);

    internal static TestEditor Open(StageRig rig)
    {
        rig.Tap(BarPixel);
        rig.Host.StepSeconds(0.1f);
        rig.Tap(BarPixel);
        rig.Host.StepFrame();
        SceneObject editor = rig.Lobby.m_goTestEditor!;
        Assert.True(editor.ActiveSelf, "a double click on the bar did not open the test editor");
        return editor.GetComponent<TestEditor>()!;
    }

    [Fact]
    public void ADoubleClickOnTheBarOpensItOneClickDoesNotAndTheBackKeyClosesIt()
    {
        using var rig = GameRig.Lobby();
        rig.Tap(BarPixel);
        rig.Host.StepSeconds(1f);
        rig.Tap(BarPixel);
        Assert.False(rig.Lobby.m_goTestEditor!.ActiveSelf);
        TestEditor editor = Open(rig);
        Assert.Equal("FrameRate:60", editor.m_goTestFrameRate!.text);
        Assert.Equal(TestEditor.NameText, editor.m_goName.Select(l => l.text));
        Assert.Equal(rig.User.coin.ToString(System.Globalization.CultureInfo.InvariantCulture), editor.m_goCount[2].text);
        Assert.StartsWith("CurrTime_UTC:", editor.m_goTime!.text, StringComparison.Ordinal);
        Assert.DoesNotContain(rig.Log.Errors, e => e.StartsWith("[TestEditor]", StringComparison.Ordinal));

        EngineInput.EnqueueBackKey();
        rig.Host.StepFrame();
        Assert.False(rig.Lobby.m_goTestEditor.ActiveSelf);
    }

    [Theory]
    [InlineData("OnClicked01_Plus10", 1, 5, 5)]
    [InlineData("OnClicked01_Minus01", 1, 0, 0)]
    [InlineData("OnClicked01_Minus10", 1, 3, 0)]
    [InlineData("OnClicked02_Plus10", 2, 300, 400)]
    [InlineData("OnClicked02_Minus01", 2, 300, 290)]
    [InlineData("OnClicked04_Plus10", 4, 0, 10)]
    [InlineData("OnClicked08_Plus01", 8, 0, 1)]
    public void EachRowsButtonsChangeItsValueWithinThePlayerDataBounds(string method, int row, int start, int expected)
    {
        using var rig = GameRig.Lobby();
        if (row == 1)
            rig.SetHearts(start);
        TestEditor editor = Open(rig);
        Assert.Equal(start, TestEditor.RowValue(row));
        rig.TapButton(editor, method);
        rig.Host.StepFrame();
        Assert.Equal(expected, TestEditor.RowValue(row));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), editor.m_goCount[row].text);
    }

    [Fact]
    public void ReopeningBindsEachButtonOnceAndTheFrameRateStopsAtThirty()
    {
        using var rig = GameRig.Lobby();
        TestEditor editor = Open(rig);
        rig.TapButton(editor, nameof(TestEditor.OnClickedEmptySpace));
        Assert.False(rig.Lobby.m_goTestEditor!.ActiveSelf);
        editor = Open(rig);
        int coins = rig.User.coin;
        rig.TapButton(editor, "OnClicked02_Plus01");
        Assert.Equal(coins + 10, rig.User.coin);

        GameClock.TargetFrameRate = 40;
        rig.TapButton(editor, nameof(TestEditor.OnClickedFrameRateMinus));
        Assert.Equal(30, GameClock.TargetFrameRate);
        rig.TapButton(editor, nameof(TestEditor.OnClickedFrameRateMinus));
        Assert.Equal(30, GameClock.TargetFrameRate);
        rig.TapButton(editor, nameof(TestEditor.OnClickedFrameRatePlus));
        Assert.Equal(40, GameClock.TargetFrameRate);
    }

    [Fact]
    public void RaisingTheLevelPastTheLastHoldsItThereAndClosingRestartsAtTheLogin()
    {
        using var rig = GameRig.Lobby();
        int max = CSVManager.Inst.GetLevelNumMax();
        rig.SetNextLevel(max - 3);
        TestEditor editor = Open(rig);
        rig.TapButton(editor, "OnClicked00_Plus100_First");
        Assert.Equal(max, rig.User.clearLevelNum);
        LobbyStage before = rig.Lobby;
        rig.TapButton(editor, nameof(TestEditor.OnClickedEmptySpace));
        Assert.True(rig.Host.RunUntil(() => before.SceneObject.IsDestroyed, 2f), "closing with a new level did not restart");
        rig.WaitLobby();
        Assert.Equal(max, rig.User.clearLevelNum);
    }

    [Fact]
    public void ResetWipesThePlayerAndRestarts()
    {
        using var rig = GameRig.Lobby();
        rig.SetNextLevel(5);
        TestEditor editor = Open(rig);
        LobbyStage before = rig.Lobby;
        rig.TapButton(editor, nameof(TestEditor.OnClickedReset));
        Assert.True(rig.Host.RunUntil(() => before.SceneObject.IsDestroyed, 2f));
        Assert.Equal(0, SecurityPlayerPrefs.GetInt(Tapclear.Player.UserLevelInfo.PlayerPrefsNameClearLevelNum, -1));
    }
}

/// <summary>The level-test page in place of the level page, the frame-time display and the board overlay, switched on by the developer settings file.</summary>
public sealed class DeveloperSwitchTests
{
    private const string LevelTestOn = """<developer testUI="1" isShowFPS="1" testShowMapTile="0" />""";

    /// <summary>Makes the level table the given number of rows long with made-up levels after the shipped ones (numbers from 1000).</summary>
    private static void LevelRows(int rows)
    {
        SortedDictionary<int, CSVLevelInfo> table = CSVManager.Inst.m_levelInfo;
        foreach (int key in table.Keys.Where(k => k >= 1000).ToList())
            table.Remove(key);
        for (int key = 1000; table.Count < rows; key++)
            table[key] = new CSVLevelInfo { key = key };
    }

    private static PageLevelTest Page(LobbyRig rig)
    {
        PageLevelTest? page = rig.Lobby.GetPage(LobbyStage.Page.Level) as PageLevelTest;
        Assert.NotNull(page);
        return page;
    }

    private static int[] Shown(PageLevelTest page) =>
        page.m_levelList.Where(i => i.SceneObject.ActiveSelf).Select(i => i.csv!.levelNum).ToArray();

    private static void Type(LobbyRig rig, string text)
    {
        foreach (char c in text)
            EngineInput.EnqueueText(c);
        rig.Host.StepFrame();
    }

    [Fact]
    public void TheSwitchPutsTheLevelTestPageInPlaceOfTheLevelPageAndPagesWrapBothWays()
    {
        using var rig = GameRig.DeveloperLobby(LevelTestOn);
        PageLevelTest page = Page(rig);
        int shipped = CSVManager.Inst.m_levelInfo.Count;
        Assert.Equal(Math.Min(shipped, PageLevelTest.CountInPage), Shown(page).Length);
        Assert.Equal("Lv.1", page.m_levelList[0].m_goLevelNum!.text);

        foreach ((int rows, int last) in new[] { (100, 2), (80, 1) })
        {
            LevelRows(rows);
            page.InitItem(0);
            EngineInput.EnqueueKey(EngineKey.Left);
            rig.Host.StepFrame();
            Assert.Equal(last, page.pageIdx);
            Assert.NotEmpty(Shown(page));
            page.OnClickedEpisodeNext();
            Assert.Equal(0, page.pageIdx);
            EngineInput.EnqueueKey(EngineKey.Right);
            rig.Host.StepFrame();
            Assert.Equal(1, page.pageIdx);
        }
        Assert.Equal(1, PageLevelTest.PageCount(0));
    }

    [Theory]
    [InlineData(85)]
    [InlineData(80)]
    public void ATypedLevelShowsItsPageAndOpensTheLevelSelect(int rowIndex)
    {
        using var rig = GameRig.DeveloperLobby(LevelTestOn);
        LevelRows(100);
        PageLevelTest page = Page(rig);
        int level = CSVManager.Inst.m_levelInfo.Keys.ElementAt(rowIndex);

        // Enter with the field unfocused only focuses it.
        Type(rig, "\n");
        Assert.True(page.m_goInputLevel!.isSelected);
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.LevelSelect));
        Type(rig, "99999\n");
        Assert.False(rig.Popups.IsActivePopup(PopupManager.PopupType.LevelSelect));
        Assert.Equal(0, page.pageIdx);

        page.m_goInputLevel.value = "";
        Type(rig, level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        Assert.Equal(2, page.pageIdx);
        Assert.True(rig.Popups.IsActivePopup(PopupManager.PopupType.LevelSelect));
        Assert.Equal(level, rig.User.stuff.lastLevelNum);
        Assert.True(page.m_levelList[rowIndex - 80].m_goSelected!.ActiveSelf);
    }

    [Fact]
    public void ALevelStartedFromThePageTakesNoHeart()
    {
        using var rig = GameRig.DeveloperLobby(LevelTestOn);
        rig.SetHearts(0);
        PageLevelTest page = Page(rig);
        TestLevelItem second = page.m_levelList[1];
        rig.TapButton(second, nameof(TestLevelItem.OnClickedItem));
        Popup select = rig.WaitOpen(PopupManager.PopupType.LevelSelect);
        ((LevelSelectPopup)select).OnClickedOk();
        Assert.True(rig.Host.RunUntil(() => rig.Stages.stage == StageManager.Stage.Game, 5f));
        Assert.Equal((2, 0), (rig.User.stuff.lastLevelNum, rig.User.heart));
    }

    [Fact]
    public void TheFrameTimeSettlesAtSixtyFramesASecondWithoutAllocating()
    {
        using var rig = GameRig.DeveloperLobby(LevelTestOn);
        FPSDisplay display = UIRoot.current!.SceneObject.GetComponentInChildren<FPSDisplay>(true)!;
        rig.Host.StepFrames(300);
        Assert.Equal("16.7 ms (60 fps)", display.m_goText!.text);
        Assert.True(display.m_goText.SceneObject.ActiveSelf);
        int size = FPSDisplay.FontSize(1920);
        Assert.Equal((16 * size / 2, size), (display.m_goBox!.width, display.m_goBox.height));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
            display.Tick(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Const.Inst!.isShowFPS = false;
        rig.Host.StepFrame();
        Assert.False(display.m_goText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AgainstALiveServerTheFrameTimeIsNeverShownAndTheTestEditorIsGone()
    {
        using var rig = GameRig.DeveloperLobby(LevelTestOn, """<servers selected="Release" />""");
        Assert.True(Tapclear.Net.NetworkManager.Inst.isLive);
        rig.Host.StepFrames(60);
        FPSDisplay display = UIRoot.current!.SceneObject.GetComponentInChildren<FPSDisplay>(true)!;
        Assert.False(Const.Inst!.isShowFPS);
        Assert.False(display.m_goText!.SceneObject.ActiveSelf);
        Assert.Null(rig.Lobby.m_goTestEditor);
        rig.Tap(new Vector2(507f, 92f));
        rig.Host.StepSeconds(0.1f);
        rig.Tap(new Vector2(507f, 92f));
        Assert.Null(rig.Lobby.m_goTestEditor);
    }

    [Fact]
    public void TheBoardOverlayLabelsEveryCellOfLevelOne()
    {
        using var rig = GameRig.DeveloperLobby("""<developer testUI="0" isShowFPS="0" testShowMapTile="1" />""");
        Assert.IsType<PageLevel>(rig.Lobby.GetPage(LobbyStage.Page.Level));
        rig.Level.OnClickedPlay();
        rig.WaitPlay();
        rig.Host.StepFrames(2);
        TestMapTile[] tiles = rig.Game.SceneObject.GetComponentsInChildren<TestMapTile>().ToArray();
        Assert.Equal(GameValue.Tile_CountX * GameValue.Tile_CountY, tiles.Length);
        GameMap map = rig.Slot.gameMap!;
        foreach (TestMapTile tile in tiles)
        {
            int x = tile.m_pos.x, y = tile.m_pos.y;
            bool onBoard = map.GetTargetFrame(x, y) is { isObjectOn: true };
            Assert.True(tile.m_goPos!.SceneObject.ActiveSelf);
            Assert.Equal(onBoard && map.IsTileEmpty(x, y), tile.m_goEmpty!.ActiveSelf);
            string plain = "(" + x + "," + y + ")";
            int v = map.GetFrameLineValue(tile.m_pos);
            Assert.Equal(!onBoard && v > 0 ? plain + "\n" + v : plain, tile.m_goPos.text);
        }
        Const.Inst!.testShowMapTile = false;
        rig.Host.StepFrame();
        Assert.All(tiles, t => Assert.False(t.m_goPos!.SceneObject.ActiveSelf));
    }
}
#endif

/*
 * Checks the Const settings component and the level search in TileMapFinder that takes its keys
 * from it. MakeConst adds the component and sets its fields inside one SceneBuild scope, and the
 * tests then call its methods or step a frame to let it start. Static state such as the rig's
 * services, the clock and the cached board files outlives a test, so both classes clean up after
 * themselves.
 */
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Engine;

namespace Tapclear.Tests.Core;

public sealed class ConstTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public ConstTests()
    {
        // Reset runs here and again in Dispose, because a test may replace LiveServerKind on the
        // shared services.
        GameRig.Reset();
        m_host = new HeadlessHost();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GameRig.Reset();
    }

    private static Const MakeConst(Action<Const>? setup = null)
    {
        var go = new SceneObject("Const");
        Const c;
        using (SceneBuild.Begin())
        {
            c = go.AddComponent<Const>();
            setup?.Invoke(c);
        }
        return c;
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void FrameRateSwitchIsClearedAgainstALiveServer(bool? live, bool shownAfterStart)
    {
        // With null the rig's own answer stays in place, and the switch must survive just as it
        // does for false.
        if (live.HasValue)
            GameRig.Services.LiveServerKind = () => live.Value;
        Const c = MakeConst(x => x.isShowFPS = true);
        Assert.Same(c, Const.Inst);
        m_host.StepFrame();
        Assert.Equal(shownAfterStart, c.isShowFPS);
    }

    [Theory]
    [InlineData(Const.PlayBotLevelType.Range, 3, 5, new[] { 3, 4, 5 })]
    [InlineData(Const.PlayBotLevelType.Range, 5, 3, new int[0])]
    [InlineData(Const.PlayBotLevelType.Range, 7, 7, new[] { 7 })]
    [InlineData(Const.PlayBotLevelType.List, 3, 5, new[] { 9, 2, 9 })]
    public void PlayBotLevelList(Const.PlayBotLevelType type, int min, int max, int[] expected)
    {
        // Range includes both ends, so 3 to 5 gives three levels, and a minimum above the maximum
        // gives none. List ignores the bounds and keeps order and repeats.
        Const c = MakeConst(x =>
        {
            x.testPlayBotLevelType = type;
            x.testPlayBotLevelMin = min;
            x.testPlayBotLevelMax = max;
            x.testPlayBotLevelList = [9, 2, 9];
        });
        List<int> result = c.GetPlayBotLevelList();
        Assert.Equal(expected, result);
        // Adding to the result must not change the setting, so the method has to return a list of
        // its own.
        result.Add(1);
        Assert.Equal([9, 2, 9], c.testPlayBotLevelList);
    }

    [Fact]
    public void UnknownPlayBotLevelTypeIsLoggedAndEmpty()
    {
        Const c = MakeConst(x => x.testPlayBotLevelType = (Const.PlayBotLevelType)7);
        using var log = new LogCapture();
        Assert.Empty(c.GetPlayBotLevelList());
        Assert.Equal("[Const] Error testPlayBotLevelType:7", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-0.5f, 1f)]
    [InlineData(2f, 3f)]
    public void UpdateTimeScaleNeverSlowsTheGame(float add, float expected)
    {
        // The scale is 1 plus the added value, but never below 1: 2 gives 3, while -0.5 gives 1
        // and not 0.5.
        Const c = MakeConst(x => x.timeScaleAdd = add);
        c.UpdateTimeScale();
        Assert.Equal(expected, GameClock.TimeScale);
    }

    [Theory]
    [InlineData(205, "205")]
    [InlineData(-1, "-1")]
    [InlineData(0, "0")]
    public void StringKeyIsTheDecimalText(int key, string text) => Assert.Equal(text, Const.StringKey(key));
}

public sealed class ConstFindSpecialTileMapTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        // The tables are loaded for a fixed date, so the device clock is put back on system time
        // for later tests.
        DeviceClock.UseSystemClock();
    }

    /// <summary>
    /// A level is listed only if it holds all the keys: 7 is on levels 1 and 7, but 7 with 400 only
    /// on level 7. With no keys there is nothing to miss, so both levels are listed.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7 }, "Result Count:2, Key:[7]LevelNum\t1\t7")]
    [InlineData(new[] { 7, 400 }, "Result Count:1, Key:[7,400]LevelNum\t7")]
    [InlineData(new[] { 999, 7 }, "Result Count:0, Key:[999,7]")]
    [InlineData(new int[0], "Result Count:2, Key:[LevelNum\t1\t7")]
    public void ReportsTheLevelsHoldingEveryKey(int[] keys, string report)
    {
        CSVManager tables = TestContent.LoadTables(new DateTime(2026, 1, 10, 12, 0, 0, DateTimeKind.Utc));
        tables.m_mapTileInfo.Clear(); // board files stay cached across loads; other tests read other content
        var go = new SceneObject("Const");
        Const c = go.AddComponent<Const>();
        c.findSpecialTileKey = keys;
        using var log = new LogCapture();

        TileMapFinder.FindSpecialTileMap(c.findSpecialTileKey);

        // Level 12 of the fixtures has no board file.
        Assert.Contains("[Const] Error LoadMapTileInfo! Invalid LevelNum:12", log.Errors);
        // The report goes to the error log too, after the load error for level 12, which does not
        // stop the search.
        Assert.Equal(report, log.Errors.Last());
    }
}

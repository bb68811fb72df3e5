using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tapclear.App;
using Tapclear.Board;
using Tapclear.ContentBuild;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Tiles;
using Debug = Tapclear.Core.Debug;

namespace Tapclear.Benchmarks;

/// <summary>
/// Board logic without drawing: one tap with its whole cascade (effects, falls, refill, end of turn) stepped to
/// an idle board, and one gravity pass over an emptied column block.
/// </summary>
[MemoryDiagnoser]
public class BoardBenchmark
{
    private HeadlessHost m_host = null!;
    private HeadlessBoard m_board = null!;
    private int m_level = 1;

    /// <summary>
    /// True: the whole frame as the game runs it (particles played, the drawing walk filling the draw list).
    /// False: the board's logic alone (no particles, no drawing walk).
    /// </summary>
    [Params(true, false)]
    public bool Draw { get; set; } = true;

    /// <summary>Builds the shipped content into a temporary folder and loads the tables from it.</summary>
    public static void LoadContent()
    {
        string? content = null;
        for (string? d = AppContext.BaseDirectory; d != null; d = Path.GetDirectoryName(d))
        {
            if (File.Exists(Path.Combine(d, "Tapclear.slnx")))
            {
                content = Path.Combine(d, "content");
                break;
            }
        }
        if (content == null)
            throw new InvalidOperationException("no content folder");
        string dir = Path.Combine(Path.GetTempPath(), "tapclear-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (ContentBuilder.Build(content, dir, TextWriter.Null, Path.Combine(content, "settings", "security.xml")) < 0)
            throw new InvalidOperationException("content did not build");
        Debug.WriteToFile = false;
        Debug.WriteToConsole = false;
        ResourceStore.Reset();
        ResourceStore.Root = dir;
        CSVManager.Inst.m_mapTileInfo.Clear();
        CipherSettings.Current = null;
        PreferenceStore.Current = new MemoryPreferenceStore();
        DeviceClock.Source = new FakeDeviceClock(new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        CSVManager.Inst.Init();
    }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        Tapclear.App.GameServices.Connect();
        Tapclear.Play.LevelServices.data = new Tapclear.Play.MemoryLevelPlayData();
        LoadContent();
        m_board = HeadlessBoard.Create(m_host);
        if (!Draw)
        {
            BoardServices.effects = new SilentEffects();
            Engine.UI.UIDrawSystem.EnsureRegistered();
            var render = (Action<DrawList>?)typeof(Engine.UI.UIDrawSystem)
                .GetField("s_renderAction", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null);
            if (render != null)
                EngineLoop.RenderPhase -= render;
        }
        EngineRandom.Seed(1);
        StartLevel();
        // Warm up: pools grown, lists sized.
        for (int i = 0; i < 50; i++)
            TapAndSettle();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>Taps the first tappable cell and steps frames until the board is idle; a finished level starts again.</summary>
    [Benchmark]
    public int TapAndSettle()
    {
        GameMap map = m_board.Map;
        if (m_board.Slot.isGameEnd || !map.IsEnableInput())
            StartLevel();
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                var pos = new Vector2Int(x, y);
                ObjectTile? t = map.GetTargetTile(pos);
                if (t is ObjectTileBoosterDisco || !map.IsEnableTabPos(pos, out _))
                    continue;
                m_board.Tap(pos);
                m_board.RunUntilIdle();
                return x + y;
            }
        }
        StartLevel();
        return -1;
    }

    /// <summary>The level with moves and missions that do not run out, so that taps measure play and not level builds.</summary>
    private void StartLevel()
    {
        m_board.Start(m_level);
        m_board.Slot.leftMoves = 1_000_000;
        foreach (MissionInfo m in m_board.Slot.mission)
            m.leftCount = 1_000_000;
    }

    /// <summary>
    /// As many idle frames as a tap takes on average (29): the frame's fixed cost, to take off the tap's time
    /// to read the board logic alone.
    /// </summary>
    [Benchmark]
    public void IdleFramesOfATap() => m_host.StepFrames(29);

    /// <summary>One gravity pass after a 3 x 3 block of cells was emptied (the refill it makes is given back).</summary>
    [Benchmark]
    public int GravityPass()
    {
        GameMap map = m_board.Map;
        for (int y = 3; y <= 5; y++)
        {
            for (int x = 3; x <= 5; x++)
                map.GetTileAtLayer(x, y, GameValue.Map_LayerTile)?.ReturnObject();
        }
        map.UpdateDropTile();
        int queued = 0;
        for (int x = 0; x < GameValue.Tile_CountX; x++)
        {
            List<ObjectTile> queue = map.GetTopDropQueue(x);
            queued += queue.Count;
            // Put the queued tiles straight into place so the next pass starts from a full board.
            foreach (ObjectTile t in queue)
            {
                t.Transform.LocalPosition = GameMap.GetLocalPosition(t.pos.x, t.pos.y);
                t.DropToPos(t.pos.x, t.pos.y);
            }
            queue.Clear();
        }
        m_host.StepFrames(3);
        return queued;
    }

    /// <summary>
    /// A quick report without the benchmark harness: logic time per tap from the tap to an idle board (the
    /// frames stepped in between included, the game-time waits not), and the bytes allocated per tap.
    /// </summary>
    public static void Quick(int taps)
    {
        Quick(taps, true);
        Quick(taps, false);
    }

    private static void Quick(int taps, bool draw)
    {
        Console.WriteLine(draw ? "with particles and drawing:" : "board logic alone:");
        var b = new BoardBenchmark { Draw = draw };
        b.Setup();
        // Each tap is paired with as many idle frames as it took, so that the frame's fixed cost (every
        // component's update, the drawing walk) is taken off under the same conditions.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long tapFrames = 0;
        double tapMs = 0, idleMsTotal = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < taps; i++)
        {
            long f0 = GameClock.FrameCount;
            sw.Restart();
            b.TapAndSettle();
            sw.Stop();
            tapMs += sw.Elapsed.TotalMilliseconds;
            long f = GameClock.FrameCount - f0;
            tapFrames += f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            for (long k = 0; k < f; k++)
                b.m_host.StepFrame();
            sw.Stop();
            idleMsTotal += sw.Elapsed.TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        long tapBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "tap to idle board: {0:F3} ms, {1:F0} bytes, {2:F1} frames per tap; the same frames idle: {3:F3} ms; board logic per tap: {4:F3} ms",
            tapMs / taps, (double)tapBytes / taps, (double)tapFrames / taps, idleMsTotal / taps, (tapMs - idleMsTotal) / taps));

        bytes = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (int i = 0; i < taps; i++)
            b.GravityPass();
        sw.Stop();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "gravity pass (with 3 frames): {0:F3} ms, {1:F0} bytes per pass",
            sw.Elapsed.TotalMilliseconds / taps, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / taps));
        b.Cleanup();
    }
}

/// <summary>Plays no particles, so the board's logic is timed alone.</summary>
internal sealed class SilentEffects : IBoardEffects
{
    public void PlayEffect(GameValue.EffectType type, System.Numerics.Vector3 worldPos, Transform? parent, float scale)
    {
    }

    public void InitDepthWidget(Tapclear.Engine.UI.UIWidget? widget, GameValue.EffectDepthType depthType)
    {
    }
}

using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Benchmarks;

/// <summary>
/// Board logic per tap on a generator level (water gun, puffer fish, cage machine and flower seed on level 50):
/// each tap takes a group beside a machine when there is one, so the end of the turn shoots new pieces, and is
/// stepped to an idle board. No particles and no drawing walk: the board's logic alone.
/// </summary>
[MemoryDiagnoser]
public class GeneratorTapBenchmark
{
    public const int Level = 50;

    private HeadlessHost m_host = null!;
    private HeadlessBoard m_board = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        Tapclear.App.GameServices.Connect();
        Tapclear.Play.LevelServices.data = new Tapclear.Play.MemoryLevelPlayData();
        BoardBenchmark.LoadContent();
        m_board = HeadlessBoard.Create(m_host);
        BoardServices.effects = new SilentEffects();
        Engine.UI.UIDrawSystem.EnsureRegistered();
        var render = (Action<DrawList>?)typeof(Engine.UI.UIDrawSystem)
            .GetField("s_renderAction", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)?.GetValue(null);
        if (render != null)
            EngineLoop.RenderPhase -= render;
        EngineRandom.Seed(1);
        StartLevel();
        for (int i = 0; i < 30; i++)
            TapAndSettle();
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>Taps a group beside a fixed machine (else the first tappable cell) and steps to an idle board.</summary>
    [Benchmark]
    public int TapAndSettle()
    {
        GameMap map = m_board.Map;
        if (m_board.Slot.isGameEnd || !map.IsEnableInput())
            StartLevel();
        Vector2Int? first = null;
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                var pos = new Vector2Int(x, y);
                ObjectTile? t = map.GetTargetTile(pos);
                if (t is not ObjectTileNormal || !map.IsEnableTabPos(pos, out _))
                    continue;
                first ??= pos;
                map.GetNearTile(t, out ObjectTile? up, out ObjectTile? down, out ObjectTile? left, out ObjectTile? right);
                if (up is ObjectTileSpecialFixed || down is ObjectTileSpecialFixed || left is ObjectTileSpecialFixed || right is ObjectTileSpecialFixed)
                    return Tap(pos);
            }
        }
        if (first is Vector2Int any)
            return Tap(any);
        StartLevel();
        return -1;
    }

    private int Tap(Vector2Int pos)
    {
        m_board.Tap(pos);
        m_board.RunUntilIdle();
        return pos.x + pos.y;
    }

    /// <summary>Moves and missions that do not run out, so the machines stay on and taps measure play.</summary>
    private void StartLevel()
    {
        m_board.Start(Level);
        m_board.Slot.leftMoves = 1_000_000;
        foreach (MissionInfo m in m_board.Slot.mission)
            m.leftCount = 1_000_000;
    }

    /// <summary>
    /// A quick report without the benchmark harness: board logic per tap (tap to idle board, less the same number
    /// of idle frames), and the bytes allocated per tap.
    /// </summary>
    public static void Quick(int taps)
    {
        var b = new GeneratorTapBenchmark();
        b.Setup();
        long tapFrames = 0;
        double tapMs = 0, idleMs = 0;
        long bytes = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < taps; i++)
        {
            long f0 = GameClock.FrameCount;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            b.TapAndSettle();
            sw.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - a0;
            tapMs += sw.Elapsed.TotalMilliseconds;
            long f = GameClock.FrameCount - f0;
            tapFrames += f;
            sw.Restart();
            for (long k = 0; k < f; k++)
                b.m_host.StepFrame();
            sw.Stop();
            idleMs += sw.Elapsed.TotalMilliseconds;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "generator level {0}: tap to idle board {1:F3} ms, {2:F1} frames per tap; the same frames idle {3:F3} ms; board logic per tap: {4:F3} ms; {5:F0} bytes per tap",
            Level, tapMs / taps, (double)tapFrames / taps, idleMs / taps, (tapMs - idleMs) / taps, (double)bytes / taps));
        b.Cleanup();
    }
}

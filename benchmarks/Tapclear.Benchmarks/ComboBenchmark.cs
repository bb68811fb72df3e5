using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>
/// One booster combination per tap on level 1: a pair painted side by side, the first of them tapped, and the
/// board stepped until idle. The quick mode times as many idle frames after each tap as the tap took and takes
/// them off, so its figure is the combination's own cost (board logic with its effects played and drawn).
/// </summary>
[MemoryDiagnoser]
public class ComboBenchmark
{
    private BoardRig m_rig = null!;

    /// <summary>
    /// True: the frames as the game runs them (particles played, the drawing walk filling the draw list).
    /// False: the board's logic alone (no particles, no render phase).
    /// </summary>
    [Params(true, false)]
    public bool Draw { get; set; } = true;

    /// <summary>The pair, as board painter letters: R rocket, B bomb, D disco.</summary>
    [Params("RB", "BB", "DD")]
    public string Pair { get; set; } = "RB";

    [GlobalSetup]
    public void Setup()
    {
        m_rig = GameRig.Board();
        if (!Draw)
        {
            m_rig.Host.DrawsNothing = true;
            BoardServices.effects = new SilentEffects();
            // The rockets' tails play through the effect manager itself: without it no particle plays at all.
            if (Tapclear.Effects.EffectManager.Inst is { } manager)
                SceneObject.DestroyImmediate(manager.SceneObject);
        }
        // The first combinations fill the pools; they are not what a steady game pays.
        for (int i = 0; i < 3; i++)
        {
            Lay();
            Combine();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_rig.Dispose();

    [IterationSetup]
    public void Lay()
    {
        m_rig.Paint("", "", "", "..." + Pair);
        m_rig.Host.StepFrames(10);
    }

    /// <summary>Taps the pair and steps until the board is idle; the frames it took.</summary>
    [Benchmark]
    public long Combine()
    {
        long f0 = GameClock.FrameCount;
        m_rig.Play.Tap(new Vector2Int(4, 4));
        m_rig.Play.RunUntilIdle();
        return GameClock.FrameCount - f0;
    }

    /// <summary>Both modes for every pair, or only the board logic of the pairs named (for a profiler).</summary>
    public static void Quick(int rounds, string? pairs = null)
    {
        if (pairs == null)
            Quick(rounds, true, new[] { "RB", "BB", "DD" });
        Quick(rounds, false, pairs?.Split(',') ?? new[] { "RB", "BB", "DD" });
    }

    private static void Quick(int rounds, bool draw, string[] pairs)
    {
        Console.WriteLine(draw ? "with particles and drawing:" : "board logic alone:");
        foreach (string pair in pairs)
        {
            var b = new ComboBenchmark { Pair = pair, Draw = draw };
            b.Setup();
            var logic = new List<double>();
            double frames = 0;
            long bytes = 0;
            var sw = new Stopwatch();
            for (int r = 0; r < rounds; r++)
            {
                b.Lay();
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                long f = b.Combine();
                sw.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                double tap = sw.Elapsed.TotalMilliseconds;
                sw.Restart();
                for (long k = 0; k < f; k++)
                    b.m_rig.Host.StepFrame();
                sw.Stop();
                logic.Add(tap - sw.Elapsed.TotalMilliseconds);
                frames += f;
            }
            b.Cleanup();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}: board logic per tap {1} ms, {2:F0} frames per tap, {3:F0} B per tap",
                pair, SearchBenchmark.Stat(logic), frames / rounds, (double)bytes / rounds));
        }
    }
}

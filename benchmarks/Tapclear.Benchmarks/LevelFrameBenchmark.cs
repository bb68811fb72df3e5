using System.Globalization;
using Tapclear.Engine;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>
/// Idle frames of level 1 as the shipped game runs it headless (the real first scene, lobby, then the level):
/// the update phase alone (the engine's cost of what is live and what is pooled) and the render phase, with the
/// bytes allocated per frame.
/// </summary>
public static class LevelFrameBenchmark
{
    public static void Quick(int rounds)
    {
        EngineRandom.Seed(7);
        using LevelRig rig = GameRig.Level();
        rig.EnterLevel(1);
        rig.Host.StepFrames(120);
        var update = new List<double>();
        var render = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            update.Add(Time(() => rig.Host.StepUpdate(1f / 60f), 300));
            render.Add(Time(() => rig.Host.StepRender(), 300));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.StepFrames(600);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 600.0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "level idle: update phase {0} us, render phase {1} us, {2:F0} B per frame",
            SearchBenchmark.Stat(update), SearchBenchmark.Stat(render), perFrame));
    }

    private static double Time(Action a, int n)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
            a();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }
}

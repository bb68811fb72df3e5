/*
 * Measures a composition screen with a looping particle burst in two ways: a whole engine frame
 * stepped through the headless host, and the UI walk alone filling a private draw list. Setup must
 * run before either measurement and Cleanup after, since both rely on the host and the screen it
 * builds. Quick makes the same calls by hand, timing the two loops one after the other on the same
 * instance.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tapclear.Assets;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>One frame of the composition screen: the whole engine frame, and the widget walk with the draw-list fill alone.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost m_host = null!;
    private readonly DrawList m_list = new();

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        Screen.width = 1080;
        Screen.height = 1920;
        TextMetrics.Measurer = StbTextMeasurer.Shared;
        CompositionScreen screen = CompositionScreen.Build(GameAtlases.Build());
        // Looping emission keeps particles coming for as long as frames are stepped, so the
        // measured load does not die out.
        screen.Burst.loop = true;
        screen.Burst.emissionRate = 60f;
        screen.Burst.maxParticles = 200;
        screen.Burst.Play();
        // Warm up: first layouts, list growth, particle arrays.
        m_host.StepFrames(120);
        // Grows this list once here, so its first growth stays out of the measurements.
        m_list.Clear();
        UIDrawSystem.Render(m_list);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void EngineFrame() => m_host.StepFrame();

    [Benchmark]
    public int WidgetWalkAndDrawList()
    {
        // Without the clear, commands would pile up across calls and the returned count would
        // cover more than one walk.
        m_list.Clear();
        UIDrawSystem.Render(m_list);
        return m_list.Count;
    }

    /// <summary>A quick check without the benchmark harness: time and bytes allocated per frame.</summary>
    public static void Quick(int frames)
    {
        var b = new FrameBenchmark();
        b.Setup();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
            b.EngineFrame();
        sw.Stop();
        long frameBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Read afresh so the first loop's allocations stay out of the walk's figure; the counter
        // covers this thread only.
        bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw2 = Stopwatch.StartNew();
        int commands = 0;
        for (int i = 0; i < frames; i++)
            commands = b.WidgetWalkAndDrawList();
        sw2.Stop();
        long walkBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Milliseconds times 1000 over frames gives microseconds per frame: 120 ms over 600 frames
        // prints 200.0 us.
        Console.WriteLine($"engine frame: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us, {frameBytes / (double)frames:F1} bytes/frame");
        Console.WriteLine($"widget walk + draw list ({commands} commands): {sw2.Elapsed.TotalMilliseconds * 1000 / frames:F1} us, {walkBytes / (double)frames:F1} bytes/frame");
        b.Cleanup();
    }
}

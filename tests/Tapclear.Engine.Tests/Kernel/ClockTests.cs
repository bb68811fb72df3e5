/*
 * Checks the engine's clocks and its seeded random source. The first test steps a headless host
 * and compares scaled, unscaled and device time. The second compares two runs from one seed and
 * needs no host.
 */
using Tapclear.Engine;

namespace Tapclear.Engine.Tests.Kernel;

public class ClockTests
{
    [Fact]
    public void Clocks_advance_with_frames_and_the_time_scale()
    {
        var start = new DateTime(2027, 3, 1, 23, 59, 0, DateTimeKind.Utc);
        using var host = new HeadlessHost(utcStart: start, localOffset: TimeSpan.FromHours(9));
        GameClock.TimeScale = 0.5f;
        // At 60 frames a second this is 3600 frames; scale 0.5 halves game time to 30 seconds but
        // leaves unscaled time at 60.
        host.StepSeconds(60);
        Assert.Equal(3600, GameClock.FrameCount);
        Assert.Equal(30.0, GameClock.TimeAsDouble, 3);
        Assert.Equal(60.0, GameClock.UnscaledTimeAsDouble, 3);
        Assert.Equal(60.0, GameClock.RealtimeAsDouble, 3);
        Assert.Equal(1f / 120f, GameClock.DeltaTime, 5);
        Assert.Equal(start.AddMinutes(1), DeviceClock.UtcNow, TimeSpan.FromMilliseconds(5));
        // 23:59 UTC plus one minute is midnight, and the 9-hour offset makes it 09:00 on March 2.
        Assert.Equal(new DateTime(2027, 3, 2, 9, 0, 0), DeviceClock.Now, TimeSpan.FromMilliseconds(5));
        // a long stall advances game time by at most the cap
        GameClock.TimeScale = 1f;
        // The 5-second frame adds only a third of a second.
        host.StepFrame(5f);
        Assert.Equal(30.0 + 1.0 / 3.0, GameClock.TimeAsDouble, 3);
        Assert.True(host.RunUntil(() => GameClock.FrameCount >= 3700, 10f));
        Assert.False(host.RunUntil(() => false, 0.5f));
    }

    [Fact]
    public void Seeded_sources_repeat_and_the_shuffle_source_is_separate()
    {
        EngineRandom.Seed(42);
        int[] first = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 100)).ToArray();
        EngineRandom.Seed(42);
        _ = EngineRandom.Shuffle.Range(0, 100); // draws from the shuffle source leave the shared sequence alone
        int[] second = Enumerable.Range(0, 20).Select(_ => EngineRandom.Range(0, 100)).ToArray();
        Assert.Equal(first, second);
        Assert.All(first, v => Assert.InRange(v, 0, 99));
        // An empty range returns its lower bound.
        Assert.Equal(5, EngineRandom.Range(5, 5));
        Assert.Equal(2f, EngineRandom.Range(2f, 2f));
    }
}

using Tapclear.Engine;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

/// <summary>Bytes the managed heap gives out over steady frames of the level, counted, not timed.</summary>
public class FrameAllocationTests
{
    private static long BytesOver(int frames, Action step)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void An_idle_level_allocates_nothing_per_frame_before_and_after_a_move()
    {
        EngineRandom.Seed(7);
        using var rig = GameRig.Level();
        rig.EnterLevel(1);
        rig.Host.StepFrames(120); // first layouts, list growth
        Assert.Equal(0, BytesOver(300, () => rig.Host.StepFrame()));

        // A move changes the board and the mission counters; once it has settled the frames are free again.
        Assert.True(rig.TapLargestGroup());
        Assert.True(rig.Host.RunUntil(() => !rig.Slot.isPlayingTurn, 10f));
        rig.Host.StepFrames(120);
        Assert.Equal(GameStage.State.Play, rig.Game.state);
        Assert.Equal(0, BytesOver(300, () => rig.Host.StepFrame()));
    }
}

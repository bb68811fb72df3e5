/*
 * Drives MemoryReclaim frame by frame with invented allocation figures and checks on which frame
 * it runs. The two theories feed it tables: a counter stands in for allocated bytes, Tick is
 * called once per frame, and the callback notes the current frame. The remaining tests use real
 * objects, a large array and textures in a TextureCache, to see that memory is collected or the
 * native heap trimmed. A frame's inputs have to be set before its Tick, because Tick reads them
 * through the delegates given to the constructor.
 */
using System.Runtime.CompilerServices;
using Tapclear.Engine;

namespace Tapclear.Desktop.Tests;

/// <summary>
/// Test classes in one xunit collection do not run in parallel with each other, so tests sharing
/// the graphics fixture do not overlap.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class MemoryReclaimTests
{
    private readonly GraphicsFixture m_gfx;

    public MemoryReclaimTests(GraphicsFixture gfx) => m_gfx = gfx;

    /// <summary>
    /// Typed long so that the products in the tables are long as well; 40 * MB is 41,943,040 bytes.
    /// </summary>
    private const long MB = 1 << 20;

    /// <summary>
    /// Frames as the bytes each allocates (R: a release is reported before that frame); the frames at which a run
    /// happens.
    /// </summary>
    public static TheoryData<string, long[], bool[], int[]> Policies => new()
    {
        { "a load, then quiet: one run after the quiet frames", [40 * MB, .. Quiet(40)], [], [MemoryReclaim.QuietFrames] },
        { "allocation that goes on waits for the quiet", [20 * MB, 1 * MB, 1 * MB, .. Quiet(40)], [], [2 + MemoryReclaim.QuietFrames] },
        { "small steady allocation never runs", [.. Enumerable.Repeat(MemoryReclaim.QuietBytes / 2, 200)], [], [] },
        { "a release alone runs at the next quiet", [.. Quiet(80)], [.. Enumerable.Repeat(false, 10), true], [MemoryReclaim.QuietFrames - 1] },
        { "two loads far apart run twice; what one run took is not counted again", [40 * MB, .. Quiet(40), 10 * MB, .. Quiet(40), 10 * MB, .. Quiet(40)], [],
            [MemoryReclaim.QuietFrames, 1 + 40 + 1 + 40 + MemoryReclaim.QuietFrames] },
        { "a release in the middle of a load runs early; the rest of the load still gets its own run", [10 * MB, .. Quiet(40), 10 * MB, .. Quiet(40)], [false, true],
            [MemoryReclaim.QuietFrames, 1 + 40 + MemoryReclaim.QuietFrames] },
    };

    /// <summary>
    /// Frames that allocate nothing; the running total stays level over them.
    /// </summary>
    private static long[] Quiet(int frames) => Enumerable.Repeat(0L, frames).ToArray();

    /// <summary>
    /// Compare the last two rows of the table. After a burst's run, 10 MB at frame 41 brings no
    /// run, and the next one comes after another 10 MB at frame 82. After a run brought on by a
    /// release, the same 10 MB at frame 41 is enough.
    /// </summary>
    [Theory]
    [MemberData(nameof(Policies))]
    public void RunsOnceQuietFramesFollowABurstOrARelease(string what, long[] frames, bool[] releases, int[] expectedRuns)
    {
        long allocated = 0;
        var runs = new List<int>();
        // Declared ahead of the reclaimer because the run callback captures it: a run is recorded
        // under the frame whose Tick caused it.
        int frame = 0;
        var reclaim = new MemoryReclaim(() => allocated, () => runs.Add(frame));
        for (; frame < frames.Length; frame++)
        {
            // The release table may be shorter than the frame table; frames past its end have no
            // release.
            if (frame < releases.Length && releases[frame])
                reclaim.Request();
            // Added before Tick, so this frame's bytes count for this frame and it is not taken as
            // quiet.
            allocated += frames[frame];
            reclaim.Tick();
        }
        // Compared inside Assert.True so that a failure names the row and the frames that really
        // ran.
        Assert.True(expectedRuns.SequenceEqual(runs), what + ": ran at " + string.Join(",", runs));
        Assert.Equal(runs.Count, reclaim.Runs);
    }

    /// <summary>Frames as the bytes each allocates, the frames before which a load is reported over; the frames of the runs.</summary>
    public static TheoryData<string, long[], int[], int[]> LoadEnds => new()
    {
        { "the rest of a load after a run in its middle gets a run once the load is over", [20 * MB, .. Quiet(40), 5 * MB, .. Quiet(80)], [42],
            [MemoryReclaim.QuietFrames, 42 + MemoryReclaim.QuietFrames] },
        { "without the report that rest stays", [20 * MB, .. Quiet(40), 5 * MB, .. Quiet(80)], [], [MemoryReclaim.QuietFrames] },
        { "the quiet that counts is the one after the report", [2 * MB, .. Quiet(100)], [45], [45 + MemoryReclaim.QuietFrames] },
        { "a load that left next to nothing since the last run does not run again", [20 * MB, .. Quiet(40), 200 << 10, .. Quiet(80)], [42],
            [MemoryReclaim.QuietFrames] },
        { "allocation going on after the report waits for its quiet", [2 * MB, 1 * MB, 1 * MB, .. Quiet(60)], [1], [2 + MemoryReclaim.QuietFrames] },
    };

    /// <summary>
    /// The first two rows differ only in the report: 5 MB allocated at frame 41 is too little for a
    /// run of its own, but with a load reported over at frame 42 it gets one at 42 + QuietFrames.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoadEnds))]
    public void TheEndOfALoad_AsksForARunAtTheQuietAfterIt(string what, long[] frames, int[] loadEnds, int[] expectedRuns)
    {
        long allocated = 0;
        int loads = 0;
        var runs = new List<int>();
        int frame = 0;
        // The last delegate returns a running count of finished loads; a rise between two ticks is
        // the report. The trim callback does nothing here.
        var reclaim = new MemoryReclaim(() => allocated, () => runs.Add(frame), () => { }, () => loads);
        for (; frame < frames.Length; frame++)
        {
            if (loadEnds.Contains(frame))
                loads++;
            allocated += frames[frame];
            reclaim.Tick();
        }
        Assert.True(expectedRuns.SequenceEqual(runs), what + ": ran at " + string.Join(",", runs));
    }

    /// <summary>
    /// Not inlined, so that no local or register of the caller can keep the array reachable. At 8
    /// MB it lies on the large object heap, which a young-generation collection does not clear.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference Garbage() => new(new byte[8 * MB]);

    [Fact]
    public void ARun_CollectsWhatIsNoLongerHeld()
    {
        WeakReference gone = Garbage();
        MemoryReclaim.Collect();
        Assert.False(gone.IsAlive);
    }

    [Fact]
    public void ATexturesPixelsDroppedAfterTheUpload_AskForARun_AndAreCollectedByIt()
    {
        const int W = 256, H = 300;
        var pixels = new byte[W * H * 4];
        m_gfx.Run(game =>
        {
            int runs = 0;
            // Allocation reads as zero throughout, so a run here can come only from a request made
            // through the cache.
            var reclaim = new MemoryReclaim(() => 0, () => { runs++; MemoryReclaim.Collect(); });
            using var cache = new TextureCache(game.GraphicsDevice, reclaim);
            var plain = new EngineTexture("plain", W, H, new byte[W * H * 4]);
            cache.Get(plain, 0);
            // Twice the quiet period, long enough for a run to show if the first upload had asked
            // for one.
            for (int i = 0; i < MemoryReclaim.QuietFrames * 2; i++)
                reclaim.Tick();
            Assert.Equal(0, runs);   // its pixels are its only copy and stay

            (EngineTexture painted, WeakReference held) = Painted(W, H, pixels);
            cache.Get(painted, 1);
            Assert.False(painted.HoldsPixels);
            // Exactly one quiet period: the run has to have come by its last tick.
            for (int i = 0; i < MemoryReclaim.QuietFrames; i++)
                reclaim.Tick();
            Assert.Equal(1, runs);
            Assert.False(held.IsAlive);
            return 0;
        });
    }

    [Fact]
    public void GpuCopiesLetGo_TrimTheNativeHeapOnceAtTheNextQuiet_WithoutACollection()
    {
        m_gfx.Run(game =>
        {
            int runs = 0, trims = 0;
            var reclaim = new MemoryReclaim(() => 0, () => runs++, () => trims++);
            using var cache = new TextureCache(game.GraphicsDevice, reclaim);
            // Created without a pixel array, so there are no managed pixels to drop and no run is
            // expected from it.
            var shown = new EngineTexture("shown", 16, 16);
            cache.Get(shown, 0);
            cache.Sweep(1);
            void Quiet()
            {
                for (int i = 0; i < MemoryReclaim.QuietFrames * 2; i++)
                    reclaim.Tick();
            }
            Quiet();
            Assert.Equal((0, 0), (runs, trims));   // still held: nothing to give back

            shown.Release();
            // The release is followed by a sweep, and the quiet after that brings the trim; the
            // sweep before the release brought none.
            cache.Sweep(2);
            Quiet();
            Assert.Equal((0, 1), (runs, trims));
            Assert.Equal(1, reclaim.Trims);

            // Asked for together with a run, the run's own trim does it.
            var again = new EngineTexture("again", 16, 16);
            cache.Get(again, 3);
            again.Release();
            cache.Sweep(4);
            // Both requests are now pending for the same quiet: runs goes from 0 to 1 while trims
            // stays at 1.
            reclaim.Request();
            Quiet();
            Assert.Equal((1, 1), (runs, trims));
            return 0;
        });
    }

    /// <summary>
    /// Not inlined for the same reason as Garbage. The stream reads a separate copy, so PixelSource
    /// does not keep the watched array alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (EngineTexture, WeakReference) Painted(int w, int h, byte[] copy)
    {
        var own = new byte[w * h * 4];
        return (new EngineTexture("painted", w, h, own) { PixelSource = () => new MemoryStream(copy) }, new WeakReference(own));
    }
}

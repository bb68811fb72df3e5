using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

/// <summary>Bytes the managed heap gives out over steady frames of the level, counted, not timed.</summary>
public class FrameAllocationTests
{
    /// <summary>
    /// The least bytes of a few trials of that many frames: a frame that allocates does so in every trial, a one-off
    /// allocation of the runtime on a busy machine (tiering, lazy statics) shows in one trial only.
    /// </summary>
    private static long BytesOver(int frames, Action step)
    {
        long least = long.MaxValue;
        for (int trial = 0; trial < 3 && least > 0; trial++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
                step();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    [Fact]
    public void An_idle_level_allocates_nothing_per_frame_before_and_after_a_move()
    {
        using var rig = GameRig.Level();
        EngineRandom.Seed(7);
        rig.EnterLevel(1);
        rig.Host.StepFrames(120); // first layouts, list growth
        Assert.Equal(0, BytesOver(100, () => rig.Host.StepFrame()));

        // A move changes the board and the mission counters; once it has settled the frames are free again.
        Assert.True(rig.TapLargestGroup());
        Assert.True(rig.Host.RunUntil(() => !rig.Slot.isPlayingTurn, 10f));
        rig.Host.StepFrames(120);
        Assert.Equal(GameStage.State.Play, rig.Game.state);
        Assert.Equal(0, BytesOver(100, () => rig.Host.StepFrame()));
    }

    [Fact]
    public void An_idle_level_showing_many_moves_and_a_high_score_allocates_nothing_per_frame()
    {
        // The runtime keeps the texts of small numbers only; larger ones are made anew each time they are written.
        using var rig = GameRig.Level();
        EngineRandom.Seed(7);
        rig.EnterLevel(1);
        rig.Host.StepFrames(120);
        for (int move = 0; move < 30 && rig.Slot.gamePoint < 1000; move++)
        {
            foreach (MissionInfo m in rig.Slot.mission)
                m.leftCount = 1000;
            rig.Slot.leftMoves = 1000;
            Assert.True(rig.TapLargestGroup());
            Assert.True(rig.WaitBoardReady());
        }
        Assert.True(rig.Slot.gamePoint >= 1000);
        rig.Host.StepFrames(240);
        Assert.Equal(GameStage.State.Play, rig.Game.state);
        Assert.Equal(0, BytesOver(100, () => rig.Host.StepFrame()));
    }

    [Fact]
    public void Cascades_of_large_group_taps_allocate_under_100_bytes_per_frame_on_average()
    {
        // Taps on the largest group with endless moves: tiles die, fall and refill, boosters form and go off.
        // The first taps fill the pools; what the taps after them allocate is counted over their frames.
        using var rig = GameRig.Level();
        EngineRandom.Seed(7);
        rig.EnterLevel(1);
        // The rig plays without sound clips, and a sound without its clip logs a line: sounds are left out here.
        Tapclear.Player.UserData.InstOrNull!.stuff.sfxOn = false;
        rig.Host.StepFrames(120);
        long frames = 0, bytes = 0;
        for (int tap = 0; tap < 260; tap++)
        {
            foreach (MissionInfo m in rig.Slot.mission)
                m.leftCount = 1_000_000;
            rig.Slot.leftMoves = 1000;
            Assert.Equal(GameStage.State.Play, rig.Game.state);
            // A board left without a group shuffles first (those frames are not counted: the rig's look allocates).
            System.Numerics.Vector2? pixel = rig.LargestGroupPixel();
            for (int wait = 0; wait < 600 && pixel == null; wait++)
            {
                rig.Host.StepFrame();
                pixel = rig.LargestGroupPixel();
            }
            Assert.NotNull(pixel);
            bool counted = tap >= 200;
            long before = GC.GetAllocatedBytesForCurrentThread();
            rig.Tap(pixel.Value);
            for (int f = 0; f < 400 && rig.Slot.isPlayingTurn; f++)
            {
                rig.Host.StepFrame();
                if (counted)
                    frames++;
            }
            if (counted)
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(frames > 1000, frames + " frames");
        Assert.InRange(bytes / frames, 0, 99);
    }

    /// <summary>Level 1 through the real start scene, settled, with sounds left out (the rig plays without clips, and a sound without its clip logs a line).</summary>
    private static (LevelRig rig, Tapclear.DevTools.HeadlessBoard play) SettledLevelOne()
    {
        var rig = GameRig.Level();
        EngineRandom.Seed(7);
        rig.EnterLevel(1);
        Tapclear.Player.UserData.InstOrNull!.stuff.sfxOn = false;
        rig.Host.StepFrames(200);
        return (rig, new Tapclear.DevTools.HeadlessBoard(rig.Host, rig.Slot));
    }

    /// <summary>A rocket and a bomb side by side in the middle row (the rocket at <see cref="RocketCell"/>), moves and missions out of the way.</summary>
    private static void PlaceRocketBesideBomb(LevelRig rig)
    {
        Tapclear.Board.GameMap map = rig.Slot.gameMap!;
        rig.Slot.leftMoves = 1000;
        foreach (MissionInfo m in rig.Slot.mission)
            m.leftCount = 1_000_000;
        foreach ((int x, int key) in new[] { (4, BoardRig.RocketLR), (5, BoardRig.Bomb) })
        {
            map.GetTileAtLayer(x, 4, Tapclear.Board.GameValue.Map_LayerTile)?.ReturnObject();
            map.CreateTile(x, 4, Tapclear.Board.GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(key)!);
        }
        rig.Host.StepFrames(10);
    }

    private static readonly Tapclear.Board.Vector2Int RocketCell = new(4, 4);

    [Fact]
    public void The_first_rocket_and_bomb_of_a_level_allocate_no_frame_over_4_KB()
    {
        // The level start readies what a first large combination fills for the first time: the board panel's
        // draw lists, the task objects, the particles' parents and the board's own lists.
        (LevelRig rig, Tapclear.DevTools.HeadlessBoard play) = SettledLevelOne();
        using (rig)
        {
            PlaceRocketBesideBomb(rig);
            int tasksBefore = EngineLoop.RunningTaskCount;
            Assert.True(play.Tap(RocketCell));
            long largest = 0;
            int mostTasks = 0;
            for (int f = 0; f < 300; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                rig.Host.StepFrame();
                largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - before);
                mostTasks = Math.Max(mostTasks, EngineLoop.RunningTaskCount - tasksBefore);
            }
            // The combination did its work: it ran a burst of tasks and the board settled again.
            Assert.True(mostTasks > 20, mostTasks + " tasks at once");
            Assert.False(rig.Slot.isPlayingTurn);
            Assert.InRange(largest, 0, 4096);
        }
    }

    [Fact]
    public void A_rocket_and_a_bomb_combined_again_in_a_level_allocate_no_frame_over_4_KB()
    {
        // The first combination of a level makes its effect objects; every later one finds them pooled.
        (LevelRig rig, Tapclear.DevTools.HeadlessBoard play) = SettledLevelOne();
        using (rig)
        {
            long largest = 0, frames = 0;
            for (int round = 0; round < 2; round++)
            {
                PlaceRocketBesideBomb(rig);
                Assert.True(play.Tap(RocketCell));
                for (int f = 0; f < 300; f++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    rig.Host.StepFrame();
                    if (round == 1)
                    {
                        largest = Math.Max(largest, GC.GetAllocatedBytesForCurrentThread() - before);
                        frames++;
                    }
                }
            }
            Assert.Equal(300, frames);
            Assert.InRange(largest, 0, 4096);
        }
    }
}

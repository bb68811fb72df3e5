using System.Diagnostics.Tracing;
using System.Globalization;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Play;
using Tapclear.Tests.Support;

namespace Tapclear.Benchmarks;

/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type while switched on.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, long> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);   // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
            return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 ? e.Payload?[i]?.ToString() ?? "?" : "?";
        lock (Types)
            Types[type] = Types.GetValueOrDefault(type) + 1;
    }

    public void Print(int top)
    {
        foreach (KeyValuePair<string, long> kv in Types.OrderByDescending(k => k.Value).Take(top))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,6} {1}", kv.Value, kv.Key));
    }
}

/// <summary>Bytes per frame of cascades, and of one booster combination, with the types sampled.</summary>
public static class AllocationProbe
{
    /// <summary>
    /// The sounds made and loaded as the shipped game has them (the rig leaves them out, and each sound played
    /// without its clip would log a line).
    /// </summary>
    private static void WithSounds()
    {
        Tapclear.Assets.SoundBank.RegisterLoader();
        Tapclear.Assets.SoundBank.WarmUpAsync().Wait();
    }

    /// <summary>Level 1 with endless moves and missions: 500 largest-group taps, the first 150 to fill the pools.</summary>
    public static void Cascades()
    {
        using var sampler = new AllocationSampler();
        EngineRandom.Seed(7);
        using LevelRig rig = GameRig.Level();
        WithSounds();
        rig.EnterLevel(1);
        rig.Host.StepFrames(120);
        long frames = 0, bytes = 0, rigBytes = 0;
        for (int tap = 0; tap < 500; tap++)
        {
            if (tap == 150)
            {
                sampler.On = true;
                frames = 0;
                rigBytes = 0;
                bytes = GC.GetAllocatedBytesForCurrentThread();
            }
            foreach (MissionInfo m in rig.Slot.mission)
                m.leftCount = 1_000_000;
            rig.Slot.leftMoves = 1000;
            if (rig.Game.state != GameStage.State.Play)
                break;
            // The rig's own look for the largest group (a list per cell) is not the game's and is left out.
            bool sampling = sampler.On;
            sampler.On = false;
            long pick = GC.GetAllocatedBytesForCurrentThread();
            System.Numerics.Vector2? pixel = rig.LargestGroupPixel();
            rigBytes += GC.GetAllocatedBytesForCurrentThread() - pick;
            // A board left without a group shuffles first: its frames are stepped (and counted) until one shows.
            for (int wait = 0; wait < 600 && pixel == null; wait++)
            {
                rig.Host.StepFrame();
                frames++;
                pick = GC.GetAllocatedBytesForCurrentThread();
                pixel = rig.LargestGroupPixel();
                rigBytes += GC.GetAllocatedBytesForCurrentThread() - pick;
            }
            sampler.On = sampling;
            if (pixel is not System.Numerics.Vector2 p)
                break;
            rig.Tap(p);
            for (int f = 0; f < 400 && rig.Slot.isPlayingTurn; f++)
            {
                rig.Host.StepFrame();
                frames++;
            }
        }
        sampler.On = false;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "cascades: {0} frames, {1:F0} B per frame",
            frames, (GC.GetAllocatedBytesForCurrentThread() - bytes - rigBytes) / (double)Math.Max(1, frames)));
        sampler.Print(15);
    }

    /// <summary>
    /// A rocket beside a bomb in level 1 as the game starts it (the real first scene, lobby and level start with
    /// its preloads), combined three times; each combination with its 300 frames.
    /// </summary>
    public static void LevelRocketBomb()
    {
        EngineRandom.Seed(7);
        using LevelRig rig = GameRig.Level();
        WithSounds();
        rig.EnterLevel(1);
        rig.Host.StepFrames(200);
        GameMap map = rig.Slot.gameMap!;
        var play = new Tapclear.DevTools.HeadlessBoard(rig.Host, rig.Slot);
        for (int round = 0; round < 3; round++)
        {
            rig.Slot.leftMoves = 1000;
            foreach (MissionInfo m in rig.Slot.mission)
                m.leftCount = 1_000_000;
            foreach ((int x, int key) in new[] { (4, BoardRig.RocketLR), (5, BoardRig.Bomb) })
            {
                map.GetTileAtLayer(x, 4, GameValue.Map_LayerTile)?.ReturnObject();
                map.CreateTile(x, 4, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(key)!);
            }
            rig.Host.StepFrames(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            play.Tap(new Vector2Int(4, 4));
            long tapBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            long max = 0, sum = 0;
            for (int f = 0; f < 300; f++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                rig.Host.StepFrame();
                long d = GC.GetAllocatedBytesForCurrentThread() - a;
                max = Math.Max(max, d);
                sum += d;
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "level rocket x bomb {0}: tap frame {1} B, largest frame {2} B, {3} B over 300 frames", round + 1, tapBytes, max, sum));
        }
    }

    /// <summary>A rocket beside a bomb tapped four times on one board; each combination with its 300 frames.</summary>
    public static void RocketBomb()
    {
        using var sampler = new AllocationSampler();
        using var h = GameRig.Board();
        for (int round = 0; round < 4; round++)
        {
            h.Paint("", "", "", "...RB");
            h.Host.StepFrames(10);
            sampler.On = round == 3;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Play.Tap(new Vector2Int(4, 4));
            long tapBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var perFrame = new List<long>();
            for (int f = 0; f < 300; f++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                h.Host.StepFrame();
                perFrame.Add(GC.GetAllocatedBytesForCurrentThread() - a);
            }
            sampler.On = false;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "rocket x bomb {0}: tap frame {1} B, largest frame {2} B, {3} B over 300 frames", round + 1, tapBytes, perFrame.Max(), perFrame.Sum()));
        }
        sampler.Print(15);
    }
}

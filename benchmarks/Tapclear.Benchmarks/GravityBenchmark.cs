using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tapclear.Board;
using Tapclear.DevTools;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Benchmarks;

/// <summary>
/// Gravity and refill of a 3 x 3 hole on level 1 (board logic, no particles) beside a minimal reference: the
/// same pass over a grid of tile keys, each column closed up and topped up with random keys. The hole is made
/// and the board settled outside the timed part; the ratio of the two is the figure.
/// </summary>
[MemoryDiagnoser]
public class GravityBenchmark
{
    private const int W = GameValue.Tile_CountX, H = GameValue.Tile_CountY;

    private HeadlessHost m_host = null!;
    private HeadlessBoard m_board = null!;
    private readonly int[] m_keys = new int[W * H];
    private uint m_seed = 1;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        Tapclear.App.GameServices.Connect();
        Tapclear.Play.LevelServices.data = new Tapclear.Play.MemoryLevelPlayData();
        BoardBenchmark.LoadContent();
        m_board = HeadlessBoard.Create(m_host);
        BoardServices.effects = new SilentEffects();
        EngineRandom.Seed(1);
        m_board.Start(1);
        m_board.RunUntilIdle();
        for (int i = 0; i < m_keys.Length; i++)
            m_keys[i] = 1 + i % 5;
        for (int i = 0; i < 20; i++)
        {
            MakeHole();
            GamePass();
            Settle();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [IterationSetup(Target = nameof(GamePass))]
    public void MakeHole()
    {
        GameMap map = m_board.Map;
        for (int y = 3; y <= 5; y++)
        {
            for (int x = 3; x <= 5; x++)
                map.GetTileAtLayer(x, y, GameValue.Map_LayerTile)?.ReturnObject();
        }
    }

    [IterationCleanup(Target = nameof(GamePass))]
    public void Settle() => m_host.StepFrames(3);

    /// <summary>The board's gravity pass; the refill it queues is put straight into place.</summary>
    [Benchmark]
    public int GamePass()
    {
        GameMap map = m_board.Map;
        map.UpdateDropTile();
        int queued = 0;
        for (int x = 0; x < W; x++)
        {
            List<ObjectTile> queue = map.GetTopDropQueue(x);
            queued += queue.Count;
            foreach (ObjectTile t in queue)
            {
                t.Transform.LocalPosition = GameMap.GetLocalPosition(t.pos.x, t.pos.y);
                t.DropToPos(t.pos.x, t.pos.y);
            }
            queue.Clear();
        }
        return queued;
    }

    [IterationSetup(Target = nameof(ReferencePass))]
    public void MakeReferenceHole()
    {
        for (int y = 3; y <= 5; y++)
        {
            for (int x = 3; x <= 5; x++)
                m_keys[y * W + x] = 0;
        }
    }

    /// <summary>Each column closed up towards its bottom row and the empty top cells given random keys.</summary>
    /// <remarks>
    /// Compiled optimised from its first call: left to the runtime's tiers, this small loop stays in its first,
    /// unoptimised code for a long time while the board's code is still being compiled, and the quick mode then
    /// measured the reference some ten times slower than it is.
    /// </remarks>
    [Benchmark(Baseline = true)]
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public int ReferencePass()
    {
        int filled = 0;
        for (int x = 0; x < W; x++)
        {
            int write = H - 1;
            for (int y = H - 1; y >= 0; y--)
            {
                int k = m_keys[y * W + x];
                if (k == 0)
                    continue;
                m_keys[write * W + x] = k;
                write--;
            }
            for (; write >= 0; write--)
            {
                m_seed = m_seed * 1664525u + 1013904223u;
                m_keys[write * W + x] = 1 + (int)(m_seed >> 24) % 5;
                filled++;
            }
        }
        return filled;
    }

    /// <summary>
    /// Both passes alternately, rounds of 200 each. The board's passes are timed one by one (the hole and the
    /// settling frames outside); the reference's 200 passes in one batch, less a batch of its hole making alone.
    /// </summary>
    public static void Quick(int rounds)
    {
        var b = new GravityBenchmark();
        b.Setup();
        for (int i = 0; i < 2000; i++)
        {
            b.MakeReferenceHole();
            b.ReferencePass();
        }
        var game = new List<double>();
        var reference = new List<double>();
        var ratio = new List<double>();
        var sw = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            double g = 0;
            for (int i = 0; i < 200; i++)
            {
                b.MakeHole();
                sw.Restart();
                b.GamePass();
                sw.Stop();
                g += sw.Elapsed.TotalMilliseconds;
                b.Settle();
            }
            sw.Restart();
            for (int i = 0; i < 200; i++)
            {
                b.MakeReferenceHole();
                b.ReferencePass();
            }
            sw.Stop();
            double f = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (int i = 0; i < 200; i++)
                b.MakeReferenceHole();
            sw.Stop();
            f = Math.Max(1e-6, f - sw.Elapsed.TotalMilliseconds);
            game.Add(g * 1000.0 / 200);
            reference.Add(f * 1000.0 / 200);
            ratio.Add(g / f);
        }
        b.Cleanup();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "gravity + refill of a 3 x 3 hole: board {0} us, reference {1} us, ratio {2}x",
            SearchBenchmark.Stat(game), SearchBenchmark.Stat(reference), SearchBenchmark.Stat(ratio)));
    }
}

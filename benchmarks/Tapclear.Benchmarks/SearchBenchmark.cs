using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Benchmarks;

/// <summary>
/// The board's group search against a minimal flood fill over the same grid of target tiles, side by side, on
/// level 1 as dealt (a filled grid of small groups) and on the same board painted one colour (one large group);
/// and the engine's update phase of an idle board, the frame cost before any tile moves.
/// </summary>
[MemoryDiagnoser]
public class SearchBenchmark
{
    private HeadlessHost m_host = null!;
    private HeadlessBoard m_board = null!;
    private readonly ObjectTile?[] m_grid = new ObjectTile?[GameValue.Tile_CountX * GameValue.Tile_CountY];
    private readonly bool[] m_seen = new bool[GameValue.Tile_CountX * GameValue.Tile_CountY];
    private readonly int[] m_stack = new int[GameValue.Tile_CountX * GameValue.Tile_CountY];
    private readonly List<Vector2Int> m_cells = new();

    /// <summary>True: every used cell one colour, one group of them all.</summary>
    [Params(false, true)]
    public bool OneGroup { get; set; }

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
        GameMap map = m_board.Map;
        foreach (int y in map.tileLineY)
        {
            foreach (int x in map.tileLineX)
            {
                if (OneGroup && map.GetTileAtLayer(x, y, GameValue.Map_LayerTile) is ObjectTile { type: GameValue.TileType.Normal } t)
                {
                    t.ReturnObject();
                    map.CreateTile(x, y, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(1)!);
                }
                m_cells.Add(new Vector2Int(x, y));
            }
        }
        m_host.StepFrames(10);
        foreach (Vector2Int c in m_cells)
            m_grid[c.y * GameValue.Tile_CountX + c.x] = map.GetTargetTile(c);
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    /// <summary>The board's search from every used cell, the size of each tappable group, as the reference gives it.</summary>
    [Benchmark]
    public int GroupSearch()
    {
        GameMap map = m_board.Map;
        int sum = 0;
        foreach (Vector2Int c in m_cells)
            sum += map.GetTabGroupSize(c);
        return sum;
    }

    /// <summary>The same, each tappable group handed back as a list of its own (what a caller keeping the cells pays).</summary>
    [Benchmark]
    public int GroupSearchList()
    {
        GameMap map = m_board.Map;
        int sum = 0;
        foreach (Vector2Int c in m_cells)
        {
            if (map.IsEnableTabPos(c, out List<Vector2Int> group))
                sum += group.Count;
        }
        return sum;
    }

    /// <summary>A minimal four-way flood fill of same-coloured normal tiles from every used cell, over a ready grid.</summary>
    [Benchmark(Baseline = true)]
    public int ReferenceFloodFill()
    {
        int sum = 0;
        foreach (Vector2Int c in m_cells)
        {
            int n = Fill(c.y * GameValue.Tile_CountX + c.x);
            if (n >= 2)
                sum += n;
        }
        return sum;
    }

    private int Fill(int start)
    {
        ObjectTile? first = m_grid[start];
        if (first == null || first.type != GameValue.TileType.Normal)
            return 0;
        Array.Clear(m_seen);
        int top = 0, count = 0;
        m_stack[top++] = start;
        m_seen[start] = true;
        while (top > 0)
        {
            int k = m_stack[--top];
            count++;
            int x = k % GameValue.Tile_CountX, y = k / GameValue.Tile_CountX;
            Push(x - 1, y, first, ref top);
            Push(x + 1, y, first, ref top);
            Push(x, y - 1, first, ref top);
            Push(x, y + 1, first, ref top);
        }
        return count;
    }

    private void Push(int x, int y, ObjectTile first, ref int top)
    {
        if (x < 0 || y < 0 || x >= GameValue.Tile_CountX || y >= GameValue.Tile_CountY)
            return;
        int k = y * GameValue.Tile_CountX + x;
        if (m_seen[k] || m_grid[k] is not ObjectTile t || t.type != GameValue.TileType.Normal || t.color != first.color)
            return;
        m_seen[k] = true;
        m_stack[top++] = k;
    }

    /// <summary>The engine's update phase of the idle board: every active component, no drawing.</summary>
    [Benchmark]
    public void IdleBoardUpdate() => m_host.StepUpdate(1f / 60f);

    /// <summary>Median microseconds of each measure over repeated rounds, and the search ratio, without the harness.</summary>
    public static void Quick(int rounds)
    {
        foreach (bool one in new[] { false, true })
        {
            var b = new SearchBenchmark { OneGroup = one };
            b.Setup();
            // Past the runtime's first tiers of compiled code before anything is timed.
            for (int i = 0; i < 2000; i++)
            {
                b.GroupSearch();
                b.GroupSearchList();
                b.ReferenceFloodFill();
                b.IdleBoardUpdate();
            }
            if (b.GroupSearch() != b.GroupSearchList() || b.GroupSearch() != b.ReferenceFloodFill())
                Console.WriteLine("the searches disagree on the group sizes");
            var search = new List<double>();
            var listed = new List<double>();
            var reference = new List<double>();
            var update = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                search.Add(Time(() => b.GroupSearch(), 200) / b.m_cells.Count);
                reference.Add(Time(() => b.ReferenceFloodFill(), 200) / b.m_cells.Count);
                listed.Add(Time(() => b.GroupSearchList(), 200) / b.m_cells.Count);
                update.Add(Time(() => b.IdleBoardUpdate(), 200));
            }
            var ratios = search.Zip(reference, (s, f) => s / f).ToList();
            var listRatios = listed.Zip(reference, (s, f) => s / f).ToList();
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
                b.IdleBoardUpdate();
            double frameBytes = (GC.GetAllocatedBytesForCurrentThread() - bytes) / 600.0;
            var counts = EngineLoop.ActiveCounts;
            // On a busy machine the least round of each is the steadier figure: other work only ever adds time.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}: search {1} us per cell, reference {2}, ratio {3}, ratio of the least rounds {7:F2}; idle board update {4} us ({5:F0} B/frame, per-frame lists {6})",
                one ? "one group" : "as dealt", Stat(search), Stat(reference), Stat(ratios), Stat(update), frameBytes, counts,
                search.Min() / reference.Min()));
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "{0}, each group handed back as a list: search {1} us per cell, ratio {2}, ratio of the least rounds {3:F2}",
                one ? "one group" : "as dealt", Stat(listed), Stat(listRatios), listed.Min() / reference.Min()));
            b.Cleanup();
        }
    }

    private static double Time(Action a, int n)
    {
        a();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
            a();
        return sw.Elapsed.TotalMilliseconds * 1000.0 / n;
    }

    internal static string Stat(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return string.Format(CultureInfo.InvariantCulture, "{0:F2} ({1:F2}-{2:F2})", s[s.Count / 2], s[0], s[^1]);
    }
}

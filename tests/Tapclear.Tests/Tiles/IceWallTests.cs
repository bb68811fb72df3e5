/*
 * Tests ice walls, whose cells join into a block that is worn down by charges and not by hits.
 * Wall places a rectangle and builds its block; the first cell in the list becomes the main cell,
 * which holds the counter. Charges arrive either directly through Charge, or from CheckGatherTile,
 * which picks a block and sends the charge on its way. That second path uses two counters:
 * eventDuration drops when a charge is sent and duration when it lands. At zero the block is
 * locked, bursts and leaves the board.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Tiles;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>Ice walls: blocks, their counter and emblem, charges only to the main cell, the break-up and what may not break them.</summary>
public class IceWallTests
{
    private const int Blue10 = 3000, Red10 = 3020;

    /// <summary>Puts a wall of the key on every cell of the rectangle and lets each cell build its block, as the end of a turn does.</summary>
    internal static List<ObjectTileSpecialIceWall> Wall(BoardRig h, int key, int x0, int y0, int w, int hgt)
    {
        // Filled row by row, so index 0 is the top-left cell and the last index the bottom-right
        // one.
        var cells = new List<ObjectTileSpecialIceWall>();
        for (int y = y0; y < y0 + hgt; y++)
        {
            for (int x = x0; x < x0 + w; x++)
                cells.Add((ObjectTileSpecialIceWall)h.Set(x, y, key));
        }
        // A second loop is needed because a cell can join only neighbours that are already placed.
        foreach (ObjectTileSpecialIceWall c in cells)
            c.UpdateCheckGrouping();
        return cells;
    }

    /// <summary>
    /// Lands n charges on the cell at once, without sending them through the board, so only the
    /// landing side is tested.
    /// </summary>
    private static void Charge(ObjectTileSpecialIceWall wall, int n)
    {
        for (int i = 0; i < n; i++)
            wall.EndEvent(null!, []);
    }

    public static TheoryData<int, int, (int x, int y)[]> Bursts => new()
    {
        // a 2 x 2 block at (2, 5): bottom-right, bottom-left, top-right, top-left; a 3 x 3 block: its centre each time
        { 2, 2, [(3, 6), (2, 6), (3, 5), (2, 5)] },
        { 3, 3, [(3, 5), (3, 5), (3, 5), (3, 5)] },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void AFullBlockBlowsUpInFiveBurstsWithTheBoardLockedAndCountsOnce(int w, int hgt, (int x, int y)[] cells)
    {
        using var h = GameRig.Board();
        h.Paint();
        // The top row depends on the height, to match the cells in Bursts: 4 + 1 = 5 for the 2 x 2
        // block and 4 for the 3 x 3 block, whose centre is then (3, 5).
        List<ObjectTileSpecialIceWall> wall = Wall(h, Blue10, 2, 4 + (hgt == 2 ? 1 : 0), w, hgt);
        ObjectTileSpecialIceWall main = wall[0];
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, wall.Count - 1)), wall.Select(c => c.isGroupMainTile));
        Assert.True(wall[^1].isGroupLastTile);
        Assert.Equal("10", main.m_goDuration!.text);
        Assert.True(main.m_goDuration.SceneObject.ActiveSelf);
        Assert.False(wall[1].m_goDuration!.SceneObject.ActiveSelf);
        // The midpoint between the first and last cell is the middle of the block. For 2 x 2 it
        // falls on the corner where the four cells meet.
        Vector3 centre = (h.Map.GetWorldPosition(main.pos.x, main.pos.y) + h.Map.GetWorldPosition(wall[^1].pos.x, wall[^1].pos.y)) * 0.5f;
        Assert.True(Vector3.Distance(centre, main.eventPos) < 0.01f);

        var bursts = new List<Vector3>();
        h.Services.PlayEffect = (type, at, _, _) =>
        {
            if (type == GameValue.EffectType.EffectBoosterBombExplore3x3)
                bursts.Add(at);
        };
        int points = h.Slot.gamePoint;
        // Nine charges leave 10 - 9 = 1 and a standing wall; the tenth starts the break-up.
        Charge(main, 9);
        Assert.Equal("1", main.m_goDuration.text);
        Charge(main, 1);
        Assert.True(h.Map.IsExistLockTime());
        // At 1.2 s the board is still locked and the cells stand; by 1.3 s the five bursts must
        // have played.
        h.Host.StepSeconds(1.2f);
        Assert.True(h.Map.IsExistLockTime());
        Assert.All(wall, c => Assert.True(c.isObjectOn && !c.isDestroying));
        h.Host.StepSeconds(0.1f);
        // Four bursts on the listed cells and a last one at the centre of the block, compared in
        // order.
        Vector3[] expected = cells.Select(c => h.Map.GetWorldPosition(c.x, c.y)).Append(centre).ToArray();
        Assert.Equal(expected.Length, bursts.Count);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], bursts[i]) < 0.01f, $"burst {i} at {bursts[i]}, not {expected[i]}");
        // The same 500 points are expected for 4 cells and for 9, so the score goes by block and
        // not by cell.
        Assert.Equal(points + 500, h.Slot.gamePoint);
        Assert.True(h.Play.RunUntilIdle());
        // A refill may reuse the object for a new piece, so being on the board under another key
        // also counts as gone.
        Assert.All(wall, c => Assert.False(c.isObjectOn && c.csv?.key == Blue10));
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void OnlyChargesCountAndNeitherHitsNorSweepsBreakAWall()
    {
        using var h = GameRig.Board();
        h.Paint();
        List<ObjectTileSpecialIceWall> wall = Wall(h, Blue10, 3, 3, 2, 1);
        // Even the wall's own colour does not help a hit to count.
        foreach (Damage d in new[] { Damage.Booster, Damage.Near, Damage.TabPos })
            wall[0].SetDamage(d, 1, GameValue.TileColor.Blue, 7);
        Assert.Equal(10, wall[0].duration);
        Assert.False(wall[0].SetDestroy(Damage.Special));   // a sweep or a blast leaves every cell standing
        Assert.False(wall[1].SetDestroy(Damage.Booster));
        Assert.All(wall, c => Assert.False(c.isDestroying));

        // A charge that lands on a wall that has left the board is dropped.
        var gone = (ObjectTileSpecialIceWall)h.Set(6, 6, Blue10);
        gone.ReturnObject();
        gone.EndEvent(null!, []);
        // The dropped charge is logged as a plain line, not as an error, so the error list stays
        // empty.
        Assert.Contains("EndEvent false == isObjectOn!! ", h.Log.Lines.Select(l => l.Text));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ALoneCellNeverFormsABlockAndIsNeverCharged()
    {
        using var h = GameRig.Board();
        h.Paint();
        var lone = (ObjectTileSpecialIceWall)h.Set(4, 4, Blue10);
        // Each check of a cell without partners logs one error, so two calls must give two.
        lone.UpdateCheckGrouping();
        lone.UpdateCheckGrouping();
        Assert.Equal(2, h.Log.Errors.Count(e => e == "[ ObjectTileSpecialIceWall ] - SetGroupTile listPos.Count <= 0"));
        Assert.False(lone.isGroupMainTile);
        // Gathering a blue tile sends nothing, as there is no main cell to receive the charge.
        h.Map.CheckGatherTile(Vector3.Zero, CSVManager.Inst.GetTileInfo(BoardRig.Blue));
        Assert.Equal(10, lone.eventDuration);
    }

    [Fact]
    public void TwoBlocksOfAColourAreChargedInListOrderThroughTheirMainCells()
    {
        using var h = GameRig.Board();
        h.Paint();
        // This block is placed first and stands higher, yet the left one is charged first, so
        // neither placement nor row decides the order.
        List<ObjectTileSpecialIceWall> right = Wall(h, Blue10, 5, 2, 2, 2);
        List<ObjectTileSpecialIceWall> left = Wall(h, Blue10, 1, 5, 2, 1);
        Wall(h, Red10, 3, 6, 2, 1);
        CSVObjectTileInfo blue = CSVManager.Inst.GetTileInfo(BoardRig.Blue)!;
        // Ten charges use up the left block and the eleventh goes to the right one: 10 - 10 = 0
        // and 10 - 1 = 9. These are the counts of charges sent, before any has to land.
        for (int i = 0; i < 11; i++)
            h.Map.CheckGatherTile(Vector3.Zero, blue);
        Assert.Equal((0, 9), (left[0].eventDuration, right[0].eventDuration));
        Assert.Equal(10, left[1].eventDuration);
        // Waits for the charge on the right block to land; by then the left block must have
        // received its ten.
        Assert.True(h.Host.RunUntil(() => right[0].duration < 10, 3f));
        Assert.Equal((0, 9), (left[0].duration, right[0].duration));
        Assert.True(h.Play.RunUntilIdle());
        Assert.All(left, c => Assert.False(c.isObjectOn && c.csv?.key == Blue10));
        Assert.Empty(h.Log.Errors);
    }
}

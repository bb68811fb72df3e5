/*
 * Plays two taps through the whole board: the first turns a group of five into a rocket, the
 * second fires it. After each tap the board must settle full with one move spent, and at the end
 * it must accept input again with no error logged.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class ScenarioTests
{
    [Fact]
    public void GroupOfFiveMakesARocketWhoseLineClearsAndTheBoardRefillsAndWaits()
    {
        using var h = GameRig.Board();
        // The strings are rows from y = 1 and their characters columns from x = 1, so the blues
        // lie at x 2 to 6 on y = 4, around the tap.
        h.Paint("", "", "", ".bbbbb.");
        int moves = h.Slot.leftMoves;
        MissionInfo blue = h.Slot.mission.Single(m => m.csv!.IsInTileKey(BoardRig.Blue));
        int blueLeft = blue.leftCount;

        Assert.True(h.Play.TapAndSettle(new Vector2Int(4, 4)));
        int key = h.KeyAt(4, 4);
        Assert.Contains(key, new[] { BoardRig.RocketLR, BoardRig.RocketUD });
        Assert.Equal(moves - 1, h.Slot.leftMoves);
        Assert.True(blue.leftCount <= blueLeft - 5);
        Assert.True(h.Play.IsFilled());

        // The rocket's line, apart from the rocket's own cell, as it stands before the second tap.
        bool across = key == BoardRig.RocketLR;
        var line = Enumerable.Range(1, 7).Where(i => i != 4)
            .Select(i => h.Map.GetTargetTile(across ? i : 4, across ? 4 : i)!).ToList();
        var cleared = new HashSet<ObjectTile>();
        Assert.True(h.Play.Tap(new Vector2Int(4, 4)));
        // Tiles are sampled while the board runs, because isDestroying may no longer be set once
        // it is idle.
        Assert.True(h.Host.RunUntil(() =>
        {
            foreach (ObjectTile t in line)
            {
                if (t.isDestroying)
                    cleared.Add(t);
            }
            return h.Play.IsIdle;
        }, 30f));
        Assert.Equal(line.Count, cleared.Count);
        Assert.Equal(moves - 2, h.Slot.leftMoves);
        Assert.True(h.Play.IsFilled());
        Assert.True(h.Map.IsEnableInput());
        Assert.Equal(GameMap.TurnState.WaitTabPos, h.Map.turnState);
        Assert.Empty(h.Log.Errors);
    }
}

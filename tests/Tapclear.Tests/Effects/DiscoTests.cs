/*
 * Checks the disco booster alone, fused with another disco, and fused with a rocket or bomb. Apart
 * from the pure calculations (spark flight time and ring cells), each test sets up a board, taps
 * the booster and waits until FindEffect sees the running effect. The clock at that moment becomes
 * t0, and all later times are measured from it with about one frame of slack. The tests then step
 * frame by frame, noting changes in the effect's lists and the tiles' states, and finally let the
 * board run until idle.
 */
using Tapclear.Assets;
using Tapclear.Board;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Effects;

public class DiscoTests
{
    /// <summary>One frame at 60 frames a second, the slack of every timing below.</summary>
    private const float Frame = 1f / 60f + 0.001f;

    /// <summary>
    /// Skips effects that are in the list but switched off, and gives null until a running one
    /// exists, so it can serve as a wait condition.
    /// </summary>
    private static T? FindEffect<T>(BoardRig h) where T : ObjectEffect =>
        h.Map.effectList.OfType<T>().FirstOrDefault(e => e.isObjectOn);

    /// <summary>Looping particles still playing anywhere in the scene.</summary>
    internal static int LoopingParticles() =>
        SceneObject.Roots.SelectMany(r => r.GetComponentsInChildren<EffectParticle>())
            .Count(p => p.SceneObject.ActiveInHierarchy && p.m_play && p.m_isLooping);

    /// <summary>
    /// Wave k takes up to k targets and the last wave takes what is left: 7 targets go out as 1, 2,
    /// 3, 1 and 12 as 1, 2, 3, 4, 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new int[0])]
    [InlineData(1, 1, new[] { 1 })]
    [InlineData(3, 2, new[] { 1, 2 })]
    [InlineData(7, 4, new[] { 1, 2, 3, 1 })]
    [InlineData(12, 5, new[] { 1, 2, 3, 4, 2 })]
    public void DiscoSendsGrowingWavesThenClearsAtOnce(int n, int waves, int[] sparksPerWave)
    {
        Assert.Equal(waves, DiscoTargetInfo.GetWaveCount(n));
        using var h = GameRig.Board();
        var blue = new List<Vector2Int>();
        // Fills row 1 from column 1 to 7 and then goes on in row 3: target 11 lands at (5, 3).
        for (int i = 0; i < n; i++)
            blue.Add(new Vector2Int(1 + i % 7, 1 + 2 * (i / 7)));
        // Painting comes first and the blue cells are set over it. The case with no targets
        // depends on the default painting holding no blue tile that the disco would pick.
        h.Paint();
        foreach (Vector2Int p in blue)
            h.Set(p.x, p.y, BoardRig.Blue);
        h.Set(4, 6, BoardRig.DiscoBlue);
        int points = h.Slot.gamePoint;
        h.Play.Tap(new Vector2Int(4, 6));
        Assert.True(h.Host.RunUntil(() => FindEffect<ObjectEffectBoosterDisco>(h) != null, 1f));
        ObjectEffectBoosterDisco disco = FindEffect<ObjectEffectBoosterDisco>(h)!;
        float t0 = GameClock.Time;
        // Opposite corners stand for the whole board being locked while the disco works.
        Assert.True(h.Map.IsTileLocked(0, 0) && h.Map.IsTileLocked(8, 8));
        Assert.Equal(points + 150, h.Slot.gamePoint);

        var waveTimes = new List<(float T, int Added)>();
        int last = 0;
        float clear = -1f;
        h.Host.StepFrame();
        Assert.True(LoopingParticles() > 0);
        // The five second limit ends the loop if the effect never goes away, and the range check
        // on its end then fails.
        while (disco.isObjectOn && GameClock.Time < t0 + 5f)
        {
            h.Host.StepFrame();
            int count = disco.targetList.Count;
            // Growth of the target list marks a wave, and the growth is the number of sparks sent.
            // The last count follows the list down too, so a list that is emptied does not count
            // as a wave.
            if (count > last)
                waveTimes.Add((GameClock.Time - t0, count - last));
            last = count;
            // Takes the time at which the first target starts to die. Without targets it stays at
            // -1 and is not checked.
            if (clear < 0f && blue.Any(p => h.Map.GetTargetTile(p)!.isDestroying))
                clear = GameClock.Time - t0;
        }
        float back = GameClock.Time - t0;
        Assert.Equal(sparksPerWave, waveTimes.Select(w => w.Added));
        for (int w = 0; w < waveTimes.Count; w++)
            Assert.InRange(waveTimes[w].T, 0.3f + 0.2f * w - Frame, 0.3f + 0.2f * w + Frame);
        // Each wave moves the clear and the end back by 0.2 s. With 3 targets there are 2 waves,
        // so the clear comes at 1.2 s and the effect leaves at 1.5 s. With none it leaves at 1.1
        // s.
        if (n > 0)
            Assert.InRange(clear, 0.8f + 0.2f * waves - Frame, 0.8f + 0.2f * waves + Frame);
        Assert.InRange(back, 1.1f + 0.2f * waves - Frame, 1.1f + 0.2f * waves + 2 * Frame);
        // The disco's glow and the targets' sparkles loop while it works and are put away with it.
        Assert.Equal(0, LoopingParticles());
        Assert.True(h.Play.RunUntilIdle(20f));
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>
    /// The distance is the straight line, not a count of columns and rows: (3, 4) is 5 cells away
    /// and takes 0.221 s, five times the single-cell time before rounding.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.044f)]
    [InlineData(8, 0, 0.354f)]
    [InlineData(3, 4, 0.221f)]
    public void SparkFlightTimeFollowsTheDistance(int dx, int dy, float seconds) =>
        Assert.Equal(seconds, ObjectEffectDiscoSpark.GetMoveTime(new Vector2Int(0, 0), new Vector2Int(dx, dy)), 3);

    /// <summary>
    /// A full ring r holds 8r cells, and from a corner 2r + 1 are on the board. From (2, 6), ring 2
    /// is still whole with 16, while ring 3 is cut to the 6 by 6 block less the inner 25, which is
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 1, 3, 5, 7, 9, 11, 13, 15, 17 })]
    [InlineData(4, 4, new[] { 1, 8, 16, 24, 32, 0, 0, 0, 0 })]
    [InlineData(2, 6, new[] { 1, 8, 16, 11, 13, 15, 17, 0, 0 })]
    public void DiscoxDiscoRingsCoverTheBoardOnce(int x, int y, int[] counts)
    {
        var ring = new List<Vector2Int>();
        var seen = new HashSet<Vector2Int>();
        for (int r = 0; r < ObjectEffectBoosterDiscoxDisco.RingCount; r++)
        {
            // One list is reused for all rings, so GetRingCells has to replace its content, also
            // when a ring lies wholly off the board and must come back empty.
            ObjectEffectBoosterDiscoxDisco.GetRingCells(new Vector2Int(x, y), r, ring);
            Assert.Equal(counts[r], ring.Count);
            // Add returns false for a cell seen in an earlier ring. Together with the total of 81
            // this proves that each cell is covered exactly once.
            Assert.All(ring, c => Assert.True(seen.Add(c)));
            Assert.All(ring, c => Assert.Equal(r, Math.Max(Math.Abs(c.x - x), Math.Abs(c.y - y))));
        }
        Assert.Equal(81, seen.Count);
    }

    [Fact]
    public void DiscoxDiscoHitsRingByRingAfterTheFusion()
    {
        using var h = GameRig.Board();
        h.Paint("DD");
        h.Play.Tap(new Vector2Int(1, 1));
        Assert.True(h.Host.RunUntil(() => FindEffect<ObjectEffectBoosterDiscoxDisco>(h) != null, 2f));
        ObjectEffectBoosterDiscoxDisco effect = FindEffect<ObjectEffectBoosterDiscoxDisco>(h)!;
        float t0 = GameClock.Time;
        // Holds the tiles themselves and not their cells, because a cell may be empty or hold
        // another tile by the time it is looked at again.
        var row = Enumerable.Range(1, 7).Select(x => h.Map.GetTargetTile(x, 4)!).ToList();
        var hitAt = new Dictionary<int, float>();
        while (effect.isObjectOn && GameClock.Time < t0 + 4f)
        {
            h.Host.StepFrame();
            for (int i = 0; i < row.Count; i++)
            {
                if (!hitAt.ContainsKey(i) && (row[i].isDestroying || !row[i].isObjectOn))
                    hitAt[i] = GameClock.Time - t0;
            }
        }
        Assert.InRange(GameClock.Time - t0, ObjectEffectBoosterDiscoxDisco.Duration - Frame, ObjectEffectBoosterDiscoxDisco.Duration + 2 * Frame);
        // Row 4 from column 1: ring 3 holds (1..4, 4); then one ring per column further right.
        for (int i = 0; i < row.Count; i++)
        {
            // The tap was at (1, 1), so row 4 is three rows away and no tile in it can be in a
            // ring below 3. Column 7 is in ring 6 and is hit at 1.3 + 0.45 = 1.75 s.
            int ringIdx = Math.Max(Math.Abs(1 + i - 1), 3);
            float want = 1.3f + 0.075f * ringIdx;
            Assert.InRange(hitAt[i], want - Frame, want + Frame);
        }
        Assert.True(h.Play.RunUntilIdle(20f));
        Assert.Empty(h.Log.Errors);
    }

    [Theory]
    [InlineData('R', new[] { 100, 101 }, 100)]
    [InlineData('B', new[] { 102 }, 110)]
    public void DiscoxOtherConvertsItsColourThenFiresInScanOrder(char other, int[] madeKeys, int fireEffect)
    {
        using var h = GameRig.Board();
        // Deliberately not in scan order: (6, 2) comes after (2, 3) here but has to be converted
        // before it, so a plain copy of this order would fail.
        var targets = new[] { new Vector2Int(1, 1), new Vector2Int(2, 3), new Vector2Int(6, 2), new Vector2Int(7, 5) };
        h.Paint();
        foreach (Vector2Int p in targets)
            h.Set(p.x, p.y, BoardRig.Blue);
        h.Set(3, 7, BoardRig.DiscoBlue);
        h.Set(4, 7, other == 'R' ? BoardRig.RocketLR : BoardRig.Bomb);
        // The pair was set by hand, so the match flags are brought up to date before the tap that
        // should fuse it.
        h.Map.UpdateBoosterMatchEnable();
        h.Play.Tap(new Vector2Int(3, 7));
        Assert.True(h.Host.RunUntil(() => FindEffect<ObjectEffectBoosterDiscoxOther>(h) != null, 2f));
        ObjectEffectBoosterDiscoxOther effect = FindEffect<ObjectEffectBoosterDiscoxOther>(h)!;
        float t0 = GameClock.Time;
        Assert.True(h.Host.RunUntil(() => effect.boosterList.Count > 0, 3f));
        // Three waves for four targets: the conversion comes with the clear, 0.8 + 3 x 0.2 s after the start.
        Assert.InRange(GameClock.Time - t0, 1.4f - Frame, 1.4f + Frame);
        // A copy, so the firing order below is compared with the tiles as converted, whatever the
        // effect does to its own list.
        List<ObjectTile> made = effect.boosterList.ToList();
        Assert.Equal(targets.OrderBy(p => p.y).ThenBy(p => p.x), made.Select(t => t.pos));
        Assert.All(made, t => Assert.Contains(t.csv!.key, madeKeys));
        Assert.All(made, t => Assert.True(((ObjectTileBooster)t).isIgnoreEnableBoosterMatch));

        var fired = new List<(ObjectTile Tile, float T)>();
        // Counted before the first booster fires. It must be zero, which shows that converting a
        // tile does not yet start its rocket or bomb effect.
        int firstEffects = h.Map.effectList.Count(e => e.isObjectOn && e.csv?.key >= fireEffect && e.csv?.key <= fireEffect + 1);
        while (effect.isObjectOn && GameClock.Time < t0 + 10f)
        {
            h.Host.StepFrame();
            foreach (ObjectTile t in made)
            {
                // Each booster is noted once, at the first frame it is seen dying, so the list
                // keeps the firing order.
                if (t.isDestroying && fired.All(f => f.Tile != t))
                    fired.Add((t, GameClock.Time - t0));
            }
        }
        Assert.False(effect.isObjectOn);
        Assert.Equal(0, firstEffects);
        Assert.Equal(made, fired.Select(f => f.Tile).Take(made.Count));
        // The boosters go off one at a time, a quarter of a second apart, and not all together.
        for (int i = 1; i < fired.Count; i++)
            Assert.InRange(fired[i].T - fired[i - 1].T, 0.25f - Frame, 0.25f + Frame);
        Assert.True(h.Play.RunUntilIdle(30f));
        Assert.Empty(h.Log.Errors);
    }
}

using Tapclear.Board;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tests.Board;

public class SoakAllTests
{
    private const float SettleLimit = 30f;

    private static readonly int[] s_boosterKeys =
    [
        BoardRig.RocketLR, BoardRig.RocketUD, BoardRig.Bomb,
        BoardRig.DiscoBlue, BoardRig.DiscoBlue + 1, BoardRig.DiscoBlue + 4,
    ];

    /// <summary>
    /// A seeded bot plays levels 1 to 20 with start boosters, armed items and boosters dropped next to each
    /// other so that every combination comes up; the board must always settle, full and without errors.
    /// </summary>
    [Fact]
    public void BotPlaysFiveThousandTapsWithEveryBoosterCombinationAndItem()
    {
        try
        {
            Play();
        }
        finally
        {
            GameRig.Reset();
        }
    }

    private static void Play()
    {
        using var h = GameRig.Board(start: false);
        var rng = new Random(4242);
        EngineRandom.Seed(4242);
        EngineRandom.Shuffle.Seed(4242);
        h.Services.LastBoosterItem = () => [rng.Next(2) == 0, rng.Next(2) == 0, rng.Next(3) == 0];
        h.Services.BoosterCount = _ => rng.Next(2);
        h.Services.IngameItemCount = _ => 1;
        int level = 1;
        int taps = 0;
        int items = 0;
        var effectKinds = new HashSet<int>();
        Assert.True(h.Play.Start(level));
        while (taps < 5000)
        {
            if (h.Slot.isGameEnd || !h.Map.IsEnableInput())
            {
                level = level % 20 + 1;
                Assert.True(h.Play.Start(level), $"level {level} did not settle at its start");
                continue;
            }
            int roll = rng.Next(100);
            var pos = new Vector2Int(h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count)], h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)]);
            if (roll < 8)
            {
                // Two boosters side by side: the next tap on either starts a combination.
                int x = h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count - 1)];
                int y = h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)];
                if (h.Map.GetTargetTile(x, y)?.type == GameValue.TileType.Normal && h.Map.GetTargetTile(x + 1, y)?.type == GameValue.TileType.Normal)
                {
                    h.Set(x, y, s_boosterKeys[rng.Next(s_boosterKeys.Length)]);
                    h.Set(x + 1, y, s_boosterKeys[rng.Next(s_boosterKeys.Length)]);
                    h.Map.UpdateBoosterMatchEnable();
                    pos = new Vector2Int(x + rng.Next(2), y);
                }
            }
            else if (roll < 14)
            {
                h.Slot.SetConsumeItemType((GameValue.ConsumeIngameItemType)rng.Next((int)GameValue.ConsumeIngameItemType.Max));
                items++;
            }
            taps++;
            h.Play.Tap(pos);
            bool settled = h.Host.RunUntil(() =>
            {
                foreach (ObjectEffect e in h.Map.effectList)
                {
                    if (e.isObjectOn && e.csv != null)
                        effectKinds.Add(e.csv.key);
                }
                return h.Play.IsIdle;
            }, SettleLimit);
            Assert.True(settled, $"soft lock after tap {taps} at {pos} on level {level}");
            Assert.True(h.Play.IsFilled(), $"empty cell after tap {taps} on level {level}");
            Assert.False(h.Log.Errors.Any(), string.Join("\n", h.Log.Errors.Take(3)));
            // An item the bot armed but could not use is put away before the next roll.
            h.Slot.SetConsumeItemType(GameValue.ConsumeIngameItemType.None);
        }
        Assert.True(items > 100, "items " + items);
        // Every booster effect and combination, and the board items, came up at least once.
        int[] expected = [100, 101, 102, 110, 111, 120, 160, 200, 201, 202];
        Assert.All(expected, k => Assert.Contains(k, effectKinds));
        Assert.Contains(effectKinds, k => k >= 130 && k <= 135);
        Assert.Contains(effectKinds, k => k >= 140 && k <= 145);
        Assert.Contains(effectKinds, k => k >= 150 && k <= 155);
    }
}

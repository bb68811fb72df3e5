using Tapclear.Board;
using Tapclear.Effects;

namespace Tapclear.Tests.Board;

public class SoakAllTests
{
    private const float SettleLimit = 30f;

    /// <summary>
    /// A seeded bot plays levels 1 to 20 with start boosters, armed items and boosters dropped next to each
    /// other so that every combination comes up; the board must always settle, full and without errors.
    /// </summary>
    [Fact]
    public void BotPlaysFiveThousandTapsWithEveryBoosterCombinationAndItem() => SoakBot.Play(4242, boosters: true, Play);

    private static void Play(BoardRig h, Random rng)
    {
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
                pos = SoakBot.PlaceBoosterPair(h, rng) ?? pos;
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

using Tapclear.Board;
using Tapclear.Effects;
using Tapclear.Tiles;

namespace Tapclear.Tests.Board;

public class SoakSixtyTests
{
    private const float SettleLimit = 30f;

    /// <summary>
    /// A seeded bot plays every shipped level in turn with start boosters, armed items and boosters dropped side by
    /// side for combinations; after every settle the board must be whole: no error, no soft lock, every linked piece
    /// on and covering its cell, every piece on the board linked, and a used cell empty only below a piece that
    /// cannot fall.
    /// </summary>
    [Fact]
    public void BotPlaysTenThousandTapsOverTheShippedLevels() => SoakBot.Play(6060, boosters: true, Play);

    private static void Play(BoardRig h, Random rng)
    {
        List<int> levels = Tapclear.Data.CSVManager.Inst.levelInfo.Keys.Order().ToList();
        Assert.Contains(60, levels);
        int index = 0;
        int level = levels[0];
        int taps = 0;
        var kinds = new HashSet<int>();
        var played = new HashSet<int> { level };
        Assert.True(h.Play.Start(level));
        while (taps < 10000)
        {
            if (h.Slot.isGameEnd || !h.Map.IsEnableInput())
            {
                index = (index + 1) % levels.Count;
                level = levels[index];
                Assert.True(h.Play.Start(level), $"level {level} did not settle at its start");
                played.Add(level);
                SoakBot.Check(h, "start of level " + level);
                continue;
            }
            int roll = rng.Next(100);
            var pos = new Vector2Int(h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count)], h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)]);
            if (roll < 6)
            {
                pos = SoakBot.PlaceBoosterPair(h, rng) ?? pos;
            }
            else if (roll < 10)
            {
                h.Slot.SetConsumeItemType((GameValue.ConsumeIngameItemType)rng.Next((int)GameValue.ConsumeIngameItemType.Max));
            }
            else if (roll < 70)
            {
                // Mostly the bot taps a group, so that levels are played deep enough to meet their special tiles.
                MatchInfo[] groups = h.Map.SearchMatchPosAll().ToArray();
                if (groups.Length > 0)
                    pos = groups[rng.Next(groups.Length)].matchPos[0];
            }
            taps++;
            h.Play.Tap(pos);
            foreach (ObjectTile t in h.Map.GetTargetTileList(GameValue.TileType.Special))
                kinds.Add(t.csv?.tileSubType ?? -1);
            Assert.True(h.Play.RunUntilIdle(SettleLimit), $"soft lock after tap {taps} at {pos} on level {level}");
            // Charge balls still in the air land before the board is checked.
            h.Host.RunUntil(() => !HasFlyingCharge(h) && h.Play.IsIdle, SettleLimit);
            SoakBot.Check(h, $"tap {taps} at {pos} on level {level}");
            h.Slot.SetConsumeItemType(GameValue.ConsumeIngameItemType.None);
        }
        Assert.Equal(levels, played.Order());
        foreach (GameValue.TileSpecialType k in new[] { GameValue.TileSpecialType.SpringDoll, GameValue.TileSpecialType.IceWall,
                     GameValue.TileSpecialType.Halloween, GameValue.TileSpecialType.Dynamite, GameValue.TileSpecialType.PresentBoxRocket })
            Assert.Contains((int)k, kinds);
    }

    private static bool HasFlyingCharge(BoardRig h) =>
        h.Slot.GetEventParent()!.SceneObject.GetComponentsInChildren<ObjectEventTileCharge>(false).Any(c => c.isObjectOn);
}

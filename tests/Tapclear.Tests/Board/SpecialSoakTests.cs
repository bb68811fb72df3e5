using Tapclear.Board;

namespace Tapclear.Tests.Board;

public class SpecialSoakTests
{
    private const float SettleLimit = 20f;

    /// <summary>
    /// A random bot over every shipped level from 21 on, round to the first ones, the special tiles and machines
    /// among them; after every settle the board's links must
    /// agree with its pieces: every linked piece is on and covers its cell, every piece on the board is linked,
    /// nothing moves, and a used cell is empty only below a piece that cannot fall.
    /// </summary>
    [Fact]
    public void RandomBotKeepsTheBoardsLinksWholeOverEveryShippedLevel() => SoakBot.Play(18, boosters: false, Play);

    private static void Play(BoardRig h, Random rng)
    {
        List<int> levels = Tapclear.Data.CSVManager.Inst.levelInfo.Keys.Order().ToList();
        int level = 21;
        int taps = 0;
        Assert.True(h.Play.Start(level));
        while (taps < 2000)
        {
            if (h.Slot.isGameEnd || !h.Map.IsEnableInput())
            {
                level = levels[(levels.IndexOf(level) + 1) % levels.Count];
                Assert.True(h.Play.Start(level), $"level {level} did not settle at its start");
                SoakBot.Check(h, "start of level " + level);
                continue;
            }
            var pos = new Vector2Int(h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count)], h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)]);
            taps++;
            h.Play.Tap(pos);
            Assert.True(h.Play.RunUntilIdle(SettleLimit), $"soft lock after tap {taps} at {pos} on level {level}");
            SoakBot.Check(h, $"tap {taps} at {pos} on level {level}");
        }
    }
}

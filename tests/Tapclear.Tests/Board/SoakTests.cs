/*
 * Plays a seeded random bot over levels 1 to 20 on a headless board until 2000 taps are made.
 * After each tap the board must settle in time, hold no empty cell and have logged no error. The
 * bot's choices and the engine's random numbers are seeded apart, and both need the fixed seed for
 * a failing tap to come up again.
 */
using Tapclear.Board;
using Tapclear.Engine;

namespace Tapclear.Tests.Board;

public class SoakTests
{
    /// <summary>Longest a board may take to accept input again after a tap, in game seconds.</summary>
    private const float SettleLimit = 20f;

    [Fact]
    public void RandomBotPlaysTwoThousandTapsOverTheFirstTwentyLevels()
    {
        using var h = GameRig.Board(start: false);
        var rng = new Random(20261227);
        EngineRandom.Seed(20261227);
        int level = 1;
        int taps = 0;
        int accepted = 0;
        Assert.True(h.Play.Start(level));
        while (taps < 2000)
        {
            if (h.Slot.isGameEnd || !h.Map.IsEnableInput())
            {
                // Changing level costs no tap, and the last level wraps round: 19 % 20 + 1 = 20,
                // then 20 % 20 + 1 = 1.
                level = level % 20 + 1;
                Assert.True(h.Play.Start(level), $"level {level} did not settle at its start");
                continue;
            }
            var pos = new Vector2Int(h.Map.tileLineX[rng.Next(h.Map.tileLineX.Count)], h.Map.tileLineY[rng.Next(h.Map.tileLineY.Count)]);
            taps++;
            if (h.Play.Tap(pos))
                accepted++;
            Assert.True(h.Play.RunUntilIdle(SettleLimit), $"soft lock after tap {taps} at {pos} on level {level}");
            Assert.True(h.Play.IsFilled(), $"empty cell after tap {taps} on level {level}");
            Assert.Empty(h.Log.Errors);
        }
        Assert.True(accepted > 500, "accepted " + accepted);
    }
}

using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Tiles;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>The sea anemone and the magic rabbit on a bare board: hits, their count and the rabbit's ears.</summary>
public sealed class MissionMachineTests
{
    [Theory]
    [InlineData(600, 112)]
    [InlineData(2700, 137)]
    public void EveryHitCountsEvenTwoOfOneExplosionAndASwitchedOffMachineCountsNone(int key, int mission)
    {
        using var h = GameRig.Board();
        h.Paint();
        h.Slot.mission.Clear();
        h.Slot.mission.Add(new MissionInfo { missionType = mission, leftCount = 5 });
        var machine = (ObjectTileSpecialFixed)h.Set(4, 4, key);
        machine.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 7);
        machine.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 7);
        machine.SetDamage(Damage.Near, 1, GameValue.TileColor.Red, -1);
        machine.SetDamage(Damage.TabPos, 1, GameValue.TileColor.None, -1);   // a tap on it is no hit
        Assert.Equal(2, h.Slot.mission[0].leftCount);
        Assert.True(machine.IsEnableDamage());
        machine.UpdateDisable();
        int left = h.Slot.mission[0].leftCount;
        machine.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 8);
        Assert.Equal(left, h.Slot.mission[0].leftCount);
    }

    [Fact]
    public void TheRabbitTwitchesItsEarsEveryFiveToTenSecondsWhileItIsShown()
    {
        using var h = GameRig.Board();
        h.Paint();
        var rabbit = (ObjectTileSpecialMagicRabbit)h.Set(4, 4, 2700);
        TweenController ears = rabbit.m_goTweenControllerMagicRabbit!;
        var starts = new List<float>();
        bool was = false;
        float t = 0f;
        while (t < 31f)
        {
            h.Host.StepFrame();
            t += 1f / 60f;
            bool now = ears.IsPlayingOpenAni();
            if (now && !was)
                starts.Add(t);
            was = now;
        }
        Assert.InRange(starts.Count, 3, 6);
        Assert.InRange(starts[0], 4.9f, 10.2f);
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], 4.9f, 10.6f);

        // Back in the pool it twitches no more.
        rabbit.ReturnObject();
        ears.Reset();
        h.Host.StepSeconds(12f);
        Assert.False(ears.IsPlayingOpenAni());
        Assert.Empty(h.Log.Errors);
    }

    /// <summary>
    /// Level 49: the hit that meets the rabbits' mission switches both off at the end of the turn and they leave the
    /// board while the jelly spreads (its effect locks the board): their cells are refilled all the same.
    /// </summary>
    [Fact]
    public void RabbitsThatLeaveAtTheEndOfTheTurnHaveTheirCellsRefilledThoughTheJellySpreads()
    {
        using var h = GameRig.Board(start: false);
        Assert.True(h.Play.Start(49));
        foreach (MissionInfo m in h.Slot.mission)
            m.leftCount = m.missionType == 137 ? 1 : 30;
        List<ObjectTile> rabbits = h.Map.GetTargetTileList(2700);
        Assert.Equal(2, rabbits.Count);
        int jellies = h.Map.GetTargetTileList(800).Count;
        ObjectTile first = rabbits.OrderBy(r => r.pos.x).First();
        h.Set(first.pos.x, first.pos.y - 1, 1);
        h.Set(first.pos.x, first.pos.y - 2, 1);
        h.Map.UpdateBoosterMatchEnable();
        Assert.True(h.Play.Tap(new Vector2Int(first.pos.x, first.pos.y - 1)));
        Assert.True(h.Play.RunUntilIdle(20f));
        Assert.Equal(0, h.Slot.mission.First(m => m.missionType == 137).leftCount);
        Assert.Empty(h.Map.GetTargetTileList(2700));
        Assert.Equal(jellies + 1, h.Map.GetTargetTileList(800).Count);   // the jelly grew in that turn
        foreach (ObjectTile r in rabbits)
            Assert.NotNull(h.Map.GetTargetTile(r.pos.x, r.pos.y));
        Assert.True(h.Play.IsFilled());
        Assert.Empty(h.Log.Errors);
    }
}

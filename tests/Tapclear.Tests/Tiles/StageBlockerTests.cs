/*
 * Hits blockers that change their look with each stage, and checks sprites, effects, sounds and
 * remaining hit points after each SetDamage. Its last argument numbers an explosion: booster hits
 * with the same number count once, while near and tap hits pass -1. Record must run before the
 * hits, since it swaps in the callbacks that fill the lists the assertions read. The blockers
 * differ in what their last hit plays, so each test spells out its own expectation.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Tiles;
using Color = Tapclear.Board.GameValue.TileColor;
using Damage = Tapclear.Board.GameValue.DamageType;
using Fx = Tapclear.Board.GameValue.EffectType;
using Sound = Tapclear.Data.CSVSoundInfo.Key;

namespace Tapclear.Tests.Tiles;

/// <summary>The multi-stage blockers: pizza, bubble gum and the big nesting dolls.</summary>
public class StageBlockerTests
{
    /// <summary>
    /// The returned lists go on filling after the call, as the callbacks hold the same instances. A
    /// test can therefore clear them midway to judge one hit alone; a second Record would redirect
    /// the output to new lists.
    /// </summary>
    private static (List<Sound> Sounds, List<(Fx Type, System.Numerics.Vector3 Pos)> Effects) Record(BoardRig h)
    {
        var sounds = new List<Sound>();
        var effects = new List<(Fx, System.Numerics.Vector3)>();
        h.Services.PlaySound = sounds.Add;
        h.Services.PlayEffect = (t, p, _, _) => effects.Add((t, p));
        return (sounds, effects);
    }

    [Fact]
    public void PizzaShowsItsSlicesGoingAndItsLastHitOnlyBurstsIt()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, var effects) = Record(h);
        var pizza = (ObjectTileSpecialPizza)h.Set(4, 4, 1500);
        var looks = new List<string> { pizza.currSpriteName };
        for (int i = 1; i <= 3; i++)
        {
            // Near hits have no explosion number to tell them apart, so the damage mark is reset
            // after each one as a new turn would do.
            pizza.SetDamage(Damage.Near, 1, Color.Red, -1);
            looks.Add(pizza.currSpriteName);
            pizza.UpdateResetDamagedObject();   // the next turn
        }
        Assert.Equal(["ingame_icon_s_pizza00", "ingame_icon_s_pizza01", "ingame_icon_s_pizza02", "ingame_icon_s_pizza03"], looks);
        Assert.Equal(3, effects.Count(e => e.Type == Fx.TilePizzaPartDestroy));
        Assert.Equal(3, sounds.Count(s => s == Sound.PizzaDamage));
        effects.Clear();
        sounds.Clear();
        // The fourth hit, judged alone after the clearing: it gives the destroy effect and sound
        // but neither the slice effect nor the damage sound.
        pizza.SetDamage(Damage.Booster, 1, Color.None, 7);
        Assert.True(pizza.isDestroying);
        Assert.Equal([Fx.TilePizzaDestroy], effects.Select(e => e.Type));
        Assert.Contains(Sound.PizzaDestroy, sounds);
        Assert.DoesNotContain(Sound.PizzaDamage, sounds);
    }

    [Fact]
    public void CandyTurnsIntoGumAfterItsChangeAndASecondHitDuringTheChangeBurstsIt()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, var effects) = Record(h);
        var gum = (ObjectTileSpecialBubbleGum)h.Set(4, 4, 1800);
        Assert.Equal("ingame_icon_s_bubblegum_candy", gum.currSpriteName);
        // Two hits of one explosion take one hit point: a booster alone never skips the gum.
        gum.SetDamage(Damage.Booster, 1, Color.None, 3);
        gum.SetDamage(Damage.Booster, 1, Color.None, 3);
        // The row changes to 1801 with the hit itself, while the picture follows only after the
        // change animation.
        Assert.Equal(1801, gum.csv!.key);
        Assert.Equal(1, gum.duration);
        Assert.Equal([Fx.TileBubbleGumCandyDestroy], effects.Select(e => e.Type));
        // Filters to the two gum sounds so that other sounds played by the hit do not matter.
        Assert.Equal([Sound.BubbleGumDamage], sounds.Where(s => s is Sound.BubbleGumDamage or Sound.BubbleGumDestroy));
        Assert.True(gum.m_goIconAnimationGroup!.ActiveSelf);
        h.Host.StepSeconds(ObjectTileSpecialBubbleGum.CandyToGumTime + 0.05f);
        Assert.False(gum.m_goIconAnimationGroup.ActiveSelf);
        Assert.True(gum.m_goIconGroup!.ActiveSelf);
        Assert.Equal("ingame_icon_s_bubblegum", gum.currSpriteName);

        var second = (ObjectTileSpecialBubbleGum)h.Set(6, 4, 1800);
        second.SetDamage(Damage.Near, 1, Color.Blue, -1);
        // Has to stay shorter than CandyToGumTime; otherwise the second hit would strike finished
        // gum and the interrupted change would go untested.
        h.Host.StepSeconds(0.3f);
        effects.Clear();
        sounds.Clear();
        second.SetDamage(Damage.Booster, 1, Color.None, 9);
        Assert.True(second.isDestroying);
        Assert.False(second.m_goIconAnimationGroup!.ActiveSelf);
        Assert.Equal([Fx.TileBubbleGumDestroy], effects.Select(e => e.Type));
        Assert.Contains(Sound.BubbleGumDestroy, sounds);
    }

    [Fact]
    public void GumSavedHalfWayLoadsAsTheGum()
    {
        using var h = GameRig.Board();
        var gum = (ObjectTileSpecialBubbleGum)h.Set(4, 4, 1800);
        gum.SetDamage(Damage.Booster, 1, Color.None, 3);
        var saved = new BackupTileData();
        // Saved while the change is still running, so the data already holds row 1801. The target
        // tile starts as 1800 and must take over the saved row and show the gum directly, with no
        // time stepped.
        gum.SaveToTileData(saved);
        var loaded = (ObjectTileSpecialBubbleGum)h.Set(6, 4, 1800);
        loaded.LoadFromTileData(saved);
        Assert.Equal(1801, loaded.csv!.key);
        Assert.Equal("ingame_icon_s_bubblegum", loaded.currSpriteName);
    }

    [Theory]
    [InlineData(901)]
    [InlineData(902)]
    [InlineData(903)]
    public void BigDollTakesOneShellPerExplosionOnlyFromBoostersWithItsParticlesAtTheBlockCentre(int key)
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, var effects) = Record(h);
        var doll = (ObjectTileSpecialMatroskaBig)h.Set(2, 2, key);
        var centre = doll.GetWorldPosFromCenter();
        // Guards the position check below: if the centre equalled the transform's position,
        // particles at the wrong point would pass unnoticed.
        Assert.NotEqual(doll.Transform.Position, centre);
        string first = doll.currSpriteName;
        doll.SetDamage(Damage.Near, 1, Color.Red, -1);
        doll.SetDamage(Damage.TabPos, 1, Color.Red, -1);
        Assert.Equal(3, doll.duration);
        // Both hits carry number 1, so the doll goes from 3 to 2 and not to 1. Numbers 2 and 3
        // then take the remaining two shells.
        doll.SetDamage(Damage.Booster, 1, Color.None, 1);
        doll.SetDamage(Damage.Booster, 1, Color.None, 1);
        Assert.Equal(2, doll.duration);
        Assert.NotEqual(first, doll.currSpriteName);
        doll.SetDamage(Damage.Booster, 1, Color.None, 2);
        doll.SetDamage(Damage.Booster, 1, Color.None, 3);
        Assert.True(doll.isDestroying);
        Assert.Equal([Fx.TileMatroskaBig00Destroy, Fx.TileMatroskaBig01Destroy, Fx.TileMatroskaBig02Destroy], effects.Select(e => e.Type));
        Assert.All(effects, e => Assert.Equal(centre, e.Pos));
        // The last hit plays the damage sound as well as the destroy sound, so three hits give
        // three of the one and one of the other.
        Assert.Equal(3, sounds.Count(s => s == Sound.MatroskaBigDamage));
        Assert.Single(sounds, s => s == Sound.MatroskaBigDestroy);
    }

    [Fact]
    public void BigDollWithFewerLooksThanHitPointsKeepsItsLastLookAndLogs()
    {
        using var h = GameRig.Board();
        var doll = (ObjectTileSpecialMatroskaBig)h.Set(2, 2, 901);
        // Leaves one look for three hit points, so the first hit already asks for a look that does
        // not exist.
        doll.m_spriteNameMatroskaBig = [doll.m_spriteNameMatroskaBig[0]];
        doll.SetDamage(Damage.Booster, 1, Color.None, 1);
        Assert.Equal(doll.m_spriteNameMatroskaBig[0], doll.currSpriteName);
        Assert.Contains(h.Log.Errors, e => e.StartsWith("[ ObjectTileSpecialMatroskaBig ] no look", StringComparison.Ordinal));
    }

    [Fact]
    public void TurtleEggPlaysItsCrackAtEveryHitTheLastIncluded()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, var effects) = Record(h);
        var egg = (ObjectTileSpecialTurtleEgg)h.Set(4, 4, 2600);
        // The loop variable doubles as the explosion number; a constant would make the three hits
        // count as one and leave the egg standing.
        for (int hit = 1; hit <= 3; hit++)
            egg.SetDamage(Damage.Booster, 1, Color.None, hit);
        Assert.True(egg.isDestroying);
        Assert.Equal(3, sounds.Count(s => s == Sound.TurtleEggDamage));
        Assert.Equal(3, effects.Count(e => e.Type == Fx.TileTurtleEggPartDestroy));
    }
}

/*
 * Checks how three sea creature tiles look, sound and count down as they are hit, healed and
 * killed. A test opens its own board, swaps the sound and effect hooks for lists through Record,
 * places one creature at (4, 4) and calls SetDamage or UpdateRecoveryDuration on it directly. The
 * lists are cleared between phases, so an exact list comparison covers just the latest phase,
 * including the order of entries. Timed looks and cell locks are read after stepping the host.
 */
using Tapclear.Board;
using Tapclear.Tiles;
using Color = Tapclear.Board.GameValue.TileColor;
using Damage = Tapclear.Board.GameValue.DamageType;
using Fx = Tapclear.Board.GameValue.EffectType;
using Look = Tapclear.Tiles.ObjectTileSpecialJellyfish.IconType;
using Sound = Tapclear.Data.CSVSoundInfo.Key;

namespace Tapclear.Tests.Tiles;

/// <summary>The sea creatures on the board: jellyfish, giant clam and hermit crab, where none counts for a mission.</summary>
public class CreatureTileTests
{
    private const int Jellyfish = 3500, Giantclam = 1300, HermitCrab = 2500;

    /// <summary>
    /// Must run before the tile is hit, because it replaces the board's hooks. The returned lists
    /// are live and keep filling after the call; of an effect just its type is kept.
    /// </summary>
    private static (List<Sound> Sounds, List<Fx> Effects) Record(BoardRig h)
    {
        var sounds = new List<Sound>();
        var effects = new List<Fx>();
        h.Services.PlaySound = sounds.Add;
        h.Services.PlayEffect = (t, _, _, _) => effects.Add(t);
        return (sounds, effects);
    }

    [Fact]
    public void JellyfishShrugsOffNeighbourHitsWhileWholeAndOnlyItsKillingHitPlaysTheCommonDeath()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, List<Fx> effects) = Record(h);
        var jelly = (ObjectTileSpecialJellyfish)h.Set(4, 4, Jellyfish);
        Assert.Equal(Look.IdleDuration02, jelly.lastIcon);
        Assert.Equal("ingame_icon_s_jellyfish_02", jelly.currSpriteName);

        // A Near hit on the whole jellyfish takes nothing: the duration stays 2. The same kind of
        // hit works further down, once a point is gone.
        jelly.SetDamage(Damage.Near, 1, Color.Red, -1);
        Assert.Equal(2, jelly.duration);
        Assert.Empty(effects);

        jelly.SetDamage(Damage.Booster, 1, Color.None, 5);
        Assert.Equal(1, jelly.duration);
        Assert.Equal(Look.Damage, jelly.lastIcon);
        Assert.Equal([Fx.EffectJellyfishDamage], effects);
        Assert.Equal([Sound.Seaurchin_destroy_01], sounds);
        // The damage look is temporary. Half a second later the tile shows the idle look of the
        // one point it has left.
        h.Host.StepSeconds(0.5f);
        Assert.Equal(Look.IdleDuration01, jelly.lastIcon);
        Assert.Equal("ingame_icon_s_jellyfish_01", jelly.currSpriteName);

        effects.Clear();
        sounds.Clear();
        // With the duration at 1 a Near hit counts, and 1 - 1 = 0 makes it the killing one.
        jelly.SetDamage(Damage.Near, 1, Color.Red, -1);
        Assert.True(jelly.isDestroying);
        // More hits while it dies (the rest of an explosion) play nothing more.
        jelly.SetDamage(Damage.Booster, 1, Color.None, 6);
        jelly.SetDamage(Damage.Near, 1, Color.Blue, -1);
        Assert.Equal([Fx.EffectJellyfishDestroy, Fx.EffectDestroyCommon], effects);
        Assert.Equal([Sound.Seaurchin_destroy_02, Sound.SpecialTileDestroyCommon], sounds);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void GiantclamOpensWiderAtEachHitClosesWhenHealedToFullAndSoundsItsDeathOnce()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, _) = Record(h);
        var clam = (ObjectTileSpecialGiantclam)h.Set(4, 4, Giantclam);
        // The shell follows the points left: sprite 00 at 3, 01 at 2 and 02 at 1.
        Assert.Equal(("ingame_icon_s_giantclam00", ObjectTileSpecialGiantclam.const_animation_Closed), (clam.currSpriteName, clam.lastAnimation));
        Assert.Equal(1, clam.GetHelpfulMissionPriorityNum());

        clam.SetDamage(Damage.Booster, 1, Color.None, 1);
        Assert.Equal(("ingame_icon_s_giantclam01", ObjectTileSpecialGiantclam.const_animation_Open), (clam.currSpriteName, clam.lastAnimation));
        clam.SetDamage(Damage.Booster, 1, Color.None, 2);
        Assert.Equal("ingame_icon_s_giantclam02", clam.currSpriteName);
        Assert.Equal(10, clam.GetHelpfulMissionPriorityNum());
        Assert.Equal([Sound.GiantclamOpen, Sound.GiantclamOpen], sounds);

        // Left alone: the first check re-arms it, the next heals one point (still open), then re-arm, then heal to full.
        sounds.Clear();
        for (int check = 0; check < 4; check++)
            clam.UpdateRecoveryDuration(false);
        Assert.Equal(3, clam.duration);
        // Two heals bring 1 back to 3. The heal to 2 plays the open sound again, and the one that
        // reaches full plays the close sound.
        Assert.Equal([Sound.GiantclamOpen, Sound.GiantclamClose], sounds);
        Assert.Equal(("ingame_icon_s_giantclam00", ObjectTileSpecialGiantclam.const_animation_Close), (clam.currSpriteName, clam.lastAnimation));

        sounds.Clear();
        // Three hits take 3 down to 0. The further hit below lands on a dying clam and must not
        // sound the death again.
        for (int hit = 0; hit < 3; hit++)
            clam.SetDamage(Damage.Booster, 1, Color.None, 10 + hit);
        clam.SetDamage(Damage.Booster, 1, Color.None, 20);
        Assert.True(clam.isDestroying);
        Assert.Equal(1, sounds.Count(s => s == Sound.GiantclamDestroy));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void HermitCrabComesOutWhenHitAndHidesWhenHealedHoldingItsCellForEachMove()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, List<Fx> effects) = Record(h);
        var crab = (ObjectTileSpecialHermitCrab)h.Set(4, 4, HermitCrab);
        h.Host.StepSeconds(0.1f);
        Assert.Equal("ingame_icon_s_hermitcrab", crab.currSpriteName);

        // Unlike the whole jellyfish, the whole crab does react to a Near hit, which takes it from
        // 2 to 1.
        crab.SetDamage(Damage.Near, 1, Color.Red, -1);
        Assert.Equal([Sound.HermitCrabOpen], sounds);
        Assert.Equal(10, crab.GetHelpfulMissionPriorityNum());
        // Coming out holds the cell locked at 0.6 s and has released it by 0.8 s, so the two steps
        // bracket the moment of release.
        h.Host.StepSeconds(0.6f);
        Assert.True(h.Map.IsTileLocked(4, 4));
        h.Host.StepSeconds(0.2f);
        Assert.False(h.Map.IsTileLocked(4, 4));
        Assert.Equal("ingame_icon_s_hermitcrab_out", crab.currSpriteName);

        sounds.Clear();
        crab.UpdateRecoveryDuration(false);   // re-armed only
        crab.UpdateRecoveryDuration(false);   // heals: back into the shell
        Assert.Equal(2, crab.duration);
        Assert.Equal([Sound.HermitCrabClose], sounds);
        // Going back in is quicker: the cell is still locked at 0.4 s and free by 0.6 s.
        h.Host.StepSeconds(0.4f);
        Assert.True(h.Map.IsTileLocked(4, 4));
        h.Host.StepSeconds(0.2f);
        Assert.False(h.Map.IsTileLocked(4, 4));
        Assert.Equal(1, crab.GetHelpfulMissionPriorityNum());

        sounds.Clear();
        // Two hits spend the two points and the third meets a dying crab. The effects list was not
        // cleared in this test, so its count of one covers the whole run.
        crab.SetDamage(Damage.Booster, 1, Color.None, 1);
        crab.SetDamage(Damage.Booster, 1, Color.None, 2);
        crab.SetDamage(Damage.Booster, 1, Color.None, 3);
        Assert.True(crab.isDestroying);
        Assert.Equal(1, effects.Count(e => e == Fx.EffectDestroyCommon));
        Assert.Equal(1, sounds.Count(s => s == Sound.SpecialTileDestroyCommon));
        Assert.Empty(h.Log.Errors);
    }
}

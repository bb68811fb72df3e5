/*
 * Checks the concrete special tiles one kind at a time: which hits count, how sprites and child
 * objects follow the hit points, and what sounds, particles and mission counts a hit gives. Tests
 * place a tile by its key with Set, hit it directly or by a tap, and read its state back. Sounds
 * and particles are caught by replacing the service delegates with list writers before the hits.
 * Where a kind remembers hits, a new explosion id or ResetSingleDamage separates one hit from the
 * next. Some tests edit shared rows or level data, so the order of the edit and the tile's
 * creation matters.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Tiles;
using Color = Tapclear.Board.GameValue.TileColor;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>The layered blockers, bubbles and cages, colour-bound blockers and pearl shells.</summary>
public class SpecialTileKindTests
{
    /// <summary>
    /// Deals one point of damage and reports whether it had an effect, either as fewer hit points
    /// or as a started death. Call it on a living tile: one that is already dying returns true
    /// whatever the hit does. The id is -1, so the explosion memory cannot refuse the hit, but the
    /// neighbour memory of the turn still can.
    /// </summary>
    private static bool Hit(ObjectTile t, Damage type, Color color)
    {
        int before = t.duration;
        t.SetDamage(type, 1, color, -1);
        return t.duration < before || t.isDestroying;
    }

    /// <summary>
    /// For the colour-bound kinds listed here, a neighbour hit must match the colour while a
    /// booster hit passes with any colour or none. Rose beds and bubbles are placed on layer 2,
    /// above a normal tile. The metal box takes only the booster among the hits tried, and the
    /// bubble only the tap.
    /// </summary>
    public static IEnumerable<object[]> FilterCases =>
    [
        // key, layer, hit, colour, counts
        [503, 1, Damage.Near, Color.Blue, true],       // a blue box
        [503, 1, Damage.Near, Color.Red, false],
        [503, 1, Damage.TabPos, Color.Red, false],
        [503, 1, Damage.Special, Color.Red, false],
        [503, 1, Damage.Booster, Color.Red, true],
        [503, 1, Damage.Booster, Color.None, true],
        [501, 1, Damage.Near, Color.Red, true],        // a colourless box
        [200, 1, Damage.Near, Color.Green, true],      // a colourless balloon
        [201, 1, Damage.Near, Color.Red, false],       // a blue balloon
        [201, 1, Damage.Booster, Color.Red, true],
        [3300, 2, Damage.Near, Color.Red, false],      // a blue rose bed
        [3300, 2, Damage.Special, Color.Red, false],
        [3300, 2, Damage.Booster, Color.Yellow, true],
        [3300, 2, Damage.Near, Color.Blue, true],
        [3800, 1, Damage.Near, Color.Red, false],      // a blue Swirbet
        [3800, 1, Damage.Booster, Color.Red, true],
        [3800, 1, Damage.Near, Color.Blue, true],
        [1101, 1, Damage.Near, Color.Red, false],      // a blue egg at full hit points
        [1101, 1, Damage.Booster, Color.Red, true],
        [1100, 1, Damage.Near, Color.Red, true],       // a colourless egg takes any first hit
        [1402, 1, Damage.Near, Color.Red, false],      // a blue pearl shell
        [1402, 1, Damage.Near, Color.Blue, true],
        [1400, 1, Damage.Near, Color.Orange, false],   // a mixed shell has no orange pearl
        [1400, 1, Damage.Near, Color.Red, true],
        [1600, 1, Damage.Near, Color.Blue, false],     // a metal box
        [1600, 1, Damage.TabPos, Color.Blue, false],
        [1600, 1, Damage.Booster, Color.Blue, true],
        [400, 2, Damage.Near, Color.Blue, false],      // a bubble
        [400, 2, Damage.Special, Color.Blue, false],
        [400, 2, Damage.TabPos, Color.Blue, true],
    ];

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void HitTypeAndColourDecideWhetherAHitCounts(int key, int layer, Damage type, Color color, bool counts)
    {
        using var h = GameRig.Board();
        // Each case has its own board and a tile that was never hit, so a refusal comes from the
        // type and colour filter and not from a hit remembered earlier.
        Assert.Equal(counts, Hit(h.Set(4, 4, key, layer), type, color));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void LooksFollowTheHitPoints()
    {
        using var h = GameRig.Board();
        var box = (ObjectTileSpecial)h.Set(2, 2, 502);
        var looks = new List<string> { box.currSpriteName };
        // The two hits use different ids so that neither can be dropped as a repeat. The box
        // starts with 3 hit points, and its sprite number is always one less than what is left:
        // box02, box01, box00.
        box.SetDamage(Damage.Booster, 1, Color.None, 1);
        looks.Add(box.currSpriteName);
        box.SetDamage(Damage.Booster, 1, Color.None, 2);
        looks.Add(box.currSpriteName);
        Assert.Equal(["ingame_icon_s_box02", "ingame_icon_s_box01", "ingame_icon_s_box00"], looks);

        var pumpkin = (ObjectTileSpecialPumpkin)h.Set(3, 3, 700);
        Assert.Equal(("ingame_icon_s_pumpkin", false), (pumpkin.currSpriteName, pumpkin.m_goTweenGlow!.SceneObject.ActiveSelf));
        pumpkin.SetDamage(Damage.Booster, 1, Color.None, 1);
        pumpkin.SetDamage(Damage.Booster, 1, Color.None, 2);
        // The glow is off at full hit points and on after the second hit, together with the
        // cracked sprite, so both looks are checked at the same stage.
        Assert.Equal(("ingame_icon_s_pumpkin_01", true), (pumpkin.currSpriteName, pumpkin.m_goTweenGlow.SceneObject.ActiveSelf));

        var star = (ObjectTileSpecialStarfish)h.Set(4, 4, 1000);
        Assert.Equal(3, star.m_go_childStarfish.Count(s => s.SceneObject.ActiveSelf));
        star.SetDamage(Damage.Near, 1, Color.Red, -1);
        // Children go out from the end of the array: with 2 hit points left, the first two stay
        // visible and the third is hidden.
        Assert.Equal([true, true, false], star.m_go_childStarfish.Select(s => s.SceneObject.ActiveSelf));

        var lamp = (ObjectTileSpecialLamp)h.Set(5, 5, 3603);
        // The number sprite carries the hit points left, 3 at first and 2 after the booster hit
        // below, while the glow sprite carries the lamp's colour.
        Assert.Equal(("ingame_ui_count_3", "ingame_icon_s_lamp_purplelight"), (lamp.m_goIconDuration!.spriteName, lamp.m_goIconGlow!.spriteName));
        lamp.SetDamage(Damage.Booster, 1, Color.None, 5);
        Assert.Equal("ingame_ui_count_2", lamp.m_goIconDuration.spriteName);

        var rose = (ObjectTileSpecialRoseBeds)h.Set(6, 6, 3304, 2);
        Assert.Equal(("ingame_icon_s_rose_red_01", "ingame_icon_s_rose_red_02"), (rose.m_goIconRose00!.spriteName, rose.m_goIconRose01!.spriteName));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void BoxPlaysItsPartParticleOnlyWhileItLivesAndItsSoundAtEveryHit()
    {
        using var h = GameRig.Board();
        var sounds = new List<CSVSoundInfo.Key>();
        var effects = new List<GameValue.EffectType>();
        h.Services.PlaySound = sounds.Add;
        // Only the effect type is kept; the other three arguments of the delegate are dropped. The
        // later list comparison is therefore about which particles play and in what order, not
        // where.
        h.Services.PlayEffect = (t, _, _, _) => effects.Add(t);
        ObjectTile box = h.Set(4, 4, 501);
        box.SetDamage(Damage.Booster, 1, Color.None, 1);
        box.SetDamage(Damage.Booster, 1, Color.None, 2);
        Assert.Equal(2, sounds.Count(s => s == CSVSoundInfo.Key.BoxDestroy));
        // The box has 2 hit points. The first hit plays the part particle and the second, which
        // kills it, plays the destroy particle alone; comparing the whole list would reveal an
        // extra part particle at the death. The sound plays both times.
        Assert.Equal([GameValue.EffectType.TileBoxPartDestroy, GameValue.EffectType.TileBoxDestroy], effects);
    }

    [Fact]
    public void StarfishCountsEachLostChildAndItsDeathOnce()
    {
        using var h = GameRig.Board();
        var sounds = new List<CSVSoundInfo.Key>();
        h.Services.PlaySound = sounds.Add;
        ObjectTile star = h.Set(4, 4, 1000);
        MissionInfo count = SpecialTileBaseTests.CountMission(h, 1000);
        // Three neighbour hits in one turn all count, without any reset between them, so a
        // starfish does not have the one neighbour hit per turn limit of the single-damage kinds.
        for (int i = 0; i < 3; i++)
            star.SetDamage(Damage.Near, 1, Color.Red, -1);
        // Two lost children and the final death make 50 - 3 = 47. The third hit counts once, not
        // once for the child and again for the starfish. The sounds follow the same split: two for
        // damage, then one for the death.
        Assert.Equal(47, count.leftCount);
        Assert.Equal([CSVSoundInfo.Key.StarFishDamage, CSVSoundInfo.Key.StarFishDamage, CSVSoundInfo.Key.StarFishDestroy],
            sounds.Where(s => s is CSVSoundInfo.Key.StarFishDamage or CSVSoundInfo.Key.StarFishDestroy));
    }

    [Fact]
    public void AHitWaveRipplesTheWavesAroundItOnly()
    {
        using var h = GameRig.Board();
        var hit = (ObjectTileSpecialWave)h.Set(4, 4, 3100, 2);
        // The neighbours cover the edges of the rule: (5, 5) touches the hit wave only diagonally
        // and still ripples, (6, 4) is two columns away and does not, and the rose bed at (3, 4)
        // is adjacent but of another kind.
        var near = (ObjectTileSpecialWave)h.Set(5, 5, 3100, 2);
        var far = (ObjectTileSpecialWave)h.Set(6, 4, 3100, 2);
        var rose = (ObjectTileSpecialRoseBeds)h.Set(3, 4, 3300, 2);
        hit.SetDamage(Damage.Booster, 1, Color.None, 1);
        Assert.True(hit.m_goTcImpact!.IsPlayingOpenAni());
        Assert.True(near.m_goTcImpact!.IsPlayingOpenAni());
        Assert.False(far.m_goTcImpact!.IsPlayingOpenAni());
        Assert.False(rose.m_goTcImpact!.IsPlayingOpenAni());
    }

    [Fact]
    public void TilesFallThroughWavesRoseBedsAndCurtainsButNotThroughCages()
    {
        using var h = GameRig.Board();
        foreach (int key in new[] { 3100, 3301, 3700 })
        {
            h.Set(3, 5, key, 2);
            // The pattern gives the row only if the drop target is the covering tile itself, so
            // the check passes both for no target and for the normal tile beneath. Only getting
            // the wave, rose bed or curtain back is a failure.
            Assert.Null(h.Map.GetTargetTileForDrop(3, 5)?.csv is { } c && c.key == key ? c : null);
        }
        h.Set(3, 5, 1200, 2);
        // A cage is the counter-case: it is itself the tile that the drop logic finds, so the
        // piece under it is not offered for falling.
        Assert.Equal(1200, h.Map.GetTargetTileForDrop(3, 5)?.csv?.key);
    }

    [Fact]
    public void BubblePassesBoosterHitsToThePieceBeneathAndBurstsWhenItDiesByTap()
    {
        using var h = GameRig.Board();
        ObjectTile under = h.Set(1, 4, 502);                      // a piece that survives one hit
        var bubble = (ObjectTileSpecial)h.Set(1, 4, 400, 2);
        var lamp = (ObjectTileSpecialSingleDamage)h.Set(3, 4, 3600);
        h.Set(3, 4, 400, 2);
        bubble.SetDamage(Damage.Booster, 1, Color.Green, 42);
        // The booster's point goes to the box below, 3 to 2, and the bubble keeps its single hit
        // point.
        Assert.Equal((2, 1), (under.duration, bubble.duration));
        h.Map.GetTopTile(3, 4)!.SetDamage(Damage.Booster, 1, Color.Green, 42);
        // The hit was given to the bubble on top, yet the lamp refuses id 42 afterwards. The
        // bubble must hand on the explosion id together with the damage, or one explosion could
        // hurt the lamp twice.
        Assert.False(lamp.CheckSingleDamage(Damage.Booster, 1, Color.Green, 42));   // the same explosion reached it
        Assert.Equal(2, lamp.duration);

        using var h2 = GameRig.Board();
        // Row 4 holds two blue tiles, the left one under the bubble. Tapping the right one takes
        // the pair, and the death of the covered tile bursts the bubble, which counts once: 50 to
        // 49.
        h2.Paint("", "", "", "bb");
        ObjectTile b2 = h2.Set(1, 4, 400, 2);
        MissionInfo count = SpecialTileBaseTests.CountMission(h2, 400);
        Assert.True(h2.Play.TapAndSettle(new Vector2Int(2, 4)));
        Assert.False(b2.isObjectOn);
        Assert.Equal(49, count.leftCount);
        Assert.Empty(h2.Log.Errors);
    }

    [Fact]
    public void CageTakesNeighbourBoosterAndEventHitsAndFreesItsPiece()
    {
        using var h = GameRig.Board();
        // The shared row is raised to 3 hit points before the cage is created, since the tile
        // takes its hit points from the row. That leaves one point for each of the three kinds of
        // hit.
        CSVManager.Inst.GetTileInfo(1200)!.duration = 3;
        var sounds = new List<CSVSoundInfo.Key>();
        h.Services.PlaySound = sounds.Add;
        ObjectTile inside = h.Map.GetTargetTile(4, 4)!;
        ObjectTile cage = h.Set(4, 4, 1200, 2);
        Assert.True(inside.IsFreeze());
        cage.SetDamage(Damage.Near, 1, Color.Red, -1);
        cage.SetDamage(Damage.Booster, 1, Color.None, 3);
        Assert.Equal(1, cage.duration);
        cage.SetDamage(Damage.Special, 1, Color.None, -1);
        // The sound is expected three times, so it plays at the hits the cage survives as well as
        // at the one that kills it.
        Assert.Equal(3, sounds.Count(s => s == CSVSoundInfo.Key.CageDestroy));
        // The cage needs time to finish its destroy routine. Only after it has left the board is
        // the piece inside checked as no longer frozen.
        h.Host.StepSeconds(0.2f);
        Assert.False(cage.isObjectOn);
        Assert.False(inside.IsFreeze());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void SwirbetChangesToAnotherLevelColourAfterEachHitItSurvives()
    {
        using var h = GameRig.Board();   // level 1: blue, green and red
        var candy = (ObjectTileSpecialSwirbet)h.Set(4, 4, 3800);
        // Yellow is not among the level's colours, so the check below also shows that the new
        // colour does not come from the hit. It is drawn from the level without the present blue,
        // which leaves green or red.
        candy.SetDamage(Damage.Booster, 1, Color.Yellow, 1);
        Assert.Equal(1, candy.duration);
        Assert.Contains(candy.color, new[] { Color.Green, Color.Red });
        // The sprite table is indexed by the number of the colour, so its order must stay in step
        // with the TileColor values.
        Assert.Equal(ObjectTileSpecialSwirbet.SpriteName_Duration01[(int)candy.color], candy.currSpriteName);

        // Only the entry with value 0, which is blue, stays in the level's list. A blue candy then
        // has no other colour to change to and must keep its own. This edits the shared level
        // data, so it comes after the case that needs three colours.
        CSVManager.Inst.GetLevelInfo(1)!.topDropInfo.normalColor.RemoveAll(c => c.Data != 0);
        var lone = (ObjectTileSpecialSwirbet)h.Set(2, 2, 3800);
        lone.SetDamage(Damage.Booster, 1, Color.None, 2);
        Assert.Equal(Color.Blue, lone.color);
    }

    [Fact]
    public void EggTakesTheColourOfItsFirstHitOrOneOfTheLevels()
    {
        using var h = GameRig.Board();
        var egg = (ObjectTileSpecialFlindoChoco)h.Set(4, 4, 1100);
        // Purple is not one of the level's colours, so it can only come from the hit. From then on
        // the egg is bound to it: a red neighbour hit is refused, while a red booster hit counts
        // but does not recolour it.
        egg.SetDamage(Damage.Near, 1, Color.Purple, -1);
        Assert.Equal((Color.Purple, 2, "ingame_icon_s_flindochoco_purple"), (egg.color, egg.duration, egg.currSpriteName));
        Assert.False(Hit(egg, Damage.Near, Color.Red));
        Assert.True(Hit(egg, Damage.Booster, Color.Red));
        Assert.Equal(Color.Purple, egg.color);

        var drawn = (ObjectTileSpecialFlindoChoco)h.Set(5, 5, 1100);
        // The hit carries no colour, so the egg has to draw one, and it must come from the level's
        // blue, green and red.
        drawn.SetDamage(Damage.Booster, 1, Color.None, 3);
        Assert.Contains(drawn.color, new[] { Color.Blue, Color.Green, Color.Red });

        // A level that names no colour: one of all six, not a failure.
        CSVManager.Inst.GetLevelInfo(1)!.topDropInfo.normalColor.Clear();
        var any = (ObjectTileSpecialFlindoChoco)h.Set(6, 6, 1104);
        any.SetDamage(Damage.Booster, 1, Color.None, 4);
        Assert.NotEqual(Color.None, any.color);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void SingleColourPearlShellEmptiesItsSlotsInOrder()
    {
        using var h = GameRig.Board();
        var shell = (ObjectTileSpecialPearl)h.Set(4, 4, 1402);
        MissionInfo count = SpecialTileBaseTests.CountMission(h, 1402);
        var order = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            // The snapshot has to be a copy: m_child is the shell's own array, and a plain
            // reference would show the slot as already empty in both readings.
            bool[] before = (bool[])shell.m_child.Clone();
            shell.SetDamage(Damage.Near, 1, Color.Blue, -1);
            shell.SetDamage(Damage.Near, 1, Color.Blue, -1);   // a second neighbour hit in the turn is ignored
            h.Map.ResetSingleDamage();
            // Single throws unless exactly one slot went from full to empty, so this line also
            // proves that the second hit of the pair took no pearl. The reset before it stands for
            // the end of a turn and lets the next round's hit in.
            order.Add(Enumerable.Range(0, 6).Single(s => before[s] && !shell.m_child[s]));
        }
        Assert.Equal([4, 3, 1, 2, 0], order);
        // Five pearls give five counts, 50 to 45. The last pearl and the end of the shell share
        // one count, so nothing is added for the shell itself.
        Assert.Equal(45, count.leftCount);
    }

    [Fact]
    public void MixedPearlShellLosesThePearlOfTheHitOrARandomOneToABooster()
    {
        using var h = GameRig.Board();
        var effects = new List<GameValue.EffectType>();
        h.Services.PlayEffect = (t, _, _, _) => effects.Add(t);
        var shell = (ObjectTileSpecialPearl)h.Set(4, 4, 1400);
        MissionInfo count = SpecialTileBaseTests.CountMission(h, 1400);
        shell.SetDamage(Damage.Near, 1, Color.Red, -1);
        // The red hit empties slot 0, costs one of 5 hit points and counts once. The memory is
        // reset right after, so the second red hit below is refused because the pearl is gone and
        // not because the turn already had its hit.
        Assert.Equal((4, false, 49), (shell.duration, shell.m_child[0], count.leftCount));
        Assert.Equal([GameValue.EffectType.TilePearlRedDestroy], effects);
        h.Map.ResetSingleDamage();
        Assert.False(Hit(shell, Damage.Near, Color.Red));   // the red pearl is gone
        h.Map.ResetSingleDamage();

        shell.SetDamage(Damage.Booster, 1, Color.None, 9);
        Assert.Equal(3, shell.duration);
        // The booster brings no colour, so the shell picks one of its pearls and stores that
        // pearl's colour as the turn's damaged colour. That stored colour is what blocks the green
        // neighbour hit that follows.
        Assert.NotEqual(Color.None, shell.damagedColor);
        Assert.False(Hit(shell, Damage.Near, Color.Green));  // no neighbour hit for the rest of the turn

        var saved = new BackupTileData();
        shell.SaveToTileData(saved);
        // A save holds one number per slot, 1 for a pearl still there and 0 for an empty place, so
        // the pattern of pearls is kept and not only how many are left.
        Assert.Equal(shell.m_child.Select(c => c ? 1f : 0f), saved.param);

        // Taken whole by an event with 3 pearls left: two pearl counts and the shell's own.
        shell.SetDestroy(Damage.Special);
        // The count runs from 50 to 49 with the red hit, to 48 with the booster and to 45 with the
        // event, so a shell taken whole counts as much as one emptied pearl by pearl.
        Assert.Equal(45, count.leftCount);
    }

    [Fact]
    public void LastPearlPlaysItsOwnParticleAndTheShellsBurst()
    {
        using var h = GameRig.Board();
        var effects = new List<GameValue.EffectType>();
        var sounds = new List<CSVSoundInfo.Key>();
        h.Services.PlayEffect = (t, _, _, _) => effects.Add(t);
        h.Services.PlaySound = sounds.Add;
        var shell = (ObjectTileSpecialPearl)h.Set(4, 4, 1407);
        for (int i = 0; i < 5; i++)
        {
            // A new id each round, 20 to 24, makes every booster hit count without a reset between
            // them, so five rounds use up the five pearls.
            shell.SetDamage(Damage.Booster, 1, Color.None, 20 + i);
        }
        Assert.True(shell.isDestroying);
        // The fifth pearl must play its own particle too, even though the same hit kills the
        // shell. The shell's burst and destroy sound come in addition and do not replace it.
        Assert.Equal(5, effects.Count(e => e == GameValue.EffectType.TilePearlYellowDestroy));
        Assert.Contains(GameValue.EffectType.TilePearlDestroy, effects);
        Assert.Contains(CSVSoundInfo.Key.PearlDestroy, sounds);
    }
}

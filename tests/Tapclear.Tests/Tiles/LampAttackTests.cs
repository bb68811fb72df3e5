/*
 * Tests what happens when a lamp is put out: it sends arrows to tiles of its colour and then
 * leaves the board. Paint lays out the few blue tiles a test needs, PutOut spends the lamp, and
 * after a frame Arrows reads the arrows in flight. A test then checks the cells they aim at, or
 * steps time past their arrival to see what was struck. The last test removes the attack's data
 * row and expects the lamp to leave all the same.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Tiles;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>A lamp going out and the arrows of its attack.</summary>
public class LampAttackTests
{
    /// <summary>
    /// Copies the arrows into a new list, so the result does not change while the board runs on. It
    /// is empty when no arrow flies.
    /// </summary>
    private static List<ObjectEffectSpecialLampAttackArrow> Arrows(BoardRig h) =>
        h.Map.GetEffectList((int)CSVObjectEffectInfo.Type.SpecialLampAttackArrow).Cast<ObjectEffectSpecialLampAttackArrow>().ToList();

    /// <summary>
    /// Three hits of one point, each with its own number, spend a lamp.
    /// </summary>
    private static void PutOut(ObjectTile lamp)
    {
        for (int i = 0; i < 3; i++)
            lamp.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 100 + i);
    }

    [Fact]
    public void TwoTilesOfTheLampsGroupGetArrowsAndAreDestroyedOnArrival()
    {
        using var h = GameRig.Board();
        // A string is one row counted from 1, and its letters fill the row from x = 1. Here blue
        // tiles stand at (1, 7), (2, 7) and (3, 7), and two of the three get an arrow.
        h.Paint("", "", "", "", "", "", "bbb");
        var sounds = new List<CSVSoundInfo.Key>();
        h.Services.PlaySound = sounds.Add;
        ObjectTile lamp = h.Set(4, 2, 3600);
        PutOut(lamp);
        h.Host.StepFrame();
        List<ObjectEffectSpecialLampAttackArrow> arrows = Arrows(h);
        Assert.Equal(2, arrows.Count);
        Assert.All(arrows, a => Assert.Equal(7, a.m_posEnd.y));
        // The tiles are taken before the arrows land, because their cells may hold other tiles
        // afterwards.
        List<ObjectTile> targets = arrows.Select(a => h.Map.GetTargetTile(a.m_posEnd)!).ToList();
        Assert.Single(h.Map.GetEffectList((int)CSVObjectEffectInfo.Type.SpecialLampAttackBlue));
        Assert.Contains(CSVSoundInfo.Key.LampDestroy, sounds);
        // The two steps bracket the flight: nothing is struck at 0.45 s, and both targets are by
        // 0.55 s.
        h.Host.StepSeconds(0.45f);
        Assert.All(targets, t => Assert.False(t.isDestroying));
        h.Host.StepSeconds(0.1f);
        Assert.All(targets, t => Assert.True(t.isDestroying || !t.isObjectOn));
        Assert.True(h.Play.RunUntilIdle());
        // The attack effect that sent the arrows must also be gone, not just the arrows.
        Assert.Empty(h.Map.GetEffectList((int)CSVObjectEffectInfo.Type.SpecialLampAttackBlue));
        Assert.False(lamp.isObjectOn);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void WithoutAGroupALoneTileOfTheColourIsTakenAndWithoutOneNothingFlies()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "", "", "", "b");
        PutOut(h.Set(4, 2, 3600));
        h.Host.StepFrame();
        Assert.Equal([new Vector2Int(1, 7)], Arrows(h).Select(a => a.m_posEnd));

        using var h2 = GameRig.Board();
        h2.Paint("");
        PutOut(h2.Set(4, 2, 3600));
        // Two frames give an arrow that should not exist time to appear.
        h2.Host.StepFrame();
        h2.Host.StepFrame();
        Assert.Empty(Arrows(h2));
        Assert.Empty(h2.Map.GetEffectList((int)CSVObjectEffectInfo.Type.SpecialLampAttackBlue));
        Assert.Empty(h2.Log.Errors);
    }

    [Fact]
    public void TwoLampsInOneFrameAimAtDifferentTiles()
    {
        using var h = GameRig.Board();
        // Three blue tiles for two lamps: the pair in row 7 gives two arrows and the lone tile in
        // row 5 one, 2 + 1 = 3. A shared target would lower the distinct count.
        h.Paint("", "", "", "", "b", "", "bb");
        PutOut(h.Set(4, 2, 3600));
        PutOut(h.Set(6, 2, 3600));
        h.Host.StepFrame();
        List<Vector2Int> ends = Arrows(h).Select(a => a.m_posEnd).ToList();
        Assert.Equal(3, ends.Count);
        Assert.Equal(3, ends.Distinct().Count());
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void AnArrowStrikesWhateverStandsInItsCellWhenItArrives()
    {
        using var h = GameRig.Board();
        h.Paint("", "", "", "", "", "", "b");
        PutOut(h.Set(4, 2, 3600));
        h.Host.StepFrame();
        ObjectEffectSpecialLampAttackArrow arrow = Arrows(h).Single();
        ObjectTile first = h.Map.GetTargetTile(arrow.m_posEnd)!;
        ObjectTile replaced = h.Set(arrow.m_posEnd.x, arrow.m_posEnd.y, 2);   // another tile took the cell meanwhile
        // Setting a tile in a taken cell puts the old one off the board, so the arrow can no
        // longer strike the tile it was aimed at.
        Assert.False(first.isObjectOn);
        h.Host.StepSeconds(0.55f);
        Assert.True(replaced.isDestroying || !replaced.isObjectOn);
        Assert.True(h.Play.RunUntilIdle());
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void AMissingAttackRowStillLetsTheLampGo()
    {
        using var h = GameRig.Board();
        // The row has to go before the lamp is put out, as the dying lamp looks it up.
        CSVManager.Inst.m_effectInfo.Remove((int)CSVObjectEffectInfo.Type.SpecialLampAttackBlue);
        using var log = new LogCapture();
        ObjectTile lamp = h.Set(4, 2, 3600);
        PutOut(lamp);
        // Without the attack there is no flight to wait for, so the lamp is gone within 0.2 s.
        h.Host.StepSeconds(0.2f);
        Assert.False(lamp.isObjectOn);
        Assert.Contains(log.Errors, e => e.Contains("[ObjectTileSpecialLamp] GetEffectInfo, Invalid Key:302"));
    }
}

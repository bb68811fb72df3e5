using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Tiles;
using Color = Tapclear.Board.GameValue.TileColor;
using Damage = Tapclear.Board.GameValue.DamageType;
using Fx = Tapclear.Board.GameValue.EffectType;
using Sound = Tapclear.Data.CSVSoundInfo.Key;

namespace Tapclear.Tests.Tiles;

/// <summary>The change tiles on the real board turn: the colour cube's cycle and the mole popping up and hiding.</summary>
public class ChangeTileTests
{
    private const int CubeBlue = 2800, MoleUp = 1900, MoleDown = 1901;

    private static (List<Sound> Sounds, List<Fx> Effects) Record(BoardRig h)
    {
        var sounds = new List<Sound>();
        var effects = new List<Fx>();
        h.Services.PlaySound = sounds.Add;
        h.Services.PlayEffect = (t, _, _, _) => effects.Add(t);
        return (sounds, effects);
    }

    /// <summary>One real turn: a blue pair in the top row is tapped and the board settles.</summary>
    private static void Turn(BoardRig h)
    {
        h.Set(1, 1, BoardRig.Blue);
        h.Set(2, 1, BoardRig.Blue);
        Assert.True(h.Play.TapAndSettle(new Vector2Int(1, 1)));
    }

    // Level 1 drops blue, green and red: its cycle is red, green, blue.
    [Theory]
    [InlineData(Color.Red, new[] { Color.Red, Color.Green, Color.Blue, Color.Red })]
    [InlineData(Color.Blue, new[] { Color.Blue, Color.Red, Color.Green, Color.Blue })]
    [InlineData(Color.Orange, new[] { Color.Red, Color.Green, Color.Blue, Color.Red })]   // an unused colour turns to the first at once
    public void CubeTurnsThroughTheLevelsColoursKeepingItsPlacedOneAtTheFirstEndOfTurn(Color placed, Color[] afterTurns)
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, _) = Record(h);
        var cube = (ObjectTileSpecialCube)h.Set(4, 7, CubeBlue + (int)placed);
        Assert.Equal([2804, 2801, 2800], cube.listChangeRotate.Select(r => r.key));
        var seen = new List<Color>();
        for (int turn = 0; turn < afterTurns.Length; turn++)
        {
            Turn(h);
            seen.Add(cube.color);
            Assert.Equal(ChangeSprite(cube.color), cube.currSpriteName);
        }
        Assert.Equal(afterTurns, seen);
        // The first step is silent; every later one turns with its sound.
        Assert.Equal(afterTurns.Length - 1, sounds.Count(s => s == Sound.CubeChange));
        Assert.Empty(h.Log.Errors);
    }

    private static string ChangeSprite(Color c) => CSVManager.Inst.GetTileInfo(CubeBlue + (int)c)!.spriteName;

    [Fact]
    public void CubeTurningHoldsItsCellAndOnlyItsOwnColourOrABoosterTakesIt()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, List<Fx> effects) = Record(h);
        var cube = (ObjectTileSpecialCube)h.Set(4, 7, CubeBlue + (int)Color.Red);
        cube.UpdateChangeTile();      // the silent first step
        cube.UpdateChangeTile();      // to green, with its 0.5 s turn
        Assert.Equal(Color.Green, cube.color);
        h.Host.StepSeconds(0.4f);
        Assert.True(h.Map.IsTileLocked(4, 7));
        h.Host.StepSeconds(0.2f);
        Assert.False(h.Map.IsTileLocked(4, 7));

        sounds.Clear();
        cube.SetDamage(Damage.Near, 1, Color.Blue, -1);
        Assert.False(cube.isDestroying);
        Assert.Empty(effects);
        Assert.Empty(sounds);
        cube.SetDamage(Damage.Near, 1, Color.Green, -1);
        Assert.True(cube.isDestroying);
        cube.SetDamage(Damage.Booster, 1, Color.None, 4);   // a later hit while it dies
        Assert.Equal([Fx.TileCubeGreenDestroy], effects);
        Assert.Equal([Sound.CubeDestroy], sounds);

        effects.Clear();
        var other = (ObjectTileSpecialCube)h.Set(2, 7, CubeBlue + (int)Color.Blue);
        other.SetDamage(Damage.Booster, 1, Color.None, 5);
        Assert.Equal([Fx.TileCubeBlueDestroy], effects);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void MoleStaysUpForTwoTurnsHidesThenComesBackAndAnItemsCheckMovesNothing()
    {
        using var h = GameRig.Board();
        (List<Sound> sounds, _) = Record(h);
        var mole = (ObjectTileSpecialMole)h.Set(4, 5, MoleUp);
        var hidden = (ObjectTileSpecialMole)h.Set(6, 5, MoleDown);
        Assert.Equal(("ingame_icon_s_mole00", "ingame_icon_s_mole01"), (mole.currSpriteName, hidden.currSpriteName));

        var states = new List<(bool, bool)>();
        for (int turn = 0; turn < 4; turn++)
        {
            Turn(h);
            states.Add((mole.isUp, hidden.isUp));
        }
        Assert.Equal([(true, false), (false, true), (true, false), (false, true)], states);
        // The first end of turn keeps both silently; each later one moves both with a sound.
        Assert.Equal((3, 3), (sounds.Count(s => s == Sound.MoleClose), sounds.Count(s => s == Sound.MoleOpen)));

        // Down: no hit reaches it, and the board's damage rules pass it over.
        mole.SetDamage(Damage.Booster, 1, Color.None, 9);
        Assert.False(mole.IsEnableDamage());
        Assert.Equal(1, mole.duration);

        // An item's extra end-of-turn check leaves both where they are.
        int moves = h.Slot.leftMoves;
        h.Slot.SetConsumeItemType(GameValue.ConsumeIngameItemType.Hammer);
        Assert.True(h.Play.TapAndSettle(new Vector2Int(1, 7)));
        Assert.Equal(moves, h.Slot.leftMoves);
        Assert.Equal((false, true), (mole.isUp, hidden.isUp));

        // Up again, a hit takes it: its hit animation, then its burst and sound.
        Turn(h);
        Assert.True(mole.isUp);
        sounds.Clear();
        mole.SetDamage(Damage.Booster, 1, Color.None, 10);
        Assert.True(mole.isDestroying);
        Assert.DoesNotContain(Sound.MoleDestroy, sounds);
        h.Host.StepSeconds(0.12f);
        Assert.Contains(Sound.MoleDestroy, sounds);
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ATileReleasedFromItsColumnQueueIsMarkedAsDroppedInAndItsStepClearsTheMark()
    {
        using var h = GameRig.Board();
        ObjectTile? mole = h.Map.CreateTileTop(MoleUp, 4, 1, new System.Numerics.Vector3(0f, 200f, 0f));
        Assert.NotNull(mole);
        mole.SetWaitDrop();
        h.Map.GetTopDropQueue(4).Add(mole);
        h.Map.UpdateTopDropTile();
        var change = (ObjectTileSpecialChange)mole;
        Assert.True(change.isDropTile);
        change.UpdateChangeTile();
        Assert.False(change.isDropTile);
    }

    [Theory]
    [InlineData(1f, 2801)]     // a saved step restores the row and the cycle position
    [InlineData(7f, 2804)]     // a step outside the cycle keeps the saved row
    public void SavedStepRestoresTheCubesRowOrKeepsTheRowWhenOutsideTheCycle(float savedIndex, int expectedKey)
    {
        using var h = GameRig.Board();
        var cube = (ObjectTileSpecialCube)h.Set(4, 7, CubeBlue + (int)Color.Red);
        var data = new BackupTileData();
        cube.SaveToTileData(data);
        data.param[0] = savedIndex;
        cube.LoadFromTileData(data);
        Assert.Equal(expectedKey, cube.csv!.key);
        Assert.Equal(cube.csv.spriteName, cube.currSpriteName);
        Assert.Equal(savedIndex < 3, !h.Log.Errors.Any(e => e.StartsWith("[ ObjectTileSpecialChange ] - LoadFromTileData", StringComparison.Ordinal)));
    }
}

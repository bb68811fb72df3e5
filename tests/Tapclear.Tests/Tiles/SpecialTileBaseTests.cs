/*
 * Puts special tiles on a board rig, drives them with SetDamage, EndDropTile and taps, and checks
 * their damage channels, hit memory, healing, particles, shadow, mission counts and hints. Three
 * static helpers prepare the data: Row writes a tile row into CSVManager.Inst, BaseTemplate
 * registers a scene object that carries a base class as its component, and CountMission puts a
 * counting mission on the session. They write into the shared tables, and their callers build the
 * rig first, then the row, then the tile. Hits carry an explosion id as last argument, where -1
 * means none, and several tests depend on whether that id repeats.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Tiles;
using Damage = Tapclear.Board.GameValue.DamageType;

namespace Tapclear.Tests.Tiles;

/// <summary>The special tile base and its shared bases: channels, particles, hit memory, healing, machines, falls.</summary>
public class SpecialTileBaseTests
{
    /// <summary>
    /// Base of the keys that Row hands out: it adds the sub-kind plus 100, so sub-kind -1 gets
    /// 99099 and 46 gets 99146. One sub-kind always maps to one key, so two different rows of the
    /// same sub-kind cannot exist side by side.
    /// </summary>
    internal const int TestKey = 99000;

    /// <summary>A row of a test key for a sub-kind, built from the given template (and kind).</summary>
    internal static CSVObjectTileInfo Row(int subType, string template = "Tile/TileSpecialMatroska", int duration = 3, int param00 = 0,
        GameValue.TileColor color = GameValue.TileColor.None)
    {
        var row = new CSVObjectTileInfo
        {
            key = TestKey + subType + 100, tileType = GameValue.TileType.Special, tileSubType = subType, tileColor = color,
            duration = duration, isStatic = true, sizeX = 1, sizeY = 1, param00 = param00, spriteName = "ingame_icon_s_matroska",
            templateName = template,
        };
        // The indexer replaces a row already stored under this key, where Add would throw, so
        // tests can register the same sub-kind again with other hit points or another template.
        CSVManager.Inst.m_tileInfo[row.key] = row;
        return row;
    }

    /// <summary>Registers a template of a base kind with a face, under a test name.</summary>
    internal static string BaseTemplate<T>() where T : ObjectTileSpecial, new()
    {
        // The type name makes the template name unique for each base class, so two base classes
        // tested in one run do not share a factory.
        string name = "Tile/TestSpecial" + typeof(T).Name;
        // The template is registered under its full path, folder included, while the short name is
        // returned, because that is the form a row's templateName takes. The factory builds a new
        // scene object at each call, so tiles made from it do not share a component.
        Templates.Register(CSVObjectBase.TemplateFolder + "/" + name, () =>
        {
            var go = new SceneObject(typeof(T).Name);
            go.AddComponent<T>();
            return go;
        });
        return name;
    }

    /// <summary>A mission on the session that counts the row's key, so every count the board makes shows.</summary>
    internal static MissionInfo CountMission(BoardRig h, int key, int count = 50)
    {
        // The helper links three things: the mission row 990 names the tile key, the session entry
        // names mission type 990, and the board lowers that entry's leftCount. The entry returned
        // is the same object that sits in the list, so a test can read leftCount directly; with
        // the default 50, one count shows as 49.
        var mission = new CSVMissionInfo { key = 990 };
        mission.tileKey.Add(new Tapclear.Core.SecInt(key));
        CSVManager.Inst.m_missionInfo[990] = mission;
        var info = new MissionInfo { missionType = 990, leftCount = count };
        // Inserting at the front keeps the level's own missions in the list, but moves them up by
        // one index, so code that reads mission[0] after this call gets the counting mission.
        h.Slot.mission.Insert(0, info);
        return info;
    }

    /// <summary>
    /// The rows marked as logged hold sub-kind values that open no channel and must report an
    /// error. The named kinds must stay silent, each with its own set of open channels: a bubble
    /// answers only to a tap, while a cage answers to booster, neighbour and special hits.
    /// </summary>
    public static IEnumerable<object[]> ChannelCases =>
    [
        // sub-kind, TabPos, Booster, Near, Special, logged
        [2, false, false, false, false, true],
        [6, false, false, false, false, true],
        [9, false, false, false, false, true],
        [14, false, false, false, false, true],
        [23, false, false, false, false, true],
        [41, false, false, false, false, true],
        [-1, false, false, false, false, true],
        [46, false, false, false, false, true],
        [(int)GameValue.TileSpecialType.Tumbo, false, false, false, true, false],
        [(int)GameValue.TileSpecialType.IceWall, false, false, false, true, false],
        [(int)GameValue.TileSpecialType.Bubble, true, false, false, false, false],
        [(int)GameValue.TileSpecialType.Matroska, false, true, false, false, false],
        [(int)GameValue.TileSpecialType.BeadCurtain, false, true, false, false, false],
        [(int)GameValue.TileSpecialType.Cage, false, true, true, true, false],
        [(int)GameValue.TileSpecialType.Box, false, true, true, false, false],
        [(int)GameValue.TileSpecialType.Lamp, false, true, true, false, false],
    ];

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void ChannelsFollowTheSubKindAndUnnamedValuesAreLogged(int sub, bool tab, bool booster, bool near, bool special, bool logged)
    {
        using var h = GameRig.Board();
        ObjectTile t = h.Set(4, 4, Row(sub).key);
        // The fifth expected value is a constant false: CreateSupportBooster must be closed for
        // every sub-kind in the table, so it has no column there.
        Assert.Equal((tab, booster, near, special, false),
            (t.IsDamageBy(Damage.TabPos), t.IsDamageBy(Damage.Booster), t.IsDamageBy(Damage.Near), t.IsDamageBy(Damage.Special),
                t.IsDamageBy(Damage.CreateSupportBooster)));
        // The message is matched letter for letter, spelling included, so rewording the log text
        // breaks this check. Comparing with the flag tests both directions: the named kinds must
        // not produce the message.
        Assert.Equal(logged, h.Log.Errors.Any(e => e.Contains("[ObjectTileSpecial] Invaild TileSpecialType:" + sub)));
    }

    [Theory]
    [InlineData(200, GameValue.EffectType.TileBalloonDestroy)]
    [InlineData(204, GameValue.EffectType.TileBalloonPurpleDestroy)]
    [InlineData(400, GameValue.EffectType.TileBubbleDestroy)]
    [InlineData(501, GameValue.EffectType.TileBoxDestroy)]
    [InlineData(507, GameValue.EffectType.TileBoxRedDestroy)]
    [InlineData(700, GameValue.EffectType.TilePumpkinDestroy)]
    [InlineData(900, GameValue.EffectType.TileMatroskaDestroy)]
    [InlineData(1200, GameValue.EffectType.TileCageDestroy)]
    [InlineData(3602, GameValue.EffectType.EffectDestroyCommon)]
    [InlineData(1000, GameValue.EffectType.None)]
    [InlineData(3100, GameValue.EffectType.None)]
    [InlineData(1400, GameValue.EffectType.None)]
    public void DeathParticleFollowsTheSubKind(int key, GameValue.EffectType expected)
    {
        using var h = GameRig.Board();
        // Keys 400 and 1200, the bubble and the cage, go on layer 2 because they cover another
        // piece; the other keys take the place of the tile on layer 1.
        Assert.Equal(expected, h.Set(4, 4, key, key is 400 or 1200 ? 2 : 1).effectTypeDestroy);
        // The static lookup works from a row alone, with no tile placed. Row 901 expects another
        // particle than 900 does above, so the two matroska rows must not be merged into one
        // answer.
        Assert.Equal(GameValue.EffectType.TileMatroskaBig02Destroy, ObjectTileSpecial.DestroyEffectOf(CSVManager.Inst.GetTileInfo(901)!));
    }

    [Fact]
    public void SingleDamageTakesOneHitPerExplosionAndOneNeighbourHitPerTurn()
    {
        using var h = GameRig.Board();
        var lamp = (ObjectTileSpecialSingleDamage)h.Set(4, 4, 3600); // 3 hit points
        // The ids decide the result: 7 takes the lamp from 3 to 2, the second 7 is ignored as the
        // same explosion, and 8 takes it from 2 to 1.
        lamp.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 7);
        lamp.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 7);
        Assert.Equal(2, lamp.duration);
        lamp.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 8);
        Assert.Equal(1, lamp.duration);
        // An id of -1 is not remembered, so two such booster hits in a row are both accepted.
        // Tests that want every booster hit to count can pass -1.
        Assert.True(lamp.CheckSingleDamage(Damage.Booster, 1, GameValue.TileColor.None, -1));
        Assert.True(lamp.CheckSingleDamage(Damage.Booster, 1, GameValue.TileColor.None, -1));

        Assert.True(lamp.CheckSingleDamage(Damage.Near, 1, GameValue.TileColor.Red, -1));
        // The neighbour memory holds for the turn and not per colour: after red was accepted, blue
        // is refused as well. Id 8 is still refused on the next line, so neither the -1 hits nor
        // the neighbour hit pushed it out.
        Assert.False(lamp.CheckSingleDamage(Damage.Near, 1, GameValue.TileColor.Blue, -1));
        Assert.False(lamp.CheckSingleDamage(Damage.Booster, 1, GameValue.TileColor.None, 8));
        // The board-wide reset clears both memories at once: the remembered neighbour colour goes
        // back to None, and explosion id 8 is accepted again.
        h.Map.ResetSingleDamage();
        Assert.Equal(GameValue.TileColor.None, lamp.damagedColor);
        Assert.True(lamp.CheckSingleDamage(Damage.Booster, 1, GameValue.TileColor.None, 8));

        // A tap (and the end of its turn) empties the memory too.
        Assert.True(lamp.CheckSingleDamage(Damage.Near, 1, GameValue.TileColor.Red, -1));
        h.Paint("", "", "", "", "", "", "bbb");
        h.Set(4, 4, 3600);
        // The lamp is read back from the map after the repaint, so the checks below run on the
        // tile that is on the board now and not on the earlier one.
        lamp = (ObjectTileSpecialSingleDamage)h.Map.GetTargetTile(4, 4)!;
        Assert.True(lamp.CheckSingleDamage(Damage.Near, 1, GameValue.TileColor.Red, -1));
        // The tapped group lies in row 7, columns 1 to 3, away from the lamp at (4, 4). The memory
        // is therefore emptied by the turn itself and not by a new hit.
        Assert.True(h.Play.TapAndSettle(new Vector2Int(1, 7)));
        Assert.Equal(GameValue.TileColor.None, lamp.damagedColor);
    }

    [Fact]
    public void RecoveryReArmsAfterAHitHealsAfterAQuietMoveAndNeverAboveItsRow()
    {
        using var h = GameRig.Board();
        // param00 becomes the shell's recovery amount. With 2 points healed per quiet move and
        // only one point missing, the test can see the cap at the row's 3 hit points.
        CSVObjectTileInfo row = Row((int)GameValue.TileSpecialType.Giantclam, BaseTemplate<ObjectTileSpecialRecovery>(), duration: 3, param00: 2);
        var shell = (ObjectTileSpecialRecovery)h.Set(4, 4, row.key);
        Assert.Equal((2, true), (shell.recovery, shell.recoverable));
        shell.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, -1);
        Assert.Equal((2, false), (shell.duration, shell.recoverable));
        shell.UpdateRecoveryDuration(false);                 // hit since the last check: re-armed only
        Assert.Equal((2, true), (shell.duration, shell.recoverable));
        shell.UpdateRecoveryDuration(false);                 // a quiet move: heals, but only up to the row
        // 2 hit points plus a recovery of 2 would be 4, and the row's duration cuts it to 3.
        // Healing also uses up the armed state, so the next quiet move can only arm the shell
        // again.
        Assert.Equal((3, false), (shell.duration, shell.recoverable));
        shell.UpdateRecoveryDuration(false);
        shell.UpdateRecoveryDuration(false);                 // at full hit points nothing heals
        Assert.Equal(3, shell.duration);
        shell.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, -1);
        // After the hit the shell is at 2 and unarmed. The first call arms it, and the second,
        // which would heal if passed false, leaves it at 2 and armed.
        shell.UpdateRecoveryDuration(true);                  // the manual re-check keeps the hit points
        shell.UpdateRecoveryDuration(true);
        Assert.Equal((2, true), (shell.duration, shell.recoverable));

        var saved = new BackupTileData();
        shell.SaveToTileData(saved);
        // The armed state is the one value the shell adds to a save, as 1 or 0. Changing it to 0
        // before loading proves that the flag is really read back and not just left as it was.
        Assert.Equal([1f], saved.param);
        saved.param[0] = 0f;
        shell.LoadFromTileData(saved);
        Assert.False(shell.recoverable);
    }

    [Fact]
    public void TapsHealAnUntouchedShellThroughTheBoard()
    {
        using var h = GameRig.Board();
        CSVObjectTileInfo row = Row((int)GameValue.TileSpecialType.Giantclam, BaseTemplate<ObjectTileSpecialRecovery>(), duration: 3, param00: 1);
        // Two separate 2 by 2 blue blocks with an empty column 3 between them give one tap each.
        // The shell stands at (7, 1), out of reach of both, so neither tap hits it and both count
        // as quiet moves.
        h.Paint("", "", "", "", "", "bb.bb", "bb.bb");
        var shell = (ObjectTileSpecialRecovery)h.Set(7, 1, row.key);
        shell.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, -1);
        Assert.True(h.Play.TapAndSettle(new Vector2Int(1, 6)));   // re-arms
        Assert.Equal(2, shell.duration);
        Assert.True(h.Play.TapAndSettle(new Vector2Int(4, 6)));   // heals
        Assert.Equal(3, shell.duration);
    }

    [Fact]
    public void FixedMachineRaisesOneEventPerHitAndNothingOnceDisabled()
    {
        using var h = GameRig.Board();
        CSVObjectTileInfo row = Row((int)GameValue.TileSpecialType.Box, BaseTemplate<ObjectTileSpecialFixed>(), duration: 2);
        var machine = (ObjectTileSpecialFixed)h.Set(4, 4, row.key);
        MissionInfo events = CountMission(h, row.key);
        machine.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 3);
        machine.SetDamage(Damage.Near, 1, GameValue.TileColor.Red, -1);
        machine.SetDamage(Damage.TabPos, 1, GameValue.TileColor.Red, -1);   // a closed channel
        // The booster hit and the neighbour hit each count once, 50 to 48, while the tap counts
        // nothing. The hit points stay at 2, since a hit on this machine raises an event instead
        // of wearing it down.
        Assert.Equal((48, 2), (events.leftCount, machine.duration));
        machine.UpdateDisable();
        machine.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 4);
        // Disabling sets the hit points to 0 without starting the destroy routine, and the later
        // hit leaves the count at 48. Zero hit points therefore do not mean that this kind is
        // dying.
        Assert.Equal((48, 0, false), (events.leftCount, machine.duration, machine.isDestroying));
    }

    [Fact]
    public void FallingCollectableDiesOnlyOnItsColumnsBottomRow()
    {
        using var h = GameRig.Board();
        CSVObjectTileInfo row = Row((int)GameValue.TileSpecialType.Tumbo, BaseTemplate<ObjectTileSpecialFallObject>(), duration: 1);
        // The bottom row is asked for per column, because columns may end at different heights.
        // EndDropTile is called directly, so the landing rule is tested without a real fall.
        int bottom = h.Map.GetMapBottom(3);
        ObjectTile above = h.Set(3, bottom - 1, row.key);
        above.EndDropTile();
        Assert.False(above.isDestroying);
        ObjectTile onBottom = h.Set(4, h.Map.GetMapBottom(4), row.key);
        MissionInfo count = CountMission(h, row.key);
        onBottom.EndDropTile();
        Assert.Equal((true, 49), (onBottom.isDestroying, count.leftCount));
    }

    [Fact]
    public void DestroyRoutineHidesTheFaceLocksTheCellAndLeavesTheBoard()
    {
        using var h = GameRig.Board();
        var box = (ObjectTileSpecial)h.Set(4, 4, 500);
        // The first checks run before any time passes: within the SetDamage call the face is
        // hidden, the cell locked and the tile marked as dying. A second SetDestroy in that state
        // returns false, which keeps one death from being handled twice.
        box.SetDamage(Damage.Booster, 1, GameValue.TileColor.None, 1);
        Assert.True(box.isDestroying);
        Assert.False(box.m_goIcon!.SceneObject.ActiveSelf);
        Assert.True(h.Map.IsTileLocked(4, 4));
        Assert.False(box.SetDestroy(Damage.Booster));
        h.Host.StepSeconds(0.1f);
        Assert.False(box.isObjectOn);
        // By now the cell may be empty or hold another piece, so the check only demands that the
        // box itself is gone.
        Assert.NotSame(box, h.Map.GetTileAtLayer(4, 4, 1));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void ShadowShowsOnlyAboveANormalTile()
    {
        using var h = GameRig.Board();
        var box = (ObjectTileSpecial)h.Set(4, 4, 501);
        // The shadow is brought up to date by the frame step, so each change of the tile below
        // needs a StepFrame before it can be seen. Rows grow downwards: (4, 5) is the cell under
        // the box.
        h.Host.StepFrame();
        Assert.True(box.m_goShadowParent!.ActiveSelf);
        h.Set(4, 5, 900);
        h.Host.StepFrame();
        Assert.False(box.m_goShadowParent.ActiveSelf);
    }

    [Fact]
    public void MissionHelpAnswersBySubKind()
    {
        using var h = GameRig.Board();
        // The paint puts blue at (4, 3) and (4, 5) and red at (3, 4) and (5, 4), all around the
        // box cell (4, 4). The result is sorted before comparing, so the order of the returned
        // cells is not part of the rule.
        h.Paint("", "", "...b", "..rbr", "...b");
        var box = (ObjectTileSpecial)h.Set(4, 4, 503);   // a blue box: only its blue neighbours help
        List<Vector2Int> cells = box.GetHelpfulMissionByTabPosTileNormal();
        Assert.Equal([new Vector2Int(4, 3), new Vector2Int(4, 5)], cells.OrderBy(c => c.y).ToList());
        // The tile standing in the given cell decides here, not the colour argument: the blue tile
        // at (4, 3) helps although red is passed, and the red tile at (3, 4) does not although
        // blue is passed.
        Assert.True(box.IsHelpfulMissionByNearDamage([new Vector2Int(4, 3)], GameValue.TileColor.Red));
        Assert.False(box.IsHelpfulMissionByNearDamage([new Vector2Int(3, 4)], GameValue.TileColor.Blue));
        Assert.True(box.IsHelpfulMissionByBoosterDamage([new Vector2Int(4, 4)]));
        var doll = (ObjectTileSpecial)h.Set(2, 2, 900);
        Assert.Empty(doll.GetHelpfulMissionByTabPosTileNormal());
        Assert.False(doll.IsHelpfulMissionByNearDamage([new Vector2Int(2, 3)], GameValue.TileColor.Blue));
        Assert.True(doll.IsHelpfulMissionByBoosterDamage([new Vector2Int(2, 2)]));
        var bubble = (ObjectTileSpecial)h.Set(6, 6, 400, 2);
        // A bubble is helped by tapping its own cell, so it names itself and not its neighbours.
        // It also reports a booster as helpful, although its own booster channel is closed in
        // ChannelCases.
        Assert.Equal([new Vector2Int(6, 6)], bubble.GetHelpfulMissionByTabPosTileNormal());
        Assert.True(bubble.IsHelpfulMissionByBoosterDamage([new Vector2Int(6, 6)]));
        Assert.True(box.IsAllowColor(GameValue.TileColor.Blue) && !box.IsAllowColor(GameValue.TileColor.Red) && doll.IsAllowColor(GameValue.TileColor.Red));
        Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void BoardServicesForMissionsAndHints()
    {
        using var h = GameRig.Board();
        ObjectTile blue = h.Put(2, 2, GameValue.TileColor.Blue);
        ObjectTile green = h.Put(3, 2, GameValue.TileColor.Green);
        // Level 1 asks for blue but not for purple, so the same call must answer differently for
        // two normal tiles.
        Assert.True(h.Map.IsMissionTile(blue));
        var purple = h.Put(4, 2, GameValue.TileColor.Purple);
        Assert.False(h.Map.IsMissionTile(purple));
        var normal = (ObjectTileNormal)blue;
        normal.ShowHelper();
        h.Map.StopHelper();
        Assert.False(normal.m_goIconHelper!.SceneObject.ActiveSelf);
        h.Slot.mission[0].leftCount = 0;
        h.Map.CheckMissionClear();
        Assert.True(h.Slot.mission[0].clear);
        Assert.NotNull(green);
    }
}

/// <summary>Making a piece in a layer cell that still holds one.</summary>
public class CreateOverTests
{
    /// <summary>
    /// Creates a box straight over a living tile. The old tile must be switched off and the new one
    /// found in the layer cell, and the missing link error shows that the cell was given up before
    /// the new piece was linked.
    /// </summary>
    [Fact]
    public void ANewPieceGivesBackTheLivePieceInItsCellFirst()
    {
        using var h = GameRig.Board();
        ObjectTile old = h.Map.GetTargetTile(4, 4)!;
        ObjectTile made = h.Map.CreateTile(4, 4, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(500)!)!;
        Assert.False(old.isObjectOn);
        Assert.Same(made, h.Map.GetTileAtLayer(4, 4, GameValue.Map_LayerTile));
        Assert.DoesNotContain(h.Log.Errors, e => e.Contains("Error LinkTile"));
    }
}

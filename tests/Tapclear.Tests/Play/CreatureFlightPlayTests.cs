/*
 * Stages missions and tiles inside real levels, then follows the flights that carry collected
 * creatures to the mission counters. Two numbers are compared throughout: the session's leftCount,
 * which drops as soon as a creature is taken, and the counter's shown count, which drops when its
 * flight lands. The first test destroys four kinds of creature by damage and refreshes the
 * counters mid-flight; the second lets figures fall to the bottom row. Missions are rewritten
 * before EnterLevel, and tiles are placed after it, once the map exists.
 */
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Play;
using Tapclear.Tiles;
using Fx = Tapclear.Board.GameValue.EffectType;

namespace Tapclear.Tests.Play;

/// <summary>The creatures through the real level: each counted creature flies to its counter, and the counters end equal to the session.</summary>
public class CreatureFlightPlayTests
{
    private const int JellyfishMission = 143, GiantclamMission = 120, HermitCrabMission = 135, MoleMission = 132;

    /// <summary>Notes the particles the board plays and passes them on to the game's own.</summary>
    private sealed class EffectRecorder(IBoardEffects game) : List<Fx>, IBoardEffects
    {
        public void PlayEffect(Fx type, System.Numerics.Vector3 worldPos, Tapclear.Engine.Transform? parent, float scale)
        {
            // The recorder is itself the list, so the asserts can search it directly; passing the
            // call on keeps the game's own particles playing, which the pearl check relies on.
            Add(type);
            game.PlayEffect(type, worldPos, parent, scale);
        }

        public void InitDepthWidget(Tapclear.Engine.UI.UIWidget? widget, GameValue.EffectDepthType depthType) => game.InitDepthWidget(widget, depthType);
    }

    /// <summary>
    /// Clears the cell from the top layer down to the tile layer before creating the new tile, so
    /// nothing left there covers or shares it. The key must exist in the tile table.
    /// </summary>
    private static ObjectTile Place(GameMap map, int x, int y, int key)
    {
        for (int l = GameValue.Map_LayerMax - 1; l >= GameValue.Map_LayerTile; l--)
            map.GetTileAtLayer(x, y, l)?.ReturnObject();
        return map.CreateTile(x, y, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(key)!)!;
    }

    /// <summary>
    /// Hits the tile until it starts to be destroyed, four times at most. The explosion number is
    /// passed by reference and raised before each hit, so no two hits share one, even across
    /// creatures.
    /// </summary>
    private static void Kill(ObjectTile tile, ref int explosion)
    {
        for (int hit = 0; hit < 4 && !tile.isDestroying; hit++)
            tile.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, ++explosion);
    }

    [Fact]
    public void CountedCreaturesFlyToTheirCountersWhichEndEqualToTheSessionAlsoWhenRefreshedMidFlight()
    {
        using var rig = GameRig.Level();
        List<MissionInfo> missions = CSVManager.Inst.GetLevelInfo(21)!.missionInfo;
        missions.Clear();
        // Three of each are asked for, so one kill leaves two and no mission is completed while
        // the flights are being checked.
        missions.Add(new MissionInfo { missionType = JellyfishMission, leftCount = 3 });
        missions.Add(new MissionInfo { missionType = GiantclamMission, leftCount = 3 });
        missions.Add(new MissionInfo { missionType = HermitCrabMission, leftCount = 3 });
        missions.Add(new MissionInfo { missionType = MoleMission, leftCount = 3 });
        rig.EnterLevel(21);
        // Wraps the effects in place after the level is entered and before any hit, so all the
        // kills below are recorded.
        var effects = new EffectRecorder(BoardServices.effects);
        BoardServices.effects = effects;
        GameMap map = rig.Slot.gameMap!;
        ObjectTile jelly = Place(map, 2, 4, 3500);
        ObjectTile clam = Place(map, 4, 4, 1300);
        ObjectTile crab = Place(map, 6, 4, 2500);
        ObjectTile mole = Place(map, 4, 6, 1900);

        int explosion = 100;
        // The crab is out of its shell before its last hit, as after a move.
        crab.SetDamage(GameValue.DamageType.Booster, 1, GameValue.TileColor.None, ++explosion);
        rig.StepSeconds(0.8f);
        Kill(jelly, ref explosion);
        Kill(clam, ref explosion);
        Kill(crab, ref explosion);
        Kill(mole, ref explosion);

        // No frame has been stepped since the kills, so each flight must already exist;
        // Assert.Single also proves that one kill starts just one.
        ObjectEventMissionJellyfish jellyFlight = Assert.Single(rig.Game.GetListObjectEvent<ObjectEventMissionJellyfish>());
        ObjectEventMissionGiantclam clamFlight = Assert.Single(rig.Game.GetListObjectEvent<ObjectEventMissionGiantclam>());
        ObjectEventMissionHermitCrab crabFlight = Assert.Single(rig.Game.GetListObjectEvent<ObjectEventMissionHermitCrab>());
        ObjectEventMissionMole moleFlight = Assert.Single(rig.Game.GetListObjectEvent<ObjectEventMissionMole>());
        // Counted creatures fly instead of dying with the common burst; the clam's pearl carries the clam's burst.
        Assert.DoesNotContain(Fx.EffectDestroyCommon, effects);
        Assert.Contains(Fx.TileHermitCrabDestroy, effects);
        Assert.NotNull(clamFlight.m_effectParticle);
        // Each flight carries the creature as it looked when it was taken.
        Assert.Equal("ingame_icon_s_jellyfish_01", jellyFlight.m_goIcon!.spriteName);
        Assert.Equal("ingame_icon_s_hermitcrab_out", crabFlight.m_goIcon!.spriteName);
        Assert.Equal("ingame_icon_s_giantclam02", clamFlight.m_goIcon!.spriteName);

        rig.StepSeconds(0.3f);
        // A refresh in mid-flight must not pull the shown count down early: the session says 2,
        // the counter still shows 3, and the difference is the 1 in flight.
        rig.Game.UpdateMissionInfo();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(2, rig.Slot.mission[i].leftCount);
            Assert.Equal(3, rig.Game.missionItem[i].count);
            Assert.Equal(1, rig.Game.missionItem[i].flyingCount);
        }
        // isObjectOn turns false when a flight ends. Afterwards the pearl's particle must be
        // released and the shown count must be 2, with nothing flying.
        Assert.True(rig.Host.RunUntil(() => !jellyFlight.isObjectOn && !clamFlight.isObjectOn && !crabFlight.isObjectOn && !moleFlight.isObjectOn, 4f));
        Assert.Null(clamFlight.m_effectParticle);
        rig.Game.UpdateMissionInfo();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(2, rig.Game.missionItem[i].count);
            Assert.Equal(0, rig.Game.missionItem[i].flyingCount);
        }
        // Just the errors starting with one of these board prefixes fail the test; the match is
        // exact, so the variant with a space needs its own entry.
        string[] board = ["[ObjectTile", "[ ObjectTile", "[ObjectEvent", "[GameMap", "[EffectManager", "[Animator", "[ObjectPool"];
        Assert.DoesNotContain(rig.Log.Errors, e => board.Any(b => e.StartsWith(b, StringComparison.Ordinal)));
    }

    [Fact]
    public void FiguresReachingTheBottomInOnePassEachFlyInTheirOwnLookAndTheCountersEndEqualToTheSession()
    {
        using var rig = GameRig.Level();
        List<MissionInfo> missions = CSVManager.Inst.GetLevelInfo(1)!.missionInfo;
        missions.Clear();
        // Two small figures take the first mission from 4 to 2, and one big figure takes the
        // second from 2 to 1, so neither is completed.
        missions.Add(new MissionInfo { missionType = 108, leftCount = 4 });
        missions.Add(new MissionInfo { missionType = 109, leftCount = 2 });
        rig.EnterLevel(1);
        GameMap map = rig.Slot.gameMap!;
        // This one row number serves columns 1, 3, 5 and 6, so the test relies on the level having
        // the same bottom in all of them.
        int bottom = map.GetMapBottom(1);
        var small = new List<ObjectTileSpecialTumbo>();
        foreach (int x in new[] { 1, 3 })
        {
            // Each small figure stands one row above the bottom with the cell beneath it emptied,
            // so both have the same single step to fall once CheckDropTile runs.
            small.Add((ObjectTileSpecialTumbo)Place(map, x, bottom - 1, 300));
            map.GetTileAtLayer(x, bottom, GameValue.Map_LayerTile)?.ReturnObject();
        }
        // The big figure two rows above the bottom of columns 5 and 6, with the cells below it emptied.
        for (int dx = 0; dx < 2; dx++)
        {
            // Place empties just the one cell it is given, so the four rows are cleared here in
            // both columns. With bottom at 8 these are rows 5 to 8, and the figure is placed at
            // row 5.
            for (int y = bottom - 3; y <= bottom; y++)
                map.GetTileAtLayer(5 + dx, y, GameValue.Map_LayerTile)?.ReturnObject();
        }
        Place(map, 5, bottom - 3, 301);
        // The looks are read before the drop, while the figures are still tiles on the board.
        int[] looks = small.Select(f => f.m_index).ToArray();
        map.CheckDropTile();

        // Both small figures land in the same pass and fly together; the big one lands a little later.
        var small2 = new HashSet<ObjectEventMissionTumbo>();
        var big = new HashSet<ObjectEventMissionTumboBig>();
        int together = 0;
        // The flights are sampled in the wait condition because they last a short time; the sets
        // gather each distinct flight seen, while together keeps the highest number in the air at
        // once.
        Assert.True(rig.Host.RunUntil(() =>
        {
            List<ObjectEventMissionTumbo> now = rig.Game.GetListObjectEvent<ObjectEventMissionTumbo>();
            together = Math.Max(together, now.Count);
            small2.UnionWith(now);
            big.UnionWith(rig.Game.GetListObjectEvent<ObjectEventMissionTumboBig>());
            // The active entry of m_goTumbo is the look a flight shows. Both sides are sorted
            // because flights need not be listed in placing order: looks 2, 0 match flights 0, 2.
            if (now.Count == 2)
                Assert.Equal(looks.Order(), now.Select(f => Array.FindIndex(f.m_goTumbo, g => g!.ActiveSelf)).Order());
            return small2.Count == 2 && big.Count == 1;
        }, 3f));
        // Two flights in the set could also have come one after the other; the peak of 2 proves
        // they overlapped.
        Assert.Equal(2, together);
        rig.Game.UpdateMissionInfo();
        Assert.Equal((2, 1), (rig.Slot.mission[0].leftCount, rig.Slot.mission[1].leftCount));
        Assert.True(rig.Host.RunUntil(() => rig.Game.GetListObjectEvent<ObjectEventMissionElastic>().Count == 0, 4f));
        // The counters are not refreshed again after the flights, so the landings themselves must
        // have brought them down to the session's 2 and 1.
        Assert.Equal((2, 1), (rig.Game.missionItem[0].count, rig.Game.missionItem[1].count));
        Assert.Equal((0, 0), (rig.Game.missionItem[0].flyingCount, rig.Game.missionItem[1].flyingCount));
    }
}

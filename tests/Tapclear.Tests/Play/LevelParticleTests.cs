/*
 * Checks that particles in a level come from the effect manager's lists, are returned to them and
 * really emit. The first test compares free counts before and after a rocket and bomb combination.
 * The second plays the head-up display's particles directly, then wins the level and watches the
 * star icons of the success popup. Bursts are short, so they are sampled on each step and not read
 * once at the end.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Effects;
using Tapclear.Data;
using Tapclear.DevTools;
using Tapclear.Engine;
using Tapclear.Frame;
using Tapclear.Play;

namespace Tapclear.Tests.Play;

public class LevelParticleTests
{
    [Fact]
    public void ALevelStartMakesTheListedParticles_SoARocketAndBombCombinationMakesNoMore()
    {
        using LevelRig rig = GameRig.Level();
        rig.EnterLevel(1);
        EffectManager effects = EffectManager.Inst!;
        (GameValue.EffectType type, int count)[] listed =
        {
            (GameValue.EffectType.EffectRocketStart, 15),
            (GameValue.EffectType.EffectRocketTailUp, 8),
            (GameValue.EffectType.EffectRocketTailLeft, 8),
        };
        foreach ((GameValue.EffectType type, int count) in listed)
            Assert.Equal(count, effects.GetFreeCount(type));

        GameMap map = rig.Slot.gameMap!;
        // Plenty of moves, so the tap cannot end the level while the effects play.
        rig.Slot.leftMoves = 100;
        foreach ((int x, int key) in new[] { (4, BoardRig.RocketLR), (5, BoardRig.Bomb) })
        {
            // Empties the cell before the new tile goes in; the null check allows for a cell that
            // holds none.
            map.GetTileAtLayer(x, 4, GameValue.Map_LayerTile)?.ReturnObject();
            map.CreateTile(x, 4, GameValue.Map_LayerTile, CSVManager.Inst.GetTileInfo(key)!);
        }
        rig.Host.StepFrames(10);
        var play = new HeadlessBoard(rig.Host, rig.Slot);
        // The rocket at (4, 4) has the bomb beside it at (5, 4), so tapping it sets off the
        // combination.
        Assert.True(play.Tap(new Vector2Int(4, 4)));
        Assert.True(play.RunUntilIdle());
        // 300 frames at 1/60 s are five seconds, time for the last tails to finish and return.
        rig.Host.StepFrames(300);
        // Every particle played went back to its list, and none had to be made.
        foreach ((GameValue.EffectType type, int count) in listed)
            Assert.Equal(count, effects.GetFreeCount(type));
    }

    [Fact]
    public void EachWonStarBurstsAsItLands_AndTheGaugeAndMissionParticlesPlay()
    {
        using LevelRig rig = GameRig.Level();
        rig.EnterLevel(1);

        // The head-up display's two particles come from their own templates.
        EffectManager effects = EffectManager.Inst!;
        foreach (GameValue.EffectType type in new[] { GameValue.EffectType.EventCollectMission, GameValue.EffectType.EventGameGaugeStarOn })
        {
            EffectParticle? p = effects.PlayEffect(type, Vector3.Zero, rig.Game.Transform, 1f);
            Assert.True(p != null, type + " has no particle");
            rig.Host.StepFrames(2);
            Assert.Contains(p.m_particle, ps => ps.particleCount > 0);
        }

        rig.MeetMissions();
        var success = rig.WaitOpen<GameSuccessPopup>(PopupManager.PopupType.GameSuccess);
        Assert.True(rig.Host.RunUntil(() => success.isShowContent, 10f));
        int stars = rig.Game.resultStarCount;
        Assert.InRange(stars, 1, GameValue.StarMax);
        var burst = new bool[GameValue.StarMax];
        // The condition returns false on purpose, so the full three seconds are watched; a burst
        // seen in any step stays recorded in the array after it has ended.
        rig.Host.RunUntil(() =>
        {
            for (int i = 0; i < GameValue.StarMax; i++)
            {
                EffectParticle? p = success.m_goStarIcon[i].GetComponentInChildren<EffectParticle>();
                if (p != null && p.SceneObject.ActiveInHierarchy && p.m_particle.Exists(ps => ps.particleCount > 0))
                    burst[i] = true;
            }
            return false;
        }, 3f);
        // Checks both directions: with two stars, icons 0 and 1 must have burst and icon 2 must
        // not.
        for (int i = 0; i < GameValue.StarMax; i++)
            Assert.True(burst[i] == i < stars, $"star {i} of {stars}: burst {burst[i]}");
        Assert.DoesNotContain(rig.Log.Lines, l => l.Text.StartsWith("[EffectManager] no particle template", StringComparison.Ordinal));
    }
}

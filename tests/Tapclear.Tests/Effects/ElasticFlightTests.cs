/*
 * Checks the mission flights that carry a collected creature or item to its counter: a pop-out, a
 * short sag, then a move whose length depends on the distance. Take fetches a flight from the
 * event pool, Path supplies its end points, and Init sets it off. A TimedCounter receives the
 * report on landing, after which the flight switches itself off and goes back to the pool. The
 * expected landing time is put together from the constants PopOut, Hidden and Sag. The last test
 * uses a full level in place of the staged board and follows a burst particle through landing,
 * replacement and early return.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tests.Effects;

public class ElasticFlightTests
{
    /// <summary>Records each report with the time it came and the flight's scale at that moment.</summary>
    private sealed class TimedCounter : IEventEnd
    {
        public readonly List<(int Key, float Time, float Scale)> Reports = new();
        /// <summary>
        /// Set by a test that wants the scale. The scale has to be read inside the report, because
        /// by the time the test regains control the flight may be back in its pool. Without a
        /// flight, 0 is recorded.
        /// </summary>
        public ObjectEventMissionElastic? Flight;
        public void EndEvent(CSVObjectEventInfo csv, int[] prms) =>
            Reports.Add((csv.key, GameClock.Time, Flight?.Transform.LocalScale.X ?? 0f));
    }

    /// <summary>
    /// Fetches the object from the pool of the type's own CSV row and hangs it under the slot's
    /// event parent. The cast throws if the row builds a class other than T.
    /// </summary>
    private static T Take<T>(BoardRig b, CSVObjectEventInfo.Type type) where T : ObjectEvent =>
        (T)ObjectPool.Inst!.GetObject(ObjectPool.Type.Event, CSVManager.Inst.GetEventInfo((int)type), b.Slot.GetEventParent())!;

    /// <summary>Two points the given distance apart in the event parent's own units, as world positions.</summary>
    private static (Vector3 From, Vector3 To) Path(BoardRig b, float distance)
    {
        // Distances are laid out in the parent's units, in which the flight's speed is measured,
        // and only then turned into world positions. Taking the sag off the target keeps the move
        // at the full distance, since its starting point has shifted by the same amount.
        Transform parent = b.Slot.GetEventParent()!;
        Vector3 from = new(-200f, -300f, 0f);
        // The move starts where the sag has taken the creature.
        return (parent.TransformPoint(from), parent.TransformPoint(from + new Vector3(0f, distance - SagDrop, 0f)));
    }

    private const float SagDrop = -ObjectEventMissionElastic.waitMoveRangeY * ObjectEventMissionElastic.MoveWaitRate;
    /// <summary>
    /// The sag is not played to its end: the move takes over after this share of it, so both the
    /// time and the drop are scaled by the same rate.
    /// </summary>
    private const float Sag = MissionFlightTemplates.SagTime * ObjectEventMissionElastic.MoveWaitRate;
    private const float PopOut = MissionFlightTemplates.PopOutTime;
    private const float Hidden = MissionFlightTemplates.PopOutTime + MissionFlightTemplates.HiddenPopOutDelay;

    /// <summary>
    /// The speed is 2052 units a second: 1026 units take 0.5 s and 2052 take 1 s. The kinds differ
    /// in how long they take to appear, which is why the pop-out time is given per row.
    /// </summary>
    [Theory]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowCrownFish, 1026f, PopOut, 0.5f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowCrownFish, 2052f, PopOut, 1f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowGiantclam, 1026f, PopOut, 0.5f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowHermitCrab, 2052f, Hidden, 1f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowJellyfish, 1026f, Hidden, 0.5f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowMagicRabbit, 1026f, Hidden, 0.5f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowMole, 1026f, Hidden, 0.5f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowTurtleEgg, 1026f, ObjectEventMissionTurtleEgg.HatchTime, 0.5f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowTumbo, 1026f, PopOut, 0.5f)]
    [InlineData(CSVObjectEventInfo.Type.MissionArrowTumboBig, 2052f, PopOut, 1f)]
    public void FlightPopsOutSagsMovesAtItsSpeedAndReportsOnceAtEndScale(CSVObjectEventInfo.Type type, float distance, float popOut, float move)
    {
        using var b = GameRig.StagedBoard();
        var counter = new TimedCounter();
        var flight = Take<ObjectEventMissionElastic>(b, type);
        counter.Flight = flight;
        (Vector3 from, Vector3 to) = Path(b, distance);
        CSVObjectEventInfo row = CSVManager.Inst.GetEventInfo((int)type)!;
        // Counted after the flight was taken out, so its return must raise the number by exactly
        // one.
        int free = ObjectPool.Inst!.GetFreeCount(ObjectPool.Type.Event, row);
        float start = GameClock.Time;
        // Tumbo flights are started with a figure number where the other kinds take an icon name.
        if (flight is ObjectEventMissionTumbo tumbo)
            tumbo.Init(1, from, to, counter, b.Map);
        else
            flight.Init("ingame_icon_n_blue", from, to, counter, b.Map);

        float landing = popOut + Sag + move;
        // Stops just before the expected landing, so a report that comes too early is caught here.
        b.Host.StepSeconds(landing - 0.05f);
        Assert.Empty(counter.Reports);
        Assert.Equal(move, flight.moveDuration, 3);
        Assert.True(b.Host.RunUntil(() => !flight.isObjectOn, 1f));
        (int key, float time, float scale) = Assert.Single(counter.Reports);
        Assert.Equal((int)type, key);
        // The double as third argument is a tolerance in seconds, unlike the whole number below,
        // which is a count of decimal places.
        Assert.Equal(landing, time - start, 0.04);
        Assert.Equal(0.66f, scale, 2);
        // Given back to its row's pool: nothing more arrives.
        Assert.Equal(free + 1, ObjectPool.Inst.GetFreeCount(ObjectPool.Type.Event, row));
        // Half a second more shows that the flight reports once and that nothing left over from it
        // fires after its return.
        b.Host.StepSeconds(0.5f);
        Assert.Single(counter.Reports);
    }

    [Fact]
    public void FlightBowsBelowItsPathAndArrivesOnTheCounter()
    {
        using var b = GameRig.StagedBoard();
        var counter = new TimedCounter();
        var flight = Take<ObjectEventMissionElastic>(b, CSVObjectEventInfo.Type.MissionArrowCrownFish);
        (Vector3 from, Vector3 to) = Path(b, 2052f);
        flight.Init("ingame_icon_n_blue", from, to, counter, b.Map);
        Transform icon = flight.m_goIcon!.Transform;
        float lowest = float.MaxValue;
        Vector3 last = Vector3.Zero;
        // The position is read before each step, so the last one kept belongs to a flight that was
        // still on. After its return to the pool the icon's place would mean nothing.
        while (flight.isObjectOn)
        {
            last = icon.Position;
            // Converted to the parent's space, so the 60 unit limits below are in the same units
            // as the path.
            lowest = MathF.Min(lowest, b.Slot.GetEventParent()!.InverseTransformPoint(last).Y);
            b.Host.StepSeconds(Rig.Frame);
        }
        float startY = b.Slot.GetEventParent()!.InverseTransformPoint(from).Y;
        // The sag and the bow take it well below where it started before it springs up.
        Assert.True(lowest < startY - 60f, $"lowest {lowest}, start {startY}");
        Vector3 end = b.Slot.GetEventParent()!.InverseTransformPoint(last);
        Vector3 target = b.Slot.GetEventParent()!.InverseTransformPoint(to);
        // The last sample is taken before the landing frame and so falls short of the target. At
        // 2052 units a second and 60 frames a second, one frame is about 34 units on average.
        Assert.True(Vector3.Distance(end, target) < 60f, $"ended at {end}, counter at {target}");
    }

    [Fact]
    public void TumboWithoutPopOutSagsAtOnceAndShowsOnlyItsFigure()
    {
        using var b = GameRig.StagedBoard();
        var flight = Take<ObjectEventMissionTumbo>(b, CSVObjectEventInfo.Type.MissionArrowTumbo);
        // Has to be set before Init, which reads it to decide whether there is a pop-out. With 0
        // the sag tween is already enabled when Init returns.
        flight.createDuration = 0f;
        (Vector3 from, Vector3 to) = Path(b, 1026f);
        flight.Init(2, from, to, null, b.Map);
        Assert.True(flight.m_goTweenPositionMoveWait!.enabled);
        // Figure 2 is the third entry, so the first two must be hidden and the upward tween has to
        // be the one belonging to the same index.
        Assert.Equal([false, false, true], flight.m_goTumbo.Select(f => f!.ActiveSelf));
        Assert.Same(flight.m_goTcUp[2], flight.m_goTcUpTarget);
        // The time allowed is the sag, the half second of movement and 0.1 s of slack, with
        // nothing set aside for a pop-out. No counter is passed, so landing has to work without
        // one.
        Assert.True(b.Host.RunUntil(() => !flight.isObjectOn, Sag + 0.5f + 0.1f));
    }

    [Fact]
    public void ClamFlightCarriesItsBurstAndLetsItGoOnLandingOrWhenGivenBackEarly()
    {
        using var rig = GameRig.Level();
        rig.EnterLevel(1);
        GameMap map = rig.Slot.gameMap!;
        Transform parent = rig.Game.GetEventParent()!;
        ObjectEventMissionGiantclam TakeClam() => (ObjectEventMissionGiantclam)ObjectPool.Inst!.GetObject(ObjectPool.Type.Event,
            CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowGiantclam), parent)!;
        var type = GameValue.EffectType.TileNormalRedDestroy;
        EffectParticle Burst()
        {
            EffectParticle p = EffectManager.Inst!.PlayEffect(type, map.GetWorldPosition(3, 3), null, 1f)!;
            p.m_isLooping = true;   // keeps playing until someone stops it
            return p;
        }
        var counter = new TimedCounter();
        var clam = TakeClam();
        // Runs from a board cell to the first mission item, the way a flight goes in play.
        Vector3 from = map.GetWorldPosition(2, 6), to = rig.Game.missionItem[0].Transform.Position;
        EffectParticle burst = Burst();
        clam.Init("ingame_icon_n_blue", burst, from, to, counter, map);
        // The burst is moved under the clam's pop-out object, so it travels with the flight and
        // does not stay on the board.
        Assert.Same(clam.m_goTweenCreate!.Transform, burst.Transform.Parent);
        Assert.Equal(ObjectEventMissionGiantclam.ParticleOffset, burst.Transform.LocalPosition);
        // The burst is the pop-out, so it springs off practically at once.
        Assert.Equal(ObjectEventMissionGiantclam.ParticlePopOutTime, clam.createDuration, 4);
        Assert.True(rig.Host.RunUntil(() => !clam.isObjectOn, 3f));
        Assert.Single(counter.Reports);
        // The burst was made to loop, so it cannot have ended by itself: the landing must have
        // stopped it.
        Assert.False(burst.m_play);
        Assert.False(burst.SceneObject.ActiveSelf);

        // A clam flight still holding a burst logs, stops the old one and carries the new one.
        clam = TakeClam();
        EffectParticle first = Burst();
        clam.Init("ingame_icon_n_blue", first, from, to, null, map);
        EffectParticle second = Burst();
        // Emptied so that the error counted below can only come from the second Init.
        rig.Log.Lines.Clear();
        clam.Init("ingame_icon_n_blue", second, from, to, null, map);
        Assert.Single(rig.Log.Errors, e => e.StartsWith("[ObjectEventMissionGiantclam] effectPartciel != null", StringComparison.Ordinal));
        Assert.False(first.m_play);
        Assert.Same(second, clam.m_effectParticle);

        // Given back mid-flight (a level reset): the burst stops and goes back to its pool.
        int free = EffectManager.Inst!.GetFreeCount(type);
        // Returning the flight must also let go of its burst. A reference kept here would make the
        // next flight from the pool start with an old particle.
        clam.ReturnObject();
        Assert.False(second.m_play);
        Assert.Null(clam.m_effectParticle);
        Assert.Equal(free + 1, EffectManager.Inst.GetFreeCount(type));
        // The template's own pop-out is back for the next flight without a burst.
        Assert.NotEqual(ObjectEventMissionGiantclam.ParticlePopOutTime, clam.m_goTweenPostionCreate!.duration);
    }
}

/*
 * Checks the time-driven visual components (particles, trails, sprite sheets, animators) and the
 * fixed-step component. The tests build a UI scene, set up a component in code, advance the
 * scene's host by frames or seconds, then read back public state or the engine's draw list.
 * Expected values follow from elapsed time, so counts that depend on where a frame boundary falls
 * are checked against a small range. The second class covers fixed steps against game time.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Engine.Tests.UI;

public class FxTests
{
    /// <summary>
    /// Makes a system whose sole source is one burst at time 0: the rate is zero, and lifetime and
    /// size have equal components, so the particle count and quad width can be predicted exactly.
    /// The duration is 1 s whatever the lifetime.
    /// </summary>
    private static ParticleSystem Burst(UITestScene s, int count, float lifetime, bool loop)
    {
        ParticleSystem p = s.Add<ParticleSystem>("fx");
        p.playOnAwake = false;
        p.loop = loop;
        p.duration = 1f;
        p.emissionRate = 0f;
        p.bursts = [new ParticleSystem.Burst(0f, count)];
        p.startLifetime = new Vector2(lifetime, lifetime);
        p.startSize = new Vector2(10, 10);
        return p;
    }

    [Fact]
    public void BurstParticlesLiveTheirLifetimeThenTheSystemEnds()
    {
        using var s = new UITestScene();
        ParticleSystem p = Burst(s, 12, 0.5f, false);
        p.startSizeMultiplier = 2f;
        p.Play();
        s.Frame();
        Assert.Equal((12, true), (p.particleCount, p.isPlaying));
        RectF quad = UITestScene.Bounds(EngineLoop.DrawList.Commands[0]);
        // Start size 10 times the multiplier 2 gives a 20 unit quad.
        Assert.Equal(20f, quad.Width, 0.01f);
        // 0.6 s outlasts the 0.5 s lifetime; the second 0.6 s brings the total to 1.2 s, past the
        // 1 s duration, when playing must end.
        s.Host.StepSeconds(0.6f);
        Assert.Equal(0, p.particleCount);
        s.Host.StepSeconds(0.6f);
        Assert.False(p.isPlaying);
    }

    [Fact]
    public void SimulatePausesThereAndPlayResumesWithoutARestart()
    {
        using var s = new UITestScene();
        ParticleSystem p = Burst(s, 10, 2f, false);
        // Simulate emits the burst, moves 0.3 s on and leaves the system paused, so the half
        // second stepped next must change nothing.
        p.Simulate(0.3f);
        s.Host.StepSeconds(0.5f);
        Assert.Equal((true, false, 10), (p.isPaused, p.isPlaying, p.particleCount));
        p.Play();
        s.Host.StepFrame();
        // The burst at time 0 is not emitted a second time.
        Assert.Equal((false, true, 10), (p.isPaused, p.isPlaying, p.particleCount));
        // With the 0.3 s already simulated this passes both the 2 s lifetime and the 1 s duration.
        s.Host.StepSeconds(2f);
        Assert.Equal((0, false), (p.particleCount, p.isPlaying));
    }

    [Fact]
    public void RateEmitsOverTheDurationAndLoopsUntilStopped()
    {
        using var s = new UITestScene();
        ParticleSystem p = s.Add<ParticleSystem>("fx");
        p.playOnAwake = false;
        p.emissionRate = 60f;
        // A 10 s lifetime and a cap of 1000 keep particles from expiring or being refused, so the
        // count equals what was emitted: 60 x 0.5 = 30, then 90 after one more second.
        p.startLifetime = new Vector2(10, 10);
        p.maxParticles = 1000;
        p.gravity = new Vector2(0, -100);
        p.startSpeed = Vector2.Zero;
        p.Simulate(0.5f);
        Assert.InRange(p.particleCount, 29, 31);
        p.Play();
        s.Host.StepSeconds(1f);
        Assert.InRange(p.particleCount, 89, 91);
        // Stopping without clearing ends emission but keeps the live particles, so the count holds
        // while isPlaying is already false.
        p.Stop();
        s.Host.StepSeconds(0.5f);
        Assert.InRange(p.particleCount, 89, 91);
        Assert.False(p.isPlaying);
        p.Clear();
        Assert.Equal(0, p.particleCount);
    }

    [Fact]
    public void TrailKeepsRecentPointsOnly()
    {
        using var s = new UITestScene();
        TrailRenderer t = s.Add<TrailRenderer>("trail");
        t.time = 0.25f;
        // 30 frames are 0.5 s, twice the trail's time, so about half of the points must have
        // expired.
        for (int i = 0; i < 30; i++)
        {
            t.Transform.LocalPosition = new Vector3(i * 10, 0, 0);
            s.Frame();
        }
        // 0.25 s at 60 frames per second: about 15 points, drawn as segments.
        Assert.InRange(t.positionCount, 14, 16);
        Assert.True(EngineLoop.DrawList.Commands.ToArray().Count(c => c.Op == DrawOp.Quad) >= 14);
        t.Clear();
        // Emission goes off before the next frame, which could otherwise add a point to the
        // cleared trail.
        t.emitting = false;
        s.Frame();
        Assert.Equal(0, t.positionCount);
    }

    /// <summary>
    /// At 0.1 s a cell, 0.55 s is cell 5: column 1 of the second row, so x is 0.25 and y is 0. Rows
    /// run from the top while y counts from the bottom, hence 0.5 for the first row. At 0.85 s
    /// eight cells have passed and the 4 x 2 sheet is back at cell 0.
    /// </summary>
    [Theory]
    [InlineData(0.55f, 5, 0.25f, 0f)]
    [InlineData(0.05f, 0, 0f, 0.5f)]
    [InlineData(0.85f, 0, 0f, 0.5f)]
    public void SheetCellsRunLeftToRightTopToBottom(float seconds, int cell, float ox, float oy)
    {
        using var s = new UITestScene();
        UITexture tex = s.Add<UITexture>("sheet");
        SpriteSheetAnimation a = tex.SceneObject.AddComponent<SpriteSheetAnimation>();
        a.tilesX = 4;
        a.tilesY = 2;
        a.frameTime = 0.1f;
        a.ResetToBeginning();
        s.Host.StepSeconds(seconds);
        Assert.Equal(cell, a.currentIndex);
        Assert.Equal((ox, oy, 0.25f, 0.5f), (tex.uvRect.X, tex.uvRect.Y, tex.uvRect.Width, tex.uvRect.Height));
    }

    [Fact]
    public void AOnceSheetStopsOnItsLastCell()
    {
        using var s = new UITestScene();
        QuadRenderer q = s.Add<QuadRenderer>("quad");
        SpriteSheetAnimation a = q.SceneObject.AddComponent<SpriteSheetAnimation>();
        a.tilesX = 2;
        a.tilesY = 2;
        a.frameTime = 0.1f;
        a.loop = false;
        a.ResetToBeginning();
        // Ten cell times on a sheet of four: without looping it must hold index 3, the right cell
        // of the bottom row, at offset (0.5, 0).
        s.Host.StepSeconds(1f);
        Assert.Equal((false, 3), (a.isPlaying, a.currentIndex));
        Assert.Equal(new Vector2(0.5f, 0f), q.mainTextureOffset);
    }

    /// <summary>
    /// The clips' events find these methods by name, so renaming one means changing the AddEvent
    /// strings too.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Calls = new();
        public void PlaySound(int kind) => Calls.Add("sound " + kind);
        public void Hit() => Calls.Add("hit");
    }

    [Fact]
    public void AnimatorStatesPoseTimeFireEventsAndChain()
    {
        using var s = new UITestScene();
        var go = new SceneObject("figure", s.Panel.Transform);
        // The sprite is a child of the animator's object, and its name is the path "face" that the
        // clip's curves use.
        UISprite face = s.Sprite("face", 10, 10, 0, go.Transform);
        Animator anim = go.AddComponent<Animator>();
        Receiver rec = go.AddComponent<Receiver>();
        var jump = new AnimationClip("jump", 1f)
            .AddCurve("face", AnimProperty.PositionY, AnimationCurve.Linear(0, 0, 1, 100))
            .AddSpriteKeys("face", (0f, "box"), (0.5f, "frame"))
            .AddEvent(0.25f, "PlaySound", 2)
            .AddEvent(1f, "Hit");
        var idle = new AnimationClip("idle", 0.5f, loop: true).AddEvent(0.1f, "Hit");
        // The third argument names the state to go to when the jump ends.
        anim.AddState("jump", jump, "idle");
        anim.AddState("idle", idle);

        anim.Play("jump");
        // Halfway through the 1 s jump, Y is near 50, the sprite has just switched at its 0.5 s
        // key, and of the two events only the one at 0.25 s has fired.
        s.Host.StepSeconds(0.5f);
        AnimatorStateInfo info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("jump"));
        Assert.Equal(0.5f, info.normalizedTime, 0.02f);
        Assert.Equal(1f, info.length);
        Assert.Equal(50f, face.Transform.LocalPosition.Y, 2f);
        Assert.Equal("frame", face.spriteName);
        Assert.Equal(new[] { "sound 2" }, rec.Calls);

        s.Host.StepSeconds(0.6f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // The idle clip has no curve for the face, so the jump's final pose must stay, at exactly
        // 100.
        Assert.Equal(100f, face.Transform.LocalPosition.Y);
        s.Host.StepSeconds(1f);
        // The end event of the jump, then the idle event once per half-second pass.
        Assert.Equal(new[] { "sound 2", "hit", "hit", "hit" }, rec.Calls);
        // A looping state's normalizedTime keeps growing past 1 instead of wrapping: about 1 s of
        // a 0.5 s clip is about two passes.
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
    }

    [Fact]
    public void Playing_stopping_and_simulating_a_tree_of_systems_reaches_every_child_and_allocates_nothing()
    {
        using var s = new UITestScene();
        ParticleSystem root = Burst(s, 4, 0.5f, false);
        ParticleSystem child = Burst(s, 4, 0.5f, false);
        ParticleSystem grandChild = Burst(s, 4, 0.5f, false);
        // The systems are chained as root, child and grandchild, so calls on the root must reach
        // two levels down.
        child.Transform.SetParent(root.Transform, false);
        grandChild.Transform.SetParent(child.Transform, false);
        ParticleSystem[] all = [root, child, grandChild];

        root.Play();
        Assert.All(all, p => Assert.True(p.isPlaying));
        root.Stop(clear: true);
        Assert.All(all, p => Assert.Equal((false, 0), (p.isPlaying, p.particleCount)));
        // After a clearing stop the simulation starts afresh and emits the burst again, four
        // particles in each system.
        root.Simulate(0.1f);
        Assert.All(all, p => Assert.Equal(4, p.particleCount));
        root.Clear();
        Assert.All(all, p => Assert.Equal(0, p.particleCount));

        // The quietest of a few trials: a one-off allocation of the runtime shows in one trial only.
        long least = long.MaxValue;
        // Ends at the first trial that allocates nothing. The calls above have already run these
        // paths once, so first-use costs are mostly behind.
        for (int trial = 0; trial < 5 && least > 0; trial++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            root.Play();
            root.Stop(clear: true);
            root.Simulate(0.05f);
            root.Clear();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}

public class FixedStepTests
{
    private sealed class Counter : FixedStepComponent
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void FixedStepsFollowGameTimeNotFrames()
    {
        using var s = new UITestScene();
        Counter c = s.Add<Counter>("c");
        s.Host.StepSeconds(1f);
        // About 50 steps in 60 frames, so a step is roughly 0.02 s; the range allows for the last
        // one landing on the boundary.
        Assert.InRange(c.Steps, 49, 50);
        GameClock.TimeScale = 0f;
        s.Host.StepSeconds(1f);
        // Put back before the assertion, so a failure there cannot leave the shared clock stopped.
        GameClock.TimeScale = 1f;
        Assert.InRange(c.Steps, 49, 50);
    }
}

/*
 * Exercises pooled particles, stored tween curves and the sheet, scroll and frame animations
 * without a real renderer. Setup registers a small particle template under the path the manager
 * builds for an effect type, then creates the manager. A test plays that type and steps the
 * returned host to watch the particle end, replay or go back to its stack. The caller has to
 * dispose the host that Setup returns. The animation tests need no manager and put the components
 * straight on a scene object.
 */
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tests.Effects;

public class EffectManagerTests
{
    /// <summary>A manager with one registered test particle of a type: one system of the given life.</summary>
    private static (HeadlessHost host, EffectManager manager) Setup(GameValue.EffectType type, Action<EffectParticle> configure, float life = 1f)
    {
        GameRig.Reset();
        var host = new HeadlessHost();
        Debug.WriteToFile = false;
        // The factory runs whenever a particle of the type is made, so the settings given by
        // configure reach every instance, including preloaded ones.
        Templates.Register(EffectManager.EFFECT_PATH + EffectManager.GetEffectTypeName(type), () =>
        {
            var root = new SceneObject("Test");
            EffectParticle p = root.AddComponent<EffectParticle>();
            p.m_template = () =>
            {
                var c = new SceneObject("Content");
                ParticleSystem ps = c.AddComponent<ParticleSystem>();
                ps.playOnAwake = false;
                ps.loop = false;
                ps.duration = life;
                // With no steady emission and a single burst at time zero, exactly one particle is
                // born. Its lifetime has equal bounds, so the length of a play is known.
                ps.emissionRate = 0f;
                ps.bursts = [new ParticleSystem.Burst(0f, 1)];
                ps.startLifetime = new Vector2(life, life);
                return c;
            };
            configure(p);
            return root;
        });
        EffectManager manager = new SceneObject("EffectManager").AddComponent<EffectManager>();
        return (host, manager);
    }

    [Fact]
    public void PlayedParticleReturnsToItsStackWhenItEnds()
    {
        var type = GameValue.EffectType.TileNormalRedDestroy;
        (HeadlessHost host, EffectManager m) = Setup(type, _ => { }, life: 0.3f);
        using (host)
        {
            var widget = new SceneObject("Depth").AddComponent<UIWidget>();
            // The widget is registered before the play, because the assertions below expect the
            // particle system to have picked it up already.
            m.InitDepthWidget(GameValue.EffectDepthType.Effect, widget);
            EffectParticle p = m.PlayEffect(type, new Vector3(10f, 20f, 0f), null, 1f)!;
            Assert.True(p.SceneObject.ActiveSelf);
            // Nothing was preloaded, so the one particle was made on demand and the stack is empty
            // while it plays.
            Assert.Equal(0, m.GetFreeCount(type));
            ParticleSystem ps = p.m_particle.Single();
            // Tile bursts draw just behind the board's effect widget.
            Assert.Same(widget, ps.depthWidget);
            Assert.False(ps.drawInFront);
            // Half a second is well past the 0.3 s life, so the particle has ended, is switched
            // off and is back on its stack. The next play must hand out that same object.
            host.StepSeconds(0.5f);
            Assert.False(p.SceneObject.ActiveSelf);
            Assert.Equal(1, m.GetFreeCount(type));
            Assert.Same(p, m.PlayEffect(type, Vector3.Zero, null, 1f));
            Assert.Null(m.PlayEffect(GameValue.EffectType.None, Vector3.Zero, null, 1f));
        }
    }

    [Theory]
    [InlineData(0.5f, 0f, 0.3f, false)]  // merged into the running play
    [InlineData(0.5f, 0f, 0.8f, true)]   // restarted, already advanced by the merge time
    [InlineData(0f, 0.2f, 0.1f, false)]  // ignored
    [InlineData(0f, 0.2f, 0.3f, true)]   // restarted from the beginning
    public void ReplayWhilePlayingIsMergedIgnoredOrRestarted(float duplication, float ignore, float after, bool restarted)
    {
        // A replay within the merge or ignore time leaves the start time alone. After a restart it
        // is the present time less the merge time: replaying after 0.8 s with 0.5 s of merge moves
        // the start forward by 0.3 s.
        var type = GameValue.EffectType.TileNormalBlueDestroy;
        (HeadlessHost host, EffectManager m) = Setup(type, p =>
        {
            p.m_duplicationTime = duplication;
            p.m_duplicationIgnoreTime = ignore;
        }, life: 2f);
        using (host)
        {
            EffectParticle p = m.PlayEffect(type, Vector3.Zero, null, 1f)!;
            float start = p.m_playStartTime;
            host.StepSeconds(after);
            // Called on the particle itself, so the replay reaches the one that is already
            // running.
            p.Play();
            if (!restarted)
                Assert.Equal(start, p.m_playStartTime);
            else
                Assert.Equal(GameClock.Time - duplication, p.m_playStartTime, 3);
        }
    }

    /// <summary>
    /// The playing time of 2 s is counted from the latest Play. The replay at 1.5 s moves the end
    /// from 2 s to 3.5 s, so the particle is still on at 3 s and gone at 3.6 s.
    /// </summary>
    [Fact]
    public void LoopingParticleWithAPlayingTimeStopsAfterItAndAReplayOnlyExtendsIt()
    {
        var type = GameValue.EffectType.EffectRocketStart;
        (HeadlessHost host, EffectManager m) = Setup(type, p =>
        {
            p.m_isLooping = true;
            p.m_playingTime = 2f;
        }, life: 0.5f);
        using (host)
        {
            EffectParticle p = m.PlayEffect(type, Vector3.Zero, null, 1f)!;
            host.StepSeconds(1.5f);
            Assert.True(p.SceneObject.ActiveSelf);
            p.Play();
            host.StepSeconds(1.5f);
            Assert.True(p.SceneObject.ActiveSelf);
            host.StepSeconds(0.6f);
            Assert.False(p.SceneObject.ActiveSelf);
            Assert.Equal(1, m.GetFreeCount(type));
        }
    }

    [Fact]
    public void A_preloaded_particle_allocates_nothing_when_first_played()
    {
        var type = GameValue.EffectType.TileNormalBlueDestroy;
        (HeadlessHost host, EffectManager m) = Setup(type, _ => { });
        using (host)
        {
            m.InitDepthWidget(GameValue.EffectDepthType.Tile, new SceneObject("Depth").AddComponent<UIWidget>());
            m.PreloadBeforeGameMap();
            // Nothing is stepped in this test, so no particle ends and returns. Each play below
            // therefore takes another preloaded one, and each is that particle's first play.
            m.PlayEffect(type, Vector3.Zero, null, 1f);   // the first play of the manager sizes its own lists
            long least = long.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                m.PlayEffect(type, Vector3.Zero, null, 1f);
                // The smallest of five readings is kept, since a single one may include
                // allocations that have nothing to do with the play. One clean run is enough to
                // show that playing needs none.
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            Assert.Equal(0, least);
        }
    }

    [Fact]
    public void PreloadMakesTheTableOnceAndStoredCurvesKeepTheFirst()
    {
        var type = GameValue.EffectType.TileNormalBlueDestroy;
        (HeadlessHost host, EffectManager m) = Setup(type, _ => { });
        using (host)
        {
            m.PreloadBeforeGameMap();
            Assert.Equal(27, m.GetFreeCount(type));
            // A second preload must add nothing: the count stays at 27 and does not double.
            m.PreloadBeforeGameMap();
            Assert.Equal(27, m.GetFreeCount(type));

            EffectTweener shuffle = m.GetEffectTweener(EffectManager.TweenerType.TileShufflePos)!;
            Assert.Equal(0.75f, shuffle.duration);
            Assert.Equal(-0.025f, shuffle.animationCurve.Evaluate(0.25f), 3);
            // The curve is already stored from the preload, so this call with a length of 9 has no
            // effect and 0.75 is still returned.
            m.SetEffectTweener(EffectManager.TweenerType.TileShufflePos, new AnimationCurve(new Keyframe(0f, 0f)), 9f, 0f);
            Assert.Equal(0.75f, m.GetEffectTweener(EffectManager.TweenerType.TileShufflePos)!.duration);
        }
    }

    [Fact]
    public void SheetAnimationShowsItsCellsInOrderAndStopsOnTheLast()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("Sheet");
        QuadRenderer quad = go.AddComponent<QuadRenderer>();
        UVAnimation uv = go.AddComponent<UVAnimation>();
        uv.m_uvTileX = 4;
        uv.m_uvTileY = 2;
        uv.frameTime = 0.1f;
        uv.Reset();
        float t0 = GameClock.Time;
        // The sheet has 4 x 2 = 8 cells of 0.1 s each. At 0.55 s the sixth is showing, and
        // stopping halfway through it keeps frame rounding from changing the index.
        host.RunUntil(() => GameClock.Time >= t0 + 0.55f, 2f);
        Assert.Equal(5, uv.m_currIndex);
        // Index 5 is column 1 of the second row, so X is 1/4. Y is 0 for that row, which means the
        // rows are counted from the top while the offset is measured from the bottom.
        Assert.Equal(0.25f, quad.mainTextureOffset.X, 4);
        Assert.Equal(0f, quad.mainTextureOffset.Y, 4);
        // Takes the time past 0.8 s, when all eight cells have been shown. The animation must stop
        // on index 7 and not wrap round.
        host.StepSeconds(0.5f);
        Assert.False(uv.m_play);
        Assert.Equal(7, uv.m_currIndex);

        // Works on the same quad, which the finished sheet animation no longer moves. After a
        // quarter of the 2 s duration the offset is 0.25, and the slack of 0.01 covers the 0.0083
        // moved in one frame.
        UVAnimationScrollTextures scroll = go.AddComponent<UVAnimationScrollTextures>();
        scroll.m_frameX = UVAnimationScrollTextures.FrameDirectionX.Right;
        scroll.duration = 2f;
        scroll.m_stype = UVAnimationScrollTextures.Style.Loop;
        scroll.Reset();
        float s0 = GameClock.Time;
        host.RunUntil(() => GameClock.Time >= s0 + 0.5f, 2f);
        Assert.InRange(quad.mainTextureOffset.X, 0.25f - 0.01f, 0.25f + 0.01f);
    }

    [Fact]
    public void TextureAnimationHoldsTheLastFrameForItsExtraSteps()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("Frames");
        UITexture texture = go.AddComponent<UITexture>();
        // All three have the same name and size, so the search below can tell them apart only as
        // separate objects.
        var frames = new[] { new EngineTexture("f", 1, 1), new EngineTexture("f", 1, 1), new EngineTexture("f", 1, 1) };
        TextureAnimation anim = go.AddComponent<TextureAnimation>();
        anim.m_goTexture = texture;
        anim.m_texture = frames;
        anim.m_nextTextureFrame = 2;
        anim.m_loopWaitFrame = 4;
        anim.m_loop = true;
        anim.Play();
        var seen = new List<int>();
        for (int i = 0; i < 12; i++)
        {
            seen.Add(Array.IndexOf(frames, texture.mainTexture));
            // Calls the private step directly, so one turn of the loop is exactly one fixed step
            // and the clock plays no part. The texture is read before the step, so the first entry
            // is what Play itself has shown.
            anim.GetType().GetMethod("FixedUpdate", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(anim, null);
        }
        // Each frame stays for 2 steps and the last for 4 more, so 2 + 2 + 6 = 10 steps make a
        // round before frame 0 returns.
        Assert.Equal(new[] { 0, 0, 1, 1, 2, 2, 2, 2, 2, 2, 0, 0 }, seen);
    }
}

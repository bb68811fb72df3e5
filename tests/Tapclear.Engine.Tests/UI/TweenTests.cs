/*
 * Checks the tweeners: how elapsed time becomes a factor, how easing and curves shape it, and how
 * the kinds write it to a transform or widget. Timed tests play a tween and step the scene's host,
 * while the others call Sample directly and need no clock. Most position tweens run from x = 0 to
 * 100, so x reads as the percentage of progress.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Engine.Tests.UI;

public class TweenTests
{
    /// <summary>
    /// Left disabled, so the tween stays at rest until a test plays or samples it.
    /// </summary>
    private static TweenPosition Mover(UITestScene s, UITweener.Style style, float duration, float delay)
    {
        var go = new SceneObject("mover", s.Panel.Transform);
        TweenPosition t = go.AddComponent<TweenPosition>();
        t.from = Vector3.Zero;
        t.to = new Vector3(100, 0, 0);
        t.style = style;
        t.duration = duration;
        t.delay = delay;
        t.enabled = false;
        return t;
    }

    // (style, duration, delay, seconds after Play, expected x, still enabled)
    [Theory]
    [InlineData(UITweener.Style.Once, 1f, 0f, 0f, 0f, true)]
    [InlineData(UITweener.Style.Once, 1f, 0f, 0.5f, 50f, true)]
    [InlineData(UITweener.Style.Once, 1f, 0.5f, 0.5f, 0f, true)]
    [InlineData(UITweener.Style.Once, 1f, 0.5f, 1f, 50f, true)]
    [InlineData(UITweener.Style.Once, 1f, 0.5f, 1.6f, 100f, false)]
    [InlineData(UITweener.Style.Loop, 1f, 0f, 1.25f, 25f, true)]
    [InlineData(UITweener.Style.PingPong, 1f, 0f, 1.25f, 75f, true)]
    [InlineData(UITweener.Style.PingPong, 1f, 0f, 2.25f, 25f, true)]
    [InlineData(UITweener.Style.Once, 0f, 0f, 0f, 100f, false)]
    public void ProgressFollowsDelayDurationAndStyle(UITweener.Style style, float duration, float delay, float seconds, float x, bool enabled)
    {
        using var s = new UITestScene();
        TweenPosition t = Mover(s, style, duration, delay);
        s.Frame();
        t.PlayForward();
        s.Host.StepSeconds(seconds);
        // Examples: Once with a 0.5 s delay is at 50 after 1 s; Loop at 1.25 s is 0.25 into its
        // second pass, so 25; PingPong at 1.25 s is 0.25 into the way back, so 75, and at 2.25 s
        // it is going forward again at 25. A zero duration stands at 100 and disabled straight
        // away.
        Assert.Equal(x, t.Transform.LocalPosition.X, 0.5f);
        Assert.Equal(enabled, t.enabled);
    }

    [Fact]
    public void OnceTweenFinishesOnceAndPingPongResetGoesForwardAgain()
    {
        using var s = new UITestScene();
        TweenPosition t = Mover(s, UITweener.Style.Once, 0.5f, 0f);
        int finished = 0;
        UITweener? seen = null;
        // UITweener.current is read inside the callback, where it must name the tween that is
        // finishing.
        EventDelegate.Add(t.onFinished, () => { finished++; seen = UITweener.current; });
        t.PlayForward();
        // Twice the duration, so a second finish call would be counted.
        s.Host.StepSeconds(1f);
        Assert.Equal((1, (UITweener?)t), (finished, seen));

        TweenPosition p = Mover(s, UITweener.Style.PingPong, 1f, 0f);
        p.PlayForward();
        // 1.5 s into a 1 s ping-pong is halfway back, so the rewind has a reversed direction to
        // turn round.
        s.Host.StepSeconds(1.5f);
        Assert.Equal(UITweener.Direction.Reverse, p.direction);
        p.ResetToBeginning();
        Assert.Equal((UITweener.Direction.Forward, 0f, false), (p.direction, p.Transform.LocalPosition.X, p.isStarted));
        // The first frame after a rewind only fixes the start time.
        s.Host.StepFrame();
        // 0.25 s counted from the frame that fixed the start time gives 25.
        s.Host.StepSeconds(0.25f);
        Assert.Equal(25f, p.Transform.LocalPosition.X, 0.5f);
    }

    [Fact]
    public void RealTimeTweensIgnoreTheTimeScale()
    {
        using var s = new UITestScene();
        TweenPosition game = Mover(s, UITweener.Style.Once, 1f, 0f);
        TweenPosition real = Mover(s, UITweener.Style.Once, 1f, 0f);
        real.ignoreTimeScale = true;
        GameClock.TimeScale = 0f;
        game.PlayForward();
        real.PlayForward();
        s.Host.StepSeconds(0.5f);
        // Restored before the assertion, so a failure cannot leave the shared clock stopped.
        GameClock.TimeScale = 1f;
        // The tuple compares exactly, so the real-time position is rounded; the scaled one must
        // not have moved at all.
        Assert.Equal((0f, 50f), (game.Transform.LocalPosition.X, MathF.Round(real.Transform.LocalPosition.X)));
    }

    /// <summary>
    /// The eased values match sine curves: EaseIn at 0.5 is 1 - sin(45°) = 0.293, EaseOut is
    /// sin(45°) = 0.707, and EaseInOut at 0.25 is 0.25 - 1/(2π) = 0.091. A factor of 1.7 is clamped
    /// to 1.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.EaseIn, 0.5f, 0.29289323f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, 0.70710677f)]
    [InlineData(UITweener.Method.EaseInOut, 0.25f, 0.09084506f)]
    [InlineData(UITweener.Method.Linear, 1.7f, 1f)]
    public void SampleEasesTheClampedFactor(UITweener.Method method, float factor, float expected)
    {
        using var s = new UITestScene();
        TweenPosition t = Mover(s, UITweener.Style.Once, 1f, 0f);
        t.method = method;
        t.Sample(factor, false);
        Assert.Equal(expected * 100f, t.Transform.LocalPosition.X, 0.01f);
    }

    [Fact]
    public void CurveShapesTheFactorAndKindsSetTheirProperties()
    {
        using var s = new UITestScene();
        UISprite sp = s.Sprite("w", 100, 100, 0);
        TweenScale sc = sp.SceneObject.AddComponent<TweenScale>();
        sc.to = new Vector3(3, 3, 1);
        // The curve peaks at 1 halfway and falls back to 0, so the sample at 0.5 must reach the
        // full target scale.
        sc.animationCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 1), new Keyframe(1, 0));
        sc.Sample(0.5f, false);
        Assert.Equal(new Vector3(3, 3, 1), sp.Transform.LocalScale);
        TweenAlpha a = sp.SceneObject.AddComponent<TweenAlpha>();
        a.from = 1; a.to = 0;
        a.Sample(0.25f, false);
        TweenColor c = sp.SceneObject.AddComponent<TweenColor>();
        c.from = Color.white; c.to = Color.black;
        c.Sample(0.5f, false);
        // The colour tween writes alpha as well, so the result is 1 and not what the alpha tween
        // left.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), sp.color);
        TweenRotation r = sp.SceneObject.AddComponent<TweenRotation>();
        r.to = new Vector3(0, 0, 90);
        r.Sample(0.5f, false);
        Assert.Equal(45f, sp.Transform.LocalEulerAngles.Z, 0.01f);
        TweenWidth w = sp.SceneObject.AddComponent<TweenWidth>();
        w.from = 100; w.to = 201;
        w.Sample(0.5f, false);
        // Halfway from 100 to 201 is 150.5, which must go up to 151; truncating, or rounding
        // halves to even, would give 150.
        Assert.Equal(151, sp.width);
    }

    [Fact]
    public void BeginReusesOnlyAnUngroupedTweenerOfThatKind()
    {
        using var s = new UITestScene();
        var go = new SceneObject("go", s.Panel.Transform);
        TweenPosition grouped = go.AddComponent<TweenPosition>();
        // A tween group other than the default makes Begin pass this tweener over and add its own.
        grouped.tweenGroup = 2;
        TweenPosition first = TweenPosition.Begin(go, 0.5f, new Vector3(10, 0, 0));
        Assert.NotSame(grouped, first);
        TweenPosition second = TweenPosition.Begin(go, 0.5f, new Vector3(20, 0, 0));
        Assert.Same(first, second);
        Assert.Equal((UITweener.Style.Once, 0.5f, 0f, true), (second.style, second.duration, second.delay, second.enabled));
        TweenPosition.Begin(go, 0f, new Vector3(30, 0, 0));
        // With zero duration the target is reached inside Begin, with no frame stepped, and the
        // tweener is switched off.
        Assert.Equal((30f, false), (go.Transform.LocalPosition.X, second.enabled));
    }

    [Fact]
    public void AnchoredWidgetIsMovedThroughItsAnchors()
    {
        using var s = new UITestScene();
        UISprite target = s.Sprite("target", 400, 400, 0);
        UISprite w = s.Sprite("w", 100, 100, 1);
        w.leftAnchor.Set(target.Transform, 0f, 10f);
        w.rightAnchor.Set(target.Transform, 0f, 110f);
        w.UpdateAnchors();
        // The target is 400 wide and centred, so its left edge is at -200; offsets 10 and 110 put
        // the widget's sides at -190 and -90, with the centre at -140.
        Assert.Equal(-140f, w.Transform.LocalPosition.X);
        TweenPosition t = w.SceneObject.AddComponent<TweenPosition>();
        t.from = new Vector3(-140, 0, 0);
        t.to = new Vector3(-100, 0, 0);
        // Disabled so that the frame below does not advance the tween; the single sample is the
        // one move.
        t.enabled = false;
        t.Sample(1f, true);
        s.Frame();
        // Moving 40 to the right must raise the left offset from 10 to 50. Had the transform alone
        // been changed, the anchors would pull the widget back to -140 when next applied.
        Assert.Equal((-100f, 50f), (w.Transform.LocalPosition.X, w.leftAnchor.absolute));
    }
}

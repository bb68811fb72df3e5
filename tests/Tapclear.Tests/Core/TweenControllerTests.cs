/*
 * Checks the tween controller, the factory that builds it, and single tweeners for sprite names,
 * separate axes and automatic replay. Most tests build tweeners with Move, put them into a
 * controller's open list with Controller, then step the scene's host and compare positions at
 * chosen times. A controller acts on whole lists, so the expected values come from the slowest
 * tweener or from all of them together. Tests that call Sample or only set a pose need no time to
 * pass.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Tests.Core;

public class TweenControllerTests
{
    /// <summary>
    /// The default group 1 matches the number that Controller gives its open list; a tweener meant
    /// for another list has to pass its own group.
    /// </summary>
    private static TweenPosition Move(SceneObject go, float delay, float duration, float toX, UITweener.Style style = UITweener.Style.Once, int group = 1)
    {
        TweenPosition t = go.AddComponent<TweenPosition>();
        t.from = Vector3.Zero;
        t.to = new Vector3(toX, 0, 0);
        t.delay = delay;
        t.duration = duration;
        t.style = style;
        t.tweenGroup = group;
        return t;
    }

    private static TweenController Controller(UITestScene s, params UITweener[] open)
    {
        var go = new SceneObject("controller", s.Panel.Transform);
        TweenController c = go.AddComponent<TweenController>();
        // The tweeners are handed over directly, so they may sit on other objects than the
        // controller.
        c.tweenOpenAnim!.InitList(1, Color.blue, open.ToList());
        return c;
    }

    /// <summary>
    /// Tweener a runs from 0 to 0.3 s, b waits 0.3 s and then runs 0.25 s. On play, a jumps to its
    /// start pose while b keeps the pose it had, which is why both are first set to their end at
    /// 100.
    /// </summary>
    [Fact]
    public void PlayShowsTheStartPoseAtOnceExceptForDelayedTweeners()
    {
        using var s = new UITestScene();
        var a = new SceneObject("a", s.Panel.Transform);
        var b = new SceneObject("b", s.Panel.Transform);
        TweenController c = Controller(s, Move(a, 0f, 0.3f, 100), Move(b, 0.3f, 0.25f, 100));
        c.SetEndOpenAnim();
        Assert.Equal((100f, 100f), (a.Transform.LocalPosition.X, b.Transform.LocalPosition.X));

        c.PlayTweenOpenAnim();
        Assert.Equal((0f, 100f), (a.Transform.LocalPosition.X, b.Transform.LocalPosition.X));
        Assert.True(c.IsPlayingOpenAni());
        // The playing time is the latest end in the list, delay included: the larger of 0 + 0.3
        // and 0.3 + 0.25.
        Assert.Equal(0.55f, c.GetPlayingTimeOpenAnim(), 5);
        s.Host.StepSeconds(0.25f);
        Assert.Equal(100f, b.Transform.LocalPosition.X);
        // The clock now stands at about 0.35 s, so b has left its delay and done some 0.05 of its
        // 0.25 s, well before the halfway mark at 50.
        s.Host.StepSeconds(0.1f);
        Assert.True(b.Transform.LocalPosition.X < 50f);
        // About 0.6 s have passed, beyond the 0.55 s total, so the list is finished and both rest
        // at 100.
        s.Host.StepSeconds(0.25f);
        Assert.False(c.IsPlayingOpenAni());
        Assert.Equal((100f, 100f), (a.Transform.LocalPosition.X, b.Transform.LocalPosition.X));
    }

    [Fact]
    public void APingPongTweenerKeepsTheListPlayingAndReplayRestartsItForwards()
    {
        using var s = new UITestScene();
        var a = new SceneObject("a", s.Panel.Transform);
        TweenPosition pp = Move(a, 0f, 0.5f, 100, UITweener.Style.PingPong);
        TweenController c = Controller(s, pp);
        c.PlayTweenOpenAnim();
        // At 0.75 s a 0.5 s ping-pong has gone forth once and is halfway back, hence the reversed
        // direction.
        s.Host.StepSeconds(0.75f);
        Assert.Equal(UITweener.Direction.Reverse, pp.direction);
        Assert.True(c.IsPlayingOpenAni());
        c.PlayTweenOpenAnim();
        Assert.Equal((UITweener.Direction.Forward, 0f), (pp.direction, a.Transform.LocalPosition.X));
        // Ten durations later it still plays: a ping-pong has no end of its own, and only
        // DisableOpenAnim stops the list.
        s.Host.StepSeconds(5f);
        Assert.True(c.IsPlayingOpenAni());
        c.DisableOpenAnim();
        Assert.False(c.IsPlayingOpenAni());
    }

    [Fact]
    public void PosesSamplesScalesAndTimesAddressOnlyTheirList()
    {
        using var s = new UITestScene();
        var a = new SceneObject("a", s.Panel.Transform);
        var b = new SceneObject("b", s.Panel.Transform);
        TweenScale scale = b.AddComponent<TweenScale>();
        scale.from = new Vector3(1, 1, 1);
        scale.to = new Vector3(2, 3, 1);
        scale.duration = 0.1f;
        TweenController c = Controller(s, Move(a, 0f, 0.3f, 100), Move(a, 0.2f, 0.25f, 100), scale);
        var closeGo = new SceneObject("close", s.Panel.Transform);
        c.tweenCloseAnim!.InitList(2, Color.red, [Move(closeGo, 0f, 1f, -80, group: 2)]);

        // The longest of 0 + 0.3, 0.2 + 0.25 and 0 + 0.1.
        Assert.Equal(0.45f, c.GetPlayingTimeOpenAnim(), 5);
        c.SetTweenOpenAnimScale(2);
        // The factor multiplies the current values, so calling it twice compounds to 4: (1, 1, 1)
        // becomes (4, 4, 4) and (2, 3, 1) becomes (8, 12, 4), z included.
        c.SetTweenOpenAnimScale(2);
        Assert.Equal((new Vector3(4, 4, 4), new Vector3(8, 12, 4)), (scale.from, scale.to));

        a.Transform.LocalPosition = new Vector3(7, 0, 0);
        // Half of the way to -80 is -40. The open list's object keeps its 7, which shows that
        // sampling one list leaves the other alone.
        c.SampleCloseAni(0.5f);
        Assert.Equal((-40f, 7f), (closeGo.Transform.LocalPosition.X, a.Transform.LocalPosition.X));

        // The duration is replaced while delays stay: the second Move now ends at 0.2 + 1 = 1.2 s.
        c.SetTweenOpenAnimDuration(1f);
        Assert.Equal(1.2f, c.GetPlayingTimeOpenAnim(), 5);

        var empty = new SceneObject("empty", s.Panel.Transform).AddComponent<TweenController>();
        // With no list, playing is a no-op and the queries fall back to false, 0 and -1.
        empty.tweenOpenAnim = null;
        empty.PlayTweenOpenAnim();
        Assert.Equal((false, 0f, -1), (empty.IsPlayingOpenAni(), empty.GetPlayingTimeOpenAnim(), empty.tweenOpenGroup));
    }

    [Fact]
    public void ListsSortTweenersByKindAndTheFactoryGathersByGroup()
    {
        using var s = new UITestScene();
        using var log = new LogCapture();
        var root = new SceneObject("root", s.Panel.Transform);
        TweenControllerFactory f = root.AddComponent<TweenControllerFactory>();
        var child = new SceneObject("child", root.Transform);
        child.AddComponent<TweenAlpha>().tweenGroup = 7;
        TweenPosition p = Move(child, 0, 1, 10, group: 7);
        p.ignoreTimeScale = true;
        child.AddComponent<TweenSpriteName>().tweenGroup = 7;
        Move(child, 0, 1, 10, group: 2);

        // Gathers the tweeners of group 7 below the factory's object; the position tweener of
        // group 2 must not show up in the counts that follow. Each gathered tweener is sorted into
        // the array of its kind, and the scale array stays empty rather than null.
        TweenController c = f.CreateTweenControllerOpen(7);
        Assert.Equal("tweenController_07", c.SceneObject.Name);
        Assert.Equal((Color.white, 7), (c.tweenOpenColor, c.tweenOpenGroup));
        Assert.Equal((1, 1, 1, 0), (c.tweenOpenAnim!.tweenPositionList!.Length, c.tweenOpenAnim.tweenAlphaList!.Length,
            c.tweenOpenAnim.tweenSpriteNameList!.Length, c.tweenOpenAnim.tweenScaleList!.Length));
        Assert.Equal(4, log.Errors.Count());
        Assert.Same(c, p.goLinkTweenController);
        // A gathered tweener is switched off so that it does not run until the controller plays
        // it.
        Assert.False(p.enabled);

        // The factory picks the number up in its frame update. A group it has no colour for is
        // logged and reset to 0, while 2 is accepted and gives its colour.
        f.m_tweenGroup = 9;
        s.Frame();
        Assert.Equal(0, f.m_tweenGroup);
        Assert.Contains("[TweenControllerFactory] Error GroupNum:9 Check ColorList:6", log.Errors);
        f.m_tweenGroup = 2;
        s.Frame();
        Assert.Equal((2, Color.red), (f.m_tweenGroupLast, f.m_tweenColor));
    }

    /// <summary>
    /// The weights 1, 1 and 2 add up to 4, so the frames end at 0.25, 0.5 and 1. A boundary belongs
    /// to the earlier frame: 0.25 still shows f1, and 0.26 is the first row with f2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.25f, 1)]
    [InlineData(0.26f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.9f, 3)]
    public void SpriteNameFramesHoldForTheirShare(float factor, int frame)
    {
        using var s = new UITestScene();
        UISprite sp = s.Sprite("icon", 10, 10, 0);
        TweenSpriteName t = sp.SceneObject.AddComponent<TweenSpriteName>();
        t.spriteInfo = [Frame("f1", 1), Frame("f2", 1), Frame("f3", 2)];
        t.Sample(factor, false);
        Assert.Equal("f" + frame, sp.spriteName);
        Assert.Equal(("f1", "f3"), (t.from, t.to));
    }

    /// <summary>
    /// The weight is relative to the sum over the list, so the values need not add up to 1 or 100.
    /// </summary>
    private static SpriteNameInfo Frame(string name, float weight, bool perfect = false) =>
        new() { spriteName = name, timePercent = weight, makePerfect = perfect };

    [Fact]
    public void SpriteNameEdgeCasesAndPixelPerfectFrames()
    {
        using var s = new UITestScene();
        UISprite sp = s.Sprite("icon", 10, 10, 0);
        TweenSpriteName t = sp.SceneObject.AddComponent<TweenSpriteName>();
        // Weights that sum to zero give no frame a share, so the sprite keeps the name it had,
        // here "box".
        t.spriteInfo = [Frame("f1", 0), Frame("f2", 0)];
        t.Sample(0.7f, false);
        Assert.Equal("box", sp.spriteName);
        // With makePerfect the widget takes the size of the atlas sprite, so 10 by 10 becomes 64
        // by 64.
        t.spriteInfo = [Frame("frame", 1, true)];
        t.Sample(1f, true);
        Assert.Equal((64, 64), (sp.width, sp.height));
        // An empty list has no first or last frame; names become empty strings and nothing throws.
        t.spriteInfo = [];
        TweenController c = Controller(s, t);
        c.SetStartOpenAni();
        Assert.Equal(("", ""), (sp.spriteName, t.to));
    }

    [Fact]
    public void SeparateAxisTweenMovesOnlyItsAxes()
    {
        using var s = new UITestScene();
        UISprite free = s.Sprite("free", 10, 10, 0);
        free.Transform.LocalPosition = new Vector3(5, 0, 3);
        // The three flags select x, y and z. Only y is on, so the targets 100 and 300 are ignored.
        TweenSeparatePosition t = TweenSeparatePosition.Begin(free.SceneObject, 1f, new Vector3(100, 200, 300), false, true, false);
        s.Host.StepSeconds(0.5f);
        // Moves x while the tween runs. If the tween wrote back a whole stored vector, this 42
        // would be lost.
        free.Transform.LocalPosition = free.Transform.LocalPosition with { X = 42 };
        s.Host.StepSeconds(1f);
        Assert.Equal(new Vector3(42, 200, 3), free.Transform.LocalPosition);
        Assert.False(t.enabled);

        UISprite target = s.Sprite("target", 400, 400, 0);
        UISprite anchored = s.Sprite("anchored", 100, 100, 1);
        anchored.SetAnchor(target.Transform, 10, 10, -290, -290);
        s.Frame();
        Vector3 before = anchored.Transform.LocalPosition;
        // For an anchored widget x is moved and survives the next anchor update, but z keeps its
        // old value although its flag is on and the target is 50.
        TweenSeparatePosition.Begin(anchored.SceneObject, 0f, new Vector3(0, 0, 50), true, false, true);
        s.Frame();
        Assert.Equal(new Vector3(0, before.Y, before.Z), anchored.Transform.LocalPosition);
    }

    [Fact]
    public void AutoReplayRestartsFromTheStartEachTimeItIsShown()
    {
        using var s = new UITestScene();
        var go = new SceneObject("go", s.Panel.Transform);
        TweenPosition pp;
        // Both components join within one build scope, so the tweener's values are set before
        // either of them starts.
        using (SceneBuild.Begin())
        {
            pp = Move(go, 0f, 0.5f, 100, UITweener.Style.PingPong, 0);
            go.AddComponent<TweenAutoReplay>();
        }
        s.Host.StepSeconds(0.75f);
        Assert.Equal(UITweener.Direction.Reverse, pp.direction);
        go.SetActive(false);
        go.SetActive(true);
        // Checked without stepping a frame: showing the object again must by itself reset
        // direction, pose and started flag, or the old pose would flash up.
        Assert.Equal((UITweener.Direction.Forward, 0f, false), (pp.direction, go.Transform.LocalPosition.X, pp.isStarted));
    }
}

/*
 * Sends pointer events through small UI scenes and checks which object receives them, in what
 * order and with what values, and also that cloned widgets and event triggers call the right
 * targets. Tests draw a frame first and then tap or queue pointer events; queued events are
 * handled by the next Frame call. Recorder components or counters on the touched objects note the
 * calls, and these notes are compared with the expected ones. Pointer positions are in screen
 * units with y down, while widget positions and drag deltas have y up.
 */
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tests.Support;

namespace Tapclear.Engine.Tests.UI;

public class UIInputRoutingTests
{
    /// <summary>
    /// Writes a word for each handler call, so one list shows both which events arrived and their
    /// order. Drag deltas are rounded to whole units.
    /// </summary>
    private sealed class Recorder : Component, IPressHandler, IClickHandler, IDragHandler, IDragStartHandler, IDragEndHandler
    {
        public readonly List<string> Log = new();
        public void OnPress(bool p) => Log.Add(p ? "down" : "up");
        public void OnClick() => Log.Add("click");
        public void OnDrag(Vector2 d) => Log.Add($"drag {d.X:0},{d.Y:0}");
        public void OnDragStart() => Log.Add("start");
        public void OnDragEnd() => Log.Add("end");
    }

    /// <summary>
    /// Makes a 200 by 200 sprite that can be touched. The collider is added before ResizeCollider
    /// fits it to the sprite, and the recorder sits on the same object as the collider, where the
    /// events arrive.
    /// </summary>
    private static (UISprite sprite, Recorder rec) Touchable(UITestScene s, string name, int depth, Transform? parent = null)
    {
        UISprite sp = s.Sprite(name, 200, 200, depth, parent);
        sp.SceneObject.AddComponent<BoxCollider>();
        sp.autoResizeBoxCollider = true;
        sp.ResizeCollider();
        return (sp, sp.SceneObject.AddComponent<Recorder>());
    }

    /// <summary>
    /// The list panel has the greatest depth, but its region covers screen y 560..760 while its row
    /// starts around 960. A touch at 960 therefore passes the row by and goes to "high", the deeper
    /// of the two sprites below.
    /// </summary>
    [Fact]
    public void TheFrontWidgetTakesTheTouchAndClipRegionsHideOthers()
    {
        using var s = new UITestScene();
        var (_, low) = Touchable(s, "low", 5);
        var (_, high) = Touchable(s, "high", 6);
        UIPanel list = s.Add<UIPanel>("list", s.Root.Transform);
        list.depth = 10;
        list.clipping = UIPanel.Clipping.SoftClip;
        list.SetRect(0, 300, 400, 200);
        var (clipped, hidden) = Touchable(s, "row", 0, list.Transform);
        s.Frame();

        s.Tap(new Vector2(540, 960));
        Assert.Equal(new[] { "down", "up", "click" }, high.Log);
        Assert.Empty(low.Log);
        Assert.Empty(hidden.Log);

        // Moved into the clip region the row becomes the front target.
        clipped.Transform.LocalPosition = new Vector3(0, 250, 0);
        s.Frame();
        // Screen y 700 is local y 260, which lies in both the moved row (150..350) and the region
        // (200..400).
        s.Tap(new Vector2(540, 700));
        Assert.Equal(new[] { "down", "up", "click" }, hidden.Log);
    }

    /// <summary>
    /// All five events are queued before one Frame call, which has to work through them in order.
    /// </summary>
    [Fact]
    public void DragGoesToThePressedObjectWithYUpAndCancelsTheClick()
    {
        using var s = new UITestScene();
        var (_, rec) = Touchable(s, "t", 0);
        s.Frame();
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, new Vector2(540, 960)));
        // Five units are too few to start a drag, so nothing is logged. The first delta later
        // counts from the press and includes this step: 560 - 540 = 20, and 960 - 950 = 10
        // upwards.
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(545, 960)));
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(560, 950)));
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(700, 900)));
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, new Vector2(700, 900)));
        s.Frame();
        // Once a drag has started, the release gives "up" and "end" but no "click".
        Assert.Equal(new[] { "down", "start", "drag 20,10", "drag 140,50", "up", "end" }, rec.Log);
    }

    /// <summary>
    /// Press and release go into separate frames so that the pressed look can be seen between them.
    /// The callback runs on release, when the sprite returns to "box".
    /// </summary>
    [Fact]
    public void ButtonRunsItsCallbacksOnlyWhileEnabledAndShowsItsLooks()
    {
        using var s = new UITestScene();
        UISprite sp = s.Sprite("b", 200, 100, 0);
        sp.SceneObject.AddComponent<BoxCollider>().size = new Vector3(200, 100, 1);
        UIButton b = sp.SceneObject.AddComponent<UIButton>();
        b.pressedSprite = "frame";
        int clicks = 0;
        EventDelegate.Add(b.onClick, () => clicks++);
        s.Frame();

        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Press, new Vector2(540, 960)));
        s.Frame();
        Assert.Equal(("frame", UIButton.State.Pressed), (sp.spriteName, b.state));
        EngineInput.EnqueuePointer(new PointerEvent(PointerPhase.Release, new Vector2(540, 960)));
        s.Frame();
        Assert.Equal(("box", 1), (sp.spriteName, clicks));

        b.isEnabled = false;
        // The disabled colour is there at once, without a frame in between.
        Assert.Equal(b.disabledColor.r, sp.color.r);
        s.Frame();
        s.Tap(new Vector2(540, 960));
        Assert.Equal(1, clicks);
    }
}

/// <summary>
/// Checks that references inside a cloned tree point into the copy, while the template keeps its
/// own.
/// </summary>
public class UICloneTests
{
    private sealed class Target : Component
    {
        public int Hits;
        public void OnClicked() => Hits++;
    }

    [Fact]
    public void ACloneGetsItsOwnAnchorsLayoutAndClickTargets()
    {
        using var s = new UITestScene();
        var root = new SceneObject("template", s.Panel.Transform);
        UISprite bg = s.Sprite("bg", 300, 100, 0, root.Transform);
        UILabel label = s.Add<UILabel>("label", root.Transform);
        label.leftAnchor.Set(bg.Transform, 0f, 10f);
        label.text = "first";
        UIButton button = bg.SceneObject.AddComponent<UIButton>();
        Target target = root.AddComponent<Target>();
        // Names a component and one of its methods, so the copy's delegate can be pointed at the
        // copy's own Target.
        button.onClick.Add(new EventDelegate(target, nameof(Target.OnClicked)));

        SceneObject copy = SceneObject.Instantiate(root, s.Panel.Transform);
        UILabel copyLabel = copy.Transform.Find("label")!.SceneObject.GetComponent<UILabel>()!;
        UIButton copyButton = copy.Transform.Find("bg")!.SceneObject.GetComponent<UIButton>()!;
        // Changing the copy's text must not reach the template, whose processed text is still
        // "first".
        copyLabel.text = "second, longer";
        Assert.Equal("first", label.processedText);
        Assert.Same(copy.Transform.Find("bg"), copyLabel.leftAnchor.target);
        Assert.NotSame(label.leftAnchor, copyLabel.leftAnchor);
        copyButton.OnClick();
        // The click on the copy counts on the copy's Target only: 0 hits on the template, 1 on the
        // copy.
        Assert.Equal((0, 1), (target.Hits, copy.GetComponent<Target>()!.Hits));
    }
}

/// <summary>
/// The collider must enclose both sprites: x -100..0 and 40..100, y -50..50 and -100..100, together
/// 200 by 200 around zero. It is measured in the holder's own space, so the holder's offset of 100
/// does not show in the centre.
/// </summary>
public class UIEventTriggerTests
{
    [Fact]
    public void AWidgetColliderCoversTheWidgetsAndTheTriggerRunsItsLists()
    {
        using var s = new UITestScene();
        var holder = new SceneObject("copy", s.Panel.Transform);
        holder.Transform.LocalPosition = new System.Numerics.Vector3(100, 0, 0);
        s.Sprite("a", 100, 100, 0, holder.Transform).Transform.LocalPosition = new System.Numerics.Vector3(-50, 0, 0);
        s.Sprite("b", 60, 200, 0, holder.Transform).Transform.LocalPosition = new System.Numerics.Vector3(70, 0, 0);
        BoxCollider box = UITools.AddWidgetCollider(holder);
        Assert.Equal((new System.Numerics.Vector3(0, 0, 0), new System.Numerics.Vector3(200, 200, 1)), (box.center, box.size));

        UIEventTrigger trigger = holder.AddComponent<UIEventTrigger>();
        var calls = new List<string>();
        EventDelegate.Add(trigger.onClick, () => calls.Add("click " + (UIEventTrigger.current == trigger)));
        EventDelegate.Add(trigger.onPress, () => calls.Add("press"));
        s.Frame();
        // Local (90, 90), near the collider's upper right corner; the 100 is the holder's offset.
        s.Tap(new System.Numerics.Vector2(540 + 100 + 90, 960 - 90));
        // The press list runs on the press and not again on the release, and current names the
        // trigger while its click list runs.
        Assert.Equal(new[] { "press", "click True" }, calls);
    }
}

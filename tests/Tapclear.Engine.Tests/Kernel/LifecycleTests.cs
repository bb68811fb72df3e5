/*
 * Checks the life of scene objects and components: order of calls, templates, cloning, transforms,
 * lookup, scene loading and pause. Most tests make a headless host first, build a small tree, then
 * step frames or change the tree directly. Recorders log each call with the frame number, so an
 * expected list fixes both order and frame. Small private components record what Awake could see.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Engine;

namespace Tapclear.Engine.Tests.Kernel;

public class LifecycleTests
{
    private static List<string> Calls(Recorder r) => r.Log;

    [Fact]
    public void Lifecycle_calls_come_in_order_frame_by_frame()
    {
        using var host = new HeadlessHost();
        var shared = new List<string>();
        var go = new SceneObject("a");
        var a = go.AddComponent<Recorder>();
        // AddComponent has already run Awake and OnEnable, so those calls are not in the shared
        // list. One list for both recorders shows how their calls interleave.
        a.Log = shared;
        shared.Clear();
        a.Tag = "a";
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.Log = shared;
        b.Tag = "b";
        // The task runs up to its first wait at once, hence "begin" in frame 0. The cast passes
        // null as one value to wait on, not as the whole argument array.
        a.StartCoroutine(a.Task("t", (object?)null));
        host.StepFrames(2);
        // OnDisable comes at once, still in frame 2. The destroyed b instead gets its full frame 3
        // before OnDisable and OnDestroy.
        go.SetActive(false);
        SceneObject.Destroy(b.SceneObject);
        Assert.False(b.SceneObject.IsDestroyed); // removed at the end of the frame, not at once
        host.StepFrame();
        Assert.Equal(new[]
        {
            "0:a.t begin",
            // frame 1: all Starts, then Updates, then task steps, then LateUpdates
            "1:a.Start", "1:b.Start", "1:a.Update", "1:b.Update", "1:a.t after null", "1:a.t end",
            "1:a.LateUpdate", "1:b.LateUpdate",
            "2:a.Update", "2:b.Update", "2:a.LateUpdate", "2:b.LateUpdate",
            "2:a.OnDisable",
            "3:b.Update", "3:b.LateUpdate", "3:b.OnDisable", "3:b.OnDestroy",
        }, shared);
        Assert.True(b.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Awake_runs_for_an_object_deactivated_right_after_creation_and_Start_waits_for_activation()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("s");
        var r = go.AddComponent<Recorder>();
        // OnDisable follows at once, and the two frames after it log nothing. Reactivation logs
        // OnEnable with stamp 2, and Start comes in frame 3, just before the first Update.
        go.SetActive(false);
        host.StepFrames(2);
        go.SetActive(true);
        host.StepFrame();
        Assert.Equal(new[] { "0:r.Awake", "0:r.OnEnable", "0:r.OnDisable", "2:r.OnEnable", "3:r.Start", "3:r.Update", "3:r.LateUpdate" }, Calls(r));
    }

    private sealed class Singleton : Component
    {
        public static Singleton? Inst;
        public int Value;
        /// <summary>
        /// Starts at -1 to tell an Awake that never ran from one that saw the default 0.
        /// </summary>
        public int ValueSeenInAwake = -1;

        protected override void Awake()
        {
            Inst = this;
            ValueSeenInAwake = Value;
        }
    }

    [Fact]
    public void A_template_builds_its_tree_before_Awake_and_an_inactive_child_wakes_on_activation()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        Templates.Register("Popup/Test", () =>
        {
            var root = new SceneObject("Test");
            // The value is set after AddComponent returns, so Awake can see 7 only if the template
            // holds it back until the tree is built.
            root.AddComponent<Singleton>().Value = 7;
            var child = new SceneObject("child", root.Transform);
            // Switched off before the recorder is added, so its Awake waits until the child is
            // activated.
            child.SetActive(false);
            child.AddComponent<Recorder>();
            return root;
        });
        var parent = new SceneObject("parent");
        // The backslash is deliberate: it must find the template registered with a forward slash.
        SceneObject? made = Templates.Instantiate("Popup\\Test", parent.Transform);
        Assert.NotNull(made);
        Assert.Same(parent.Transform, made!.Transform.Parent);
        Assert.Equal(7, Singleton.Inst!.ValueSeenInAwake);
        var rec = made.GetComponentInChildren<Recorder>(includeInactive: true)!;
        Assert.Null(made.GetComponentInChildren<Recorder>());
        Assert.Empty(rec.Log);
        rec.SceneObject.SetActive(true);
        Assert.Equal(new[] { "0:r.Awake", "0:r.OnEnable" }, rec.Log);

        // An unknown path returns null and logs one error that names it.
        Assert.Null(Templates.Instantiate("Popup/Missing"));
        Assert.Single(log.Lines, l => l.Level == EngineLogLevel.Error && l.Text.Contains("Popup/Missing"));
        // The registration is static and would outlast this test.
        Templates.Unregister("Popup/Test");
    }

    /// <summary>
    /// Has one field for each kind of value a clone must handle: references inside and outside the
    /// tree, a list, an array, and a dictionary with its own comparer.
    /// </summary>
    private sealed class Holder : Component
    {
        public Transform? Target;
        public Holder? Other;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public int[] Numbers = { 1, 2 };
        public Dictionary<string, int> Map = new(StringComparer.OrdinalIgnoreCase);
        /// <summary>
        /// False on the source, whose Awake ran before Target was set; true on the clone only if
        /// fields are copied before Awake.
        /// </summary>
        public bool AwokeWithTarget;

        protected override void Awake() => AwokeWithTarget = Target != null;
    }

    [Fact]
    public void Instantiate_copies_the_tree_and_sends_inner_references_to_the_clone()
    {
        using var host = new HeadlessHost();
        var outside = new SceneObject("outside");
        var src = new SceneObject("src");
        var child = new SceneObject("child", src.Transform);
        child.Transform.LocalPosition = new Vector3(3, 4, 0);
        var h = src.AddComponent<Holder>();
        h.Target = child.Transform;
        h.Other = h;
        h.Outside = outside;
        h.Items.Add(child);
        // The list mixes both cases: in the clone the first item must become the copied child,
        // while the second stays the same object.
        h.Items.Add(outside);
        h.Map["A"] = 1;
        var hiddenChild = new SceneObject("hidden", src.Transform);
        hiddenChild.SetActive(false);

        SceneObject copy = SceneObject.Instantiate(src);
        var hc = copy.GetComponent<Holder>()!;
        Transform copyChild = copy.Transform.Find("child")!;
        Assert.NotSame(child.Transform, copyChild);
        Assert.Same(copyChild, hc.Target);
        Assert.Same(hc, hc.Other);
        Assert.Same(outside, hc.Outside);
        Assert.Equal(new[] { copyChild.SceneObject, outside }, hc.Items);
        Assert.NotSame(h.Items, hc.Items);
        // Writing to the clone's array must leave the source's 1 unchanged, so the array itself
        // has to be copied.
        hc.Numbers[0] = 9;
        Assert.Equal(1, h.Numbers[0]);
        hc.Map["b"] = 2;
        Assert.False(h.Map.ContainsKey("b"));
        // Finding "A" by "a" shows that the copy kept the comparer that ignores case.
        Assert.Equal(1, hc.Map["a"]);
        Assert.Equal(new Vector3(3, 4, 0), copyChild.LocalPosition);
        Assert.False(copy.Transform.Find("hidden")!.SceneObject.ActiveSelf);
        Assert.True(hc.AwokeWithTarget);
    }

    [Fact]
    public void Transforms_convert_points_both_ways_and_keep_the_world_place_when_asked()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new Vector3(10, 0, 0);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        var b = new SceneObject("b", a.Transform);
        b.Transform.LocalPosition = new Vector3(1, 0, 0);

        // Scale, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), then (0, 2, 0), then
        // (10, 2, 0).
        AssertNear(new Vector3(10, 2, 0), b.Transform.Position);
        AssertNear(new Vector3(1, 0, 0), a.Transform.InverseTransformPoint(b.Transform.Position));
        AssertNear(new Vector3(10, 4, 0), a.Transform.TransformPoint(new Vector3(2, 0, 0)));
        Assert.Equal(90f, a.Transform.LocalEulerAngles.Z, 3);

        b.Transform.SetParent(null, worldPositionStays: true);
        AssertNear(new Vector3(10, 2, 0), b.Transform.Position);
        Assert.Equal(90f, b.Transform.EulerAngles.Z, 3);
        b.Transform.SetParent(a.Transform, worldPositionStays: false);
        // The world place must follow from the local position under a: a local (10, 2, 0), for
        // example, turns into (-4, 20, 0) and ends at (6, 20, 0).
        AssertNear(a.Transform.TransformPoint(b.Transform.LocalPosition), b.Transform.Position);

        // Moving the parent must move b too; a world position remembered from before would fail
        // here.
        a.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(Vector3.Transform(b.Transform.LocalPosition, a.Transform.LocalToWorldMatrix), b.Transform.Position);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotation by 90 degrees is not exact in floats, so points are compared by distance.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Component_lookup_covers_self_children_and_parents()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root.Transform);
        var leaf = new SceneObject("leaf", mid.Transform);
        var r1 = mid.AddComponent<Recorder>();
        var r2 = leaf.AddComponent<Recorder>();
        // This also makes leaf inactive in the hierarchy, though its own flag stays true.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r1, root.GetComponentInChildren<Recorder>(includeInactive: true));
        // The parent's component comes before the child's.
        Assert.Equal(new[] { r1, r2 }, root.GetComponentsInChildren<Recorder>(includeInactive: true));
        Assert.Same(r2, leaf.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Null(leaf.GetComponentInParent<Recorder>());
        var bare = new SceneObject("bare", leaf.Transform);
        // The upward search starts at the object itself; bare has no recorder, so it goes on to
        // leaf.
        Assert.Same(r2, bare.GetComponentInParent<Recorder>(includeInactive: true));
        Assert.Same(mid.Transform, root.Transform.Find("mid"));
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);
    }

    private sealed class Counter : Component
    {
        public static int Made;
        protected override void Awake() => Made++;
    }

    [Fact]
    public void Reloading_the_first_scene_makes_every_object_anew()
    {
        using var host = new HeadlessHost();
        // The counter is static, so it is set to zero before counting.
        Counter.Made = 0;
        SceneObject? first = null;
        SceneManager.SetStartScene(() =>
        {
            var o = new SceneObject("boot");
            o.AddComponent<Counter>();
            first ??= o;
        });
        SceneManager.LoadStartScene();
        host.StepFrame();
        Assert.Equal(1, Counter.Made);
        // Single also checks that exactly one root is left; after the reload this means the old
        // one is gone.
        SceneObject one = SceneObject.Roots.Single();
        SceneManager.LoadStartScene();
        host.StepFrame();
        Assert.Equal(2, Counter.Made);
        Assert.True(one.IsDestroyed);
        Assert.NotSame(one, SceneObject.Roots.Single());
    }

    [Fact]
    public void Pause_and_focus_reach_active_components_between_frames()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("a").AddComponent<Recorder>();
        var off = new SceneObject("b").AddComponent<Recorder>();
        off.SceneObject.SetActive(false);
        // Drops the calls from creation and switching off, so that only pause and focus could
        // appear.
        off.Log.Clear();
        r.Log.Clear();
        EngineLoop.SetPause(true);
        // Repeating the same state must not call the component again: the log holds one Pause
        // entry.
        EngineLoop.SetPause(true);
        EngineLoop.SetFocus(false);
        Assert.Equal(new[] { "0:r.Pause True", "0:r.Focus False" }, r.Log);
        Assert.Empty(off.Log);
    }
}

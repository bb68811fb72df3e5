using Tapclear.Engine;

namespace Tapclear.Engine.Tests.Kernel;

/// <summary>
/// The per-frame lists hold only what is started, active and enabled, and changes made during a walk land the
/// way a full walk over every component would have seen them.
/// </summary>
public class ActiveListTests
{
    /// <summary>Runs an action in its Update, once, in the frame it is armed for.</summary>
    private sealed class Actor : Component
    {
        public List<string> Log = null!;
        public string Tag = "";
        public Action? OnUpdate;
        protected override void Update()
        {
            Log.Add(GameClock.FrameCount + ":" + Tag);
            Action? a = OnUpdate;
            OnUpdate = null;
            a?.Invoke();
        }
        protected override void LateUpdate() => Log.Add(GameClock.FrameCount + ":" + Tag + ".late");
    }

    private static Actor Make(List<string> log, string tag, Transform? parent = null)
    {
        var a = new SceneObject(tag, parent).AddComponent<Actor>();
        a.Log = log;
        a.Tag = tag;
        return a;
    }

    public static TheoryData<string, string[]> MidWalkCases => new()
    {
        // In frame 2, a's Update changes c, which comes after it, z, which comes before it, or itself.
        { "disable later", new[] { "2:z", "2:a", "2:b", "2:z.late", "2:a.late", "2:b.late" } },
        { "enable later", new[] { "2:z", "2:a", "2:b", "2:c", "2:z.late", "2:a.late", "2:b.late", "2:c.late" } },
        { "enable earlier", new[] { "2:a", "2:b", "2:c", "2:z.late", "2:a.late", "2:b.late", "2:c.late" } },
        { "deactivate earlier", new[] { "2:z", "2:a", "2:b", "2:c", "2:a.late", "2:b.late", "2:c.late" } },
        { "destroy self", new[] { "2:z", "2:a", "2:b", "2:c", "2:z.late", "2:b.late", "2:c.late" } },
        // Made during the Update walk: no Update that frame, its LateUpdate already.
        { "create new", new[] { "2:z", "2:a", "2:b", "2:c", "2:z.late", "2:a.late", "2:b.late", "2:c.late", "2:n.late",
            "3:z", "3:a", "3:b", "3:c", "3:n", "3:z.late", "3:a.late", "3:b.late", "3:c.late", "3:n.late" } },
    };

    [Theory]
    [MemberData(nameof(MidWalkCases))]
    public void Changes_made_during_a_walk_reach_the_same_frame_as_a_full_walk_would(string change, string[] expected)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Actor z = Make(log, "z"), a = Make(log, "a"), b = Make(log, "b"), c = Make(log, "c");
        if (change == "enable earlier")
            z.Enabled = false;
        host.StepFrame();
        log.Clear();
        a.OnUpdate = change switch
        {
            "disable later" => () => c.Enabled = false,
            "enable later" => () => { c.Enabled = false; c.Enabled = true; },
            "enable earlier" => () => z.Enabled = true,
            "deactivate earlier" => () => z.SceneObject.SetActive(false),
            "destroy self" => () => SceneObject.DestroyImmediate(a),
            "create new" => () => Make(log, "n"),
            _ => null,
        };
        host.StepFrames(change == "create new" ? 2 : 1);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Pooled_objects_cost_nothing_per_frame_and_start_in_creation_order_when_taken_out()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var pool = new SceneObject("pool");
        var pooled = new List<Actor>();
        for (int i = 0; i < 200; i++)
            pooled.Add(Make(log, "p" + i, pool.Transform));
        pool.SetActive(false);
        Actor live = Make(log, "live");
        host.StepFrames(3);
        (int updates, int lates, int pending) = EngineLoop.ActiveCounts;
        Assert.Equal((1, 1, 0), (updates, lates, pending));

        // Taken out in reverse: they still run in the order they were made, and only the taken ones run.
        log.Clear();
        pooled[7].SceneObject.Transform.SetParent(null, false);
        pooled[3].SceneObject.Transform.SetParent(null, false);
        host.StepFrame();
        Assert.Equal(new[] { "p3", "p7", "live", "p3.late", "p7.late", "live.late" },
            log.Select(l => l[(l.IndexOf(':') + 1)..]).ToArray());
        Assert.Equal((3, 3, 0), EngineLoop.ActiveCounts);

        // Back into the pool, and destroyed: out of the lists at once.
        pooled[3].SceneObject.Transform.SetParent(pool.Transform, false);
        SceneObject.DestroyImmediate(pooled[7].SceneObject);
        live.Enabled = false;
        Assert.Equal((0, 0, 0), EngineLoop.ActiveCounts);
        live.Enabled = true;
        Assert.Equal((1, 1, 0), EngineLoop.ActiveCounts);
    }

    [Fact]
    public void Changes_between_frames_land_before_the_next_walk_in_creation_order()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        Actor a = Make(log, "a"), b = Make(log, "b"), c = Make(log, "c"), d = Make(log, "d"), e = Make(log, "e");
        d.Enabled = false;
        e.Enabled = false;
        host.StepFrame();
        log.Clear();

        // Between two frames: c goes off and on twice, d on and off again, e on (it comes after c, d and b in
        // creation order), b destroyed, and a off then on, all before any walk.
        c.Enabled = false;
        c.Enabled = true;
        c.Enabled = false;
        c.Enabled = true;
        d.Enabled = true;
        d.Enabled = false;
        e.Enabled = true;
        SceneObject.DestroyImmediate(b);
        a.Enabled = false;
        a.Enabled = true;
        Assert.Equal((3, 3, 0), EngineLoop.ActiveCounts);
        host.StepFrame();
        Assert.Equal(new[] { "a", "c", "e", "a.late", "c.late", "e.late" }, log.Select(l => l[(l.IndexOf(':') + 1)..]).ToArray());

        // Taken out again: nothing runs and nothing is counted.
        log.Clear();
        a.Enabled = false;
        c.SceneObject.SetActive(false);
        SceneObject.DestroyImmediate(e.SceneObject);
        Assert.Equal((0, 0, 0), EngineLoop.ActiveCounts);
        host.StepFrame();
        Assert.Empty(log);
    }

    private class Updates : Component
    {
        protected override void Update() { }
    }
    private sealed class InheritsUpdates : Updates { }
    private class StartsLate : Updates
    {
        protected override void Start() { }
        protected override void LateUpdate() { }
    }
    private sealed class BelowStartsLate : StartsLate { }
    private sealed class Plain : Component
    {
        // Not the per-frame calls: other names, or a parameter.
        public void Update(int times) { }
        public void Updated() { }
    }

    public static TheoryData<Type, bool, bool, bool> TypeInfoCases => new()
    {
        { typeof(Updates), true, false, false },
        { typeof(InheritsUpdates), true, false, false },
        { typeof(StartsLate), true, true, true },
        { typeof(BelowStartsLate), true, true, true },
        { typeof(Plain), false, false, false },
    };

    [Theory]
    [MemberData(nameof(TypeInfoCases))]
    public void A_type_has_the_per_frame_calls_it_or_a_base_class_overrides(Type type, bool update, bool lateUpdate, bool start)
    {
        ComponentTypeInfo info = ComponentTypeInfo.Get(type);
        Assert.Equal((update, lateUpdate, start), (info.HasUpdate, info.HasLateUpdate, info.HasStart));
        Assert.Same(info, ComponentTypeInfo.Get(type));
    }
}

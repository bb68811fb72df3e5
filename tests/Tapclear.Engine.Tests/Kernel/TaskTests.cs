/*
 * Checks how the engine's coroutines are scheduled: the frame on which a wait ends, nesting,
 * stopping, failure and pooling. The tests build a headless host, start iterators on components
 * and step frames by hand, then compare logged "frame:step" lines or the scheduler's task counts.
 * A coroutine's first step belongs to the starting call, so a task started before any stepping
 * logs frame 0, while one started in the first Update logs frame 1. The pooled tests also measure
 * allocated bytes on the current thread, so the order of warm-up, reading and assertion matters
 * there.
 */
using System.Collections;
using Tapclear.Engine;

namespace Tapclear.Engine.Tests.Kernel;

public class TaskTests
{
    /// <summary>
    /// Each case starts one task on frame 1 (inside Update) and names the frame on which each of its steps
    /// ran. Frames last 1/60 s of real time.
    /// </summary>
    public static IEnumerable<object[]> WaitCases()
    {
        // first step inside the starting call; null and WaitForSeconds(0) both resume on the next frame
        yield return new object[] { "null", 1f, new object?[] { null }, new[] { "1:begin", "2:after null", "2:end" } };
        yield return new object[] { "seconds 0", 1f, new object?[] { new WaitForSeconds(0) }, new[] { "1:begin", "2:after wait 0", "2:end" } };
        yield return new object[] { "two nulls", 1f, new object?[] { null, null }, new[] { "1:begin", "2:after null", "3:after null", "3:end" } };
        // game time: 0.5 s is 30 frames at scale 1, 60 frames at scale 0.5
        yield return new object[] { "seconds scale 1", 1f, new object?[] { new WaitForSeconds(0.5f) }, new[] { "1:begin", "31:after wait 0.5", "31:end" } };
        // At scale 0.5 a frame adds 1/120 s of game time, so 0.5 s takes 60 frames: started on
        // frame 1, resumed on 61.
        yield return new object[] { "seconds scale 0.5", 0.5f, new object?[] { new WaitForSeconds(0.5f) }, new[] { "1:begin", "61:after wait 0.5", "61:end" } };
        // Game time stands still at scale 0, so the wait outlasts the run and "begin" is the sole
        // line.
        yield return new object[] { "seconds scale 0", 0f, new object?[] { new WaitForSeconds(0.5f) }, new[] { "1:begin" } };
        // real time ignores the time scale
        yield return new object[] { "real scale 0", 0f, new object?[] { new WaitForSecondsRealtime(0.5f) }, new[] { "1:begin", "31:after real 0.5", "31:end" } };
        yield return new object[] { "real scale 0.5", 0.5f, new object?[] { new WaitForSecondsRealtime(0.5f) }, new[] { "1:begin", "31:after real 0.5", "31:end" } };
    }

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void Waits_resume_on_the_expected_frame(string name, float timeScale, object?[] waits, string[] expected)
    {
        // The name just labels the case in test output; the discard marks it as deliberately
        // unused.
        _ = name;
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        var starter = go.AddComponent<StartOnFirstUpdate>();
        starter.Make = r => r.Task("t", waits);
        GameClock.TimeScale = timeScale;
        // 100 frames reach well past the latest expected step, on frame 61, so a surplus or late
        // step would show up as well.
        host.StepFrames(100);
        // Lifecycle lines such as "1:r.Start" lack ".t " and drop out; "2:r.t after null" is cut
        // to "2:after null".
        string[] got = starter.Rec!.Log.Where(l => l.Contains(".t ")).Select(l => l.Replace("r.t ", "")).ToArray();
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// Starts the task from inside Update, so its first step falls on frame 1 rather than frame 0.
    /// Make must be set before the first frame is stepped.
    /// </summary>
    private sealed class StartOnFirstUpdate : Component
    {
        public Func<Recorder, IEnumerator>? Make;
        public Recorder? Rec;

        protected override void Update()
        {
            // Rec doubles as the "already started" flag; without this check a new recorder and
            // task would be made on each frame.
            if (Rec != null)
                return;
            Rec = SceneObject.AddComponent<Recorder>();
            Rec.Log.Clear();
            Rec.StartCoroutine(Make!(Rec));
        }
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Drops the lines written while the component was added, so the comparison below sees the
        // task's output alone.
        r.Log.Clear();
        r.StartCoroutine(r.Task("t", new WaitForSeconds(1)));
        // No frame has been stepped, so the line can only come from StartCoroutine itself running
        // up to the first yield.
        Assert.Equal(new[] { "0:r.t begin" }, r.Log);
    }

    private sealed class Nesting : Component
    {
        public readonly List<string> Log = new();

        /// <summary>
        /// Waits in three ways: on a bare iterator, on a started coroutine, and on an iterator that
        /// ends without waiting. The log then shows whether any of them costs an extra frame.
        /// </summary>
        public IEnumerator Outer()
        {
            Log.Add(GameClock.FrameCount + " outer begin");
            yield return Inner();
            Log.Add(GameClock.FrameCount + " outer after inner");
            yield return StartCoroutine(Inner());
            Log.Add(GameClock.FrameCount + " outer after started inner");
            yield return Instant();
            Log.Add(GameClock.FrameCount + " outer after instant");
        }

        public IEnumerator Inner()
        {
            Log.Add(GameClock.FrameCount + " inner begin");
            yield return new WaitForSeconds(0.1f);
            Log.Add(GameClock.FrameCount + " inner end");
        }

        /// <summary>
        /// The yield break makes this an iterator that finishes on its first step, so the outer
        /// task should go on in the same frame.
        /// </summary>
        private IEnumerator Instant()
        {
            Log.Add(GameClock.FrameCount + " instant");
            yield break;
        }
    }

    [Fact]
    public void A_task_waiting_on_a_nested_task_goes_on_in_the_frame_the_nested_one_ends()
    {
        using var host = new HeadlessHost();
        var n = new SceneObject("a").AddComponent<Nesting>();
        n.StartCoroutine(n.Outer());
        // 0.1 s is 6 frames, so the two inner runs end on frames 6 and 12; the instant one adds no
        // frame, and 20 frames cover the lot.
        host.StepFrames(20);
        Assert.Equal(new[]
        {
            "0 outer begin", "0 inner begin", "6 inner end", "6 outer after inner",
            "6 inner begin", "12 inner end", "12 outer after started inner", "12 instant", "12 outer after instant",
        }, n.Log);
    }

    [Fact]
    public void Stopping_by_handle_or_deactivating_the_object_ends_the_task_for_good()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>();
        r.Log.Clear();
        // Three nulls would keep the task alive until frame 3, so both tasks are still waiting
        // when they are stopped.
        Coroutine a = r.StartCoroutine(r.Task("a", null, null, null));
        r.StartCoroutine(r.Task("b", null, null, null));
        host.StepFrame();
        // Both tasks have resumed on frame 1; from here on only "b" may log, and the handle must
        // read done without another frame.
        r.StopCoroutine(a);
        Assert.True(a.IsDone);
        host.StepFrame();
        go.SetActive(false);
        // Switching the object back on must not revive "b": its last line stays the one from frame
        // 2, although five more frames run.
        go.SetActive(true);
        host.StepFrames(5);
        string[] steps = r.Log.Where(l => l.Contains(".a ") || l.Contains(".b ")).ToArray();
        Assert.Equal(new[] { "0:r.a begin", "0:r.b begin", "1:r.a after null", "1:r.b after null", "2:r.b after null" }, steps);
        Assert.Equal(0, EngineLoop.RunningTaskCount);
    }

    [Fact]
    public void A_task_cannot_start_on_an_inactive_object_and_a_failing_task_is_logged()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>();
        go.SetActive(false);
        // The cast makes an array holding one null; a bare null would be taken as the waits array
        // itself.
        Coroutine c = r.StartCoroutine(r.Task("t", (object?)null));
        // Even a refused start returns a handle, and it reads as done, so callers can test it
        // without a null check.
        Assert.True(c.IsDone);
        Assert.Equal(1, log.Errors);

        go.SetActive(true);
        Coroutine bad = r.StartCoroutine(Throws());
        // The task passes its null wait on the first of these frames and throws. The exception
        // must end up in the log and not escape from StepFrames.
        host.StepFrames(2);
        Assert.True(bad.IsDone);
        Assert.Equal(2, log.Errors);
        // Index 0 holds the error from the refused start, so the failure is the second line.
        Assert.Contains("boom", log.Lines[1].Text);

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_waiter_on_a_stopped_task_goes_on_instead_of_hanging()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // 100 s cannot pass in the two frames stepped here, so the stop is what releases the
        // waiter.
        Coroutine inner = r.StartCoroutine(r.Task("inner", new WaitForSeconds(100)));
        bool resumed = false;
        r.StartCoroutine(Waiter());
        host.StepFrame();
        r.StopCoroutine(inner);
        host.StepFrame();
        Assert.True(resumed);

        IEnumerator Waiter()
        {
            yield return inner;
            resumed = true;
        }
    }

    /// <summary>Steps a fixed number of frames and then ends; made once and begun again for every run.</summary>
    private sealed class Frames : IEnumerator
    {
        private int m_left;
        public int Steps;
        /// <summary>
        /// Returns the same object, so beginning again allocates nothing; Steps is not reset and
        /// keeps counting across runs.
        /// </summary>
        public Frames Begin(int frames)
        {
            m_left = frames;
            return this;
        }
        public object? Current => null;
        /// <summary>
        /// The test comes before the decrement, so Begin(3) gives true three times and then false:
        /// four steps in all.
        /// </summary>
        public bool MoveNext()
        {
            Steps++;
            return m_left-- > 0;
        }
        public void Reset() { }
    }

    [Fact]
    public void A_pooled_task_object_serves_again_and_a_stale_handle_cannot_touch_its_next_task()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>();
        var first = new Frames();
        var second = new Frames();

        CoroutineHandle old = r.StartPooledCoroutine(first.Begin(1));
        Assert.True(old.IsRunning);
        // Begin(1) takes one step inside the start and ends on the next frame, so two frames are
        // enough to return the task object to the pool.
        host.StepFrames(2);
        Assert.False(old.IsRunning);

        // Once the first task's object is back in the pool, a start and its run make no task object.
        long before = GC.GetAllocatedBytesForCurrentThread();
        CoroutineHandle next = r.StartPooledCoroutine(second.Begin(3));
        // The difference is stored before asserting, so allocations made by the assertion are not
        // counted.
        long startBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, startBytes);

        // The old handle stands for the ended task only: stopping by it leaves the new one running.
        r.StopCoroutine(old);
        Assert.False(old.IsRunning);
        Assert.True(next.IsRunning);
        // Three frames after the start would finish the task; the spare two show that it is not
        // stepped again once ended.
        host.StepFrames(5);
        Assert.Equal(4, second.Steps);   // three waits, the first inside the start, and the step that ends it
        Assert.False(next.IsRunning);

        // A running pooled task stops by its handle, and with its object switched off.
        CoroutineHandle stopped = r.StartPooledCoroutine(first.Begin(10));
        r.StopCoroutine(stopped);
        CoroutineHandle off = r.StartPooledCoroutine(second.Begin(10));
        go.SetActive(false);
        Assert.False(stopped.IsRunning);
        Assert.False(off.IsRunning);
        Assert.Equal(0, EngineLoop.RunningTaskCount);

        // Not started on an inactive object: the same error as a plain start, and a handle of nothing.
        using var log = new LogCapture();
        // The object is still inactive from the step above, which is what makes this start fail.
        Assert.False(r.StartPooledCoroutine(first.Begin(1)).IsRunning);
        Assert.Equal(1, log.Errors);
    }

    [Fact]
    public void Reserved_task_objects_let_a_burst_of_pooled_tasks_start_without_making_any()
    {
        using var host = new HeadlessHost();
        var r = new SceneObject("a").AddComponent<Recorder>();
        // Each running task needs its own routine, because the countdown is stored in the routine
        // object.
        var routines = new Frames[40];
        for (int i = 0; i < routines.Length; i++)
            routines[i] = new Frames();
        // Plain tasks first, so the owner's and the scheduler's lists already have room for forty.
        foreach (Frames f in routines)
            r.StartCoroutine(f.Begin(1));
        // Begin(1) ends on the frame after its start, so three frames empty the scheduler before
        // the measurement.
        host.StepFrames(3);
        Assert.Equal(0, EngineLoop.RunningTaskCount);

        EngineLoop.ReserveTasks(routines.Length);
        EngineLoop.ReserveTasks(routines.Length);   // tops up, does not add
        Assert.Equal(routines.Length, EngineLoop.PooledTaskCount);
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (Frames f in routines)
            r.StartPooledCoroutine(f.Begin(2));
        // The byte count is read while the arguments are evaluated, before Equal runs, so the
        // assertion's own work stays out of it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(routines.Length, EngineLoop.RunningTaskCount);
        host.StepFrames(4);
        Assert.Equal(0, EngineLoop.RunningTaskCount);
        // The pool is back at forty: the ended tasks returned their objects and no additional ones
        // were made.
        Assert.Equal(routines.Length, EngineLoop.PooledTaskCount);
    }
}

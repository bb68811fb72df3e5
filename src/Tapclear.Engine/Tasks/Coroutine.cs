using System.Collections;

namespace Tapclear.Engine;

/// <summary>A running resumable task; yield it from another task to wait for its end.</summary>
public sealed class Coroutine
{
    internal enum WaitKind : byte { None, NextFrame, GameTime, RealTime, Custom, EndOfFrame, Task }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    internal Component Owner;
    internal IEnumerator Routine;
    /// <summary>Taken from the scheduler's pool: nobody outside the scheduler holds it but by a <see cref="CoroutineHandle"/>.</summary>
    internal bool Pooled;
    /// <summary>Counts the uses of a pooled task; a handle of an earlier use no longer matches.</summary>
    internal int Generation;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal int WaitFrame;
    internal CustomYieldInstruction? Custom;
    internal Coroutine? WaitingOn;
    internal Coroutine? NestedChild;
    internal List<Coroutine>? Waiters;
    internal bool IsStepping;

    /// <summary>True once the task ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal static Coroutine Finished(Component owner) =>
        new(owner, Array.Empty<object>().GetEnumerator()) { IsDone = true };
}

/// <summary>
/// A task started with <see cref="Component.StartPooledCoroutine"/>. The task object goes back to a pool once it
/// has ended and is used again by later tasks; the handle remembers which use it stands for, so a handle kept
/// past its task's end neither stops nor reports on the task that uses the object now.
/// </summary>
public readonly struct CoroutineHandle
{
    internal readonly Coroutine? Task;
    internal readonly int Generation;

    internal CoroutineHandle(Coroutine task)
    {
        Task = task;
        Generation = task.Generation;
    }

    /// <summary>True while the task this handle stands for has not ended or been stopped.</summary>
    public bool IsRunning => Task != null && Task.Generation == Generation && !Task.IsDone;

    /// <summary>The task itself while it runs, for the owner's stop; null once it is over.</summary>
    internal Coroutine? Live => IsRunning ? Task : null;
}

/// <summary>Steps every running task once per frame, in the order they were started.</summary>
internal static class CoroutineScheduler
{
    private const double TimeEpsilon = 1e-6;
    private static readonly List<Coroutine> s_running = new();
    private static int s_finishedSinceCompact;

    public static int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Coroutine c in s_running)
                if (!c.IsDone)
                    n++;
            return n;
        }
    }

    private static readonly Stack<Coroutine> s_pool = new();

    /// <summary>Free pooled task objects (tests).</summary>
    public static int PooledCount => s_pool.Count;

    /// <summary>
    /// Fills the pool up to that many free task objects and makes room for as many more running tasks, so that
    /// many pooled tasks can start at once without making a task object or growing a list.
    /// </summary>
    public static void Reserve(int count)
    {
        s_running.EnsureCapacity(s_running.Count + count);
        s_pool.EnsureCapacity(count);
        while (s_pool.Count < count)
            s_pool.Push(new Coroutine(null!, null!) { Pooled = true });
    }

    public static Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        (owner.m_coroutines ??= new List<Coroutine>(2)).Add(co);
        s_running.Add(co);
        Step(co);
        return co;
    }

    /// <summary>As <see cref="Start"/>, on a task object from the pool; it goes back when the running list drops it.</summary>
    public static CoroutineHandle StartPooled(Component owner, IEnumerator routine)
    {
        Coroutine co;
        if (s_pool.Count > 0)
        {
            co = s_pool.Pop();
            co.Owner = owner;
            co.Routine = routine;
            co.IsDone = false;
        }
        else
            co = new Coroutine(owner, routine) { Pooled = true };
        // Taken before the first step: a task that ends inside it may go back to the pool at once.
        var handle = new CoroutineHandle(co);
        (owner.m_coroutines ??= new List<Coroutine>(2)).Add(co);
        s_running.Add(co);
        Step(co);
        return handle;
    }

    /// <summary>A pooled task that has ended: every reference it held is let go and its handles stop matching.</summary>
    private static void Recycle(Coroutine co)
    {
        co.Generation++;
        co.Owner = null!;
        co.Routine = null!;
        co.Kind = Coroutine.WaitKind.None;
        co.ResumeAt = 0;
        co.WaitFrame = 0;
        co.Custom = null;
        co.WaitingOn = null;
        co.NestedChild = null;
        co.Waiters = null;
        co.IsStepping = false;
        s_pool.Push(co);
    }

    public static void Stop(Coroutine co)
    {
        if (co.IsDone)
            return;
        if (co.NestedChild != null)
            Stop(co.NestedChild);
        MarkDone(co);
        // Whoever waited on the stopped task goes on at the next task step instead of hanging.
        if (co.Waiters != null)
        {
            foreach (Coroutine w in co.Waiters)
            {
                if (w.IsDone || w.WaitingOn != co)
                    continue;
                w.WaitingOn = null;
                w.Kind = Coroutine.WaitKind.NextFrame;
                w.WaitFrame = GameClock.FrameCount - 1;
            }
            co.Waiters = null;
        }
    }

    private static void MarkDone(Coroutine co)
    {
        co.IsDone = true;
        co.Kind = Coroutine.WaitKind.None;
        co.Owner.m_coroutines?.Remove(co);
        s_finishedSinceCompact++;
    }

    /// <summary>Runs the task until its next wait (or its end).</summary>
    private static void Step(Coroutine co)
    {
        if (co.IsDone || co.IsStepping)
            return;
        co.IsStepping = true;
        try
        {
            while (true)
            {
                bool moved;
                try
                {
                    moved = co.Routine.MoveNext();
                }
                catch (Exception e)
                {
                    co.Owner.LogException("Coroutine", e);
                    moved = false;
                }
                if (co.IsDone)
                    return; // stopped from inside its own step
                if (!moved)
                {
                    Finish(co);
                    return;
                }
                if (Park(co, co.Routine.Current))
                    return;
            }
        }
        finally
        {
            co.IsStepping = false;
        }
    }

    /// <summary>Records what the task waits for; false when it may go on at once.</summary>
    private static bool Park(Coroutine co, object? current)
    {
        co.WaitFrame = GameClock.FrameCount;
        switch (current)
        {
            case null:
                co.Kind = Coroutine.WaitKind.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Kind = Coroutine.WaitKind.GameTime;
                co.ResumeAt = GameClock.TimeAsDouble + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.Kind = Coroutine.WaitKind.RealTime;
                co.ResumeAt = GameClock.RealtimeAsDouble + r.Seconds;
                return true;
            case WaitForEndOfFrame:
                co.Kind = Coroutine.WaitKind.EndOfFrame;
                return true;
            case CustomYieldInstruction custom:
                co.Kind = Coroutine.WaitKind.Custom;
                co.Custom = custom;
                return true;
            case Coroutine other:
                return WaitOn(co, other);
            case IEnumerator nested:
            {
                var child = new Coroutine(co.Owner, nested);
                (co.Owner.m_coroutines ??= new List<Coroutine>(2)).Add(child);
                s_running.Add(child);
                co.NestedChild = child;
                Step(child);
                if (co.IsDone)
                    return true;
                return WaitOn(co, child);
            }
            default:
                co.Kind = Coroutine.WaitKind.NextFrame;
                return true;
        }
    }

    private static bool WaitOn(Coroutine co, Coroutine other)
    {
        if (other.IsDone || other == co)
        {
            co.NestedChild = null;
            return false;
        }
        co.Kind = Coroutine.WaitKind.Task;
        co.WaitingOn = other;
        (other.Waiters ??= new List<Coroutine>(1)).Add(co);
        return true;
    }

    private static void Finish(Coroutine co)
    {
        MarkDone(co);
        List<Coroutine>? waiters = co.Waiters;
        co.Waiters = null;
        if (waiters == null)
            return;
        foreach (Coroutine w in waiters)
        {
            if (w.IsDone || w.WaitingOn != co)
                continue;
            w.WaitingOn = null;
            if (w.NestedChild == co)
                w.NestedChild = null;
            w.Kind = Coroutine.WaitKind.None;
            Step(w);
        }
    }

    /// <summary>The frame's task phase: every task whose wait is over takes one step.</summary>
    public static void StepAll()
    {
        int count = s_running.Count;
        int frame = GameClock.FrameCount;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = s_running[i];
            if (co.IsDone || co.IsStepping || co.WaitFrame >= frame)
                continue;
            bool ready = co.Kind switch
            {
                Coroutine.WaitKind.NextFrame => true,
                Coroutine.WaitKind.GameTime => GameClock.TimeAsDouble + TimeEpsilon >= co.ResumeAt,
                Coroutine.WaitKind.RealTime => GameClock.RealtimeAsDouble + TimeEpsilon >= co.ResumeAt,
                Coroutine.WaitKind.Custom => !KeepWaiting(co),
                _ => false,
            };
            if (!ready)
                continue;
            co.Custom = null;
            co.Kind = Coroutine.WaitKind.None;
            Step(co);
        }
        Compact();
    }

    /// <summary>Tasks waiting for the end of the frame go on now.</summary>
    public static void StepEndOfFrame()
    {
        int count = s_running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine co = s_running[i];
            if (co.IsDone || co.Kind != Coroutine.WaitKind.EndOfFrame)
                continue;
            co.Kind = Coroutine.WaitKind.None;
            Step(co);
        }
        Compact();
    }

    private static bool KeepWaiting(Coroutine co)
    {
        try
        {
            return co.Custom != null && co.Custom.KeepWaiting;
        }
        catch (Exception e)
        {
            co.Owner.LogException("Coroutine wait", e);
            Stop(co);
            return true;
        }
    }

    private static void Compact()
    {
        if (s_finishedSinceCompact < 64 && s_finishedSinceCompact * 4 < s_running.Count)
            return;
        int write = 0;
        for (int i = 0; i < s_running.Count; i++)
        {
            Coroutine c = s_running[i];
            if (!c.IsDone)
                s_running[write++] = c;
            else if (c.Pooled && !c.IsStepping)
                Recycle(c);
        }
        s_running.RemoveRange(write, s_running.Count - write);
        s_finishedSinceCompact = 0;
    }

    public static void Reset()
    {
        s_running.Clear();
        s_pool.Clear();
        s_finishedSinceCompact = 0;
    }
}

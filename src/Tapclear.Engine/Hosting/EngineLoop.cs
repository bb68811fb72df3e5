namespace Tapclear.Engine;

/// <summary>
/// One frame of the engine in two phases. The update phase: scene reload when asked, clocks, input, Start of
/// new components, Update, task steps, LateUpdate, end-of-frame tasks, pending destroys. The render phase: the
/// draw list is cleared and refilled. A host catching up may run several updates before one render; a render
/// alone changes no clock and runs no component. Pause and focus changes are delivered between frames.
/// </summary>
public static class EngineLoop
{
    private static bool s_paused;
    private static bool s_focused = true;

    /// <summary>The frame's drawing commands, refilled in the render phase.</summary>
    public static DrawList DrawList { get; } = new();

    /// <summary>Called in every render phase to fill <see cref="DrawList"/> (the UI toolkit, effects).</summary>
    public static event Action<DrawList>? RenderPhase;

    /// <summary>Called when the engine is reset (tests), so subsystems can clear their static state.</summary>
    public static event Action? Resetting;

    public static bool IsPaused => s_paused;
    public static bool IsFocused => s_focused;

    /// <summary>True while a phase of a frame (update or render) is running.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>One whole frame: the update phase, then the render phase (headless hosts, tests, benchmarks).</summary>
    public static void RunFrame(float unscaledDeltaSeconds)
    {
        RunUpdate(unscaledDeltaSeconds);
        RunRender();
    }

    /// <summary>
    /// The update phase of a frame lasting the given real seconds: everything but drawing. The draw list is
    /// left as the last render phase filled it.
    /// </summary>
    public static void RunUpdate(float unscaledDeltaSeconds)
    {
        InFrame = true;
        try
        {
            SceneManager.RunPendingLoad();
            GameClock.Advance(unscaledDeltaSeconds);
            EngineInput.RunInputPhase();
            RunStarts();
            RunUpdates();
            CoroutineScheduler.StepAll();
            RunLateUpdates();
            CoroutineScheduler.StepEndOfFrame();
            SceneObject.ProcessPendingDestroys();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// The render phase: clears <see cref="DrawList"/> and lets the <see cref="RenderPhase"/> handlers fill it
    /// from the scene as the last update phase left it. No clock moves and no component or task runs.
    /// </summary>
    public static void RunRender()
    {
        InFrame = true;
        try
        {
            DrawList.Clear();
            RenderPhase?.Invoke(DrawList);
        }
        catch (Exception e)
        {
            EngineLog.Error("[EngineLoop] RenderPhase : " + e);
        }
        finally
        {
            InFrame = false;
        }
    }

    private static void RunStarts()
    {
        List<Component> pending = SceneWorld.PendingStart;
        if (pending.Count == 0)
            return;
        // Components that become able to start during a Start land in the fresh list and start next frame.
        List<Component> fresh = SceneWorld.PendingStartSwap;
        fresh.Clear();
        SceneWorld.PendingStart = fresh;
        SceneWorld.PendingStartSwap = pending;
        for (int i = 0; i < pending.Count; i++)
        {
            Component c = pending[i];
            c.m_inPendingStart = false;
            if (c.m_destroyed || c.m_started)
                continue;
            // One switched off since it was listed is listed again when it is switched back on.
            if (c.IsActiveAndEnabled)
                c.RunStart();
        }
        pending.Clear();
    }

    private static void RunUpdates() => SceneWorld.Updaters.Walk();

    private static void RunLateUpdates() => SceneWorld.LateUpdaters.Walk();

    /// <summary>Components taking Update and LateUpdate calls now, and waiting to start (tests, benchmarks).</summary>
    public static (int updates, int lateUpdates, int pendingStarts) ActiveCounts =>
        (SceneWorld.Updaters.Count, SceneWorld.LateUpdaters.Count, SceneWorld.PendingStart.Count);

    /// <summary>Tells every active component that the application was paused or resumed.</summary>
    public static void SetPause(bool paused)
    {
        if (s_paused == paused)
            return;
        s_paused = paused;
        foreach (Component c in ActiveComponents())
            c.RunPause(paused);
    }

    public static void SetFocus(bool focused)
    {
        if (s_focused == focused)
            return;
        s_focused = focused;
        foreach (Component c in ActiveComponents())
            c.RunFocus(focused);
    }

    private static List<Component> ActiveComponents()
    {
        var list = new List<Component>();
        foreach (SceneObject root in SceneWorld.Roots.ToArray())
        {
            var found = new List<Component>();
            root.GetComponentsInChildren(found);
            foreach (Component c in found)
                if (c.IsActiveAndEnabled)
                    list.Add(c);
        }
        return list;
    }

    /// <summary>Destroys every scene object and resets the clocks, input and tasks (between tests).</summary>
    public static void ResetAll()
    {
        SceneBuild.Reset();
        SceneObject.DestroyAllImmediate();
        CoroutineScheduler.Reset();
        GameClock.Reset();
        EngineInput.Reset();
        SceneManager.Reset();
        Application.ResetQuit();
        DrawList.Clear();
        s_paused = false;
        s_focused = true;
        Resetting?.Invoke();
    }

    /// <summary>
    /// Readies task objects for that many pooled tasks running at once (see
    /// <see cref="Component.StartPooledCoroutine"/>), so a burst of them makes no task object then.
    /// </summary>
    public static void ReserveTasks(int count) => CoroutineScheduler.Reserve(count);

    /// <summary>Free task objects waiting in the pool (tests).</summary>
    public static int PooledTaskCount => CoroutineScheduler.PooledCount;

    /// <summary>Number of tasks that are still running (for tests and the developer overlay).</summary>
    public static int RunningTaskCount => CoroutineScheduler.RunningCount;
}

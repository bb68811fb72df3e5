using System.Collections;

namespace Tapclear.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls, in this order: Awake (once, when the object is
/// first active), OnEnable, Start (before the first Update), Update and LateUpdate once per frame while
/// active and enabled, OnDisable, OnDestroy. Exceptions thrown by these calls are logged, never passed on.
/// </summary>
public abstract class Component
{
    internal SceneObject? m_owner;
    internal bool m_awoken;
    internal bool m_started;
    internal bool m_enableCalled;
    internal bool m_destroyed;
    internal List<Coroutine>? m_coroutines;
    internal ComponentTypeInfo? m_typeInfo;
    internal long m_sequence;
    internal bool m_inUpdateList;
    internal bool m_inLateUpdateList;
    // Held by the per-frame list's storage, a member or not yet dropped (see ActiveComponentList).
    internal bool m_placedUpdateList;
    internal bool m_placedLateUpdateList;
    internal bool m_inPendingStart;
    private bool m_enabled = true;

    private static long s_nextSequence;

    /// <summary>The creation number the next registered component gets.</summary>
    internal static long NextSequence => s_nextSequence;

    internal static long TakeSequence() => s_nextSequence++;

    public SceneObject SceneObject => m_owner ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public string Name
    {
        get => SceneObject.Name;
        set => SceneObject.Name = value;
    }

    public bool IsDestroyed => m_destroyed;

    /// <summary>True when the component is enabled, its object active in the hierarchy and it has woken.</summary>
    public bool IsActiveAndEnabled => m_enabled && m_awoken && !m_destroyed && m_owner != null && m_owner.ActiveInHierarchy;

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
                return;
            m_enabled = value;
            if (m_destroyed || m_owner == null || !m_awoken || !m_owner.ActiveInHierarchy)
                return;
            SceneWorld.Refresh(this);
            if (value && !m_enableCalled)
                RunOnEnable();
            else if (!value && m_enableCalled)
                RunOnDisable();
        }
    }

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Starts a resumable task owned by this component. Its first step runs inside this call, up to its first
    /// wait. A task cannot start on an inactive object: the call logs an error and returns a finished task.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (m_owner == null || m_destroyed || !m_owner.ActiveInHierarchy)
        {
            EngineLog.Error("[" + GetType().Name + "] StartCoroutine : the object is inactive, the task is not started");
            return Coroutine.Finished(this);
        }
        return CoroutineScheduler.Start(this, routine);
    }

    /// <summary>
    /// <see cref="StartCoroutine"/> for a task nobody waits on: its task object comes from a pool and goes back
    /// after the task's end, so starting it costs no new task object. The handle stops it or tells whether it
    /// runs, and only for this use of the object. On an inactive object it logs the same error and returns a
    /// handle of nothing running.
    /// </summary>
    public CoroutineHandle StartPooledCoroutine(IEnumerator routine)
    {
        if (m_owner == null || m_destroyed || !m_owner.ActiveInHierarchy)
        {
            EngineLog.Error("[" + GetType().Name + "] StartCoroutine : the object is inactive, the task is not started");
            return default;
        }
        return CoroutineScheduler.StartPooled(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine == null || coroutine.Owner != this)
            return;
        CoroutineScheduler.Stop(coroutine);
    }

    /// <summary>Stops the task of the handle if it still runs; a handle of an ended task does nothing.</summary>
    public void StopCoroutine(CoroutineHandle handle)
    {
        Coroutine? co = handle.Live;
        if (co == null || co.Owner != this)
            return;
        CoroutineScheduler.Stop(co);
    }

    // Stopping runs no task code, so one list serves every StopAllCoroutines; a stop within a stop makes its own.
    private static readonly List<Coroutine> s_stopping = new();
    private static bool s_stoppingInUse;

    public void StopAllCoroutines()
    {
        List<Coroutine>? list = m_coroutines;
        if (list == null || list.Count == 0)
            return;
        if (s_stoppingInUse)
        {
            Coroutine[] copy = list.ToArray();
            list.Clear();
            foreach (Coroutine c in copy)
                CoroutineScheduler.Stop(c);
            return;
        }
        s_stoppingInUse = true;
        try
        {
            s_stopping.AddRange(list);
            list.Clear();
            foreach (Coroutine c in s_stopping)
                CoroutineScheduler.Stop(c);
        }
        finally
        {
            s_stopping.Clear();
            s_stoppingInUse = false;
        }
    }

    internal void RunAwakeAndEnable()
    {
        if (m_awoken)
            return;
        m_awoken = true;
        Guard(static c => c.Awake(), "Awake");
        SceneWorld.Refresh(this);
        if (m_enabled && !m_destroyed && m_owner != null && m_owner.ActiveInHierarchy && !m_enableCalled)
            RunOnEnable();
    }

    internal void RunOnEnable()
    {
        m_enableCalled = true;
        Guard(static c => c.OnEnable(), "OnEnable");
    }

    internal void RunOnDisable()
    {
        m_enableCalled = false;
        Guard(static c => c.OnDisable(), "OnDisable");
    }

    internal void RunStart()
    {
        m_started = true;
        SceneWorld.Refresh(this);
        Guard(static c => c.Start(), "Start");
    }

    internal void RunUpdate() => Guard(static c => c.Update(), "Update");
    internal void RunLateUpdate() => Guard(static c => c.LateUpdate(), "LateUpdate");
    internal void RunOnDestroy() => Guard(static c => c.OnDestroy(), "OnDestroy");
    internal void RunPause(bool paused)
    {
        try { OnApplicationPause(paused); }
        catch (Exception e) { LogException("OnApplicationPause", e); }
    }
    internal void RunFocus(bool focused)
    {
        try { OnApplicationFocus(focused); }
        catch (Exception e) { LogException("OnApplicationFocus", e); }
    }

    private void Guard(Action<Component> call, string what)
    {
        try
        {
            call(this);
        }
        catch (Exception e)
        {
            LogException(what, e);
        }
    }

    internal void LogException(string what, Exception e) =>
        EngineLog.Error("[" + GetType().Name + "] " + what + " : " + e);

    /// <summary>A shallow copy with the engine's own state cleared, for cloning a tree.</summary>
    internal Component CloneForInstantiate()
    {
        var copy = (Component)MemberwiseClone();
        copy.m_owner = null;
        copy.m_awoken = false;
        copy.m_started = false;
        copy.m_enableCalled = false;
        copy.m_destroyed = false;
        copy.m_coroutines = null;
        copy.m_typeInfo = null;
        copy.m_sequence = 0;
        copy.m_inUpdateList = false;
        copy.m_inLateUpdateList = false;
        copy.m_placedUpdateList = false;
        copy.m_placedLateUpdateList = false;
        copy.m_inPendingStart = false;
        return copy;
    }
}

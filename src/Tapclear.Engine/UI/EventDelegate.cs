/*
 * Wraps a callback as either a direct delegate or a method found by reflection on a target
 * component, and manages lists of such callbacks that callers own. Running a list calls the
 * instance Execute on each entry, which prefers the delegate and otherwise looks the method up
 * once and keeps the result. Remap replaces entries after a clone, so that named methods and their
 * object arguments refer to the cloned objects.
 */
using System.Reflection;

namespace Tapclear.Engine.UI;

/// <summary>
/// A callback the toolkit invokes (button clicks, tween ends, input submits): either a delegate, or a
/// method of a target component named in a scene, called with stored arguments.
/// </summary>
public sealed class EventDelegate
{
    /// <summary>A stored argument of a named-method callback.</summary>
    public sealed class Parameter
    {
        public object? value;

        public Parameter() { }

        public Parameter(object? value) { this.value = value; }
    }

    /// <summary>
    /// When set, this decides the form: Execute runs it and ignores target, methodName and
    /// parameters.
    /// </summary>
    private readonly Action? m_action;
    private MethodInfo? m_method;
    /// <summary>
    /// Kept apart from m_method so that a failed lookup is remembered too. Changing target or
    /// methodName after the first lookup does not start another.
    /// </summary>
    private bool m_methodResolved;

    public Component? target;
    public string? methodName;
    public Parameter[] parameters = [];
    /// <summary>Removed from its list after it has run once.</summary>
    public bool oneShot;

    public EventDelegate(Action action)
    {
        m_action = action;
    }

    /// <summary>
    /// The number of args matters as well as the name, since the lookup selects the method by both.
    /// </summary>
    public EventDelegate(Component target, string methodName, params object?[] args)
    {
        this.target = target;
        this.methodName = methodName;
        parameters = new Parameter[args.Length];
        for (int i = 0; i < args.Length; i++)
            parameters[i] = new Parameter(args[i]);
    }

    /// <summary>
    /// Checks only that there is something to call; a named method that does not exist still counts
    /// as valid.
    /// </summary>
    public bool isValid => m_action != null || (target != null && !string.IsNullOrEmpty(methodName));

    /// <summary>
    /// Delegate equality compares target and method, so a new delegate for the same instance method
    /// matches. Named-method callbacks never match.
    /// </summary>
    public bool Matches(Action action) => m_action != null && m_action == action;

    /// <summary>Runs the callback; false (and a log line) when a named method cannot be found or called.</summary>
    public bool Execute()
    {
        if (m_action != null)
        {
            m_action();
            return true;
        }
        if (target == null || string.IsNullOrEmpty(methodName))
            return false;
        if (!m_methodResolved)
        {
            m_methodResolved = true;
            m_method = FindMethod(target.GetType(), methodName, parameters.Length);
        }
        if (m_method == null)
        {
            EngineLog.Error("[EventDelegate] no method " + methodName + " with " + parameters.Length + " arguments on " + target.GetType().Name);
            return false;
        }
        object?[] args = new object?[parameters.Length];
        for (int i = 0; i < args.Length; i++)
            args[i] = parameters[i].value;
        // The method's return value is dropped. An exception it throws reaches the caller wrapped
        // in TargetInvocationException, whereas one from m_action arrives unwrapped.
        m_method.Invoke(target, args);
        return true;
    }

    /// <summary>
    /// Searches each type's own methods from the derived class upwards, because reflection on a
    /// derived type does not return private methods of its bases. The most derived match wins;
    /// parameter types are not compared.
    /// </summary>
    private static MethodInfo? FindMethod(Type type, string name, int argCount)
    {
        for (Type? t = type; t != null; t = t.BaseType)
        {
            foreach (MethodInfo mi in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (mi.Name == name && mi.GetParameters().Length == argCount)
                    return mi;
            }
        }
        return null;
    }

    /// <summary>After a clone: the list's named-method callbacks are copied to point at the clone's components.</summary>
    public static void Remap(List<EventDelegate> list, IReadOnlyDictionary<object, object> map)
    {
        for (int i = 0; i < list.Count; i++)
        {
            EventDelegate d = list[i];
            // Delegate callbacks have no target by default and stay as they are, as do targets
            // outside the map.
            if (d.target == null || !map.TryGetValue(d.target, out object? o) || o is not Component c)
                continue;
            object?[] args = new object?[d.parameters.Length];
            for (int k = 0; k < args.Length; k++)
            {
                object? v = d.parameters[k].value;
                // Arguments that are themselves cloned objects are swapped for their clones; other
                // values carry over.
                args[k] = v != null && map.TryGetValue(v, out object? mv) ? mv : v;
            }
            // A new instance leaves the old callback untouched for any other holder and starts
            // with no cached lookup.
            list[i] = new EventDelegate(c, d.methodName ?? string.Empty, args) { oneShot = d.oneShot };
        }
    }

    /// <summary>Runs every callback of the list in order; one-shot callbacks are removed.</summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list == null)
            return;
        for (int i = 0; i < list.Count;)
        {
            EventDelegate d = list[i];
            d.Execute();
            // The callback may have edited the list, so the entry is removed only if it is still
            // at this index. After a removal i stays put: with a one-shot A before B, B moves to
            // index 0 and runs next. If a callback throws, the pass ends there and its entry
            // remains.
            if (i < list.Count && list[i] == d && d.oneShot)
                list.RemoveAt(i);
            else
                i++;
        }
    }

    /// <summary>
    /// True as soon as one entry is valid; a null or empty list gives false.
    /// </summary>
    public static bool IsValid(List<EventDelegate>? list)
    {
        if (list == null)
            return false;
        foreach (EventDelegate d in list)
            if (d.isValid)
                return true;
        return false;
    }

    /// <summary>Replaces the list's callbacks with one.</summary>
    public static EventDelegate Set(List<EventDelegate> list, Action action)
    {
        list.Clear();
        EventDelegate d = new(action);
        list.Add(d);
        return d;
    }

    public static void Set(List<EventDelegate> list, EventDelegate del)
    {
        list.Clear();
        list.Add(del);
    }

    /// <summary>
    /// An action already in the list is not added twice: the existing entry is returned with its
    /// own oneShot unchanged.
    /// </summary>
    public static EventDelegate Add(List<EventDelegate> list, Action action, bool oneShot = false)
    {
        foreach (EventDelegate e in list)
            if (e.Matches(action))
                return e;
        EventDelegate d = new(action) { oneShot = oneShot };
        list.Add(d);
        return d;
    }

    public static void Add(List<EventDelegate> list, EventDelegate del, bool oneShot = false)
    {
        // Overwrites the callback's own flag, even when the argument is left at its default; no
        // duplicate check is made here.
        del.oneShot = oneShot;
        list.Add(del);
    }

    /// <summary>
    /// Removes only the first match and reports whether there was one.
    /// </summary>
    public static bool Remove(List<EventDelegate> list, Action action)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Matches(action))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Compares by reference, so it needs the very instance that was added.
    /// </summary>
    public static bool Remove(List<EventDelegate> list, EventDelegate del) => list.Remove(del);
}

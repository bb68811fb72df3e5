/*
 * Copies a live object tree in three passes, all inside one open SceneBuild. CloneTree builds the
 * objects and attaches memberwise copies of the components, noting each source and its clone in a
 * shared map. Remap then visits the fields that FieldsOf picked for the component's type and swaps
 * mapped references for their clones; last, components that implement ICloneFixup receive the map.
 * A field may point anywhere in the tree, so the map must be complete before the first Remap.
 * Awake and OnEnable wait for the outermost build to close, when the references are already in
 * place.
 */
using System.Collections;
using System.Reflection;

namespace Tapclear.Engine;

/// <summary>
/// A component that fixes up its own references after it was cloned (for references the cloner cannot
/// see, such as ones held inside delegates or dictionaries). The map sends source objects, transforms
/// and components to their clones.
/// </summary>
public interface ICloneFixup
{
    /// <summary>
    /// Runs on the clone after its fields were remapped and before its Awake. Objects outside the
    /// source tree have no entry in the map, so a missed look-up means the old reference stays
    /// valid.
    /// </summary>
    void OnCloned(IReadOnlyDictionary<object, object> map);
}

/// <summary>
/// Deep copy of a live object tree: objects, transforms and components. Each component is copied field by
/// field; references to objects, transforms or components inside the source tree are sent to their clones,
/// lists and arrays are copied (with their elements sent the same way), dictionaries, sets and queues are
/// copied as they are, everything else (delegates included) is shared.
/// </summary>
internal static class SceneCloner
{
    /// <summary>
    /// Tells Remap how to treat a field. A field whose type matches none of these is not recorded
    /// and keeps what the memberwise copy gave it.
    /// </summary>
    private enum FieldKind : byte { SceneRef, List, Array, CopyCollection }

    private readonly record struct CloneField(FieldInfo Field, FieldKind Kind);

    private static readonly Dictionary<Type, CloneField[]> s_fields = new();

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        // Keys are compared by reference, so a component type that overrides Equals cannot make
        // two source objects share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component source, Component clone)>();
        SceneObject root;
        // Stays open over all the passes, so Attach queues the copies instead of waking them with
        // fields that still point into the source tree.
        using (SceneBuild.Begin())
        {
            root = CloneTree(original, parent, map, components);
            foreach ((Component _, Component clone) in components)
                Remap(clone, map);
            foreach ((Component _, Component clone) in components)
            {
                if (clone is ICloneFixup fix)
                {
                    // A fix-up that throws is logged under its clone's type, and the remaining
                    // ones still run.
                    try
                    {
                        fix.OnCloned(map);
                    }
                    catch (Exception e)
                    {
                        clone.LogException("OnCloned", e);
                    }
                }
            }
        }
        return root;
    }

    private static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> components)
    {
        var dst = new SceneObject(src.Name, parent) { Layer = src.Layer };
        // Done before any component is attached, so switching the copy off has no component to
        // call.
        if (!src.ActiveSelf)
            dst.SetActive(false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (Component c in src.Components)
        {
            // A skipped component gets no map entry, so a reference to it from another component
            // is left unchanged.
            if (c.m_destroyed)
                continue;
            Component copy = c.CloneForInstantiate();
            map[c] = copy;
            components.Add((c, copy));
            dst.Attach(copy);
        }
        // Children come after their parent's components, which puts parents first in the list and
        // in the order of waking.
        for (int i = 0; i < src.Transform.ChildCount; i++)
            CloneTree(src.Transform.GetChild(i).SceneObject, dst.Transform, map, components);
        return dst;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (CloneField f in FieldsOf(clone.GetType()))
        {
            object? value = f.Field.GetValue(clone);
            if (value == null)
                continue;
            switch (f.Kind)
            {
                // A target outside the source tree is not in the map; the clone then goes on
                // sharing it with the source.
                case FieldKind.SceneRef:
                    if (map.TryGetValue(value, out object? repl))
                        f.Field.SetValue(clone, repl);
                    break;
                case FieldKind.List:
                {
                    // The memberwise copy still holds the source's own list, so a new one is
                    // filled. With A inside the tree and B outside, [A, null, B] becomes [clone of
                    // A, null, B].
                    var source = (IList)value;
                    var list = (IList)Activator.CreateInstance(value.GetType(), source.Count)!;
                    foreach (object? item in source)
                        list.Add(item != null && map.TryGetValue(item, out object? r) ? r : item);
                    f.Field.SetValue(clone, list);
                    break;
                }
                // Entries are not looked up in the map: scene references among them still lead to
                // the source tree unless OnCloned replaces them.
                case FieldKind.CopyCollection:
                    // A collection of the clone's own: same contents, not the same instance.
                    f.Field.SetValue(clone, CopyCollection(value));
                    break;
                case FieldKind.Array:
                {
                    var array = (Array)((Array)value).Clone();
                    // Elements of a value type cannot be references into the tree, so the shallow
                    // copy is already final for them.
                    if (!array.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < array.Length; i++)
                        {
                            object? item = array.GetValue(i);
                            if (item != null && map.TryGetValue(item, out object? r))
                                array.SetValue(r, i);
                        }
                    }
                    f.Field.SetValue(clone, array);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Reflects over a component type once and caches the result; the lock covers both the look-up
    /// and the filling of the cache.
    /// </summary>
    private static CloneField[] FieldsOf(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out CloneField[]? cached))
                return cached;
            var result = new List<CloneField>();
            // Climbs class by class because GetFields leaves out the private fields of base
            // classes, while DeclaredOnly keeps inherited fields from being listed twice. It stops
            // below Component, whose state CloneForInstantiate handles.
            for (Type? t = type; t != null && t != typeof(Component); t = t.BaseType)
            {
                foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                    | BindingFlags.DeclaredOnly))
                {
                    Type ft = field.FieldType;
                    // A field typed as object may hold a scene reference, so it is included; for
                    // any other value the map look-up misses and nothing is written.
                    if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Transform).IsAssignableFrom(ft)
                        || typeof(Component).IsAssignableFrom(ft) || ft == typeof(object))
                        result.Add(new CloneField(field, FieldKind.SceneRef));
                    else if (IsList(ft))
                        result.Add(new CloneField(field, FieldKind.List));
                    else if (ft.IsArray && ft.GetArrayRank() == 1)
                        result.Add(new CloneField(field, FieldKind.Array));
                    else if (ft.IsGenericType && (ft.GetGenericTypeDefinition() == typeof(Dictionary<,>)
                        || ft.GetGenericTypeDefinition() == typeof(HashSet<>) || ft.GetGenericTypeDefinition() == typeof(Queue<>)))
                        result.Add(new CloneField(field, FieldKind.CopyCollection));
                }
            }
            CloneField[] arr = result.ToArray();
            s_fields[type] = arr;
            return arr;
        }
    }

    private static object CopyCollection(object value)
    {
        Type t = value.GetType();
        Type def = t.GetGenericTypeDefinition();
        Type[] args = t.GetGenericArguments();
        if (def == typeof(Queue<>))
            return t.GetConstructor(new[] { typeof(IEnumerable<>).MakeGenericType(args) })!.Invoke(new[] { value });
        // Both constructors used here take a comparer, which is passed on so that the copy finds
        // keys as the source does, for example ignoring case.
        Type source = def == typeof(Dictionary<,>)
            ? typeof(IDictionary<,>).MakeGenericType(args)
            : typeof(IEnumerable<>).MakeGenericType(args);
        Type comparerType = typeof(IEqualityComparer<>).MakeGenericType(args[0]);
        object? comparer = t.GetProperty("Comparer")?.GetValue(value);
        return t.GetConstructor(new[] { source, comparerType })!.Invoke(new[] { value, comparer });
    }

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}

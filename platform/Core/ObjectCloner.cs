/*
 * Copies object trees in two passes: CopyTree builds the new objects and records each original
 * with its counterpart in a map, then Remap uses the finished map to redirect references. CopyInto
 * does the same for one childless object but refills an existing copy, and relies on the match
 * that SameShape tests. The maps and lists are scratch kept per thread, while the field lists
 * found by reflection are shared by all threads. Results belong to no world until the caller
 * adopts them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Loopmoji.Platform;

/// <summary>
/// Deep copies of object trees, templates or live objects alike. Every reference that
/// points into the copied tree (a gun's muzzle child, a button bound to a behaviour of the
/// same panel) is remapped to its counterpart in the copy; references outside stay as
/// they are. Field lists are cached per type, so cloning a small template is cheap.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Func<object, object> memberwiseClone = CreateMemberwiseClone();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> remappableFields = [];

    // Worlds on other threads clone at the same time: each thread keeps its own scratch.
    [ThreadStatic]
    private static Stack<Dictionary<object, object>>? mapPoolOfThread;
    /// <summary>
    /// A thread-static initializer would run on one thread only, so the stacks are created at first
    /// use on each thread. Being stacks, they let a copy that starts inside another take its own
    /// map.
    /// </summary>
    [ThreadStatic]
    private static Stack<List<Component>>? listPoolOfThread;

    /// <summary>
    /// The returned root has no parent, no world and id 0, and still bears the source's name;
    /// World.CloneFrom sets the rest.
    /// </summary>
    public static GameObject Copy(GameObject source)
    {
        var mapPool = mapPoolOfThread ??= new();
        var listPool = listPoolOfThread ??= new();
        // Keys compare by reference, so a component type that overrides Equals can't be mistaken
        // for another.
        var map = mapPool.Count > 0 ? mapPool.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = listPool.Count > 0 ? listPool.Pop() : [];
        try
        {
            var root = CopyTree(source, null, map, copies);
            // Remapping waits for the whole tree, since a component may refer to an object copied
            // after it.
            foreach (var component in copies)
                Remap(component, map);
            return root;
        }
        finally
        {
            // Clearing also happens after an exception; leftover entries would keep old trees in
            // memory and redirect references in the next copy.
            map.Clear();
            copies.Clear();
            mapPool.Push(map);
            listPool.Push(copies);
        }
    }

    /// <summary>
    /// Makes <paramref name="target"/>, a destroyed copy of the childless <paramref name="source"/>
    /// with the same components, a fresh copy of it again: the same values a new copy would get.
    /// </summary>
    public static void CopyInto(GameObject source, GameObject target)
    {
        var mapPool = mapPoolOfThread ??= new();
        var map = mapPool.Count > 0 ? mapPool.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        try
        {
            target.Tag = source.Tag;
            target.ActiveSelf = source.ActiveSelf;
            // Not taken from the source: a new copy starts with false too.
            target.KeepOnLoad = false;
            target.IsDestroyed = false;
            target.destroyRequested = false;
            map[source] = target;
            map[source.Transform] = target.Transform;
            TakeLocalPose(source.Transform, target.Transform);
            // Index 0 is the Transform that the GameObject constructor adds; its pose is copied
            // above, and a full field copy would overwrite its parent and children.
            for (var i = 1; i < source.components.Count; i++)
            {
                var from = source.components[i];
                var to = target.components[i];
                FieldCopier.Copy(from, to);
                // The field copy has just overwritten the owner with the source's object, so it is
                // set back before OnCloned can read it.
                to.GameObject = target;
                to.OnCloned(from);
                map[from] = to;
            }
            for (var i = 1; i < target.components.Count; i++)
                Remap(target.components[i], map);
        }
        finally
        {
            map.Clear();
            mapPool.Push(map);
        }
    }

    /// <summary>True when <paramref name="copy"/> still has the shape of <paramref name="source"/>: no children, the same component types in order.</summary>
    public static bool SameShape(GameObject source, GameObject copy)
    {
        // CopyInto pairs components by index and doesn't visit children, so a copy that gained a
        // child or a component can't be refilled.
        if (source.Transform.children.Count > 0 || copy.Transform.children.Count > 0 || source.components.Count != copy.components.Count)
            return false;
        for (var i = 0; i < source.components.Count; i++)
        {
            if (source.components[i].GetType() != copy.components[i].GetType())
                return false;
        }
        return true;
    }

    /// <summary>
    /// Adds the tree's objects to the map and its cloned components to copies, parents before
    /// children, so sibling order is kept. Components go straight into the list rather than through
    /// Attach.
    /// </summary>
    private static GameObject CopyTree(GameObject source, GameObject? parent, Dictionary<object, object> map, List<Component> copies)
    {
        var copy = new GameObject(source.Name, null)
        {
            Tag = source.Tag,
            ActiveSelf = source.ActiveSelf,
        };
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        TakeLocalPose(source.Transform, copy.Transform);
        // The local pose is already set and must stay as it is relative to the new parent.
        if (parent is not null)
            copy.Transform.SetParent(parent.Transform, keepWorldPose: false);
        foreach (var component in source.components)
        {
            // The constructor has made the copy's own Transform; a memberwise clone would share
            // the source's list of children.
            if (component is Transform)
                continue;
            // No constructor runs, and reference fields still point at the source's objects until
            // Remap.
            var clone = (Component)memberwiseClone(component);
            clone.GameObject = copy;
            clone.OnCloned(component);
            copy.components.Add(clone);
            map[component] = clone;
            copies.Add(clone);
        }
        foreach (var child in source.Transform.children)
            CopyTree(child.GameObject, copy, map, copies);
        return copy;
    }

    /// <summary>
    /// Goes through the property setters so that cached world matrices are marked stale.
    /// </summary>
    private static void TakeLocalPose(Transform from, Transform to)
    {
        to.LocalPosition = from.LocalPosition;
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void Remap(Component component, Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    break;
                case Delegate callback:
                    // Rebinds a callback whose target was itself copied, so a button in the copy
                    // calls the copy's behaviour. One bound to an outside object or to a static
                    // method stays as it is.
                    if (callback.Target is not null && map.TryGetValue(callback.Target, out var target))
                        field.SetValue(component, Delegate.CreateDelegate(callback.GetType(), target, callback.Method));
                    break;
                case Array array:
                    field.SetValue(component, RemapArray(array, map));
                    break;
                default:
                    if (map.TryGetValue(value, out var mapped))
                        field.SetValue(component, mapped);
                    break;
            }
        }
    }

    private static Array RemapArray(Array array, Dictionary<object, object> map)
    {
        Array? copy = null;
        for (var i = 0; i < array.Length; i++)
        {
            var item = array.GetValue(i);
            if (item is not null && map.TryGetValue(item, out var mapped))
            {
                // The clone still shares this array with the source, so the first hit duplicates
                // it before writing. For [outside, child, null] the duplicate is made at i = 1 and
                // only that slot changes; with no hit the shared array is kept.
                copy ??= (Array)array.Clone();
                copy.SetValue(mapped, i);
            }
        }
        return copy ?? array;
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (remappableFields.TryGetValue(type, out var cached))
            return cached;
        var fields = new List<FieldInfo>();
        // Reflection doesn't return a base class's private fields for a derived type, so each
        // level is read by itself. The walk stops at Component, whose GameObject is set during
        // cloning.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsRemappable(field.FieldType))
                    fields.Add(field);
            }
        }
        cached = [.. fields];
        // Two threads may build the same list at once; the contents are equal, so it doesn't
        // matter which one stays.
        remappableFields[type] = cached;
        return cached;
    }

    private static bool IsRemappable(Type type)
    {
        if (type.IsArray)
            return IsRemappable(type.GetElementType()!);
        // Fields of other types, such as a List or an interface, are skipped: the copy keeps the
        // source's reference unless OnCloned replaces it.
        return type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type) || type == typeof(object);
    }

    private static Func<object, object> CreateMemberwiseClone()
    {
        // MemberwiseClone is protected, hence the reflection. The delegate takes the instance as
        // its argument, which spares a reflective call per component.
        var method = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
        return method.CreateDelegate<Func<object, object>>();
    }
}

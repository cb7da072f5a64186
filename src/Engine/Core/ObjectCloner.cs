/*
 * Copies an object tree in two passes. Clone checks the depth, then CloneTree has CreateShell
 * build inactive game objects with unfilled components and record pairs of source and copy in a
 * map. Field values follow only afterwards, because Remap can redirect a reference only once its
 * target is in that map. The root is activated last, so code that wakes with it sees filled-in
 * objects. Field lists found by reflection stay in a static cache, used under a lock and emptied
 * by type through Forget.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Marks a non-public field whose value is copied when an object is cloned or read from a template.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>Marks a public field that is not copied when an object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonSerializedFieldAttribute : Attribute { }

/// <summary>
/// Clones scene objects: the whole tree, each component with its public and [SerializeField]
/// fields. References to objects inside the cloned tree are redirected to their copies;
/// references outside it are kept. Awake runs on the clone at once (when it is active).
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// Collects the matching keys first, so that removing entries does not disturb the enumeration.
    /// CopyableFields rebuilds a forgotten entry when the type is next asked for.
    /// </summary>
    internal static void Forget(Func<Type, bool> which)
    {
        lock (FieldCache)
            foreach (var t in FieldCache.Keys.Where(which).ToList()) FieldCache.Remove(t);
    }

    /// <summary>
    /// Deepest object tree a clone is made of (the root is level 1). Cloning and activating walk the
    /// tree recursively, so a deeper tree is refused with an error instead of overflowing the stack.
    /// </summary>
    public const int MaxTreeDepth = 1000;

    public static T Clone<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        if (original is null || original.IsDestroyed) throw new ArgumentException("The object you want to instantiate is null.", nameof(original));
        var rootOfCopy = original switch { GameObject g => g, Component c => c.GameObject, _ => null };
        // Checked before anything is created, so a refused tree leaves no partial clone behind.
        if (rootOfCopy is not null && DepthExceeds(rootOfCopy.Transform, MaxTreeDepth))
            throw new ArgumentException($"'{original.Name}' cannot be instantiated: its object tree is more than {MaxTreeDepth} levels deep.", nameof(original));
        switch (original)
        {
            case GameObject go:
                return (T)(EngineObject)CloneTree(go, parent, worldPositionStays, out _);
            case Component c:
                // The component's whole game object is copied with its children, and the map then
                // gives the copy that stands for c.
                var copy = CloneTree(c.GameObject, parent, worldPositionStays, out var map);
                return (T)map[c];
            default:
                throw new ArgumentException($"Objects of type {original.GetType().Name} cannot be instantiated.", nameof(original));
        }
    }

    private static GameObject CloneTree(GameObject original, Transform? parent, bool worldPositionStays, out Dictionary<EngineObject, EngineObject> map)
    {
        // Keyed by identity, so an overridden Equals cannot make two source objects share an
        // entry.
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = CreateShell(original, map);
        if (parent is not null) root.Transform.SetParent(parent, false);
        CopyTransform(original.Transform, root.Transform);
        // The local values copied above are relative to the new parent. With an unrotated,
        // unscaled parent at x = 10 and an unparented original at x = 3, the clone would stand at
        // 13; setting the world position brings it back to 3. Scale keeps its local value.
        if (worldPositionStays && parent is not null)
        {
            root.Transform.Position = original.Transform.Position;
            root.Transform.Rotation = original.Transform.Rotation;
        }
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && src is not Transform) CopyFields(sc, dc, map);
        foreach (var (src, dst) in map.ToArray())
            if (src is Transform st && dst is Transform dt) CopyFields(st, dt, map);
        // Runs after both field passes, so OnCloned finds copied values and redirected references
        // in place.
        foreach (var dst in map.Values)
            if (dst is Transform t) t.OnCloned();
        // Children already have their own active flag set, but wait under the inactive root until
        // here. The clone of an inactive original stays inactive.
        if (original.ActiveSelf) root.SetActive(true);
        return root;
    }

    /// <summary>Whether the tree under root goes deeper than max levels; walks without recursion.</summary>
    internal static bool DepthExceeds(Transform root, int max)
    {
        var pending = new Stack<(Transform node, int depth)>();
        pending.Push((root, 1));
        while (pending.Count > 0)
        {
            var (node, depth) = pending.Pop();
            // With max 1000, a chain of 1000 nodes passes and a node at depth 1001 ends the walk
            // with true.
            if (depth > max) return true;
            foreach (var child in node.ChildList) pending.Push((child, depth + 1));
        }
        return false;
    }

    private static GameObject CreateShell(GameObject original, Dictionary<EngineObject, EngineObject> map)
    {
        var go = new GameObject(original.Name, null, Type.EmptyTypes);
        // Kept inactive while components and children are added, so they do not wake before their
        // fields are filled.
        go.SetActive(false);
        go.Layer = original.Layer;
        go.Tag = original.Tag;
        // Must come before the map entry for the transform, which reads go.Transform once the
        // derived type was added.
        if (original.Transform.GetType() != typeof(Transform)) go.AddComponent(original.Transform.GetType());
        map[original] = go;
        map[original.Transform] = go.Transform;
        foreach (var c in original.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Reuses a component go already has, unless it is the copy of another source. For two
            // components of one type, the first copy is in the map when the second is reached, so
            // another is added.
            var existing = go.ComponentList.FirstOrDefault(x => x.GetType() == c.GetType() && !map.ContainsValue(x));
            var copy = existing ?? go.AddComponent(c.GetType());
            map[c] = copy;
            // CopyableFields stops at Behaviour, so the disabled state has to be carried over
            // here.
            if (c is Behaviour ob && copy is Behaviour cb && !ob.Enabled) cb.Enabled = false;
        }
        foreach (var child in original.Transform.ChildList)
        {
            if (child.IsDestroyed) continue;
            var cc = CreateShell(child.GameObject, map);
            cc.Transform.SetParent(go.Transform, false);
            CopyTransform(child, cc.Transform);
            if (child.GameObject.ActiveSelf) cc.SetActive(true);
        }
        return go;
    }

    private static void CopyTransform(Transform src, Transform dst)
    {
        dst.LocalPosition = src.LocalPosition;
        dst.LocalRotation = src.LocalRotation;
        dst.LocalScale = src.LocalScale;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in CopyableFields(src.GetType()))
            f.SetValue(dst, Remap(f.GetValue(src), map, 0));
    }

    /// <summary>
    /// Hands out the cached array itself, so callers must not change its elements.
    /// </summary>
    internal static FieldInfo[] CopyableFields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection does not return a base type's private fields for a derived type, so each
            // level is read separately, up to the engine's own base classes.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(EngineObject); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.IsLiteral) continue;
                    if (f.IsDefined(typeof(NonSerializedFieldAttribute)) || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // A reference that is not in the map, such as one to a skipped destroyed child,
                // keeps pointing at the existing object.
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string:
                return value;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map, depth + 1), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, map, depth + 1));
                return copy;
            }
            default:
            {
                var t = value.GetType();
                // Values returned here are not taken apart: a struct keeps the references it
                // holds, and an unmarked class instance is shared with the original. The depth
                // limit also ends cycles: data objects at depths 0 to 8 are copied, one at depth 9
                // is shared.
                if (depth > 8 || t.IsValueType || !t.IsDefined(typeof(SerializableAttribute)) || t.IsSubclassOf(typeof(Delegate))) return value;
                // Needs a parameterless constructor, public or not; fields skipped below keep the
                // values it gave them.
                var copy = Activator.CreateInstance(t, true)!;
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    // Run-time state of a data object (an event's code-added listeners) starts fresh in the clone.
                    if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    f.SetValue(copy, Remap(f.GetValue(value), map, depth + 1));
                }
                return copy;
            }
        }
    }
}

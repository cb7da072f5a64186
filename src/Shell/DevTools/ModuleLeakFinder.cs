/*
 * Searches the object graph from a queue of object, path text and depth, to show what still refers
 * to a module. Find seeds the queue with the caller's roots, static field values of selected
 * assemblies and the state HostStateOf fetches; its main loop then records matches and queues what
 * other objects refer to. Failed reads are skipped, so an empty result does not prove that nothing
 * holds the module.
 */
using System.Collections;
using System.Reflection;

namespace Shell.DevTools;

/// <summary>
/// Development builds: when an unloaded game module stays in memory, the paths from the static
/// fields of the program, the shell, the engine and the libraries they use (and any extra roots)
/// to objects, delegates or types of that module, breadth first. Slow; only for the diagnosis.
/// </summary>
public static class ModuleLeakFinder
{
    /// <summary>The paths to <paramref name="target"/> or another assembly of its collectible load context (the module's companions).</summary>
    public static List<string> Find(Assembly target, IEnumerable<(object Root, string Name)>? roots = null, int maxDepth = 16)
    {
        var context = System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(target);
        // A collectible context unloads as a whole, so a held companion keeps the target too; in
        // any other context only the target itself counts.
        var targets = context is { IsCollectible: true } ? context.Assemblies.ToHashSet() : new HashSet<Assembly> { target };
        bool Of(Type? t) => t is not null && targets.Contains(t.Assembly);
        var found = new List<string>();
        // Compares by identity, so an overridden Equals cannot merge two objects, and cycles end.
        // Breadth-first order means the path kept for an object is a shortest one.
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<(object, string, int)>();
        foreach (var (root, name) in roots ?? Array.Empty<(object, string)>()) queue.Enqueue((root, name, 0));
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (targets.Contains(asm) || asm.IsDynamic) continue;
            var n = asm.GetName().Name ?? "";
            if (!(n.StartsWith("Shell") || n.StartsWith("Engine") || n.StartsWith("Newtonsoft") || n.StartsWith("DevServer") || n == "Game")) continue;
            Type[] types;
            try { types = asm.GetTypes(); } catch { continue; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    object? v;
                    try { v = f.GetValue(null); } catch { continue; }
                    if (v is not null) queue.Enqueue((v, t.FullName + "." + f.Name, 0));
                }
                // A subsystem's state object of the running host (a nested "HostStatics" read through HostState<T>).
                if (t.Name == "HostStatics" && HostStateOf(t) is { } state) queue.Enqueue((state, t.FullName + " (host state)", 0));
            }
        }
        while (queue.Count > 0 && found.Count < 20)
        {
            var (o, path, depth) = queue.Dequeue();
            if (o is string || o.GetType().IsPrimitive || !seen.Add(o)) continue;
            var type = o.GetType();
            // An Action over a module method has a system type, so delegates and Type objects are
            // also judged by what they point at. A match is not expanded further.
            if (Of(type) || (o is Delegate d && Of(d.Method.DeclaringType)) || (o is Type held && Of(held))) { found.Add(path + " : " + type.FullName); continue; }
            // Tested after the match: with maxDepth 16, an object at depth 16 can still be
            // reported, but its contents are not queued.
            if (o is Type || o is MemberInfo || o is Assembly || depth >= maxDepth) continue;
            if (o is Delegate del)
            {
                foreach (var h in del.GetInvocationList()) if (h.Target is not null) queue.Enqueue((h.Target, path + "->target(" + h.Method.Name + ")", depth + 1));
                continue;
            }
            if (o is IEnumerable e && o is not string && type.IsArray | type.Namespace?.StartsWith("System") == true)
            {
                int i = 0;
                // Null items still advance i, so the printed index is the true position; if
                // enumeration throws, items already queued stay.
                try { foreach (var item in e) { if (item is not null) queue.Enqueue((item, path + "[" + i + "]" + (item is Component c ? "(" + c.GameObject.Name + (c.IsDestroyed ? ", destroyed" : "") + ")" : ""), depth + 1)); if (++i > 5000) break; } } catch { }
            }
            // GetFields omits private fields of base classes, so each level is asked for its own.
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.FieldType.IsPrimitive || f.FieldType.IsPointer) continue;
                    object? v;
                    try { v = f.GetValue(o); } catch { continue; }
                    if (v is not null) queue.Enqueue((v, path + "." + f.Name, depth + 1));
                }
        }
        return found;
    }

    private static object? HostStateOf(Type statics)
    {
        // MakeGenericType throws ArgumentException when the type breaks a constraint; that counts
        // as no state.
        try { return typeof(HostState<>).MakeGenericType(statics).GetProperty(nameof(HostState<object>.IfMade))?.GetValue(null); }
        catch (ArgumentException) { return null; }
    }
}

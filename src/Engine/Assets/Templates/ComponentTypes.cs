using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds component classes by the name a template gives them: a full name ("Engine.UI.Image") or a
/// short class name ("Image") looked up over the loaded assemblies. Each assembly's classes are
/// indexed by short name once (only assemblies that can hold a subclass of the wanted base, those
/// that are or depend on its assembly); hits are cached. A miss indexes assemblies loaded since and
/// is looked up again next time, since a code module loaded later may bring the type.
/// </summary>
public static class ComponentTypes
{
    private static readonly object IndexLock = new();
    private static readonly Dictionary<Assembly, Dictionary<string, List<Type>>> ByShortName = new();
    private static readonly Dictionary<(Assembly, Assembly), bool> DependsCache = new();

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The component type of that name; throws when none or several match.</summary>
    public static Type Resolve(string name) => Resolve(name, typeof(Component));

    /// <summary>A type of that name assignable to baseType; throws when none or several match.</summary>
    public static Type Resolve(string name, Type baseType)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new TemplateValueException("a type name is empty");
        string key = baseType.FullName + "|" + name;
        if (S.Cache.TryGetValue(key, out var hit)) return hit;

        var found = new List<Type>();
        lock (IndexLock)
        {
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                if (asm.IsDynamic || !CanHoldSubclass(asm, baseType.Assembly)) continue;
                var exact = asm.GetType(name, throwOnError: false);
                if (exact is not null && IsUsable(exact, baseType)) { found.Clear(); found.Add(exact); break; }
                if (!IndexOf(asm).TryGetValue(name, out var named)) continue;
                foreach (var t in named)
                    if (IsUsable(t, baseType) && !found.Contains(t)) found.Add(t);
            }
        }
        if (found.Count == 0)
            throw new TemplateValueException($"unknown {KindName(baseType)} type '{name}'");
        if (found.Count > 1)
            throw new TemplateValueException($"the type name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}; use the full name");
        S.Cache[key] = found[0];
        return found[0];
    }

    /// <summary>Forgets what was found in <paramref name="module"/> (a code module about to be unloaded).</summary>
    internal static void Forget(Assembly module)
    {
        foreach (var hit in S.Cache.Where(h => h.Value.Assembly == module).ToList()) S.Cache.TryRemove(hit.Key, out _);
        lock (IndexLock)
        {
            ByShortName.Remove(module);
            foreach (var pair in DependsCache.Keys.Where(k => k.Item1 == module || k.Item2 == module).ToList()) DependsCache.Remove(pair);
        }
    }

    /// <summary>Forgets the index and the cache (the next look-ups start cold).</summary>
    internal static void ForgetIndex()
    {
        S.Cache.Clear();
        lock (IndexLock) { ByShortName.Clear(); DependsCache.Clear(); }
    }

    private static Dictionary<string, List<Type>> IndexOf(Assembly asm)
    {
        if (ByShortName.TryGetValue(asm, out var index)) return index;
        index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var t in LoadableTypes(asm))
        {
            if (!t.IsClass || t.IsAbstract || t.IsGenericTypeDefinition) continue;
            if (!index.TryGetValue(t.Name, out var list)) index[t.Name] = list = new List<Type>(1);
            list.Add(t);
        }
        ByShortName[asm] = index;
        return index;
    }

    /// <summary>Whether asm can define a subclass of a type of baseAssembly: it is that assembly, or it references it (directly or through loaded assemblies).</summary>
    private static bool CanHoldSubclass(Assembly asm, Assembly baseAssembly)
    {
        if (asm == baseAssembly) return true;
        if (DependsCache.TryGetValue((asm, baseAssembly), out bool known)) return known;
        DependsCache[(asm, baseAssembly)] = false; // breaks reference cycles while looking
        bool depends = false;
        var loaded = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var reference in SafeReferences(asm))
        {
            if (AssemblyName.ReferenceMatchesDefinition(reference, baseAssembly.GetName())) { depends = true; break; }
            var referenced = loaded.FirstOrDefault(a => !a.IsDynamic && AssemblyName.ReferenceMatchesDefinition(reference, a.GetName()));
            if (referenced is not null && CanHoldSubclass(referenced, baseAssembly)) { depends = true; break; }
        }
        DependsCache[(asm, baseAssembly)] = depends;
        return depends;
    }

    private static AssemblyName[] SafeReferences(Assembly asm)
    {
        try { return asm.GetReferencedAssemblies(); }
        catch (Exception e) when (e is NotSupportedException or FileNotFoundException) { return Array.Empty<AssemblyName>(); }
    }

    private static string KindName(Type baseType) => baseType == typeof(Component) ? "component" : baseType.Name;

    private static bool IsUsable(Type t, Type baseType) => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition;

    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}

using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds component classes by the name a template gives them: a full name ("Engine.UI.Image") or a
/// short class name ("Image") looked up over the loaded assemblies. Hits are cached; a miss is
/// looked up again next time, since a code module loaded later may bring the type.
/// </summary>
public static class ComponentTypes
{
    private static readonly ConcurrentDictionary<string, Type> Cache = new(StringComparer.Ordinal);

    static ComponentTypes() => EngineRuntime.OnReset(Cache.Clear);

    /// <summary>The component type of that name; throws when none or several match.</summary>
    public static Type Resolve(string name) => Resolve(name, typeof(Component));

    /// <summary>A type of that name assignable to baseType; throws when none or several match.</summary>
    public static Type Resolve(string name, Type baseType)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new TemplateValueException("a type name is empty");
        string key = baseType.FullName + "|" + name;
        if (Cache.TryGetValue(key, out var hit)) return hit;

        var found = new List<Type>();
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            var exact = asm.GetType(name, throwOnError: false);
            if (exact is not null && IsUsable(exact, baseType)) { found.Clear(); found.Add(exact); break; }
            foreach (var t in LoadableTypes(asm))
                if (t.Name == name && IsUsable(t, baseType) && !found.Contains(t)) found.Add(t);
        }
        if (found.Count == 0)
            throw new TemplateValueException($"unknown {KindName(baseType)} type '{name}'");
        if (found.Count > 1)
            throw new TemplateValueException($"the type name '{name}' is ambiguous: {string.Join(", ", found.Select(t => t.FullName))}; use the full name");
        Cache[key] = found[0];
        return found[0];
    }

    private static string KindName(Type baseType) => baseType == typeof(Component) ? "component" : baseType.Name;

    private static bool IsUsable(Type t, Type baseType) => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition;

    private static IEnumerable<Type> LoadableTypes(Assembly asm)
    {
        try { return asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t is not null)!; }
    }
}

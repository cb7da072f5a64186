using System.Collections;
using System.Reflection;

namespace Shell.DevTools;

/// <summary>
/// Developer helpers that reach into the game module by name at run time: its classes, and their
/// methods, properties and fields whatever their visibility.
/// </summary>
public static class ZxReflectionUtility
{
    private const BindingFlags AnyMember = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
    private const BindingFlags DeclaredStatic = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Assembly? asm;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The code modules loaded into the process, in load order; tests substitute their own.</summary>
    internal static Func<IEnumerable<Assembly>> LoadedAssemblies { get; set; } = DefaultLoadedAssemblies;

    internal static IEnumerable<Assembly> DefaultLoadedAssemblies() => AppDomain.CurrentDomain.GetAssemblies();

    /// <summary>Forgets the module found so far (a reloaded module lives in a new load context).</summary>
    internal static void Forget() => S.asm = null;

    /// <summary>The game module, or null while it is not loaded; once found it is kept.</summary>
    public static Assembly? GameModule
    {
        get
        {
            if (S.asm is not null) return S.asm;
            foreach (var a in LoadedAssemblies())
            {
                if (a.GetName().Name == FileStrategy.HotFixDll)
                {
                    S.asm = a;
                    break;
                }
            }
            return S.asm;
        }
    }

    /// <summary>
    /// A method of the class: public or not, instance or class-level, including class-level
    /// methods inherited from base classes (private ones too). The most derived match wins.
    /// </summary>
    public static MethodInfo GetMethod(string className, string methodName) =>
        FindMethods(FindType(className), methodName).FirstOrDefault()
        ?? throw new InvalidOperationException("Can't find method " + methodName);

    /// <summary>Calls a class-level method with <paramref name="args"/>; among overloads, the first taking that many arguments.</summary>
    public static object? InvokeStaticMethod(string className, string methodName, object?[]? args)
    {
        var candidates = FindMethods(FindType(className), methodName).Where(m => m.IsStatic).ToList();
        if (candidates.Count == 0) throw new InvalidOperationException("Can't find method " + methodName);
        int argc = args?.Length ?? 0;
        var method = candidates.FirstOrDefault(m => m.GetParameters().Length == argc) ?? candidates[0];
        return method.Invoke(null, args);
    }

    /// <summary>A property the class declares or inherits for instances, or declares as class-level.</summary>
    public static PropertyInfo GetProperty(string className, string propName) =>
        FindType(className).GetProperty(propName, AnyMember)
        ?? throw new InvalidOperationException("Can't find property " + propName);

    /// <summary>A field the class declares or inherits for instances, or declares as class-level.</summary>
    public static FieldInfo GetField(string className, string fieldName) =>
        FindType(className).GetField(fieldName, AnyMember)
        ?? throw new InvalidOperationException("Can't find field " + fieldName);

    /// <summary>The fields of <paramref name="obj"/>'s type that pass <see cref="IsValid"/>, in the order the type reports them.</summary>
    public static List<FieldInfo> GetAllValidFields(object obj, bool ignoreEngineObject, bool ignoreAccessLimit)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var result = new List<FieldInfo>();
        foreach (var field in obj.GetType().GetFields(AnyMember))
            if (IsValid(field, ignoreEngineObject, ignoreAccessLimit)) result.Add(field);
        return result;
    }

    /// <summary>Whether a field's value can be shown as plain data under the two filters.</summary>
    public static bool IsValid(FieldInfo fieldInfo, bool ignoreEngineObject, bool ignoreAccessLimit)
    {
        Type t = fieldInfo.FieldType;
        if (ignoreEngineObject)
        {
            if (IsEngineObject(t)) return false;
            if (t.IsArray && IsEngineObject(t.GetElementType()!)) return false;
        }
        if (!ignoreAccessLimit && !fieldInfo.IsPublic) return false;
        return IsSerializable(t);
    }

    /// <summary>
    /// Value types, enumerations, text and engine objects are serializable; a generic list is
    /// judged by its element type; anything else is not.
    /// </summary>
    public static bool IsSerializable(Type type)
    {
        while (true)
        {
            if (type.IsValueType || type.IsEnum || type == typeof(string) || IsEngineObject(type)) return true;
            if (type.IsGenericType && typeof(IList).IsAssignableFrom(type))
            {
                type = type.GetGenericArguments()[0];
                continue;
            }
            return false;
        }
    }

    private static bool IsEngineObject(Type t) => typeof(EngineObject).IsAssignableFrom(t);

    private static Type FindType(string className)
    {
        var module = GameModule ?? throw new InvalidOperationException("Assembly is null");
        return module.GetType(className) ?? throw new InvalidOperationException("Can't find type = " + className);
    }

    private static IEnumerable<MethodInfo> FindMethods(Type type, string methodName)
    {
        foreach (var m in type.GetMethods(AnyMember))
            if (m.Name == methodName) yield return m;
        for (var b = type.BaseType; b is not null; b = b.BaseType)
            foreach (var m in b.GetMethods(DeclaredStatic))
                if (m.Name == methodName) yield return m;
    }
}

using System.Reflection;

namespace Shell.Update;

/// <summary>Calls into the game module by name; the shell never links against the module.</summary>
public interface ICodeLoader
{
    object CreateInstance(string type);
    void Invoke(object instance, string method, object?[]? methodParams);
    object GetMethod(object instance, string method, int paramCount);
    void InvokeCached(object instance, object? method, object?[]? methodParams);
    void InvokeStaticMethod(string className, string funcName);
}

/// <summary>Chooses the code loader by <see cref="Type"/> and keeps it for the running host.</summary>
public static class CodeLoader
{
    public enum CodeLoaderType
    {
        None = 0,
        Hybrid = 1,
        Reflection = 2,
    }

    public static CodeLoaderType Type { get => S.Type; set => S.Type = value; }

    /// <summary>
    /// What this keeps for the host now running: made fresh for each host. A new engine host is a
    /// new run: the module the last one loaded goes with it (its disposal unloads the module).
    /// </summary>
    private sealed class HostStatics : IDisposable
    {
        internal CodeLoaderType Type = CodeLoaderType.Hybrid;
        internal ICodeLoader? Loader;

        public void Dispose() => Release(this);
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The loader in use, created on first use; a failed creation stores nothing.</summary>
    public static ICodeLoader Instance()
    {
        var s = S;
        if (s.Loader is not null) return s.Loader;
        s.Loader = s.Type switch
        {
            CodeLoaderType.None => new NoneCodeLoader(),
            CodeLoaderType.Hybrid => new HybridCodeLoader(),
            CodeLoaderType.Reflection => new ReflectionCodeLoader(),
            _ => throw new InvalidOperationException("Unsupport codeloader type: " + s.Type),
        };
        return s.Loader;
    }

    /// <summary>
    /// Lets the loaded module go (its load context is unloaded once nothing refers to its objects),
    /// so that the next <see cref="Instance"/> loads the module from the bundles again, for example
    /// after a hot update replaced its bundle. The shell itself keeps the module for the process.
    /// </summary>
    public static void Unload() => Release(S);

    private static void Release(HostStatics s)
    {
        (s.Loader as IDisposable)?.Dispose();
        s.Loader = null;
        DevTools.ZxReflectionUtility.Forget();
    }

    /// <summary>The loader in use, or null when none was created yet (creates nothing).</summary>
    public static ICodeLoader? Current => HostState<HostStatics>.IfMade?.Loader;

    /// <summary>Puts a loader in place (tools and tests that bring their own module).</summary>
    internal static void Use(ICodeLoader? loader) => S.Loader = loader;
}

/// <summary>Shared by-name operations over one loaded code module.</summary>
public abstract class AssemblyCodeLoader : ICodeLoader
{
    protected AssemblyCodeLoader(Assembly module) => Module = module;

    public Assembly Module { get; }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, Dictionary<string, CachedMethod>> _handles = new();

    public object CreateInstance(string type)
    {
        var t = Module.GetType(type) ?? throw new InvalidOperationException("Can't find the type: " + type);
        return Activator.CreateInstance(t)!;
    }

    public void Invoke(object instance, string method, object?[]? methodParams)
    {
        var m = instance.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance)
                ?? throw new InvalidOperationException(string.Format("Can't find the method: {0}.{1}", instance.GetType().Name, method));
        Call(m, instance, methodParams);
    }

    /// <summary>A handle with its call delegates built once per instance and method; the parameter count is not used (no overloads).</summary>
    public object GetMethod(object instance, string method, int paramCount)
    {
        var handles = _handles.GetOrCreateValue(instance);
        lock (handles)
        {
            if (handles.TryGetValue(method, out var known)) return known;
            var type = instance.GetType();
            var m = type.GetMethod(method, BindingFlags.Public | BindingFlags.Instance)
                    ?? throw new InvalidOperationException(string.Format("Can't find method: {0}.{1}", type.FullName, method));
            var handle = new CachedMethod(m, instance);
            handles[method] = handle;
            return handle;
        }
    }

    /// <summary>Calls through the handle's delegate (no reflection per call).</summary>
    public void InvokeCached(object instance, object? method, object?[]? methodParams)
    {
        if (method is CachedMethod m) m.Call(instance, methodParams);
        else ThrowNoHandle();
    }

    private static void ThrowNoHandle() => throw new InvalidOperationException("the cached method is null!");

    public virtual void InvokeStaticMethod(string className, string funcName)
    {
        var t = Module.GetType(className) ?? throw new InvalidOperationException("Can't find Class: " + className);
        var m = t.GetMethod(funcName, BindingFlags.Public | BindingFlags.Static) ?? throw new InvalidOperationException("Can't find func: " + funcName);
        Call(m, null, null);
    }

    /// <summary>Calls the method; a failure of the method itself reaches the caller unchanged.</summary>
    internal static void Call(MethodInfo m, object? instance, object?[]? args)
    {
        try
        {
            m.Invoke(instance, args is { Length: > 0 } ? args : null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }
}

/// <summary>Uses a game module that is already loaded in the process.</summary>
public sealed class NoneCodeLoader : AssemblyCodeLoader
{
    public NoneCodeLoader() : base(FindLoaded() ?? throw new InvalidOperationException("Can't find assembly: HotFix")) { }

    private static Assembly? FindLoaded() =>
        AppDomain.CurrentDomain.GetAssemblies().FirstOrDefault(a => a.GetName().Name == Base.FileStrategy.HotFixDll);
}

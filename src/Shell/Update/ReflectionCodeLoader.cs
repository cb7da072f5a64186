using System.Reflection;

namespace Shell.Update;

/// <summary>Loads the game module's bytes as a new module of the process (not collectible).</summary>
public sealed class ReflectionCodeLoader : AssemblyCodeLoader
{
    public ReflectionCodeLoader() : base(Load()) { }

    private static Assembly Load()
    {
        if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == FileStrategy.HotFixDll))
            throw new InvalidOperationException($"The game module {FileStrategy.HotFixDll} is already loaded in this process.");
        var code = DllLoader.LoadCode();
        // The module's references resolve through the application's context: its companions go there first.
        foreach (var companion in code.Companions)
            if (!AppDomain.CurrentDomain.GetAssemblies().Any(a => string.Equals(a.GetName().Name, companion.Name, StringComparison.OrdinalIgnoreCase)))
            {
                using var stream = new MemoryStream(companion.Code, writable: false);
                System.Runtime.Loader.AssemblyLoadContext.Default.LoadFromStream(stream);
            }
        var module = Assembly.Load(code.Module);
        return module ?? throw new InvalidOperationException($"Can't find the game module {FileStrategy.HotFixDll} in its bytes.");
    }

    /// <summary>Looks the class up among all modules of the process.</summary>
    public override void InvokeStaticMethod(string className, string funcName)
    {
        var type = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(className)).FirstOrDefault(t => t is not null)
                   ?? throw new InvalidOperationException("Can't find Class: " + className);
        // Inherited static methods are not found, and an overloaded name raises
        // AmbiguousMatchException.
        var method = type.GetMethod(funcName, BindingFlags.Public | BindingFlags.Static)
                     ?? throw new InvalidOperationException("Can't find func: " + funcName);
        Call(method, null, null);
    }
}

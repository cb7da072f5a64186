using System.Reflection;
using System.Runtime.Loader;

namespace Shell.Update;

/// <summary>
/// The collectible load context of one game module: the module is loaded into it from bytes, the
/// companion assemblies of its bundle resolve by name to the bundle's copies (loaded on first use),
/// and everything else it references (the shell, the engine, the runtime) to the application's own.
/// Unloading it lets a module from a hot update take its place.
/// </summary>
public sealed class GameModuleLoadContext : AssemblyLoadContext
{
    private readonly Dictionary<string, ModuleAssembly> _companions;
    private readonly object _loading = new();

    public GameModuleLoadContext() : this([]) { }

    public GameModuleLoadContext(IEnumerable<ModuleAssembly> companions) : base("HotFix module", isCollectible: true) =>
        _companions = companions.ToDictionary(c => c.Name, StringComparer.OrdinalIgnoreCase);

    /// <summary>Loads the module of <paramref name="code"/> into a new context that resolves its companions.</summary>
    public static (GameModuleLoadContext Context, Assembly Module) Load(ModuleCode code)
    {
        var context = new GameModuleLoadContext(code.Companions);
        try { return (context, context.LoadModule(code.Module, code.Symbols)); }
        catch
        {
            context.Unload();
            throw;
        }
    }

    public Assembly LoadModule(byte[] module, byte[]? symbols) => FromBytes(module, symbols);

    /// <summary>The names of the companion assemblies this context resolves.</summary>
    public IReadOnlyCollection<string> CompanionNames => _companions.Keys;

    /// <summary>Every assembly of the module loaded into <paramref name="module"/>'s context; just the module when it lives elsewhere.</summary>
    public static IReadOnlyList<Assembly> AssembliesWith(Assembly module) =>
        GetLoadContext(module) is GameModuleLoadContext context ? context.Assemblies.ToArray() : [module];

    protected override Assembly? Load(AssemblyName assemblyName)
    {
        if (assemblyName.Name is not { } name || !_companions.TryGetValue(name, out var companion)) return null;
        // Looked up among the context's own assemblies, never kept in a field: the context is held
        // strongly while it unloads, and a reference from it to an assembly would keep it for good.
        lock (_loading)
            return Assemblies.FirstOrDefault(a => string.Equals(a.GetName().Name, name, StringComparison.OrdinalIgnoreCase))
                   ?? FromBytes(companion.Code, companion.Symbols);
    }

    private Assembly FromBytes(byte[] code, byte[]? symbols)
    {
        using var stream = new MemoryStream(code, writable: false);
        using var pdb = symbols is null ? null : new MemoryStream(symbols, writable: false);
        return LoadFromStream(stream, pdb);
    }
}

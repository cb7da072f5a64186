using System.Reflection;
using System.Runtime.Loader;

namespace Shell.Update;

/// <summary>
/// The collectible load context of one game module: the module is loaded into it from bytes and
/// everything it references (the shell, the engine, the runtime) resolves to the application's own
/// copies. Unloading it lets a module from a hot update take its place.
/// </summary>
public sealed class GameModuleLoadContext : AssemblyLoadContext
{
    public GameModuleLoadContext() : base("HotFix module", isCollectible: true) { }

    public Assembly LoadModule(byte[] module, byte[]? symbols)
    {
        using var code = new MemoryStream(module, writable: false);
        using var pdb = symbols is null ? null : new MemoryStream(symbols, writable: false);
        return LoadFromStream(code, pdb);
    }

    protected override Assembly? Load(AssemblyName assemblyName) => null;
}

using Shell.Resources;

namespace Shell.Update;

/// <summary>
/// Loads the game module from the bytes in its bundle into a collectible load context of its own.
/// </summary>
public sealed class HybridCodeLoader : AssemblyCodeLoader, IDisposable
{
    private readonly GameModuleLoadContext _context;

    public HybridCodeLoader() : this(LoadFromBundles()) { }

    private HybridCodeLoader((GameModuleLoadContext Context, System.Reflection.Assembly Module) loaded) : base(loaded.Module) =>
        _context = loaded.Context;

    /// <summary>
    /// The modules whose ahead-of-time metadata a native-code runtime would supplement first. This
    /// runtime compiles the module just in time and needs no such metadata, so the step only
    /// records the names (nothing is loaded, nothing can be missing).
    /// </summary>
    public static IReadOnlyList<string> SupplementedMetadata { get; private set; } = Array.Empty<string>();

    private static (GameModuleLoadContext, System.Reflection.Assembly) LoadFromBundles()
    {
        SupplementedMetadata = FileStrategy.AotDllList.ToArray();
        var bytes = DllLoader.LoadDll();
        var symbols = DllLoader.LoadSymbols();
        var context = new GameModuleLoadContext();
        try
        {
            var module = context.LoadModule(bytes, symbols);
            if (module is null) throw new InvalidOperationException("Can't find assembly: " + FileStrategy.HotFixDll);
            return (context, module);
        }
        catch
        {
            context.Unload();
            throw;
        }
        finally
        {
            // The bytes are copied into the load context; the bundle that carried them is not needed any more.
            ZxResources.UnloadAsset(FileStrategy.HotFixDll, false);
        }
    }

    /// <summary>Lets the module go; objects of it still referenced keep it alive until they are gone.</summary>
    public void Dispose() => _context.Unload();
}

using Shell.Resources;

namespace Shell.Update;

/// <summary>Where the running game module's bytes came from (the log says it).</summary>
public enum ModuleCopy
{
    /// <summary>The module bundle that came with the application.</summary>
    Packaged,
    /// <summary>The module bundle a hot update wrote into the writable directory.</summary>
    Downloaded,
    /// <summary>The developer's own build of the module project (development builds only).</summary>
    OwnBuild,
}

/// <summary>
/// Loads the game module from the bytes in its bundle (or, in a development build, the developer's
/// own build) into a collectible load context of its own.
/// </summary>
public sealed class HybridCodeLoader : AssemblyCodeLoader, IDisposable
{
    private readonly GameModuleLoadContext _context;

    public HybridCodeLoader() : this(LoadChosen()) { }

    private HybridCodeLoader((GameModuleLoadContext Context, System.Reflection.Assembly Module, ModuleCopy Copy) loaded) : base(loaded.Module)
    {
        _context = loaded.Context;
        Copy = loaded.Copy;
    }

    /// <summary>A loader of the module in these bytes (the developer's own build on a reload).</summary>
    public static HybridCodeLoader FromBytes(byte[] module, byte[]? symbols, ModuleCopy copy) => FromCode(new ModuleCode(module, symbols), copy);

    /// <summary>A loader of the module with its companions (the developer's own build on a reload).</summary>
    public static HybridCodeLoader FromCode(ModuleCode code, ModuleCopy copy) => new(LoadInto(code, copy));

    public ModuleCopy Copy { get; }

    /// <summary>The module's load context (to see it collected after an unload).</summary>
    public GameModuleLoadContext Context => _context;

    /// <summary>
    /// The modules whose ahead-of-time metadata a native-code runtime would supplement first. This
    /// runtime compiles the module just in time and needs no such metadata, so the step only
    /// records the names (nothing is loaded, nothing can be missing).
    /// </summary>
    public static IReadOnlyList<string> SupplementedMetadata { get; private set; } = Array.Empty<string>();

    /// <summary>
    /// The module from the bundles; in a development build the developer's own build instead of a
    /// downloaded module that is older than it (unless the setting turns this off).
    /// </summary>
    private static (GameModuleLoadContext, System.Reflection.Assembly, ModuleCopy) LoadChosen()
    {
        SupplementedMetadata = FileStrategy.AotDllList.ToArray();
        if (ZxResources.DownloadedAtUtc(FileStrategy.HotFixDll) is { } downloaded && ModuleDevBuild.BuiltAtUtc is { } built)
        {
            if (built > downloaded && ModuleDevBuild.OwnBuildWins)
            {
                EngineLog.Log($"The developer's own build of the game module ({ModuleDevBuild.OutputPath}, built {built:u}) runs instead of the downloaded one (written {downloaded:u}); setting {ModuleDevBuild.OwnBuildWinsSetting}=false keeps the downloaded one.");
                return LoadInto(ModuleDevBuild.Read(), ModuleCopy.OwnBuild);
            }
        }
        return LoadFromBundles();
    }

    private static (GameModuleLoadContext, System.Reflection.Assembly, ModuleCopy) LoadFromBundles()
    {
        try
        {
            var code = DllLoader.LoadCode();
            // Asked after the load: a downloaded bundle that fails its check there is set aside for
            // repair and the packaged one is read instead.
            var copy = ZxResources.IsDownloaded(FileStrategy.HotFixDll) ? ModuleCopy.Downloaded : ModuleCopy.Packaged;
            return LoadInto(code, copy);
        }
        finally
        {
            // The bytes are copied into the load context; the bundle that carried them is not needed any more.
            ZxResources.UnloadAsset(FileStrategy.HotFixDll, false);
        }
    }

    private static (GameModuleLoadContext, System.Reflection.Assembly, ModuleCopy) LoadInto(ModuleCode code, ModuleCopy copy)
    {
        var (context, module) = GameModuleLoadContext.Load(code);
        return (context, module, copy);
    }

    /// <summary>Lets the module and its companions go; objects of them still referenced keep them alive until they are gone.</summary>
    public void Dispose()
    {
        foreach (var assembly in GameModuleLoadContext.AssembliesWith(Module)) Engine.CodeModuleCaches.Forget(assembly);
        _context.Unload();
    }
}

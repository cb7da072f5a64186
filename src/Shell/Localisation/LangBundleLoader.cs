using Shell.Resources;

namespace Shell.Localisation;

/// <summary>Lets the localisation package load its term tables from asset bundles, through <see cref="ZxResources.Load{T}"/>.</summary>
public sealed class LangBundleLoader : ILangBundleSource
{
    private static bool _registered;

    static LangBundleLoader() => EngineRuntime.OnReset(() => _registered = false);

    /// <summary>Registers one instance with the package (once per run) and reloads the package's sources.</summary>
    public static void RegisterBundleSource()
    {
        if (_registered) return;
        LocalisationPackage.BundleManagers.Add(new LangBundleLoader());
        LocalisationPackage.UpdateSources();
        _registered = true;
    }

    public T? LoadFromBundle<T>(string path) where T : EngineObject => ZxResources.Load<T>(path);
}

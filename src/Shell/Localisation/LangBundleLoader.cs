using Shell.Resources;

namespace Shell.Localisation;

/// <summary>Lets the localisation package load its term tables from asset bundles, through <see cref="ZxResources.Load{T}"/>.</summary>
public sealed class LangBundleLoader : ILangBundleSource
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal bool _registered;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Registers one instance with the package (once per run) and reloads the package's sources.</summary>
    public static void RegisterBundleSource()
    {
        if (S._registered) return;
        LocalisationPackage.BundleManagers.Add(new LangBundleLoader());
        LocalisationPackage.UpdateSources();
        S._registered = true;
    }

    public T? LoadFromBundle<T>(string path) where T : EngineObject => ZxResources.Load<T>(path);
}

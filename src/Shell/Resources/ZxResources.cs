namespace Shell.Resources;

/// <summary>
/// Asset loading by name (docs/asset-bundles.md). An asset name is mapped to its bundle through the
/// resource lookup; the bundle is opened from the writable bundle directory, else the packaged one,
/// together with the dependencies the manifest lists; reference counts per bundle decide when a
/// bundle is closed again. Before the asset check every load uses the built-in resources.
/// </summary>
public sealed partial class ZxResources
{
    private const string ManifestBundleName = "AssetBundle";

    /// <summary>
    /// What this keeps for the host now running: made fresh for each host, which starts before its
    /// asset check with no index read and nothing open, counted, cached or pending. Bundles the last
    /// host left open are not closed here (the engine's bundle store closes them).
    /// </summary>
    private sealed class HostStatics
    {
        internal AssetBundleManifest? _mainManifest;
        internal ZxResourcesLookup? _resLookup;
        internal readonly Dictionary<string, string[]> _depsCache = new(StringComparer.Ordinal);
        internal bool _assetChecked;
        internal HashSet<string>? _abUnloadInfo;
        internal readonly Dictionary<string, EngineObject> CachedAssets = new(StringComparer.Ordinal);
        internal readonly Dictionary<string, AssetBundle?> LoadedAssetBundle = new(StringComparer.Ordinal);
        internal readonly List<AssetBundleLoader> AsynBundleLoaders = new();
        internal readonly List<MultiBundleLoader> MultiBundleLoaders = new();
        internal bool UsingEncrypt;
        internal readonly Dictionary<string, int> AbRefCount = new(StringComparer.Ordinal);
        internal readonly HashSet<string> DirectLoadAB = new(StringComparer.Ordinal);
        internal readonly List<Func<bool>> AsyncSteps = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Assets kept alive after their bundle was closed, by bundle name.</summary>
    public static Dictionary<string, EngineObject> CachedAssets => S.CachedAssets;

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>Open bundles by name; a null value marks a bundle looked for and not found.</summary>
    public static Dictionary<string, AssetBundle?> loadedAssetBundle => S.LoadedAssetBundle;

    public static List<AssetBundleLoader> asynBundleLoaders => S.AsynBundleLoaders;
    public static List<MultiBundleLoader> multiBundleLoaders => S.MultiBundleLoaders;

    /// <summary>When true every bundle file starts with a head block as long as the bundle's name (see <see cref="GetHeadOffset"/>).</summary>
    public static bool USING_ENCRYPT { get => S.UsingEncrypt; set => S.UsingEncrypt = value; }

    public static Dictionary<string, int> abRefCount => S.AbRefCount;
    public static HashSet<string> directLoadAB => S.DirectLoadAB;
    #pragma warning restore IDE1006

    /// <summary>Creates nothing: the service is all static.</summary>
    public ZxResources() { }

    /// <summary>The main manifest, loaded on first need.</summary>
    private static AssetBundleManifest? MainManifest
    {
        get
        {
            if (S._mainManifest is not null) return S._mainManifest;
            return S._mainManifest = LoadWholeBundleAsset<AssetBundleManifest>(ManifestBundleName, AssetBundleManifest.AssetName);
        }
    }

    /// <summary>The asset-to-bundle table, loaded on first need; an empty table when the lookup bundle is missing.</summary>
    private static ZxResourcesLookup ResLookup
    {
        get
        {
            if (S._resLookup is not null) return S._resLookup;
            S._resLookup = LoadWholeBundleAsset<ZxResourcesLookup>(ZxResourcesLookup.BundleName, ZxResourcesLookup.AssetName);
            return S._resLookup ??= new ZxResourcesLookup();
        }
    }

    /// <summary>Called once the asset files are confirmed in place; from then on loads read bundles.</summary>
    public static void AssetChecked()
    {
        S._assetChecked = true;
    }

    /// <summary>Whether the main manifest has been loaded.</summary>
    public static bool HasStarted() => S._mainManifest is not null;

    /// <summary>The head block's length for a bundle: the number of characters of its name.</summary>
    public static int GetHeadOffset(string assetBundleName) => assetBundleName.Length;

    /// <summary>The asset as <typeparamref name="T"/>, from its bundle (or the built-in resources); null when nothing is found.</summary>
    public static T? Load<T>(string assetName) where T : EngineObject => Load(assetName, typeof(T)) as T;

    public static EngineObject? Load(string assetName, Type type)
    {
        if (!S._assetChecked) return Engine.Resources.Load(assetName, type);
        string bundleName = ResLookup.GetAssetBundleName(assetName);
        var cached = GetCachedAsset(bundleName, type);
        if (cached is not null) return cached;
        bool direct = directLoadAB.Contains(bundleName);
        if (!direct) HandleRefCount(bundleName);
        var bundle = LoadAssetBundle(bundleName);
        if (bundle is null) return Engine.Resources.Load(assetName, type);
        if (!direct) LoadDependenciesOf(bundle);
        var asset = LoadAsset(bundle, assetName, type);
        if (asset is null && IsWritable(bundle) && bundle.Contains(FileNameOf(assetName)))
        {
            // The asset is there but does not read: the download is damaged; the packaged copy serves.
            ReportDamaged(bundle, bundleName, $"the asset {FileNameOf(assetName)} does not load");
            bundle = LoadAssetBundle(bundleName);
            if (bundle is null) return Engine.Resources.Load(assetName, type);
            asset = LoadAsset(bundle, assetName, type);
        }
        TryCacheAsset(bundleName, asset, bundle);
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>A new scene object cloned from the named template; fails when the template is missing.</summary>
    public static GameObject LoadInstance(string assetName)
    {
        var template = Load<GameObject>(assetName) ?? throw new InvalidOperationException("Can't find the asset: " + assetName);
        return EngineObject.Instantiate(template);
    }

    /// <summary>The component <typeparamref name="T"/> of a new clone of the named template.</summary>
    public static T LoadInstance<T>(string assetName) where T : Component
    {
        var component = Load<T>(assetName) ?? throw new InvalidOperationException($"Can't find the asset: {assetName} ({typeof(T).Name})");
        return EngineObject.Instantiate(component);
    }

    /// <summary>One asset of an open bundle by the file-name part of its name; a component type is looked for on the template root.</summary>
    public static EngineObject? LoadAsset(AssetBundle bundle, string assetName, Type type)
    {
        string file = assetName[(assetName.LastIndexOfAny(['/', '\\']) + 1)..];
        if (typeof(Component).IsAssignableFrom(type))
            return bundle.LoadAsset<GameObject>(file) is { } go ? go.GetComponent(type) : null;
        return bundle.LoadAsset(file, type);
    }

    /// <summary>Releases the counts taken by the load of this asset's bundle (the flag changes nothing).</summary>
    public static void UnloadAsset(string assetName, bool isSprite = false)
    {
        string bundleName = ResLookup.GetAssetBundleName(assetName);
        var release = ListPool<string>.Get();
        if (abRefCount.ContainsKey(bundleName))
        {
            if (--abRefCount[bundleName] <= 0)
            {
                release.Add(bundleName);
                directLoadAB.Remove(bundleName);
            }
            foreach (var d in GetDependenceWithCache(bundleName))
            {
                if (Decrement(d)) release.Add(d);
                foreach (var e in GetDependenceWithCache(d))
                    if (Decrement(e)) release.Add(e);
            }
        }
        bool droppedCached = false;
        foreach (var name in release)
        {
            if (CachedAssets.TryGetValue(name, out var cached))
            {
                // Assets are destroyed outright, the engine's unload of one asset does the same here.
                EngineObject.DestroyImmediate(cached);
                CachedAssets.Remove(name);
                droppedCached = true;
            }
            else if (loadedAssetBundle.TryGetValue(name, out var bundle))
            {
                loadedAssetBundle.Remove(name);
                bundle?.Unload(true);
            }
            abRefCount.Remove(name);
        }
        if (droppedCached) Engine.Resources.UnloadUnusedAssets();
        ListPool<string>.Release(release);
    }

    private static bool Decrement(string name)
    {
        // An unbalanced earlier unload may have dropped the count already; nothing is left to release then.
        if (!abRefCount.TryGetValue(name, out int count)) return false;
        abRefCount[name] = count - 1;
        return count - 1 <= 0;
    }

    internal static string[] GetDependenceWithCache(string bundleName)
    {
        if (S._depsCache.TryGetValue(bundleName, out var deps)) return deps;
        deps = MainManifest?.GetAllDependencies(bundleName) ?? Array.Empty<string>();
        S._depsCache[bundleName] = deps;
        return deps;
    }

    private static EngineObject? GetCachedAsset(string bundleName, Type type)
    {
        if (!CachedAssets.TryGetValue(bundleName, out var cached) || cached == null) return null;
        if (typeof(Component).IsAssignableFrom(type)) return cached is GameObject go ? go.GetComponent(type) : null;
        return type.IsInstanceOfType(cached) ? cached : null;
    }

    private static void InitAbUnloadInfo()
    {
        if (S._abUnloadInfo is not null) return;
        var independent = new Dictionary<string, bool>(StringComparer.Ordinal);
        var manifest = MainManifest;
        foreach (var name in manifest?.GetAllAssetBundles() ?? Array.Empty<string>())
        {
            independent.TryAdd(name, true);
            foreach (var d in GetDependenceWithCache(name)) independent[d] = false;
        }
        S._abUnloadInfo = new HashSet<string>(independent.Where(kv => kv.Value).Select(kv => kv.Key), StringComparer.Ordinal);
    }

    private static void TryCacheAsset(string bundleName, EngineObject? asset, AssetBundle bundle)
    {
        if (asset is null || asset.GetType() == typeof(Engine.Rendering.Sprite) || IsAudioClip(asset)) return;
        InitAbUnloadInfo();
        if (!S._abUnloadInfo!.Contains(bundleName) || bundle.AssetCount != 1) return;
        if (asset is GameObject or Engine.Rendering.Material)
        {
            UnloadAssetBundle(bundle);
            CachedAssets[bundleName] = asset;
        }
        else if (asset is Component component)
        {
            UnloadAssetBundle(bundle);
            CachedAssets[bundleName] = component.GameObject;
        }
    }

    /// <summary>Audio clips are not an engine type yet; an asset of a type named AudioClip counts as one.</summary>
    private static bool IsAudioClip(EngineObject asset) => asset.GetType().Name == "AudioClip";

    /// <summary>Opens a bundle once per run: writable directory first, then the packaged one; a missing bundle is remembered as null.</summary>
    private static AssetBundle? LoadAssetBundle(string name)
    {
        if (loadedAssetBundle.TryGetValue(name, out var known)) return known;
        AssetBundle? bundle = null;
        string writable = WritablePath(name);
        if (File.Exists(writable))
        {
            bundle = OpenFile(writable, name);
            if (bundle is null) DamagedDownload?.Invoke(name, "it does not open");
        }
        if (bundle is null)
        {
            string readOnly = ReadOnlyPath(name);
            if (readOnly.Contains("://") || File.Exists(readOnly)) bundle = OpenFile(readOnly, name);
        }
        loadedAssetBundle[name] = bundle;
        return bundle;
    }

    /// <summary>
    /// Told of a downloaded bundle that fails its check at load (bundle name, what failed); the
    /// update side marks it for repair. The loader itself falls back to the packaged copy.
    /// </summary>
    public static Action<string, string>? DamagedDownload;

    /// <summary>The one asset of a bundle that is read once and closed (manifest, lookup); a damaged download gives way to the packaged copy.</summary>
    private static T? LoadWholeBundleAsset<T>(string bundleName, string assetName) where T : EngineObject
    {
        var bundle = LoadAssetBundle(bundleName);
        if (bundle is null) return null;
        var asset = bundle.LoadAsset<T>(assetName);
        if (asset is null && IsWritable(bundle) && bundle.Contains(assetName))
        {
            ReportDamaged(bundle, bundleName, $"the asset {assetName} does not load");
            bundle = LoadAssetBundle(bundleName);
            asset = bundle?.LoadAsset<T>(assetName);
        }
        if (bundle is not null) UnloadAssetBundle(bundle);
        return asset;
    }

    private static bool IsWritable(AssetBundle bundle) =>
        string.Equals(Path.GetFullPath(bundle.Path), Path.GetFullPath(WritablePath(bundle.Name)), StringComparison.Ordinal);

    private static string FileNameOf(string assetName) => assetName[(assetName.LastIndexOfAny(['/', '\\']) + 1)..];

    private static void ReportDamaged(AssetBundle bundle, string name, string why)
    {
        UnloadAssetBundle(bundle);
        DamagedDownload?.Invoke(name, why);
        // Without a repair hook the file stays, and the packaged copy is opened past it.
        if (File.Exists(WritablePath(name))) loadedAssetBundle[name] = OpenPackaged(name);
    }

    private static AssetBundle? OpenPackaged(string name)
    {
        string readOnly = ReadOnlyPath(name);
        return readOnly.Contains("://") || File.Exists(readOnly) ? OpenFile(readOnly, name) : null;
    }

    private static AssetBundle? OpenFile(string path, string name) =>
        AssetBundle.LoadFromFile(path, 0, USING_ENCRYPT ? (ulong)GetHeadOffset(name) : 0);

    /// <summary>Whether the asset's bundle is read from the writable directory (downloaded) rather than the package.</summary>
    public static bool IsDownloaded(string assetName) =>
        S._assetChecked && File.Exists(WritablePath(ResLookup.GetAssetBundleName(assetName)));

    private static string WritablePath(string name) => FileStrategy.WritableAssetBundleDir + "/" + name;
    private static string ReadOnlyPath(string name) => FileStrategy.ReadOnlyDir + "/AssetBundle/" + name;

    /// <summary>Closes a bundle keeping the objects loaded from it.</summary>
    private static void UnloadAssetBundle(AssetBundle bundle)
    {
        loadedAssetBundle.Remove(bundle.Name);
        bundle.Unload(false);
    }

    private static void LoadDependenciesOf(AssetBundle bundle)
    {
        foreach (var name in GetDependenceWithCache(bundle.Name)) LoadAssetBundle(name);
    }

    private static void HandleRefCount(string name)
    {
        directLoadAB.Add(name);
        Increment(name);
        foreach (var d in GetDependenceWithCache(name))
        {
            Increment(d);
            foreach (var e in GetDependenceWithCache(d)) Increment(e);
        }
    }

    private static void Increment(string name) => abRefCount[name] = abRefCount.TryGetValue(name, out int c) ? c + 1 : 1;
}

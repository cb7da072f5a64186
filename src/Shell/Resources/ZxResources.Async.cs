namespace Shell.Resources;

public sealed partial class ZxResources
{
    private static List<Func<bool>> AsyncSteps => S.AsyncSteps;

    /// <summary>One asynchronous bundle open; callers' callbacks are chained into <see cref="OnLoaded"/>.</summary>
    public sealed class AssetBundleLoader
    {
        public string AssetBundleName;
        public AssetBundleCreateRequest Request;
        public Action<AssetBundle?>? OnLoaded;

        internal AssetBundleLoader(string name, AssetBundleCreateRequest request, Action<AssetBundle?>? onLoaded)
        {
            AssetBundleName = name;
            Request = request;
            OnLoaded = onLoaded;
        }
    }

    /// <summary>One asynchronous scene load: the scene's bundle and its dependencies.</summary>
    public sealed class MultiBundleLoader
    {
        public string Name;
        public List<AssetBundleLoader> Loaders = new();
        public Action? OnAllLoaded;

        internal MultiBundleLoader(string name, Action? onAllLoaded)
        {
            Name = name;
            OnAllLoaded = onAllLoaded;
        }

        public bool IsDone()
        {
            foreach (var l in Loaders)
                if (!l.Request.IsDone) return false;
            return true;
        }

        /// <summary>1 for no loaders, else the mean progress of the loaders' requests.</summary>
        public float GetProgress()
        {
            if (Loaders.Count == 0) return 1f;
            float sum = 0;
            foreach (var l in Loaders) sum += l.Request.Progress;
            return sum / Loaders.Count;
        }
    }

    /// <summary>Number of asynchronous loads still being advanced.</summary>
    public static int PendingAsyncLoads => AsyncSteps.Count + asynBundleLoaders.Count + multiBundleLoaders.Count;

    /// <summary>Adds an asynchronous step; it is called once per frame until it returns true (done).</summary>
    internal static void AddAsyncStep(Func<bool> step) => AsyncSteps.Add(step);

    /// <summary>Opens a scene's bundle and its dependencies at once.</summary>
    public static AssetBundle? LoadSceneAssetBundle(string sceneName)
    {
        string bundleName = ResLookup.GetSceneAssetBundleName(sceneName);
        if (!directLoadAB.Contains(bundleName)) HandleRefCount(bundleName);
        var bundle = LoadAssetBundle(bundleName);
        // A scene bundle that cannot be opened has no dependencies to open either.
        if (bundle is null) return null;
        foreach (var d in GetDependenceWithCache(bundle.Name)) LoadAssetBundle(d);
        return bundle;
    }

    /// <summary>
    /// Starts opening a scene's bundle and its dependencies (sprite atlases at once); the callback
    /// runs in the frame update after all have opened. Poll the loader's progress meanwhile.
    /// </summary>
    public static MultiBundleLoader LoadSceneAssetBundleAsyn(string sceneName, Action? onSceneLoaded)
    {
        var multi = new MultiBundleLoader(sceneName, onSceneLoaded);
        string bundleName = ResLookup.GetSceneAssetBundleName(sceneName);
        if (!directLoadAB.Contains(bundleName)) HandleRefCount(bundleName);
        if (LoadAssetBundleAsyn(bundleName, null) is { } main) multi.Loaders.Add(main);
        foreach (var d in GetDependenceWithCache(bundleName))
        {
            if (d.Contains("atlases/") || d.Contains("atlases.")) LoadAssetBundle(d);
            else if (LoadAssetBundleAsyn(d, null) is { } loader) multi.Loaders.Add(loader);
        }
        multiBundleLoaders.Add(multi);
        return multi;
    }

    internal static AssetBundleLoader? LoadAssetBundleAsyn(string name, Action<AssetBundle?>? onLoaded)
    {
        if (loadedAssetBundle.TryGetValue(name, out var open))
        {
            onLoaded?.Invoke(open);
            return null;
        }
        foreach (var pending in asynBundleLoaders)
        {
            if (pending.AssetBundleName != name) continue;
            if (onLoaded is not null) pending.OnLoaded += onLoaded;
            return pending;
        }
        ulong offset = USING_ENCRYPT ? (ulong)GetHeadOffset(name) : 0;
        AssetBundleCreateRequest? request = null;
        string writable = WritablePath(name);
        if (File.Exists(writable)) request = AssetBundle.LoadFromFileAsync(writable, 0, offset);
        if (request is null)
        {
            string readOnly = ReadOnlyPath(name);
            if (!readOnly.Contains("://") && !File.Exists(readOnly)) throw new InvalidOperationException("asset missing path = " + name);
            request = AssetBundle.LoadFromFileAsync(readOnly, 0, offset);
        }
        var loader = new AssetBundleLoader(name, request, onLoaded);
        asynBundleLoaders.Add(loader);
        return loader;
    }

    /// <summary>Advances asynchronous loads; called every frame by the entry component.</summary>
    public static void Update()
    {
        for (int i = asynBundleLoaders.Count - 1; i >= 0; i--)
        {
            var loader = asynBundleLoaders[i];
            if (!loader.Request.IsDone) continue;
            asynBundleLoaders.RemoveAt(i);
            loadedAssetBundle.TryAdd(loader.AssetBundleName, loader.Request.assetBundle);
            Guarded(() => loader.OnLoaded?.Invoke(loader.Request.assetBundle));
        }
        for (int i = multiBundleLoaders.Count - 1; i >= 0; i--)
        {
            var multi = multiBundleLoaders[i];
            if (!multi.IsDone()) continue;
            multiBundleLoaders.RemoveAt(i);
            Guarded(() => multi.OnAllLoaded?.Invoke());
        }
        for (int i = AsyncSteps.Count - 1; i >= 0; i--)
        {
            bool done = true;
            Guarded(() => done = AsyncSteps[i]());
            if (done) AsyncSteps.RemoveAt(i);
        }
    }

    private static void Guarded(Action callback)
    {
        try { callback(); }
        catch (Exception e) { EngineLog.LogException(e); }
    }
}

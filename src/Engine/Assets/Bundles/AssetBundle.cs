namespace Engine;

/// <summary>
/// An open bundle file (docs/asset-bundles.md). Opening reads the header and the table of contents
/// only; each asset is read, checked and made when it is first loaded, and then kept until the
/// bundle is unloaded. A bundle that is missing, truncated or damaged is reported with its path and
/// opens as nothing; an asset that fails its check is reported and gives nothing.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    /// <summary>The bundles the running host opened; the next host closes them.</summary>
    private sealed class HostStatics : IDisposable
    {
        internal readonly List<AssetBundle> Open = new();

        public void Dispose()
        {
            AssetBundle[] open;
            lock (Open)
            {
                open = Open.ToArray();
                Open.Clear();
            }
            foreach (var bundle in open) bundle._contents.Dispose();
        }
    }

    private static List<AssetBundle> Open => HostState<HostStatics>.Current.Open;

    private readonly BundleContents _contents;
    private readonly Dictionary<string, EngineObject> _loaded = new(StringComparer.OrdinalIgnoreCase);

    private AssetBundle(BundleContents contents)
    {
        _contents = contents;
        Name = contents.Name;
        var open = Open;
        lock (open) open.Add(this);
    }

    /// <summary>Where the bundle was read from (a file path, or its name for a bundle in memory).</summary>
    public string Path => _contents.Path;

    public int AssetCount => _contents.Entries.Length;

    /// <summary>Opens a bundle file; <paramref name="offset"/> skips a head block. Throws <see cref="AssetBundleException"/>.</summary>
    public static AssetBundle OpenFile(string path, long offset = 0) =>
        new(BundleContents.Open(BundleSource.OpenFile(path, offset)));

    /// <summary>
    /// Reads assets of a bundle file without opening it as an object (safe on any thread): the
    /// checked bytes of each name, null for a name the bundle lacks. Throws <see cref="AssetBundleException"/>.
    /// </summary>
    public static byte[]?[] ReadAssetsFromFile(string path, long offset, params string[] names)
    {
        using var contents = BundleContents.Open(BundleSource.OpenFile(path, offset));
        return names.Select(n => contents.TryGet(n, out var entry) ? contents.Read(entry) : null).ToArray();
    }

    /// <summary>The names of the assets in a bundle file, without opening it as an object (safe on any thread). Throws <see cref="AssetBundleException"/>.</summary>
    public static string[] AssetNamesInFile(string path, long offset)
    {
        using var contents = BundleContents.Open(BundleSource.OpenFile(path, offset));
        return contents.Entries.Select(e => e.Name).ToArray();
    }

    /// <summary>Opens a bundle file; errors are logged with the file's path and give null. The crc is not used: every asset carries its own checksum.</summary>
    public static AssetBundle? LoadFromFile(string path, uint crc = 0, ulong offset = 0) =>
        Logged(() => OpenFile(path, checked((long)offset)));

    /// <summary>Opens a bundle held in memory; errors are logged and give null.</summary>
    public static AssetBundle? LoadFromMemory(byte[] data, string name = "<memory>") =>
        Logged(() => new AssetBundle(BundleContents.Open(BundleSource.FromMemory(data, name))));

    /// <summary>Opens a bundle file in the background; the request's bundle is set on the main thread (null on error, which is logged).</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path, uint crc = 0, ulong offset = 0)
    {
        var request = new AssetBundleCreateRequest(path);
        MainThreadPump.EnsureRegistered();
        Task.Run(() =>
        {
            BundleContents? contents = null;
            Exception? failure = null;
            try
            {
                request.Report(0.1f);
                contents = BundleContents.Open(BundleSource.OpenFile(path, checked((long)offset)));
                request.Report(0.9f);
            }
            catch (Exception e) { failure = e; }
            MainThreadPump.Post(() =>
            {
                if (failure is not null) EngineLog.LogError(failure.Message);
                request.Complete(contents is null ? null : new AssetBundle(contents));
            });
        });
        return request;
    }

    /// <summary>The bundles open now.</summary>
    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        var open = Open;
        lock (open) return open.ToArray();
    }

    public bool Contains(string name) => !IsDestroyed && _contents.TryGet(name, out _);

    public string[] GetAllAssetNames() => _contents.Entries.Select(e => e.Name).ToArray();

    /// <summary>The kind of a named asset, or null when the bundle has no such asset.</summary>
    public BundleAssetKind? KindOf(string name) => _contents.TryGet(name, out var e) ? e.Kind : null;

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    /// <summary>
    /// The named asset (names ignore case) as the type: the object itself, a component on a
    /// template root, or a sprite of a texture; null when absent, of another type, or damaged.
    /// </summary>
    public EngineObject? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed || !_contents.TryGet(name, out var entry) || !BundleAssetReaders.MayGive(entry.Kind, type)) return null;
        if (!_loaded.TryGetValue(entry.Name, out var asset) || asset.IsDestroyed)
        {
            try { asset = Make(entry, BundleAssetReaders.Prepare(entry.Kind, _contents.Read(entry))); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineLog.LogError(Describe(entry, e));
                return null;
            }
        }
        return Fit(entry, asset, type);
    }

    /// <summary>Loads the asset with reading, checking and decoding in the background.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetBundleRequest(name);
        MainThreadPump.EnsureRegistered();
        if (IsDestroyed || !_contents.TryGet(name, out var entry) || _loaded.ContainsKey(entry.Name))
        {
            MainThreadPump.Post(() => request.Complete(LoadAsset(name, type)));
            return request;
        }
        Task.Run(() =>
        {
            object? prepared = null;
            Exception? failure = null;
            try
            {
                var bytes = _contents.Read(entry);
                request.Report(0.5f);
                prepared = BundleAssetReaders.Prepare(entry.Kind, bytes);
            }
            catch (Exception e) { failure = e; }
            MainThreadPump.Post(() =>
            {
                if (failure is not null || IsDestroyed)
                {
                    if (failure is not null) EngineLog.LogError(Describe(entry, failure));
                    request.Complete(null);
                    return;
                }
                EngineObject? asset = _loaded.TryGetValue(entry.Name, out var a) && !a.IsDestroyed ? a : null;
                try { asset ??= Make(entry, prepared!); }
                catch (Exception e) when (e is not OutOfMemoryException) { EngineLog.LogError(Describe(entry, e)); }
                request.Complete(asset is null ? null : Fit(entry, asset, type));
            });
        });
        return request;
    }

    /// <summary>The asset's bytes as stored before they become an object (checked and inflated).</summary>
    public byte[] ReadAssetBytes(string name)
    {
        if (!_contents.TryGet(name, out var entry)) throw new KeyNotFoundException($"The bundle '{Name}' has no asset '{name}'.");
        return _contents.Read(entry);
    }

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> every object loaded from it
    /// is destroyed as well; without, those objects stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        if (unloadAllLoadedObjects)
            foreach (var asset in _loaded.Values) DestroyImmediate(asset);
        _loaded.Clear();
        _contents.Dispose();
        var open = Open;
        lock (open) open.Remove(this);
        DestroyImmediate(this);
    }

    /// <summary>Closes every open bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in GetAllLoadedAssetBundles()) bundle.Unload(unloadAllObjects);
    }

    private EngineObject Make(in BundleEntry entry, object prepared)
    {
        var asset = BundleAssetReaders.Create(entry.Kind, prepared, entry.Name, ResolveInOpenBundles);
        _loaded[entry.Name] = asset;
        return asset;
    }

    /// <summary>References inside an asset: this bundle first, then the other open bundles.</summary>
    private EngineObject? ResolveInOpenBundles(string name, Type type)
    {
        string file = name[(name.LastIndexOf('/') + 1)..];
        if (Contains(file)) return LoadAsset(file, type);
        foreach (var other in GetAllLoadedAssetBundles())
            if (!ReferenceEquals(other, this) && other.Contains(file)) return other.LoadAsset(file, type);
        return null;
    }

    private EngineObject? Fit(in BundleEntry entry, EngineObject asset, Type type)
    {
        if (type.IsInstanceOfType(asset)) return asset;
        if (asset is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        if (asset is Rendering.Texture2D texture && type == typeof(Rendering.Sprite))
        {
            string key = entry.Name + "#sprite";
            if (!_loaded.TryGetValue(key, out var sprite) || sprite.IsDestroyed) _loaded[key] = sprite = Rendering.Sprite.Create(texture);
            return sprite;
        }
        return null;
    }

    private string Describe(in BundleEntry entry, Exception e) =>
        e is AssetBundleException ? e.Message : $"The asset '{entry.Name}' of the bundle '{Path}' cannot be loaded: {e.Message}";

    private static AssetBundle? Logged(Func<AssetBundle> open)
    {
        try { return open(); }
        catch (AssetBundleException e)
        {
            EngineLog.LogError(e.Message);
            return null;
        }
    }
}

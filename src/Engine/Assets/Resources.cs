using Engine.Rendering;

namespace Engine;

/// <summary>
/// The built-in resources, available before any asset bundle: entries registered in code and the
/// files under <see cref="Application.DataPath"/>/Resources/. A path has no extension
/// ("ui/pfb_Alert"); ".template.json" files load as object templates, ".png"/".jpg" as textures,
/// ".wav" as audio clips, ".txt"/".json"/".bytes" as text assets; an image asked for as a <see cref="Sprite"/> gives a
/// sprite of the whole texture. Loaded assets are cached until
/// <see cref="UnloadUnusedAssets"/>. A path that names nothing loads as null.
/// </summary>
public static class Resources
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Dictionary<string, Func<EngineObject>> Registered = new(StringComparer.Ordinal);
        internal Dictionary<string, EngineObject> Cache = new(StringComparer.Ordinal);
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The directory the resource files are read from.</summary>
    public static string Directory => System.IO.Path.Combine(Application.DataPath, "Resources");

    /// <summary>
    /// Registers an entry built in code; it wins over a file of the same path. The factory runs on
    /// first load (and again after <see cref="UnloadUnusedAssets"/>); for object templates it
    /// should return a root made with <see cref="GameObject.CreateTemplate"/>.
    /// </summary>
    public static void Register(string path, Func<EngineObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var key = ResourceFiles.Normalize(path) ?? throw new ArgumentException($"'{path}' is not a resource path.", nameof(path));
        S.Registered[key] = factory;
        S.Cache.Remove(RegisteredKey(key));
    }

    /// <summary>Removes an entry built in code (and what was loaded from it); a file of that path is found again.</summary>
    public static void Unregister(string path)
    {
        if (ResourceFiles.Normalize(path) is not { } key) return;
        S.Registered.Remove(key);
        S.Cache.Remove(RegisteredKey(key));
    }

    public static bool IsRegistered(string path) => ResourceFiles.Normalize(path) is { } key && S.Registered.ContainsKey(key);

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>The asset at that path that is (or, for a component type, is on the root of) the given type; null if none.</summary>
    public static EngineObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var key = ResourceFiles.Normalize(path);
        if (key is null) return null;
        if (S.Registered.TryGetValue(key, out var factory))
            return Fit(RegisteredKey(key), CachedOrCreate(RegisteredKey(key), factory), type);
        var found = ResourceFiles.Find(Directory, key, type);
        if (found is not { } f) return null;
        return Fit(FileKey(f), CachedOrCreate(FileKey(f), () => ResourceFiles.Create(f.Kind, ResourceFiles.Prepare(f.Kind, File.ReadAllBytes(f.File)), f.File)), type);
    }

    /// <summary>Loads in the background (file reading and image decoding); the asset is made on the main thread.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : EngineObject => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var request = new ResourceRequest(path);
        MainThreadPump.EnsureRegistered();
        var key = ResourceFiles.Normalize(path);
        var found = key is null || S.Registered.ContainsKey(key) ? null : ResourceFiles.Find(Directory, key, type);
        if (found is not { } f || S.Cache.ContainsKey(FileKey(f)))
        {
            // S.Registered, cached or missing: answered on the main thread at the next frame.
            MainThreadPump.Post(() => Complete(request, () => Load(path, type)));
            return request;
        }
        Task.Run(() =>
        {
            object? prepared = null;
            Exception? failure = null;
            try
            {
                var bytes = ReadWithProgress(f.File, request);
                prepared = ResourceFiles.Prepare(f.Kind, bytes);
            }
            catch (Exception e) { failure = e; }
            MainThreadPump.Post(() => Complete(request, () =>
            {
                if (failure is not null) throw failure;
                return Fit(FileKey(f), CachedOrCreate(FileKey(f), () => ResourceFiles.Create(f.Kind, prepared!, f.File)), type);
            }));
        });
        return request;
    }

    /// <summary>Drops the cache; assets still referenced stay usable, later loads build new ones.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        S.Cache.Clear();
        var done = new ResourceRequest("");
        done.Complete(null);
        return done;
    }

    /// <summary>Number of cached assets (for diagnostics).</summary>
    public static int CachedCount => S.Cache.Count;

    private static void Complete(ResourceRequest request, Func<EngineObject?> load)
    {
        EngineObject? asset = null;
        try { asset = load(); }
        catch (Exception e) { EngineLog.LogException(e); }
        request.Complete(asset);
    }

    private static byte[] ReadWithProgress(string file, ResourceRequest request)
    {
        using var stream = File.OpenRead(file);
        long length = stream.Length;
        var buffer = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = stream.Read(buffer, read, (int)Math.Min(81920, length - read));
            if (n == 0) throw new EndOfStreamException($"The file '{file}' ended early.");
            read += n;
            request.Report(0.9f * read / length);
        }
        return buffer;
    }

    private static string RegisteredKey(string key) => "registered:" + key;

    /// <summary>One file can be read as more than one kind (a template file also as text).</summary>
    private static string FileKey((string File, ResourceKind Kind) found) => found.Kind + ":" + found.File;

    private static EngineObject CachedOrCreate(string cacheKey, Func<EngineObject> create)
    {
        if (S.Cache.TryGetValue(cacheKey, out var cached) && !cached.IsDestroyed) return cached;
        var asset = create();
        S.Cache[cacheKey] = asset;
        return asset;
    }

    /// <summary>The asset as the requested type: itself, a component on a template root, or a sprite of a texture.</summary>
    private static EngineObject? Fit(string cacheKey, EngineObject? asset, Type type)
    {
        if (asset is null || asset.IsDestroyed) return null;
        if (type.IsInstanceOfType(asset)) return asset;
        if (asset is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        if (asset is Texture2D texture && type.IsAssignableFrom(typeof(Sprite)))
            return CachedOrCreate("sprite:" + cacheKey, () => Sprite.Create(texture));
        return null;
    }
}

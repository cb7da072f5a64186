namespace Engine;

/// <summary>A named set of root scene objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name) => Name = name;

    public string Name { get; }

    public bool IsLoaded { get; internal set; } = true;

    public GameObject[] GetRootGameObjects() => Roots.Where(r => !r.IsDestroyed).ToArray();

    public override string ToString() => Name;
}

/// <summary>Loads scenes by name and keeps the roots of the loaded ones.</summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static Scene _active = new("Untitled");
    private static Scene _persistent = new(PersistentSceneName);
    private static Scene _templates = new("__Templates");

    /// <summary>Holds the roots of object templates; never active, never searched.</summary>
    internal static Scene TemplateScene => _templates;
    private static string? _pendingLoad;

    /// <summary>
    /// Tried for a name that has no registered builder; returns whether it built the scene. Each
    /// host starts with <see cref="TemplateScenes.TryLoad"/> (scene assets of open bundles, then scene templates).
    /// </summary>
    public static Func<string, bool>? FallbackLoader { get; set; }

    public static Scene ActiveScene => _active;

    public static Scene PersistentScene => _persistent;

    /// <summary>Raised after a scene has been loaded and made active.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Registers the code that fills a scene of the given name with its objects.</summary>
    public static void RegisterScene(string name, Action build) => Builders[name] = build;

    public static bool HasScene(string name) => Builders.ContainsKey(name);

    /// <summary>The names of the scenes registered in code.</summary>
    public static IReadOnlyCollection<string> RegisteredScenes => Builders.Keys;

    /// <summary>
    /// Replaces the active scene: its roots are destroyed (objects kept with DontDestroyOnLoad
    /// survive) and the named scene is built. Inside a frame the load happens at the frame's end.
    /// </summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name) && FallbackLoader is null)
            throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered.", nameof(name));
        if (PlayerLoop.Current.InFrame)
        {
            if (_pendingLoad is null) PlayerLoop.Current.AddEndOfFrame(RunPendingLoad);
            _pendingLoad = name;
            return;
        }
        LoadNow(name);
    }

    private static void RunPendingLoad()
    {
        PlayerLoop.Current.RemoveSystemStep(RunPendingLoad);
        var name = _pendingLoad;
        _pendingLoad = null;
        if (name is not null) LoadNow(name);
    }

    private static void LoadNow(string name)
    {
        var old = _active;
        foreach (var root in old.Roots.ToArray()) PlayerLoop.Current.DestroyNow(root);
        old.IsLoaded = false;
        _active = new Scene(name);
        if (Builders.TryGetValue(name, out var build)) build();
        else if (FallbackLoader is null || !FallbackLoader(name))
            throw new ArgumentException($"Scene '{name}' couldn't be loaded.", nameof(name));
        SceneLoaded?.Invoke(_active);
    }

    internal static void Reset()
    {
        Builders.Clear();
        _active = new Scene("Untitled");
        _persistent = new Scene(PersistentSceneName);
        _templates = new Scene("__Templates");
        _pendingLoad = null;
        FallbackLoader = TemplateScenes.TryLoad;
        SceneLoaded = null;
    }

    internal static void AddRoot(GameObject go, Scene? scene)
    {
        scene ??= go.SceneRef is { IsLoaded: true } s ? s : _active;
        go.SceneRef = scene;
        if (!scene.Roots.Contains(go)) scene.Roots.Add(go);
    }

    internal static void RemoveRoot(GameObject go)
    {
        go.SceneRef?.Roots.Remove(go);
    }

    internal static int RootIndex(GameObject go) => go.SceneRef?.Roots.IndexOf(go) ?? -1;

    internal static void SetRootIndex(GameObject go, int index)
    {
        var roots = go.SceneRef?.Roots;
        if (roots is null) return;
        roots.Remove(go);
        roots.Insert(Mathf.Clamp(index, 0, roots.Count), go);
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.Transform.Parent is not null) return;
        RemoveRoot(root);
        root.SceneRef = _persistent;
        _persistent.Roots.Add(root);
    }

    /// <summary>All live root objects, active scene first.</summary>
    public static IEnumerable<GameObject> AllRoots()
    {
        foreach (var r in _active.Roots.ToArray()) if (!r.IsDestroyed) yield return r;
        foreach (var r in _persistent.Roots.ToArray()) if (!r.IsDestroyed) yield return r;
    }

    internal static GameObject? FindActive(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var r in AllRoots())
            {
                if (r.Name != parts[0] || !r.ActiveInHierarchy) continue;
                var t = parts.Length > 1 ? r.Transform.Find(parts[1]) : r.Transform;
                if (t is not null && t.GameObject.ActiveInHierarchy) return t.GameObject;
            }
            return null;
        }
        foreach (var r in AllRoots())
        {
            var found = FindIn(r.Transform, name);
            if (found is not null) return found;
        }
        return null;
    }

    private static GameObject? FindIn(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GameObject.Name == name) return t.GameObject;
        foreach (var c in t.ChildList)
        {
            var f = FindIn(c, name);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes (active objects only unless includeInactive).</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var r in AllRoots())
        {
            if (!includeInactive && !r.ActiveInHierarchy) continue;
            result.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        }
        return result;
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in AllRoots())
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }
}

using Engine.Rendering;
using Engine.UI;

namespace Shell.Resources;

/// <summary>A named scene object set on a template.</summary>
[Serializable]
public sealed class Injection
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public string name = "";
    public GameObject? value;
    #pragma warning restore IDE1006
}

/// <summary>A named engine object (scene object, component, sprite or other asset) set on a template.</summary>
[Serializable]
public sealed class Reference
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public string name = "";
    public EngineObject? value;
    #pragma warning restore IDE1006
}

/// <summary>
/// Binds names to a template's parts: the configured lists, plus children found by name on demand
/// (depth first, not entering a child that carries its own group), with components cached per
/// name and type.
/// </summary>
public sealed class ObjectGroup : Behaviour
{
    public static readonly Type TypeGo = typeof(GameObject);

    #pragma warning disable IDE1006 // established names of this class's state
    private bool inited;
    #pragma warning restore IDE1006
    private readonly Dictionary<string, EngineObject?> _dicObj = new(StringComparer.Ordinal);
    [SerializeField] private List<Injection> _injections = new();
    [SerializeField] private List<Reference> _references = new();

    public IList<Injection> Injections => _injections;
    public IList<Reference> References => _references;

    public GameObject? this[string name] => GetGO(name);
    public GameObject? GetGO(string name) => Get<GameObject>(name);
    public Text? Text(string name) => Get<Text>(name);
    public Image? Image(string name) => Get<Image>(name);
    public Button? Button(string name) => Get<Button>(name);
    public new Transform? Transform(string name) => Get<Transform>(name);
    public Sprite? Sprite(string name) => Ref<Sprite>(name);

    /// <summary>The named part as the scene object or one of its components; null when absent.</summary>
    public T? Get<T>(string objName) where T : EngineObject
    {
        Init();
        GameObject? go;
        if (_dicObj.TryGetValue(objName, out var entry))
            go = entry is null ? null : entry as GameObject
                 ?? throw new InvalidCastException($"The entry '{objName}' of the group on '{GameObject.Name}' is a {entry.GetType().Name}, not a scene object; read it with Ref.");
        else go = SeekWithRecord(objName);
        if (go == null) return null;
        if (typeof(T) == TypeGo) return go as T;
        string key = objName + "[" + typeof(T).Name;
        if (_dicObj.TryGetValue(key, out var cached) && cached != null) return cached as T;
        if (go.GetComponent(typeof(T)) is not T component) return null;
        _dicObj[key] = component;
        return component;
    }

    /// <summary>The configured entry of that name if it is a <typeparamref name="T"/>; children are never searched.</summary>
    public T? Ref<T>(string objName) where T : EngineObject
    {
        Init();
        return _dicObj.TryGetValue(objName, out var v) && v != null ? v as T : null;
    }

    public static ObjectGroup AddOrGet(GameObject go) => go.GetComponent<ObjectGroup>() ?? go.AddComponent<ObjectGroup>();

    /// <summary>The first object named so, depth first; a child with its own group matches only by its own name.</summary>
    public static GameObject? SeekChildWithName(GameObject start, string name)
    {
        if (start.Name == name) return start;
        foreach (var child in start.Transform.Children)
        {
            if (HasComponent<ObjectGroup>(child))
            {
                if (child.GameObject.Name == name) return child.GameObject;
                continue;
            }
            if (SeekChildWithName(child.GameObject, name) is { } found) return found;
        }
        return null;
    }

    public static bool HasComponent<T>(Transform t) where T : class => t.GameObject.GetComponent<T>() is not null;

    private void Init()
    {
        if (inited) return;
        inited = true;
        foreach (var r in _references)
            if (!string.IsNullOrEmpty(r.name) && r.value is not null) _dicObj.Add(r.name, r.value);
        foreach (var i in _injections)
            if (!string.IsNullOrEmpty(i.name) && i.value is not null) _dicObj.Add(i.name, i.value);
    }

    private GameObject? SeekWithRecord(string objName)
    {
        var found = SeekChildWithName(GameObject, objName);
        if (found is not null) _dicObj[objName] = found;
        return found;
    }
}

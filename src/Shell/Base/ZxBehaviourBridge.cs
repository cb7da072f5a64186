namespace Shell.Base;

/// <summary>Lets code that is not a component of an object hear when that object is destroyed.</summary>
public sealed class ZxBehaviourBridge : Behaviour
{
    private Action<GameObject>? _destroyListeners;

    public void AddDestroyListener(Action<GameObject> callback) => _destroyListeners += callback;

    protected override void OnDestroy()
    {
        var listeners = _destroyListeners;
        _destroyListeners = null;
        listeners?.Invoke(GameObject);
    }
}

/// <summary>Turns an object's enable, disable and destroy calls into listener lists.</summary>
public sealed class ZxEnableDisableBridge : Behaviour
{
    public event Action? EnableEvent;
    public event Action? DisableEvent;
    public event Action? DestroyEvent;

    /// <summary>The object's bridge, added first when the object has none (or only a destroyed one).</summary>
    public static ZxEnableDisableBridge TryGetBridge(GameObject go)
    {
        var bridge = go.GetComponent<ZxEnableDisableBridge>();
        if (bridge == null) bridge = go.AddComponent<ZxEnableDisableBridge>();
        return bridge!;
    }

    protected override void OnEnable() => EnableEvent?.Invoke();
    protected override void OnDisable() => DisableEvent?.Invoke();
    protected override void OnDestroy() => DestroyEvent?.Invoke();
}

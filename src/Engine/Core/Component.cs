/*
 * Ties a part to the GameObject that holds it and forwards its name, transform and component
 * lookups there. Apart from Name, the forwarding members need GameObject to be set.
 */
namespace Engine;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null until the engine attaches the component, in spite of its type.
    /// </summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// Shared with the object: setting it renames the GameObject, and so all its components. Before
    /// attachment it reads as "" and a new value is dropped.
    /// </summary>
    public override string Name
    {
        get => GameObject?.Name ?? "";
        set { if (GameObject is not null) GameObject.Name = value; }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public Component? GetComponent(string typeName) => GameObject.GetComponent(typeName);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    /// <summary>Called by the engine right after the component is attached, before Awake.</summary>
    internal virtual void OnAttached() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

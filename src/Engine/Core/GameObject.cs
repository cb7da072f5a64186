/*
 * Builds the nodes of the scene hierarchy, keeps their component lists and works out whether each
 * node is active. A constructor makes the transform first, registers the object as a root and then
 * adds the other components; AddComponent brings in required components before the requested one
 * and reports behaviours to the player loop. Activity is cached per object and pushed down to the
 * children when it changes. SendMessage calls methods by name, using MessageMethods to find and
 * cache them by reflection.
 */
using System.Reflection;

namespace Engine;

/// <summary>A scene object: a named node of the hierarchy that carries components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The constructor puts the transform at index 0, and a transform swap keeps its place.
    /// Destroyed components can still be in the list, which is why the lookups test IsDestroyed.
    /// </summary>
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag and the state of its parents;
    /// UpdateActiveInHierarchy refreshes it.
    /// </summary>
    private bool _activeInHierarchy;
    private int _layer;
    /// <summary>
    /// Scene and IsTemplate read this from the root of the hierarchy, so the value on a child does
    /// not decide the child's scene.
    /// </summary>
    internal Scene? SceneRef;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name, params Type[] components) : this(name, null, components) { }

    internal GameObject(string name, Scene? scene, Type[] components, bool asRectTransform = false)
    {
        Name = name;
        // A transform type among the components is created directly, which avoids making a plain
        // Transform and swapping it. The first such type wins, even over asRectTransform, and the
        // loop below skips them all.
        Transform = asRectTransform || Array.Exists(components, t => typeof(Transform).IsAssignableFrom(t))
            ? CreateTransform(components.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? RectTransformType)
            : new Transform();
        Transform.GameObject = this;
        ComponentList.Add(Transform);
        SceneManager.AddRoot(this, scene);
        // Set before the components are added, so that behaviours are reported to the loop on an
        // object that is already active.
        _activeInHierarchy = true;
        foreach (var t in components)
            if (!typeof(Transform).IsAssignableFrom(t)) AddComponent(t);
    }

    /// <summary>
    /// Creates a root object outside the loaded scenes that never becomes active in the hierarchy:
    /// an object template. Its components get no callbacks; its clones are ordinary objects.
    /// </summary>
    public static GameObject CreateTemplate(string name, params Type[] components)
    {
        // No component types are passed here because the constructor leaves the object active
        // while it adds them. They are added below, after the flag is cleared, so the loop sees
        // them on an inactive object.
        var go = new GameObject(name, SceneManager.TemplateScene, Type.EmptyTypes);
        go._activeInHierarchy = false;
        foreach (var t in components) go.AddComponent(t);
        return go;
    }

    /// <summary>True for objects that belong to an object template rather than a loaded scene.</summary>
    public bool IsTemplate => ReferenceEquals(Transform.Root.GameObject.SceneRef, SceneManager.TemplateScene);

    /// <summary>The transform type used for UI objects; registered by the UI layer.</summary>
    internal static Type RectTransformType = typeof(Transform);

    /// <summary>
    /// The true argument also admits a parameterless constructor that is not public.
    /// </summary>
    private static Transform CreateTransform(Type t) => (Transform)Activator.CreateInstance(t, true)!;

    public Transform Transform { get; private set; }

    public Scene Scene => Transform.Root.GameObject.SceneRef ?? SceneManager.ActiveScene;

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "A layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// A destroyed object reports inactive even if the cached flag is still set.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public void SetActive(bool value)
    {
        // Only the object's own flag is set here. Under an inactive parent the object stays
        // inactive, but the flag is remembered and takes effect once the parent becomes active.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        UpdateActiveInHierarchy();
    }

    internal void OnHierarchyChanged() => UpdateActiveInHierarchy();

    internal void NotifyBeforeParentChange()
    {
        // Loops over a copy, since a callback may add or remove components. Behaviours that have
        // not been awoken get no notice.
        foreach (var c in ComponentList.ToArray())
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed) PlayerLoop.Current.Guard(b, static x => x.InvokeBeforeParentChanged());
    }

    private void UpdateActiveInHierarchy()
    {
        // A root counts as having an active parent unless it is in the template scene, so
        // SetActive(true) on a template root still leaves it inactive.
        bool parentActive = Transform.Parent is null ? !ReferenceEquals(SceneRef, SceneManager.TemplateScene) : Transform.Parent.GameObject.ActiveInHierarchy;
        bool now = _activeSelf && parentActive;
        // An unchanged result ends the descent. When a parent turns on, a child whose own flag is
        // false goes from false to false, so its subtree, already inactive, is not visited.
        if (now != _activeInHierarchy)
        {
            // The flag is stored before the loop is told, so callbacks read the new state. This
            // object is reported before its children, and the children are copied because a
            // callback may change the hierarchy.
            _activeInHierarchy = now;
            PlayerLoop.Current.OnActiveChanged(this, now);
            foreach (var child in Transform.ChildList.ToArray()) child.GameObject.UpdateActiveInHierarchy();
        }
    }

    internal void NotifyParentChanged()
    {
        foreach (var c in ComponentList.ToArray())
            if (c is Behaviour b && b.Awoken && !b.IsDestroyed) PlayerLoop.Current.Guard(b, static x => x.InvokeParentChanged());
    }

    internal void SetActiveInHierarchyFromParent() => UpdateActiveInHierarchy();

    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (IsDestroyed) throw new InvalidOperationException("Cannot add a component to a destroyed object.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
        {
            // The present transform is kept if it is of the requested type or derives from it, so
            // asking for plain Transform never causes a swap.
            if (type.IsInstanceOfType(Transform)) return Transform;
            var replacement = CreateTransform(type);
            replacement.GameObject = this;
            // An object has exactly one transform, so a new type replaces the old one in the same
            // list slot. TakeOver needs the old transform and therefore runs before the property
            // changes. Marking the old one destroyed makes references still held to it compare
            // equal to null.
            replacement.TakeOver(Transform);
            int i = ComponentList.IndexOf(Transform);
            ComponentList[i] = replacement;
            var old = Transform;
            Transform = replacement;
            old.IsDestroyed = true;
            replacement.OnAttached();
            return replacement;
        }
        // Requirements come first, so they are present when the new component is attached. The
        // call recurses, so their own requirements are added too. A component of a derived type
        // already on the object satisfies a requirement.
        foreach (var req in RequireComponentAttribute.Required(type))
            if (GetComponent(req) is null) AddComponent(req);
        // The constructor runs before GameObject is set, so a component must not rely on its
        // object there. The loop is told last, when the component is already in the list and can
        // be found.
        var comp = (Component)Activator.CreateInstance(type, true)!;
        comp.GameObject = this;
        ComponentList.Add(comp);
        comp.OnAttached();
        if (comp is Behaviour b) PlayerLoop.Current.OnBehaviourAdded(b);
        return comp;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in list order wins. T may be an interface, since it is only constrained
        // to be a class type.
        var list = ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>Finds a component by its class name (short or full name).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in ComponentList)
        {
            if (c.IsDestroyed) continue;
            // Base class names match as well, up to but not including Component. For B deriving
            // from A, "A" finds a B, while "Component" finds nothing.
            for (var t = c.GetType(); t is not null && t != typeof(Component); t = t.BaseType)
                if (t.Name == typeName || t.FullName == typeName) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The out value is null when the result is false, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) result.Add(t);
        return result.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since its descendants cannot
        // be active either. Otherwise the order is depth first: own components, then the first
        // child's entire subtree, then the next child.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> result, bool includeInactive = false) where T : class
    {
        // Whatever the caller's list held is dropped; passing the same list again avoids a new
        // list and array per call.
        result.Clear();
        CollectInChildren(result, includeInactive);
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList) if (c is T t && !c.IsDestroyed) result.Add(t);
        foreach (var child in Transform.ChildList) child.GameObject.CollectInChildren(result, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // The search starts at this object itself and ignores whether the objects are active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active scene object by name, or by a path "Root/Child".</summary>
    public static GameObject? Find(string name) => SceneManager.FindActive(name);

    /// <summary>
    /// Calls the method of that name on every component of this object that has one, with the
    /// argument when the method takes one parameter. Returns whether any component had it.
    /// A message to methods without parameters allocates nothing once the methods were looked up.
    /// </summary>
    public bool SendMessage(string methodName, object? value = null)
    {
        bool any = false;
        // A snapshot, since a receiver may add or remove components; rented so that messages sent every frame do not allocate.
        int count = ComponentList.Count;
        // The pool may hand out an array longer than count, so the loop and the clearing go by
        // count and not by the array's length.
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        ComponentList.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                // An earlier receiver may have destroyed this component since the copy was made.
                if (c.IsDestroyed) continue;
                var (m, parameters) = MessageMethods.Find(c.GetType(), methodName);
                if (m is null) continue;
                // Set before the call, so a method that throws still counts as having received the
                // message.
                any = true;
                Invoke(m, c, parameters == 0 ? null : new[] { value });
            }
        }
        finally
        {
            // Emptied before it goes back, or the shared pool would keep these components
            // reachable. The finally block returns the array even if the method lookup throws.
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
        return any;
    }

    private static void Invoke(MethodInfo m, Component c, object?[]? args)
    {
        try
        {
            // Reflection wraps an exception thrown by the method, so the inner one is logged.
            // Other failures, such as an argument of the wrong type, reach the second catch.
            // Neither escapes, so the remaining components still get the message.
            m.Invoke(c, args);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            EngineLog.LogException(e.InnerException);
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }

    internal override void OnDestroyedByEngine()
    {
        // Only sets the marks, so that references to the components compare equal to null; no
        // callbacks run here.
        foreach (var c in ComponentList) c.IsDestroyed = true;
    }
}

internal static class MessageMethods
{
    /// <summary>
    /// Misses are stored too, as a null method with 0 parameters, so a message nobody handles costs
    /// reflection only once per type and name.
    /// </summary>
    private static readonly Dictionary<(Type, string), (MethodInfo?, int)> Cache = new();

    internal static void Forget(Func<Type, bool> which)
    {
        lock (Cache)
            foreach (var key in Cache.Keys.Where(k => which(k.Item1)).ToList()) Cache.Remove(key);
    }

    /// <summary>The message method of that name on the type or a base type, and its number of parameters (0 or 1).</summary>
    public static (MethodInfo? Method, int Parameters) Find(Type type, string name)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue((type, name), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? m = null;
            // Searches one class at a time from the most derived upwards, so a method in B hides
            // one of the same name in its base A. Asking each class for its declared methods also
            // finds private methods of base classes, which a single query on the derived type
            // would leave out. Methods with two or more parameters are passed over.
            for (var t = type; t is not null && m is null; t = t.BaseType)
                foreach (var cand in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                    if (cand.Name == name && cand.GetParameters().Length <= 1) { m = cand; break; }
            found = (m, m?.GetParameters().Length ?? 0);
            Cache[(type, name)] = found;
            return found;
        }
    }
}

/// <summary>Components this component needs on the same object; they are added with it.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type type) => Type = type;
    public Type Type { get; }

    /// <summary>
    /// The true argument includes requirements declared on base classes, so a derived component
    /// inherits them.
    /// </summary>
    internal static IEnumerable<Type> Required(Type t) =>
        t.GetCustomAttributes<RequireComponentAttribute>(true).Select(a => a.Type);
}

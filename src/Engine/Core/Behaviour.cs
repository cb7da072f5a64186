/*
 * Gives components a lifecycle that the player loop drives. Engine code reaches the protected
 * callbacks through the internal Invoke methods, while the internal fields hold per-behaviour
 * bookkeeping. Changes of Enabled and requests to start or stop routines are handed to
 * PlayerLoop.Current, which does the work. BehaviourCallbacks reflects over a behaviour type to
 * learn which of five callbacks it overrides, and caches the answer under a lock for later
 * instances of that type.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// A component with a lifecycle: Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy,
/// application focus and pause, and resumable routines. Override only the callbacks you need:
/// the frame loop calls a callback only on types that override it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal bool StartQueued;
    internal List<Coroutine>? Routines;
    /// <summary>
    /// Nothing in this class assigns it, so it is null right after construction despite its
    /// non-null type.
    /// </summary>
    internal BehaviourCallbacks Callbacks = null!;

    /// <summary>Enabled behaviours receive Update and LateUpdate.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            // Setting the same value again returns here, so the loop hears only of real changes.
            // The field is written before the loop is told, so that IsActiveAndEnabled already
            // gives the new answer during the refresh.
            if (_enabled == value) return;
            _enabled = value;
            PlayerLoop.Current.RefreshEnabledState(this);
        }
    }

    /// <summary>
    /// GameObject is still null while a component's constructor runs, because AddComponent assigns
    /// it afterwards; the null test makes this false then instead of throwing.
    /// </summary>
    public bool IsActiveAndEnabled => _enabled && GameObject is not null && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }
    /// <summary>Called after the parent of this object's transform changed.</summary>
    protected virtual void OnTransformParentChanged() { }
    /// <summary>Called just before the parent of this object's transform changes.</summary>
    protected virtual void OnBeforeTransformParentChanged() { }

    /// <summary>
    /// These wrappers open the protected callbacks to the rest of the engine assembly; the virtual
    /// call still lands in the most derived override.
    /// </summary>
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void InvokeUpdate() => Update();
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeFocus(bool f) => OnApplicationFocus(f);
    internal void InvokePause(bool p) => OnApplicationPause(p);
    internal void InvokeQuit() => OnApplicationQuit();
    internal void InvokeParentChanged() => OnTransformParentChanged();
    internal void InvokeBeforeParentChanged() => OnBeforeTransformParentChanged();

    /// <summary>Starts a resumable routine. It runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Only the object has to be active: Enabled is not tested, so a disabled behaviour on an
        // active object can start a routine.
        if (!IsAlive(this) || GameObject is null || !GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Coroutine couldn't be started because the the game object '{Name}' is inactive!");
        return PlayerLoop.Current.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is null) return;
        PlayerLoop.Current.Coroutines.Stop(routine);
    }

    public void StopCoroutine(IEnumerator? routine)
    {
        // Routines are matched by reference, so the caller must pass the very enumerator given to
        // StartCoroutine; calling the iterator method again makes another object, which matches
        // nothing. The loop runs backwards so that removing an entry shifts only entries already
        // visited.
        if (routine is null || Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            if (Routines[i].Root == routine) PlayerLoop.Current.Coroutines.Stop(Routines[i]);
    }

    public void StopAllCoroutines()
    {
        if (Routines is null) return;
        for (int i = Routines.Count - 1; i >= 0; i--)
            PlayerLoop.Current.Coroutines.Stop(Routines[i]);
    }
}

/// <summary>Which lifecycle callbacks a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourCallbacks
{
    /// <summary>
    /// The keys hold their types strongly, so a type stays referenced from here until Forget
    /// removes it.
    /// </summary>
    private static readonly Dictionary<Type, BehaviourCallbacks> Cache = new();
    private static readonly object CacheLock = new();

    public bool Update, LateUpdate, Focus, Pause, Quit;

    internal static void Forget(Func<Type, bool> which)
    {
        // The matching keys are copied to a list first, so the dictionary is not changed while its
        // keys are enumerated. A behaviour that already holds a result keeps it.
        lock (CacheLock)
            foreach (var t in Cache.Keys.Where(which).ToList()) Cache.Remove(t);
    }

    public static BehaviourCallbacks For(Type t)
    {
        // Lookup and creation share one lock, so two threads asking for the same new type get the
        // same instance.
        lock (CacheLock)
        {
            if (Cache.TryGetValue(t, out var c)) return c;
            // The callbacks are looked up by name and exact parameter types. Renaming one in
            // Behaviour without changing its string here would compile, yet leave its flag false.
            c = new BehaviourCallbacks
            {
                Update = Overrides(t, "Update", Type.EmptyTypes),
                LateUpdate = Overrides(t, "LateUpdate", Type.EmptyTypes),
                Focus = Overrides(t, "OnApplicationFocus", new[] { typeof(bool) }),
                Pause = Overrides(t, "OnApplicationPause", new[] { typeof(bool) }),
                Quit = Overrides(t, "OnApplicationQuit", Type.EmptyTypes),
            };
            Cache[t] = c;
            return c;
        }
    }

    private static bool Overrides(Type t, string name, Type[] args)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance |
            System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        // Climbs from the type to just below Behaviour, whose own empty methods must not count. If
        // B derives from A and only A overrides Update, B declares nothing, A matches, and the
        // result for B is true.
        for (var cur = t; cur is not null && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            var m = cur.GetMethod(name, flags | System.Reflection.BindingFlags.DeclaredOnly, null, args, null);
            // A method that merely hides the callback with "new" has itself as base definition, so
            // it is passed over and the climb goes on.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}

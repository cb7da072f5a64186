namespace Engine;

/// <summary>
/// The frame loop. Each frame runs, in order: pending Start calls, Update, routines, LateUpdate,
/// rendering, end-of-frame routines, then pending destroys (OnDisable, OnDestroy).
/// An exception thrown by any callback is logged and the frame goes on.
/// </summary>
public sealed class PlayerLoop
{
    private static PlayerLoop? _current;

    /// <summary>The loop of the running engine (one per process; replaced when a host starts).</summary>
    public static PlayerLoop Current => _current ??= new PlayerLoop();

    private readonly BehaviourList _updaters = new(late: false);
    private readonly BehaviourList _lateUpdaters = new(late: true);
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<Behaviour> _startWork = new();
    private readonly List<(EngineObject obj, double at)> _delayedDestroy = new();
    private readonly List<EngineObject> _pendingDestroy = new();
    private readonly List<Behaviour> _focusListeners = new();
    private readonly List<Action> _preUpdate = new();
    private readonly List<Action> _postUpdate = new();
    private readonly List<Action> _postLateUpdate = new();
    private readonly List<Action> _endOfFrame = new();

    internal readonly CoroutineScheduler Coroutines = new();

    /// <summary>The host's real clock in seconds since start-up; null means use unscaled time.</summary>
    internal Func<double>? Clock;

    /// <summary>Called in the render phase of every frame.</summary>
    public Action? Render { get; set; }

    public bool InFrame { get; private set; }

    /// <summary>Number of routines currently running.</summary>
    public int RoutineCount => Coroutines.Count;

    internal static PlayerLoop StartNew(Func<double>? clock)
    {
        _current = new PlayerLoop { Clock = clock };
        return _current;
    }

    /// <summary>Adds a system step that runs before the behaviours' Update.</summary>
    public void AddPreUpdate(Action step) => _preUpdate.Add(step);
    /// <summary>Adds a system step that runs after Update and the routines (tweens run here).</summary>
    public void AddPostUpdate(Action step) => _postUpdate.Add(step);
    /// <summary>Adds a system step that runs after LateUpdate, before rendering (layout and canvases).</summary>
    public void AddPostLateUpdate(Action step) => _postLateUpdate.Add(step);
    /// <summary>Adds a system step that runs at the end of the frame, after destroys.</summary>
    public void AddEndOfFrame(Action step) => _endOfFrame.Add(step);
    public void RemoveSystemStep(Action step)
    {
        _preUpdate.Remove(step); _postUpdate.Remove(step); _postLateUpdate.Remove(step); _endOfFrame.Remove(step);
    }

    /// <summary>Runs one frame of realDelta seconds.</summary>
    public void RunFrame(float realDelta)
    {
        InFrame = true;
        try
        {
            Time.Advance(realDelta);
            RunSteps(_preUpdate);
            RunPendingStarts();
            RunDelayedDestroys();

            RunUpdates(_updaters, late: false);

            Coroutines.ResumeFrame();
            RunSteps(_postUpdate);

            RunUpdates(_lateUpdaters, late: true);

            RunSteps(_postLateUpdate);
            if (Render is not null)
            {
                try { Render(); }
                catch (Exception e) { EngineLog.LogException(e); }
            }
            Coroutines.ResumeEndOfFrame();
            ProcessDestroys();
            _updaters.Compact();
            _lateUpdaters.Compact();
            RunSteps(_endOfFrame);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>
    /// Calls Update (or LateUpdate) on every registered behaviour that has started. The guard sits
    /// outside the loop, which runs in a method of its own so that its index stays in a register;
    /// after a failure the loop goes on with the behaviour after the one that threw.
    /// </summary>
    private static void RunUpdates(BehaviourList list, bool late)
    {
        int n = list.Count;
        var items = list.Items;
        int start = 0;
        while (start < n)
        {
            try
            {
                if (late) LateUpdateRange(items, start, n);
                else UpdateRange(items, start, n);
                return;
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                start = _cursor + 1;
            }
        }
    }

    /// <summary>Index of the behaviour being called; read only after one of them threw.</summary>
    private static int _cursor;

    private static void UpdateRange(Behaviour?[] items, int start, int n)
    {
        for (int i = start; i < n; i++)
        {
            var b = items[i];
            if (b is null) continue;
            _cursor = i;
            b.InvokeUpdate();
        }
    }

    private static void LateUpdateRange(Behaviour?[] items, int start, int n)
    {
        for (int i = start; i < n; i++)
        {
            var b = items[i];
            if (b is null) continue;
            _cursor = i;
            b.InvokeLateUpdate();
        }
    }

    private static void RunSteps(List<Action> steps)
    {
        for (int i = 0; i < steps.Count; i++)
        {
            try { steps[i](); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    /// <summary>Runs a callback of a behaviour, logging what it throws.</summary>
    internal void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { EngineLog.LogException(e); }
    }

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startWork.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var b in _startWork)
            {
                b.StartQueued = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.IsActiveAndEnabled) continue; // queued again when enabled
                b.Started = true;
                Guard(b, static x => x.InvokeStart());
                if (b.EnabledCalled && !b.IsDestroyed) Register(b);
            }
            _startWork.Clear();
        }
    }

    // ----- lifecycle bookkeeping -----

    internal void OnBehaviourAdded(Behaviour b)
    {
        b.Callbacks = BehaviourCallbacks.For(b.GetType());
        if (b.Callbacks.Focus || b.Callbacks.Pause || b.Callbacks.Quit) _focusListeners.Add(b);
        if (b.GameObject.ActiveInHierarchy) Activate(b);
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            if (active) Activate(b);
            else Deactivate(b, stopRoutines: true);
        }
    }

    internal void RefreshEnabledState(Behaviour b)
    {
        if (b.IsDestroyed || b.GameObject is null || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) Activate(b);
        else Deactivate(b, stopRoutines: false);
    }

    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Guard(b, static x => x.InvokeAwake());
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        }
        if (!b.Enabled || b.EnabledCalled) return;
        b.EnabledCalled = true;
        // Update and LateUpdate begin only after Start has run.
        if (b.Started) Register(b);
        Guard(b, static x => x.InvokeOnEnable());
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _pendingStart.Add(b);
        }
    }

    private void Register(Behaviour b)
    {
        if (b.Callbacks.Update) _updaters.Add(b, ref b.UpdateSlot);
        if (b.Callbacks.LateUpdate) _lateUpdaters.Add(b, ref b.LateUpdateSlot);
    }

    private void Deactivate(Behaviour b, bool stopRoutines)
    {
        if (stopRoutines) Coroutines.StopAllOf(b);
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        _updaters.Remove(ref b.UpdateSlot);
        _lateUpdaters.Remove(ref b.LateUpdateSlot);
        Guard(b, static x => x.InvokeOnDisable());
    }

    // ----- application events -----

    public void SendFocus(bool focus)
    {
        foreach (var b in _focusListeners.ToArray())
            if (b.Callbacks.Focus && !b.IsDestroyed && b.IsActiveAndEnabled) Guard(b, x => x.InvokeFocus(focus));
    }

    public void SendPause(bool paused)
    {
        foreach (var b in _focusListeners.ToArray())
            if (b.Callbacks.Pause && !b.IsDestroyed && b.IsActiveAndEnabled) Guard(b, x => x.InvokePause(paused));
    }

    internal void SendQuit()
    {
        foreach (var b in _focusListeners.ToArray())
            if (b.Callbacks.Quit && !b.IsDestroyed) Guard(b, static x => x.InvokeQuit());
    }

    // ----- destruction -----

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (delay > 0f)
        {
            _delayedDestroy.Add((obj, Time.ScaledTime + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    private void RunDelayedDestroys()
    {
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroy[i];
            if (Time.ScaledTime < at) continue;
            _delayedDestroy.RemoveAt(i);
            ScheduleDestroy(obj, 0f);
        }
    }

    private void ProcessDestroys()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
    }

    internal void DestroyNow(EngineObject obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                DestroyGameObject(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.ComponentList.Remove(c);
                break;
            default:
                obj.IsDestroyed = true;
                obj.OnDestroyedByEngine();
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var child in go.Transform.ChildList.ToArray()) DestroyGameObject(child.GameObject);
        foreach (var c in go.ComponentList.ToArray()) DestroyComponent(c);
        var parent = go.Transform.Parent;
        if (parent is not null) parent.RemoveChildDirect(go.Transform);
        else SceneManager.RemoveRoot(go);
        go.IsDestroyed = true;
        go.OnDestroyedByEngine();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            Deactivate(b, stopRoutines: true);
            _focusListeners.Remove(b);
            if (b.Awoken) Guard(b, static x => x.InvokeOnDestroy());
        }
        c.IsDestroyed = true;
        c.OnDestroyedByEngine();
    }

    /// <summary>A list of behaviours with stable slots: removal leaves a hole that is compacted at frame end.</summary>
    private sealed class BehaviourList
    {
        private readonly bool _late;
        public Behaviour?[] Items = new Behaviour?[64];
        public int Count;
        private int _holes;

        public BehaviourList(bool late) => _late = late;

        public void Add(Behaviour b, ref int slot)
        {
            if (slot >= 0) return;
            if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
            slot = Count;
            Items[Count++] = b;
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            Items[slot] = null;
            slot = -1;
            _holes++;
        }

        public void Compact()
        {
            if (_holes == 0) return;
            int w = 0;
            for (int r = 0; r < Count; r++)
            {
                var b = Items[r];
                if (b is null) continue;
                Items[w] = b;
                if (_late) b.LateUpdateSlot = w; else b.UpdateSlot = w;
                w++;
            }
            Array.Clear(Items, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}

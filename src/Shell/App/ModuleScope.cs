namespace Shell.App;

/// <summary>
/// What the running game module owns beyond a frame: the scene objects it made and the undo
/// steps of what it registered with the shell (event listeners, callback slots, schedules,
/// resources built in code). A reload in place runs <see cref="Unload"/> after the module's own
/// <c>Unload</c>, newest first, so nothing keeps the old module alive.
/// </summary>
public static class ModuleScope
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<Action> Undo = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Destroys <paramref name="obj"/> when the module is unloaded; returns it.</summary>
    public static T Own<T>(T obj) where T : EngineObject
    {
        OnUnload(() => EngineObject.Destroy(obj));
        return obj;
    }

    /// <summary>Runs <paramref name="undo"/> when the module is unloaded (for example, removing a listener it added).</summary>
    public static void OnUnload(Action undo)
    {
        lock (S.Undo) S.Undo.Add(undo);
    }

    /// <summary>Steps waiting for the unload.</summary>
    public static int Count
    {
        get { lock (S.Undo) return S.Undo.Count; }
    }

    /// <summary>Runs every step, newest first; a failing step is logged and the others still run.</summary>
    public static void Unload()
    {
        Action[] steps;
        lock (S.Undo)
        {
            steps = S.Undo.ToArray();
            S.Undo.Clear();
        }
        for (int i = steps.Length - 1; i >= 0; i--)
        {
            try { steps[i](); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}

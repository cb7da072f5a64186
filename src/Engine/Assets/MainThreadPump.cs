namespace Engine;

/// <summary>
/// Runs work handed over from background tasks on the main thread, in the pre-update phase of each
/// frame (before behaviours' Update and before routines resume). It registers itself with the
/// running frame loop on first use and again whenever a new host replaced the loop.
/// </summary>
internal static class MainThreadPump
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Queue<Action> Queue = new();
        internal PlayerLoop? _registeredWith;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Makes sure the current frame loop runs the pump; call on the main thread.</summary>
    public static void EnsureRegistered()
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(loop, S._registeredWith)) return;
        S._registeredWith = loop;
        loop.AddPreUpdate(Run);
    }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public static void Post(Action work)
    {
        var queue = S.Queue;
        lock (queue) queue.Enqueue(work);
    }

    private static void Run()
    {
        var queue = S.Queue;
        while (true)
        {
            Action work;
            lock (queue)
            {
                if (queue.Count == 0) return;
                work = queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}

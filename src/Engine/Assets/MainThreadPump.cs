namespace Engine;

/// <summary>
/// Runs work handed over from background tasks on the main thread, in the pre-update phase of each
/// frame (before behaviours' Update and before routines resume). It registers itself with the
/// running frame loop on first use and again whenever a new host replaced the loop.
/// </summary>
internal static class MainThreadPump
{
    private static readonly Queue<Action> Queue = new();
    private static PlayerLoop? _registeredWith;

    static MainThreadPump() => EngineRuntime.OnReset(Reset);

    /// <summary>Makes sure the current frame loop runs the pump; call on the main thread.</summary>
    public static void EnsureRegistered()
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(loop, _registeredWith)) return;
        _registeredWith = loop;
        loop.AddPreUpdate(Run);
    }

    /// <summary>Queues work for the main thread; safe from any thread.</summary>
    public static void Post(Action work)
    {
        lock (Queue) Queue.Enqueue(work);
    }

    private static void Run()
    {
        while (true)
        {
            Action work;
            lock (Queue)
            {
                if (Queue.Count == 0) return;
                work = Queue.Dequeue();
            }
            try { work(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    private static void Reset()
    {
        lock (Queue) Queue.Clear();
        _registeredWith = null;
    }
}

namespace Shell.Resources;

/// <summary>Asset loading by name. Before the asset check, loads come from the built-in resources.</summary>
public static class ZxResources
{
    private static bool _started;
    private static readonly List<Func<bool>> AsyncSteps = new();

    static ZxResources() => EngineRuntime.OnReset(() => { _started = false; AsyncSteps.Clear(); });

    /// <summary>Number of asynchronous loads still being advanced.</summary>
    public static int PendingAsyncLoads => AsyncSteps.Count;

    /// <summary>Adds an asynchronous load; its step is called once per frame until it returns true (done).</summary>
    internal static void AddAsyncStep(Func<bool> step) => AsyncSteps.Add(step);

    /// <summary>Whether bundles have been used in this process.</summary>
    public static bool HasStarted() => _started;

    /// <summary>Creates an instance of the named object template.</summary>
    public static GameObject LoadInstance(string name)
    {
        var template = Engine.Resources.Load<GameObject>(name)
                       ?? throw new InvalidOperationException("Can't find the asset: " + name);
        return EngineObject.Instantiate(template);
    }

    /// <summary>Advances asynchronous loads; called every frame by the entry component.</summary>
    public static void Update()
    {
        for (int i = AsyncSteps.Count - 1; i >= 0; i--)
        {
            bool done;
            try { done = AsyncSteps[i](); }
            catch (Exception e)
            {
                EngineLog.LogException(e);
                done = true;
            }
            if (done) AsyncSteps.RemoveAt(i);
        }
    }
}

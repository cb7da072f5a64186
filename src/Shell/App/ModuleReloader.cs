using Shell.Update;

namespace Shell.App;

/// <summary>
/// Reload in place, development builds only: watches the game module's build output and, when a
/// new build has been written (the file unchanged over two looks), starts it in place of the
/// running module; F5 reloads on demand (the own build when there is one, else the bundles). A
/// few seconds after a reload it checks that the old module's load context was collected and
/// warns when something still holds it.
/// </summary>
public sealed class ModuleReloader : Behaviour
{
    public const KeyCode ReloadKey = KeyCode.F5;
    public const float PollSeconds = 0.2f;
    public const float CollectCheckSeconds = 3f;

    private (DateTime Time, long Size) _seen;
    private (DateTime Time, long Size)? _changing;
    private float _nextPoll;
    private WeakReference? _previous;
    private float _collectCheckAt = -1;
    private bool _forgetDestroyed;
    private WeakReference<System.Reflection.Assembly>[] _oldModule = [];

    /// <summary>Reloads done by this watch.</summary>
    public int Reloads { get; private set; }

    protected override void Awake() => _seen = Stamp();

    // The module's build output and its companions: a build that changed only a companion is new too.
    private static (DateTime, long) Stamp() => ModuleDevBuild.Stamp();

    protected override void Update()
    {
        // The old module's objects went at the end of the reload's frame: let the UI's event systems drop them.
        if (_forgetDestroyed)
        {
            _forgetDestroyed = false;
            Engine.UI.EventSystem.ForgetDestroyedEverywhere();
            foreach (var assembly in _oldModule)
                if (assembly.TryGetTarget(out var old)) Engine.CodeModuleCaches.Forget(old);
            _oldModule = [];
        }
        if (Input.GetKeyDown(ReloadKey)) Reload("F5");
        float now = Time.RealtimeSinceStartup;
        if (now >= _nextPoll)
        {
            _nextPoll = now + PollSeconds;
            Poll();
        }
        if (_collectCheckAt >= 0 && now >= _collectCheckAt) CheckCollected();
    }

    private void Poll()
    {
        var stamp = Stamp();
        if (stamp == _seen || stamp == default) { _changing = null; return; }
        // Written since the last look: wait until it stays the same for one look (the copy has ended).
        if (_changing != stamp) { _changing = stamp; return; }
        _changing = null;
        _seen = stamp;
        Reload("new build " + stamp.Item1.ToLocalTime().ToString("HH:mm:ss.fff"));
    }

    /// <summary>Loads the new module first (a broken build leaves the running one alone), then swaps.</summary>
    public bool Reload(string why)
    {
        var game = __Game__.Instance;
        if (game is null) return false;
        HybridCodeLoader next;
        try
        {
            if (ModuleDevBuild.Exists)
            {
                next = HybridCodeLoader.FromCode(ModuleDevBuild.Read(), ModuleCopy.OwnBuild);
            }
            else next = new HybridCodeLoader();
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException or UnauthorizedAccessException)
        {
            EngineLog.LogWarning($"Reload ({why}): the new game module cannot be loaded, the running one stays: {e.Message}");
            return false;
        }
        EngineLog.Log($"Reload ({why}).");
        if (CodeLoader.Current is AssemblyCodeLoader running)
            _oldModule = GameModuleLoadContext.AssembliesWith(running.Module).Select(a => new WeakReference<System.Reflection.Assembly>(a)).ToArray();
        _previous = game.ReloadModule(next);
        _seen = Stamp();
        Reloads++;
        _forgetDestroyed = true;
        _collectCheckAt = Time.RealtimeSinceStartup + CollectCheckSeconds;
        return true;
    }

    private void CheckCollected()
    {
        _collectCheckAt = -1;
        if (_previous is null) return;
        // An unloaded context goes over a few collections (its loader's finalizer runs in between).
        for (int i = 0; i < 8 && _previous.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
        if (_previous.Target is System.Runtime.Loader.AssemblyLoadContext stays && stays.Assemblies.FirstOrDefault() is { } module)
        {
            var holders = DevTools.ModuleLeakFinder.Find(module);
            EngineLog.LogWarning($"The previous game module is still in memory {CollectCheckSeconds:0} s after the reload: something of the shell (an event listener, a callback slot, a schedule) still refers to it" +
                                 (holders.Count == 0 ? "." : ": " + string.Join("; ", holders)));
        }
        _previous = null;
    }
}

using System.Diagnostics;
using Shell.ModuleContract;
using Shell.UI;
using Shell.Update;

namespace Shell.App;

public sealed partial class __Game__
{
    /// <summary>The reload watch of a development build (null in release builds or when the setting turns it off).</summary>
    internal ModuleReloader? Reloader { get; private set; }

    private void StartReloadWatch()
    {
        if (!ModuleDevBuild.ReloadEnabled || Reloader != null) return;
        Reloader = GameObject.AddComponent<ModuleReloader>();
    }

    /// <summary>
    /// Replaces the running game module by <paramref name="next"/> in this process: the old entry
    /// hands over its state and removes what it made (<see cref="IModuleHandOff"/>), objects of the old
    /// module left in the scene and the open dialogs are destroyed, its load context is unloaded, and
    /// the new entry starts with the state. The shell's services stay. Returns the old context, weakly.
    /// </summary>
    internal WeakReference ReloadModule(HybridCodeLoader next)
    {
        var clock = Stopwatch.StartNew();
        var old = CodeLoader.Current as AssemblyCodeLoader;
        string? state = HandOff(_game);
        var oldContext = new WeakReference(old is null ? null : System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(old.Module));
        _game = null;
        _typedGame = null;
        _methodUpdate = _methodCoroutine = _methodAppFocus = null;
        ModuleScope.Unload();
        if (old is not null)
        {
            int left = ModuleSweep.DestroyObjectsOf(old.Module);
            if (left > 0) EngineLog.LogWarning($"The old game module left {left} of its components in the scene; they were destroyed.");
        }
        Alert.DestroyAllAlerts();
        CodeLoader.Unload();
        CodeLoader.Use(next);
        _stop = false;
        try
        {
            StartGameModule(next, state);
        }
        catch (Exception failure)
        {
            EngineLog.LogError("Start Game Exception");
            EngineLog.LogException(failure);
            ZxDefaultExceptionHandle.ShowExceptionAlert(failure, null);
        }
        EngineLog.Log($"Game module reloaded ({CopyName(next)}) in {clock.ElapsedMilliseconds} ms" + (state is null ? ", no state handed over." : ", state handed over."));
        return oldContext;
    }

    private static string? HandOff(object? game)
    {
        if (game is not IModuleHandOff handOff)
        {
            if (game is not null) EngineLog.LogWarning("The game module's entry does not implement IModuleHandOff: it cannot clean up or hand over its state; the reload sweeps its scene objects only.");
            return null;
        }
        try { return handOff.Unload(); }
        catch (Exception e)
        {
            EngineLog.LogError("The game module failed in Unload; the reload goes on without its state.");
            EngineLog.LogException(e);
            return null;
        }
    }
}

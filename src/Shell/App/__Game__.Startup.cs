using System.Collections;
using Shell.UI;
using Shell.Update;
using Shell.Events;

namespace Shell.App;

public sealed partial class __Game__
{
    /// <summary>The start-up sequence: service components, frame-rate display, splash wait, asset step.</summary>
    private IEnumerator DelayStart()
    {
        yield return null;
        StartupSteps.Begin("service components");
        InitManagers();
        yield return null;
        StartupSteps.Begin("frame-rate display");
        InitFpsShow();
        yield return null;
        if (!S._firstEntryGame)
        {
            StartupSteps.Begin("logo");
            InitLogo();
            CheckUpdate();
            yield break;
        }
        StartupSteps.Begin("waiting for the splash screen");
        while (!S._splashCompleted) yield return null;
        StartupSteps.Begin("logo");
        InitLogo();
        StartupSteps.Begin("asset step");
        CheckAssets();
    }

    /// <summary>Adds the shell's service components to the entry object.</summary>
    private void InitManagers()
    {
        GameObject.AddComponent<_Scheduler>();
        GameObject.AddComponent<TimeManager>();
        GameObject.AddComponent<UpdateManager>();
        GameObject.AddComponent<ScreenAdaptManager>();
        Net.NetDialogs.Current = new Net.AlertNetDialogs();
        Shell.Audio.StartupSounds.Play(GameObject.AddComponent<Shell.Audio.AudioManager>());
    }

    /// <summary>Creates the first-run asset step; it calls <see cref="CheckUpdate"/> when done.</summary>
    private void CheckAssets() => CreateAssetStep();

    /// <summary>Asks the update server what to do; the outcome starts the game, asks to restart or quits.</summary>
    private void CheckUpdate()
    {
        StartupSteps.Begin("update check");
        VersionManager.Check(OnUpdateChecked);
    }

    /// <summary>
    /// Creates the game module's entry object "Game" and calls its "Awake". An entry that
    /// implements the typed contract is called through it; otherwise its per-frame methods are
    /// looked up by name once (each stored right after its lookup). <paramref name="handedOver"/>
    /// is a predecessor's state on a reload. Failures reach the caller; values stored before a
    /// failure stay stored.
    /// </summary>
    internal void StartGameModule(ICodeLoader loader, string? handedOver = null)
    {
        S._firstEntryGame = false;
        _appmode = AppMode.HybridHotFix;
        _game = loader.CreateInstance("Game") ?? throw new InvalidOperationException("game is null");
        bool typed = ModuleContractCheck.IsTyped(_game.GetType());
        EngineLog.Log("The game module's entry: " + ModuleContractCheck.Describe(_game.GetType(), typed) + ".");
        if (typed)
        {
            _typedGame = (ModuleContract.IGameModule)_game;
            if (handedOver is not null) (_game as ModuleContract.IModuleHandOff)?.TakeOver(handedOver);
            _typedGame.Awake();
            return;
        }
        _methodUpdate = loader.GetMethod(_game, "Update", 0);
        _methodCoroutine = loader.GetMethod(_game, "CoroutineUpdate", 0);
        _methodAppFocus = loader.GetMethod(_game, "OnApplicationFocus", 1);
        if (_methodUpdate is null) throw new InvalidOperationException("can't find the Update method");
        // Said once here; the frame never calls a method that is not there.
        if (_methodCoroutine is null) EngineLog.LogWarning("The game module has no CoroutineUpdate method; it is not called.");
        if (_methodAppFocus is null) EngineLog.LogWarning("The game module has no OnApplicationFocus method; it is not called.");
        loader.Invoke(_game, "Awake", Array.Empty<object>());
    }

    /// <summary>Stops forwarding and the per-frame routine for good (the repair path).</summary>
    internal void StopForwarding() => _stop = true;
}

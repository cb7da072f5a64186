using Shell.Localisation;
using Shell.Update;

namespace Shell.App;

public sealed partial class __Game__
{
    /// <summary>
    /// Without the first-run asset step's template the packaged bundles are taken as they are:
    /// the step is reported as not built and the asset files count as confirmed.
    /// </summary>
    private void SkipAssetStep()
    {
        EngineLog.LogWarning($"The first-run asset step is skipped: this build has no template '{assetManager}' yet.");
        ZxResources.AssetChecked();
        CheckUpdate();
    }

    /// <summary>
    /// Registers the localisation bundle source, loads the game module and starts its entry object.
    /// A failure of the first two runs the repair path; later failures are logged (the start-up
    /// stays on the start screen).
    /// </summary>
    private void StartGame()
    {
        _firstEntryGame = false;
        try { LangBundleLoader.RegisterBundleSource(); }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            TryFixMissingResource();
            return;
        }
        _appmode = AppMode.HybridHotFix;
        if (_game is not null) return;
        ICodeLoader loader;
        try
        {
            CodeLoader.Type = CodeLoader.CodeLoaderType.Hybrid;
            loader = CodeLoader.Instance();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            TryFixMissingResource();
            return;
        }
        try { StartGameModule(loader); }
        catch (Exception e)
        {
            EngineLog.LogError("Start Game Exception");
            EngineLog.LogException(e);
        }
    }

    /// <summary>
    /// The repair path: stops forwarding to the game module. Marking the installation for a clean
    /// start and the restart dialog belong to the update and dialog subsystems, which this build
    /// does not have yet; the log says so.
    /// </summary>
    public void TryFixMissingResource()
    {
        _stop = true;
        EngineLog.LogError(Lang.Get("游戏资源异常,请重新启动游戏,尝试自动修复!")
                           + " (the clean-start mark and the restart dialog are not built yet)");
    }
}

using Shell.Localisation;
using Shell.UI;
using Shell.Update;
using Shell.Resources;

namespace Shell.App;

public sealed partial class __Game__
{
    /// <summary>
    /// Registers the localisation bundle source, loads the game module and starts its entry object,
    /// at most once per entry object (a second call only registers the source again). A failure of
    /// the first two runs the repair path; later failures reach the caller (the update outcome's
    /// guard shows and reports them).
    /// </summary>
    private void StartGame()
    {
        S._firstEntryGame = false;
        StartupSteps.Begin("localisation source");
        try { LangBundleLoader.RegisterBundleSource(); }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            TryFixMissingResource();
            return;
        }
        _appmode = AppMode.HybridHotFix;
        if (_game is not null || _gameStarted) return;
        _gameStarted = true;
        StartupSteps.Begin("game module");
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
        StartReloadWatch();
        StartGameModule(loader);
        EngineLog.Log("The game module is running (" + CopyName(loader) + ").");
    }

    /// <summary>Which copy of the module runs: downloaded, packaged or the developer's own build.</summary>
    internal static string CopyName(ICodeLoader loader) => loader switch
    {
        HybridCodeLoader { Copy: ModuleCopy.OwnBuild } => "own build",
        HybridCodeLoader { Copy: ModuleCopy.Downloaded } => "downloaded",
        HybridCodeLoader => "packaged",
        _ => ZxResources.IsDownloaded(FileStrategy.HotFixDll) ? "downloaded" : "packaged",
    };

    /// <summary>
    /// The repair path: stops forwarding to the game module, marks the installation for a clean
    /// start (the next start counts as a cover install and drops the downloaded content) and asks
    /// the user to restart.
    /// </summary>
    public void TryFixMissingResource()
    {
        _stop = true;
        VersionManager.SetZeroOriginVersion();
        PlayerPrefs.Save();
        Alert.Ok(Lang.Get("游戏资源异常,请重新启动游戏,尝试自动修复!"))
            ?.SetButtonText(Lang.Get("退出")).SetCallback(Application.Quit);
    }
}

using Shell.Localisation;
using Shell.UI;
using Shell.Update;
using Shell.Platform;
using Shell.Resources;

namespace Shell.App;

public sealed partial class __Game__
{
    /// <summary>Creates the asset step's template from the built-in resources and waits for its finish callback.</summary>
    private void CreateAssetStep()
    {
        var step = Resources.ZxResources.LoadInstance(assetManager);
        step.Transform.SetParent(Transform, false);
        var manager = step.GetComponentInChildren<_AssetsManager>()
                      ?? throw new InvalidOperationException($"The template '{assetManager}' carries no _AssetsManager.");
        manager._onFinish = CheckUpdate;
    }

    /// <summary>The update check's outcome: start, restart or quit. Failures inside are shown and reported.</summary>
    private void OnUpdateChecked(string error, bool isForce, UpdateType updateType)
    {
        EngineLog.Log($"Update check: {updateType}" + (string.IsNullOrEmpty(error) ? "" : ", failed: " + error));
        try
        {
            if (string.IsNullOrEmpty(error))
            {
                // Dialogs and the lookup read the index before this point, so "started" alone says
                // little: the restart is needed when a content bundle is open or a module was started.
                if (updateType != UpdateType.NONE && ZxResources.HasStarted() && (!S._firstEntryGame || ZxResources.BundlesInUse()))
                {
                    Alert.Ok(Lang.Get("游戏更新成功,需要重新启动游戏以使更新生效!"))
                        ?.SetButtonText(Lang.Get("退出游戏")).SetCallback(Application.Quit);
                    return;
                }
                // Files a hot update just wrote replace the packaged ones from now on.
                if (updateType != UpdateType.NONE) ZxResources.ForgetIndex();
                StartGame();
                return;
            }
            string message = string.Format(Lang.Get("很抱歉，游戏更新失败，请重试或联系客服.\n[{0}]"), error);
            if (isForce)
            {
                Alert.Ok(message)?.SetButtonText(Lang.Get("退出游戏")).SetCallback(Application.Quit);
                return;
            }
            var ask = Alert.YesNo(message);
            if (ask is null) return;
            ask.SetNoButonText(Lang.Get("退出游戏"));
            ask.SetNoCallback(Application.Quit);
            // The × does what the cancel button does, so the start-up never waits on a closed dialog.
            ask.SetCloseCallback(Application.Quit);
            ask.SetYesButonText(Lang.Get("暂不更新"));
            ask.SetYesCallback(() => { ask.Close(); StartGame(); });
        }
        catch (Exception failure)
        {
            EngineLog.LogError("Start Game Exception");
            EngineLog.LogException(failure);
            ZxDefaultExceptionHandle.ShowExceptionAlert(failure, null);
            CrashReporter.ReportException(failure, "Start Game Exception");
        }
    }
}

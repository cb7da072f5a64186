using Shell.App;
using Shell.Platform;

namespace Game;

/// <summary>
/// The desktop has no native splash screen to wait for. Until the desktop platform reports the
/// splash itself, the setting "DesktopReportsSplash" (shell.settings.json, default true; the
/// environment variable SHELL_DESKTOPREPORTSSPLASH=false turns it off) reports it at start-up.
/// </summary>
internal static class DesktopSplash
{
    public const string SettingKey = "DesktopReportsSplash";

    public static void ReportIfSet()
    {
        if (string.Equals(ShellSettings.TryGet(SettingKey), "false", StringComparison.OrdinalIgnoreCase)) return;
        SDKCallback.OnSplashViewCompleted?.Invoke();
    }
}

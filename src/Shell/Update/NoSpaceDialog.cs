using Shell.Localisation;
using Shell.UI;

namespace Shell.Update;

/// <summary>
/// The dialog of a hot update stopped by a full disk: nothing installed was replaced and what was
/// fetched stays in its partial files, so Retry continues where the download stopped. Cancel (and
/// the ×) hands the failure on to the usual update-failure outcome.
/// </summary>
internal static class NoSpaceDialog
{
    public const string Text = "存储空间不足，无法完成更新。请释放空间后重试。";

    public static void Show(string detail, Action retry, Action<string> cancel)
    {
        EngineLog.LogWarning("Hot update stopped: not enough space. " + detail);
        string error = "not enough space: " + detail;
        var ask = Alert.YesNo(Lang.Get(Text));
        if (ask is null)
        {
            cancel(error);
            return;
        }
        ask.SetYesButonText(Lang.Get("重试"));
        ask.SetNoButonText(Lang.Get("取消"));
        ask.SetYesCallback(() => { ask.Close(); retry(); });
        ask.SetNoCallback(() => cancel(error));
        ask.SetCloseCallback(() => cancel(error));
    }
}

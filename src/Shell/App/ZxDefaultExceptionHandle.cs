using System.Globalization;
using System.Text.RegularExpressions;
using Shell.Localisation;
using Shell.Platform;
using Shell.UI;

namespace Shell.App;

/// <summary>
/// Shows failures in the error dialog, with the version, user, server, time, platform and channel:
/// exceptions and failed assertions that the engine logs on the main thread (once the game module
/// has called <see cref="Init"/>), and failures handed to <see cref="ShowExceptionAlert"/>. At most
/// one such dialog is open at a time; others meanwhile are only logged.
/// </summary>
public static partial class ZxDefaultExceptionHandle
{
    public const string HeaderFormat = "Version={0},Uid={1},Server={2},Time={3},Platform={4},channel={5}\n\n";

    /// <summary>
    /// What this keeps for the host now running: made fresh for each host. A new host drops the
    /// engine's log listeners, the hook among them, so its first <see cref="Init"/> hooks the log again.
    /// </summary>
    private sealed class HostStatics
    {
        internal bool _hasInited;
        internal _AlertError? _alert;
        internal IPlatform? _platform;
        internal Func<string>? _getServerInfo;
        internal Func<string>? _getVersion;
        internal Func<string>? _getUid;
        internal Action? _handler;
        internal int _mainThread;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The error dialog now open, if any.</summary>
    public static _AlertError? OpenAlert => S._alert is { } alert && alert != null ? alert : null;

    /// <summary>Takes the dialog's sources (replacing earlier ones) and, the first time while the application runs, hooks the engine's log.</summary>
    public static void Init(Action? handler, IPlatform? platform, Func<string>? getServerInfo, Func<string>? getVersion, Func<string>? getUid)
    {
        Clear();
        var s = S;
        s._handler = handler;
        s._platform = platform;
        s._getServerInfo = getServerInfo;
        s._getVersion = getVersion;
        s._getUid = getUid;
        if (s._hasInited) return;
        if (Application.IsPlaying)
        {
            s._mainThread = Environment.CurrentManagedThreadId;
            EngineLog.MessageReceived += OnLog;
        }
        s._hasInited = true;
    }

    /// <summary>Closes the open error dialog, if any.</summary>
    public static void Clear()
    {
        var s = S;
        if (s._alert != null) s._alert!.Close();
        s._alert = null;
    }

    /// <summary>Shows a failure, <paramref name="extraMsg"/> and an empty line before its message when given.</summary>
    public static void ShowExceptionAlert(Exception failure, string? extraMsg)
    {
        string message = string.IsNullOrEmpty(extraMsg) ? failure.Message : extraMsg + "\n\n" + failure.Message;
        Handle(message, failure.StackTrace ?? "", LogType.Exception);
    }

    private static void OnLog(string message, string stackTrace, LogType type)
    {
        // Only the main thread's messages: worker threads hand their failures over first.
        if (Environment.CurrentManagedThreadId != S._mainThread) return;
        Handle(message, stackTrace, type);
    }

    private static void Handle(string message, string stackTrace, LogType type)
    {
        var s = S;
        if (s._alert != null || type is not (LogType.Exception or LogType.Assert)) return;
        var alert = Alert.Error(Header() + message + "\n\n" + StackText(stackTrace), "");
        if (alert is null) return;
        alert.SetYesButonText(Lang.Get("退出游戏"));
        alert.SetButtonClickCallback(() => S._alert = null);
        alert.SetYesCallback(s._handler);
        s._alert = alert;
    }

    /// <summary>Source folders cut from each stack line ("at …Scripts/" becomes "at "), line breaks doubled.</summary>
    public static string StackText(string stackTrace) => ScriptsPath().Replace(stackTrace ?? "", "at ").Replace("\n", "\n\n");

    public static string Header()
    {
        var s = S;
        return string.Format(CultureInfo.InvariantCulture, HeaderFormat,
            s._getVersion?.Invoke() ?? "null", s._getUid?.Invoke() ?? "null", s._getServerInfo?.Invoke() ?? "null",
            DateTime.Now.ToString(CultureInfo.CurrentCulture),
            s._platform?.getPlatformName() ?? "null", s._platform?.GetChannel() ?? "null");
    }

    [GeneratedRegex("at .*Scripts/")]
    private static partial Regex ScriptsPath();
}

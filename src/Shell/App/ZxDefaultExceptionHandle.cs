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

    private static bool _hasInited;
    private static _AlertError? _alert;
    private static IPlatform? _platform;
    private static Func<string>? _getServerInfo;
    private static Func<string>? _getVersion;
    private static Func<string>? _getUid;
    private static Action? _handler;
    private static int _mainThread;

    static ZxDefaultExceptionHandle() => EngineRuntime.OnReset(() =>
    {
        // A new host drops the engine's log listeners, the hook among them.
        _hasInited = false;
        _alert = null;
        _platform = null;
        _getServerInfo = _getVersion = _getUid = null;
        _handler = null;
    });

    /// <summary>The error dialog now open, if any.</summary>
    public static _AlertError? OpenAlert => _alert != null ? _alert : null;

    /// <summary>Takes the dialog's sources (replacing earlier ones) and, the first time while the application runs, hooks the engine's log.</summary>
    public static void Init(Action? handler, IPlatform? platform, Func<string>? getServerInfo, Func<string>? getVersion, Func<string>? getUid)
    {
        Clear();
        _handler = handler;
        _platform = platform;
        _getServerInfo = getServerInfo;
        _getVersion = getVersion;
        _getUid = getUid;
        if (_hasInited) return;
        if (Application.IsPlaying)
        {
            _mainThread = Environment.CurrentManagedThreadId;
            EngineLog.MessageReceived += OnLog;
        }
        _hasInited = true;
    }

    /// <summary>Closes the open error dialog, if any.</summary>
    public static void Clear()
    {
        if (_alert != null) _alert!.Close();
        _alert = null;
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
        if (Environment.CurrentManagedThreadId != _mainThread) return;
        Handle(message, stackTrace, type);
    }

    private static void Handle(string message, string stackTrace, LogType type)
    {
        if (_alert != null || type is not (LogType.Exception or LogType.Assert)) return;
        var alert = Alert.Error(Header() + message + "\n\n" + StackText(stackTrace), "");
        if (alert is null) return;
        alert.SetYesButonText(Lang.Get("退出游戏"));
        alert.SetButtonClickCallback(() => _alert = null);
        alert.SetYesCallback(_handler);
        _alert = alert;
    }

    /// <summary>Source folders cut from each stack line ("at …Scripts/" becomes "at "), line breaks doubled.</summary>
    public static string StackText(string stackTrace) => ScriptsPath().Replace(stackTrace ?? "", "at ").Replace("\n", "\n\n");

    public static string Header() => string.Format(CultureInfo.InvariantCulture, HeaderFormat,
        _getVersion?.Invoke() ?? "null", _getUid?.Invoke() ?? "null", _getServerInfo?.Invoke() ?? "null",
        DateTime.Now.ToString(CultureInfo.CurrentCulture),
        _platform?.getPlatformName() ?? "null", _platform?.GetChannel() ?? "null");

    [GeneratedRegex("at .*Scripts/")]
    private static partial Regex ScriptsPath();
}

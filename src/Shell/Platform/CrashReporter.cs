using Shell.Base;

namespace Shell.Platform;

/// <summary>
/// The shell's front of the crash-reporting SDK. It is configured from the build setting
/// "CrashReportDsn" (<see cref="AppID"/>): with no value nothing is reported and no connection is
/// made. Desktop runs (platform <see cref="PlatformType.Local"/>) never report.
/// </summary>
public static class CrashReporter
{
    public const string AppIdSetting = "CrashReportDsn";

    private static bool _hasInited;
    private static IDisposable? _sdk;
    private static Action<string, string, LogType>? _logHook;

    static CrashReporter() => EngineRuntime.OnReset(Shutdown);

    /// <summary>The SDK's project address (DSN); empty when reporting is off.</summary>
    public static string AppID => ShellSettings.TryGet(AppIdSetting) ?? "";

    /// <summary>Whether the SDK was started in this run.</summary>
    public static bool IsReporting => _sdk is not null;

    public static void Init()
    {
        if (PlatformSdk.PlatformType == PlatformType.Local || _hasInited) return;
        _hasInited = true;
        string dsn = AppID;
        if (string.IsNullOrWhiteSpace(dsn))
        {
            EngineLog.Log("Crash reporting is off: the setting " + AppIdSetting + " is empty.");
            return;
        }
        string channel = PlatformSdk.GetInstance().GetPackageName();
        _sdk = Sentry.SentrySdk.Init(o =>
        {
            o.Dsn = dsn;
            o.Release = Application.Version;
            o.Distribution = channel;
            o.Debug = false;
            o.SendDefaultPii = false;
            o.AutoSessionTracking = false;
            o.IsGlobalModeEnabled = true;
        });
        Sentry.SentrySdk.ConfigureScope(s => s.SetTag("channel", channel));
        // Reports from the severity "assert" upwards: failed assertions and exceptions the engine logs.
        _logHook = OnLog;
        EngineLog.MessageReceived += _logHook;
    }

    public static void SetUid(string uid)
    {
        if (_sdk is null) return;
        Sentry.SentrySdk.ConfigureScope(s => s.User = new Sentry.SentryUser { Id = uid });
    }

    public static void ReportException(Exception failure, string message)
    {
        if (_sdk is null) return;
        Sentry.SentrySdk.CaptureException(failure, scope => scope.SetExtra("message", message));
    }

    /// <summary>Sends what is queued, waiting at most <paramref name="timeout"/>.</summary>
    public static void Flush(TimeSpan timeout)
    {
        if (_sdk is not null) Sentry.SentrySdk.Flush(timeout);
    }

    private static void OnLog(string message, string stack, LogType type)
    {
        if (type is not (LogType.Exception or LogType.Assert)) return;
        Sentry.SentrySdk.CaptureMessage(message + "\n" + stack, type == LogType.Exception ? Sentry.SentryLevel.Error : Sentry.SentryLevel.Warning);
    }

    /// <summary>Stops the SDK (each new host starts without it).</summary>
    internal static void Shutdown()
    {
        if (_logHook is not null) EngineLog.MessageReceived -= _logHook;
        _logHook = null;
        _sdk?.Dispose();
        _sdk = null;
        _hasInited = false;
    }
}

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

    /// <summary>
    /// What this keeps for the host now running: made fresh for each host. The host disposes it
    /// when the next one starts, which stops the SDK, so each host starts without it.
    /// </summary>
    private sealed class HostStatics : IDisposable
    {
        internal bool _hasInited;
        internal IDisposable? _sdk;
        internal Action<string, string, LogType>? _logHook;

        public void Dispose()
        {
            if (_logHook is not null) EngineLog.MessageReceived -= _logHook;
            _logHook = null;
            _sdk?.Dispose();
            _sdk = null;
            _hasInited = false;
        }
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>The SDK's project address (DSN); empty when reporting is off.</summary>
    public static string AppID => ShellSettings.TryGet(AppIdSetting) ?? "";

    /// <summary>Whether the SDK was started in this run.</summary>
    public static bool IsReporting => S._sdk is not null;

    public static void Init()
    {
        var state = S;
        if (PlatformSdk.PlatformType == PlatformType.Local || state._hasInited) return;
        state._hasInited = true;
        string dsn = AppID;
        if (string.IsNullOrWhiteSpace(dsn))
        {
            EngineLog.Log("Crash reporting is off: the setting " + AppIdSetting + " is empty.");
            return;
        }
        string channel = PlatformSdk.GetInstance().GetPackageName();
        state._sdk = Sentry.SentrySdk.Init(o =>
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
        state._logHook = OnLog;
        EngineLog.MessageReceived += state._logHook;
    }

    public static void SetUid(string uid)
    {
        if (S._sdk is null) return;
        Sentry.SentrySdk.ConfigureScope(s => s.User = new Sentry.SentryUser { Id = uid });
    }

    public static void ReportException(Exception failure, string message)
    {
        if (S._sdk is null) return;
        Sentry.SentrySdk.CaptureException(failure, scope => scope.SetExtra("message", message));
    }

    /// <summary>Sends what is queued, waiting at most <paramref name="timeout"/>.</summary>
    public static void Flush(TimeSpan timeout)
    {
        if (S._sdk is not null) Sentry.SentrySdk.Flush(timeout);
    }

    private static void OnLog(string message, string stack, LogType type)
    {
        if (type is not (LogType.Exception or LogType.Assert)) return;
        Sentry.SentrySdk.CaptureMessage(message + "\n" + stack, type == LogType.Exception ? Sentry.SentryLevel.Error : Sentry.SentryLevel.Warning);
    }

    /// <summary>Stops the SDK now, as the next host would; <see cref="Init"/> may start it again.</summary>
    internal static void Shutdown() => HostState<HostStatics>.IfMade?.Dispose();
}

namespace Shell.Base.Diagnostics;

/// <summary>
/// A logger with the engine logger's operation names whose operations do nothing: code that logs
/// through it produces no output in this build. (The engine's own log is <see cref="EngineLog"/>.)
/// </summary>
public static class Debug
{
    public static void Log(object? message) { }
    public static void Log(object? message, EngineObject? context) { }
    public static void LogError(object? message) { }
    public static void LogError(object? message, EngineObject? context) { }
    public static void LogErrorFormat(string format, params object[] args) { }
    public static void LogException(Exception failure) { }
    public static void LogException(Exception failure, EngineObject? context) { }
    public static void LogWarning(object? message) { }
    public static void LogWarning(object? message, EngineObject? context) { }
    public static void LogFormat(string format, params object[] args) { }
    public static void LogFormat(EngineObject? context, string format, params object[] args) { }
    public static void LogWarningFormat(string format, params object[] args) { }
    public static void ClearDeveloperConsole() { }
    public static void Assert(bool condition, string msg) { }
}

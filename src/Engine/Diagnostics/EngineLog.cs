using System.Diagnostics;

namespace Engine;

public enum LogType { Error = 0, Assert = 1, Warning = 2, Log = 3, Exception = 4 }

/// <summary>
/// The engine's log. Every message goes to the console, to the player log file in the writable
/// directory and to <see cref="MessageReceived"/> (raised on the thread that logged).
/// </summary>
public static class EngineLog
{
    private static readonly object FileLock = new();
    private static StreamWriter? _file;
    private static string? _filePath;

    /// <summary>(message, stack trace, type).</summary>
    public static event Action<string, string, LogType>? MessageReceived;

    /// <summary>Whether messages are also written to standard output.</summary>
    public static bool EchoToConsole { get; set; } = true;

    public static string? LogFilePath => _filePath;

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", null);
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);
    public static void LogAssertion(object? message) => Write(LogType.Assert, message?.ToString() ?? "Null", null);

    public static void LogException(Exception e)
    {
        var inner = e is System.Reflection.TargetInvocationException t && t.InnerException is not null ? t.InnerException : e;
        Write(LogType.Exception, $"{inner.GetType().Name}: {inner.Message}", inner.StackTrace ?? "");
    }

    private static void Write(LogType type, string message, string? stack)
    {
        stack ??= type is LogType.Error or LogType.Assert ? new StackTrace(2, false).ToString() : "";
        string line = $"[{DateTime.Now:HH:mm:ss.fff}] {type}: {message}";
        if (EchoToConsole)
        {
            if (type is LogType.Log) Console.Out.WriteLine(line);
            else Console.Error.WriteLine(stack.Length > 0 && type is LogType.Exception ? line + Environment.NewLine + stack : line);
        }
        lock (FileLock)
        {
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                    if (type is LogType.Exception or LogType.Error or LogType.Assert && stack.Length > 0) _file.WriteLine(stack);
                    _file.Flush();
                }
                catch (IOException) { }
            }
        }
        var handlers = MessageReceived;
        if (handlers is null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(message, stack, type); }
            catch (Exception e) { Console.Error.WriteLine("Log listener failed: " + e); }
        }
    }

    /// <summary>Opens (replacing) the player log file "Player.log" in the given directory.</summary>
    internal static void OpenFile(string directory)
    {
        lock (FileLock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(directory);
                _filePath = Path.Combine(directory, "Player.log");
                _file = new StreamWriter(new FileStream(_filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine("Player log unavailable: " + e.Message);
            }
        }
    }

    internal static void CloseFile()
    {
        lock (FileLock) CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
    }

    internal static void ResetListeners() => MessageReceived = null;
}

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

    // Replaces what UTF-8 cannot hold (half of an emoji in a message) instead of throwing at the caller.
    private static readonly System.Text.Encoding FileEncoding = new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);
    private static PlayerLogWriter? _file;
    private static string? _filePath;

    /// <summary>The listeners of the running host: each host starts with none.</summary>
    private sealed class HostStatics
    {
        internal event Action<string, string, LogType>? MessageReceived;
        internal Action<string, string, LogType>? Handlers => MessageReceived;
    }

    /// <summary>(message, stack trace, type).</summary>
    public static event Action<string, string, LogType>? MessageReceived
    {
        add => HostState<HostStatics>.Current.MessageReceived += value;
        remove => HostState<HostStatics>.Current.MessageReceived -= value;
    }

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
            _file?.WriteLines(line, type is LogType.Exception or LogType.Error or LogType.Assert && stack.Length > 0 ? stack : null);
        }
        var handlers = HostState<HostStatics>.Current.Handlers;
        if (handlers is null) return;
        foreach (Action<string, string, LogType> h in handlers.GetInvocationList())
        {
            try { h(message, stack, type); }
            catch (Exception e) { Console.Error.WriteLine("Log listener failed: " + e); }
        }
    }

    public const string FileName = "Player.log";

    /// <summary>The log of the run before, kept when a new run opens its log.</summary>
    public const string PreviousFileName = "Player-prev.log";

    /// <summary>Opens the player log file "Player.log" in the given directory; the one left by the run before becomes "Player-prev.log".</summary>
    internal static void OpenFile(string directory)
    {
        lock (FileLock)
        {
            CloseFileLocked();
            try
            {
                Directory.CreateDirectory(directory);
                _filePath = Path.Combine(directory, FileName);
                KeepPrevious(_filePath, Path.Combine(directory, PreviousFileName));
                _file = Open(_filePath, FileMode.Create);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine("Player log unavailable: " + e.Message);
            }
        }
    }

    private static void KeepPrevious(string current, string previous)
    {
        if (!File.Exists(current)) return;
        try { File.Move(current, previous, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("The previous player log could not be kept: " + e.Message);
        }
    }

    /// <summary>
    /// Reports an error that stops the game: to the console and to the player log, also when the
    /// host that opened the log has already stopped (or never got so far). A log this process
    /// wrote in that directory is continued; otherwise a new one is opened there.
    /// </summary>
    public static void LogFatal(Exception e, string? directory)
    {
        string line = $"[{DateTime.Now:HH:mm:ss.fff}] Fatal: The game stopped: {e}";
        Console.Error.WriteLine(line);
        WriteFatalLine(line, directory);
    }

    /// <summary>
    /// Writes a failure that stops the game, already told to the user in a line of its own, to the
    /// player log only (a known failure such as a missing display needs no stack trace on the console).
    /// </summary>
    public static void LogFatalToFile(string message, string? directory) =>
        WriteFatalLine($"[{DateTime.Now:HH:mm:ss.fff}] Fatal: The game stopped: {message}", directory);

    private static void WriteFatalLine(string line, string? directory)
    {
        lock (FileLock)
        {
            try
            {
                if (_file is null && directory is not null)
                {
                    string path = Path.Combine(Path.GetFullPath(directory), FileName);
                    if (_filePath is not null && string.Equals(Path.GetFullPath(_filePath), path, StringComparison.Ordinal) && File.Exists(path))
                        _file = Open(path, FileMode.Append);
                    else
                        OpenFile(Path.GetFullPath(directory));
                }
                if (_file is not null && !_file.WriteLines(line)) Console.Error.WriteLine("The fatal error could not be written to the player log (disk full?).");
            }
            catch (Exception w) when (w is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("The fatal error could not be written to the player log: " + w.Message);
            }
        }
    }

    // Unbuffered: each line reaches the file at once, and a full disk fails that line only.
    private static PlayerLogWriter Open(string path, FileMode mode) =>
        new(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0), FileEncoding);

    /// <summary>Lines of the player log dropped since the last line it could write.</summary>
    internal static long DroppedLines
    {
        get { lock (FileLock) return _file?.Dropped ?? 0; }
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
}

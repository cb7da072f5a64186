namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>The running application: its directories, platform, frame rate and quit.</summary>
public static class Application
{
    private static string _persistentDataPath = "";
    private static string _streamingAssetsPath = "";

    /// <summary>The writable per-user, per-application directory.</summary>
    public static string PersistentDataPath => _persistentDataPath;

    /// <summary>The read-only directory of packaged files (may be a "://" location on some platforms).</summary>
    public static string StreamingAssetsPath => _streamingAssetsPath;

    /// <summary>The directory of built-in resources shipped with the application.</summary>
    public static string DataPath { get; internal set; } = AppContext.BaseDirectory;

    /// <summary>The running host's platform, focus, frame rate and quit: each host starts from these.</summary>
    private sealed class HostStatics
    {
        internal RuntimePlatform Platform = DetectPlatform();
        internal bool IsFocused = true;
        internal bool QuitRequested;
        internal int TargetFrameRate = -1;
        internal event Action? Quitting;
        internal Action? QuittingHandlers => Quitting;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static RuntimePlatform Platform
    {
        get => S.Platform;
        internal set => S.Platform = value;
    }

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsPlaying { get; internal set; }

    public static bool IsFocused
    {
        get => S.IsFocused;
        internal set => S.IsFocused = value;
    }

    public static bool QuitRequested => S.QuitRequested;

    public static string Version { get; set; } = "1.0.0";

    public static string Identifier { get; set; } = "com.vornsoft.spaceshell";

    public static string ProductName { get; set; } = "Space Shell";

    /// <summary>Frames per second the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    public static bool RunInBackground { get; set; } = true;

    /// <summary>Raised once when quitting begins.</summary>
    public static event Action? Quitting
    {
        add => S.Quitting += value;
        remove => S.Quitting -= value;
    }

    public static void Quit()
    {
        var s = S;
        if (s.QuitRequested) return;
        s.QuitRequested = true;
        PlayerLoop.Current.SendQuit();
        try { s.QuittingHandlers?.Invoke(); }
        catch (Exception e) { EngineLog.LogException(e); }
        PlayerPrefs.SaveIfDirty();
    }

    internal static void Configure(string persistent, string streaming)
    {
        _persistentDataPath = persistent.Replace('\\', '/').TrimEnd('/');
        _streamingAssetsPath = streaming.Replace('\\', '/').TrimEnd('/');
    }

    /// <summary>Lets tests and tools pretend to run on another platform.</summary>
    public static void OverridePlatform(RuntimePlatform platform) => Platform = platform;

    private static RuntimePlatform DetectPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    /// <summary>Default writable directory for a product: XDG data home (or the OS equivalent) / product.</summary>
    public static string DefaultPersistentPath(string company, string product)
    {
        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "userdata");
        return Path.Combine(baseDir, company, product);
    }
}

/// <summary>Screen size and settings.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;
    public static int Height { get; internal set; } = 960;
    public static float Dpi { get; internal set; } = 96f;

    /// <summary>Seconds of inactivity before the screen dims; <see cref="SleepTimeout.NeverSleep"/> keeps it on.</summary>
    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    /// <summary>Used by hosts (and tests) to report a new screen size.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Screen sizes are positive.");
        Width = width;
        Height = height;
    }

    internal static void Reset(int w, int h, float dpi)
    {
        Width = w; Height = h; Dpi = dpi;
        SleepTimeout = Engine.SleepTimeout.SystemSetting;
    }
}

public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}

/// <summary>Facts about the device.</summary>
public static class SystemInfo
{
    public static string DeviceModel { get; set; } = Environment.MachineName;
    public static string DeviceName { get; set; } = Environment.MachineName;
    public static string OperatingSystem { get; set; } = System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    /// <summary>Main memory in megabytes.</summary>
    public static int SystemMemorySize { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public static int ProcessorCount => Environment.ProcessorCount;
    public static string GraphicsDeviceName { get; set; } = "headless";

    /// <summary>The id as read or made for the running host (whose writable directory holds it).</summary>
    private sealed class HostStatics
    {
        internal string? UniqueId;
    }

    /// <summary>A stable id of this device for this user, kept in the writable directory.</summary>
    public static string DeviceUniqueIdentifier
    {
        get
        {
            var s = HostState<HostStatics>.Current;
            if (s.UniqueId is not null) return s.UniqueId;
            string dir = Application.PersistentDataPath;
            string file = Path.Combine(dir.Length > 0 ? dir : Path.GetTempPath(), "device.id");
            try
            {
                if (File.Exists(file))
                {
                    var text = File.ReadAllText(file).Trim();
                    if (text.Length == 32) return s.UniqueId = text;
                }
                s.UniqueId = Guid.NewGuid().ToString("N");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllText(file, s.UniqueId);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                s.UniqueId ??= Guid.NewGuid().ToString("N");
            }
            return s.UniqueId;
        }
    }
}

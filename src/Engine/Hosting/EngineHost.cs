using System.Diagnostics;

namespace Engine;

/// <summary>Settings a host starts the engine with.</summary>
public sealed class HostOptions
{
    /// <summary>The writable directory; default: a per-user application directory.</summary>
    public string? DataDir { get; set; }
    /// <summary>The read-only packaged directory; default: "StreamingAssets" beside the application.</summary>
    public string? StreamingAssetsDir { get; set; }
    /// <summary>Directory of built-in resources; default: the application directory.</summary>
    public string? ResourcesDir { get; set; }
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public float Dpi { get; set; } = 96f;
    public bool EchoLogToConsole { get; set; } = true;
    public bool WritePlayerLog { get; set; } = true;
}

/// <summary>
/// Resets process-wide engine state. Subsystems keep their state in a <see cref="HostState{T}"/>
/// object, made fresh for each host; the host disposes those that hold something to close.
/// </summary>
public static class EngineRuntime
{
    private static int _generation;

    /// <summary>Counts the hosts started in this process; <see cref="HostState{T}"/> renews its objects when it changes.</summary>
    public static int Generation => Volatile.Read(ref _generation);

    private static readonly List<Action> LoopStartedSteps = new();

    /// <summary>Registers a step that runs every time a host has created its new frame loop (once per step instance).</summary>
    public static void OnLoopStarted(Action step)
    {
        lock (LoopStartedSteps) if (!LoopStartedSteps.Contains(step)) LoopStartedSteps.Add(step);
    }

    internal static void LoopStarted()
    {
        Action[] steps;
        lock (LoopStartedSteps) steps = LoopStartedSteps.ToArray();
        foreach (var s in steps) s();
    }

    private static readonly List<IDisposable> Owned = new();

    /// <summary>Makes the running host the owner of a state object: it is disposed when the next host starts.</summary>
    internal static void Own(IDisposable state)
    {
        lock (Owned) Owned.Add(state);
    }

    /// <summary>Disposes the state objects of the host that ran last, newest first; one that throws does not stop the others.</summary>
    internal static void ReleaseOwned()
    {
        IDisposable[] owned;
        lock (Owned)
        {
            owned = Owned.ToArray();
            Owned.Clear();
        }
        for (int i = owned.Length - 1; i >= 0; i--)
        {
            try { owned[i].Dispose(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    internal static void ResetAll()
    {
        ReleaseOwned();
        Interlocked.Increment(ref _generation);
        // The frame's core stays in plain statics, read many times a frame, and is set back here.
        Time.Reset();
        Input.Feed.Reset();
        SceneManager.Reset();
    }
}

/// <summary>
/// Starts the engine and runs its frames. Only one host is live in a process at a time; starting
/// a new one resets all engine state (scenes, time, input, settings store).
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    protected EngineHost(HostOptions options, bool simulatedClock)
    {
        Options = options;
        EngineRuntime.ReleaseOwned(); // while the last host's log file is still open
        EngineLog.CloseFile();
        EngineRuntime.ResetAll();
        Screen.Reset(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        string data = DataDirectory.Open(options.DataDir ?? DataDirectory.Default);
        string streaming = options.StreamingAssetsDir ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        Application.Configure(data, streaming.Contains("://") ? streaming : Path.GetFullPath(streaming));
        Application.DataPath = options.ResourcesDir ?? AppContext.BaseDirectory;
        EngineLog.EchoToConsole = options.EchoLogToConsole;
        if (options.WritePlayerLog) EngineLog.OpenFile(Application.PersistentDataPath);
        PlayerPrefs.Open(Application.PersistentDataPath);
        Loop = PlayerLoop.StartNew(simulatedClock ? null : () => _clock.Elapsed.TotalSeconds);
        EngineRuntime.LoopStarted();
        Loop.AddEndOfFrame(PlayerPrefs.SaveIfDirty);
        Application.IsPlaying = true;
    }

    public HostOptions Options { get; }

    public PlayerLoop Loop { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>Runs one frame that lasted dt seconds.</summary>
    public virtual void Step(float dt)
    {
        Loop.RunFrame(dt);
        Input.Feed.BeginFrame();
    }

    /// <summary>Runs frames of dt seconds until the given number ran or the application quit.</summary>
    public int Run(int frames, float dt = 1f / 30f)
    {
        int ran = 0;
        while (ran < frames && !Application.QuitRequested) { Step(dt); ran++; }
        return ran;
    }

    /// <summary>Runs frames of dt seconds covering the given duration.</summary>
    public int RunFor(float seconds, float dt = 1f / 30f) => Run((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    public void SetFocus(bool focused)
    {
        Application.IsFocused = focused;
        Loop.SendFocus(focused);
    }

    public void SetPaused(bool paused) => Loop.SendPause(paused);

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        PlayerPrefs.SaveIfDirty();
        Application.IsPlaying = false;
        EngineLog.CloseFile();
    }
}

/// <summary>Runs the engine without a window, GL context or audio device: for tests and tools.</summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions? options = null) : base(options ?? new HostOptions { EchoLogToConsole = false }, simulatedClock: true) =>
        AudioOutput.UseSilent("headless run without an audio device");

    /// <summary>A headless host with a fresh temporary writable directory.</summary>
    public static HeadlessHost CreateTemp(int width = 540, int height = 960)
    {
        var dir = Path.Combine(Path.GetTempPath(), "shell-test-" + Guid.NewGuid().ToString("N"));
        return new HeadlessHost(new HostOptions
        {
            DataDir = dir,
            StreamingAssetsDir = Path.Combine(dir, "_streaming"),
            ScreenWidth = width,
            ScreenHeight = height,
            EchoLogToConsole = false,
        });
    }

    public void ResizeScreen(int width, int height) => Screen.SetSize(width, height);

    public override void Dispose()
    {
        base.Dispose();
    }
}

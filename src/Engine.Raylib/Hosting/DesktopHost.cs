using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Runs the engine in a native desktop window: each frame it reads the window's input, focus,
/// minimised state and size, runs the engine frame (whose render phase draws through
/// <see cref="RaylibRenderBackend"/>) and presents it, paced at <see cref="Application.TargetFrameRate"/>.
/// Closing the window quits the application; quitting the application closes the window.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private readonly DesktopHostSettings _settings;
    private readonly DesktopInput _input = new();
    private IOrderedInputCapture? _capture;
    private static bool _sampledInputLogged;
    private readonly FramePacer _pacer = new();
    private RaylibRenderBackend? _backend;
    private RaylibAudioDevice? _audio;
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    private bool _focused = true;
    private bool _minimised;
    private bool _windowOpen;

    public DesktopHost(HostOptions options, DesktopHostSettings? settings = null) : base(options, simulatedClock: false)
    {
        _settings = settings ?? new DesktopHostSettings();
        Engine.UI.Clipboard.Current = new DesktopClipboard();
    }

    /// <summary>Null when a window can be opened here, else why not (no display, or no usable GL context).</summary>
    public static string? WhyWindowCannotOpen() => WindowProbe.WhyNot();

    /// <summary>The renderer; null until <see cref="Run"/> opened the window.</summary>
    public RaylibRenderBackend? Backend => _backend;

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The path the screenshot was written to, once written.</summary>
    public string? ScreenshotWritten { get; private set; }

    /// <summary>Opens the window and runs frames until it closes or the application quits.</summary>
    public void Run()
    {
        OpenWindow();
        try
        {
            while (!Application.QuitRequested && !X11ErrorWatch.Failed)
            {
                bool closeClicked = Raylib_cs.Raylib.WindowShouldClose();
                Input.Feed.BeginFrame();
                _input.Poll();
                TrackWindowState();
                ApplyPacing();

                Raylib_cs.Raylib.BeginDrawing();
                Loop.RunFrame(_pacer.StartFrame());
                FramesRun++;

                if (closeClicked) Application.Quit();
                if (_settings.MaxFrames > 0 && FramesRun >= _settings.MaxFrames) Application.Quit();
                if (Application.QuitRequested && !string.IsNullOrEmpty(_settings.ScreenshotPath)) SaveScreenshot(_settings.ScreenshotPath!);
                Present();
            }
        }
        finally
        {
            CloseWindow();
        }
    }

    private void OpenWindow()
    {
        // raylib does not survive a failed display connection or GL context (it goes on and crashes): check first.
        if (WindowProbe.WhyNot(keepInitialised: true) is { } reason) throw new WindowUnavailableException(reason);
        var flags = (ConfigFlags)0;
        if (_settings.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (QualitySettings.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        _appliedVSync = QualitySettings.VSyncCount;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Options.ScreenWidth, Options.ScreenHeight, _settings.WindowTitle ?? Application.ProductName);
        if (!Raylib_cs.Raylib.IsWindowReady()) throw new WindowUnavailableException("the window library reported a failure");
        _windowOpen = true;
        X11ErrorWatch.TryInstall();
        // Escape is an ordinary key here (the game's back button), not a close request.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        InstallInputCapture();
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        SystemInfo.GraphicsDeviceName = GlInfo.Describe();
        EngineLog.Log($"Window: {Screen.Width}x{Screen.Height}");
        EngineLog.Log("Renderer: " + SystemInfo.GraphicsDeviceName);
        _backend = new RaylibRenderBackend { ClearsScreen = true, SkipUnchangedFrames = _settings.SkipUnchangedFrames };
        FrameRenderer.Backend = _backend;
        if (_settings.BuildFrame is { } build) FrameRenderer.RegisterOverlayProducer(int.MaxValue, build);
        Loop.Render = RenderStep;
        OpenAudio();
    }

    private void InstallInputCapture()
    {
        _capture ??= OrderedInputCaptures.ForThisSystem();
        if (_capture.TryInstall())
        {
            _input.Use(_capture);
            EngineLog.Log("Input: events in order from the " + _capture.Name);
            return;
        }
        _input.Use(null);
        if (_sampledInputLogged) return;
        _sampledInputLogged = true;
        EngineLog.Log("Input: reading the window's state once per frame (very short taps may be missed)");
    }

    private void OpenAudio()
    {
        if (_settings.Silent)
        {
            AudioOutput.UseSilent("sound is switched off for this run");
            return;
        }
        if (AudioHardware.CertainlyAbsent())
        {
            AudioOutput.UseSilent("this machine has no sound card or sound server");
            return;
        }
        _audio = RaylibAudioDevice.TryOpen();
        if (_audio is null) AudioOutput.UseSilent("no audio device could be opened");
        else
        {
            AudioOutput.Use(_audio);
            EngineLog.Log("Audio: playing through the " + _audio.Name + " device.");
        }
    }

    // Nothing may cover the whole window (no camera yet): the backend starts each drawn frame from black.
    private static void RenderStep() => FrameRenderer.Render();

    /// <summary>
    /// raylib's end of frame, taken apart: a drawn frame is shown, a frame the backend left undrawn
    /// (nothing changed) keeps the picture on screen; either way the host waits for the next frame's
    /// time and reads the window's events, so input, audio, network and routines go on at the frame rate.
    /// </summary>
    private void Present()
    {
        if (_backend is not { LastFrameSkipped: true })
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.SwapScreenBuffer();
        }
        _pacer.WaitForNextFrame();
        Raylib_cs.Raylib.PollInputEvents();
    }

    private void TrackWindowState()
    {
        bool focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != _focused) { _focused = focused; SetFocus(focused); }
        bool minimised = Raylib_cs.Raylib.IsWindowMinimized();
        if (minimised != _minimised) { _minimised = minimised; SetPaused(minimised); }
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Screen.Width || h != Screen.Height)) Screen.SetSize(w, h);
    }

    private void ApplyPacing()
    {
        int fps = Application.TargetFrameRate;
        if (fps != _appliedFrameRate)
        {
            _pacer.TargetFrameRate = fps;
            _appliedFrameRate = fps;
        }
        int vsync = QualitySettings.VSyncCount;
        if (vsync != _appliedVSync)
        {
            if (vsync > 0) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
    }

    /// <summary>Reads the drawn back buffer (before it is presented) and writes it in the format the path's extension names.</summary>
    private unsafe void SaveScreenshot(string path)
    {
        // A frame left undrawn has no picture in the back buffer: draw it for the shot.
        if (_backend is { LastFrameSkipped: true } backend) backend.Redraw(FrameRenderer.Frame);
        Rlgl.DrawRenderBatchActive();
        var full = Path.GetFullPath(path);
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            // The window's alpha channel means nothing (cameras often clear with alpha 0): save RGB.
            Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var rgb = new byte[image.Width * image.Height * 3];
            new ReadOnlySpan<byte>(image.Data, rgb.Length).CopyTo(rgb);
            ScreenshotFile.Write(full, rgb, image.Width, image.Height);
            ScreenshotWritten = full;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.LogError($"Could not write the screenshot to {full}: {e.Message}");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    private void CloseWindow()
    {
        if (!_windowOpen) return;
        Loop.Render = null;
        if (_settings.BuildFrame is { } build) FrameRenderer.UnregisterOverlayProducer(build);
        if (ReferenceEquals(FrameRenderer.Backend, _backend)) FrameRenderer.Backend = new HeadlessRecorderBackend();
        _backend?.Dispose();
        _backend = null;
        if (_audio is not null)
        {
            if (ReferenceEquals(AudioOutput.Device, _audio)) AudioOutput.Use(SilentAudioDevice.Instance);
            _audio.Dispose();
            _audio = null;
        }
        _capture?.Uninstall();
        _input.Use(null);
        Raylib_cs.Raylib.CloseWindow();
        _windowOpen = false;
    }

    public override void Dispose()
    {
        CloseWindow();
        base.Dispose();
    }
}

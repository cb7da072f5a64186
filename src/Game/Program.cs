using System.Runtime.InteropServices;
using Engine;
using Engine.Raylib;
using Game;

// The sample map the world-map page is built against travels in the game module's bundle.
Shell.Update.PackagedCompanions.ResolveForApplication();

CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Help());
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine($"{Application.ProductName} {GameVersion.Text}");
    return 0;
}
if (options.ScreenshotPath is { } shotPath && ScreenshotFile.WhyNotWritable(shotPath) is { } shotProblem)
{
    Console.Error.WriteLine(shotProblem);
    return 2;
}

var hostOptions = new HostOptions
{
    DataDir = options.DataDir,
    ScreenWidth = options.Width,
    ScreenHeight = options.Height,
};
// Ctrl+C (or a termination request) ends the run the way closing the window does: the frame
// finishes and everything is saved.
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopCleanly);
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopCleanly);

try
{
    // A data directory the player named (or the default one) that cannot be written is a mistake
    // to report before anything starts.
    DataDirectory.Prepare(options.DataDir ?? DataDirectory.Default);
    if (options.Headless)
    {
        using var host = new HeadlessHost(hostOptions);
        StartupReport.Log();
        EngineLog.Log($"Screen: {options.Width}x{options.Height} (headless)");
        EngineLog.Log("Renderer: none (headless)");
        Boot.Start(options.Scene);
        if (options.Frames is null && options.Seconds is null) EngineLog.Log("Running headless until stopped (Ctrl+C ends the run).");
        HeadlessRunner.Run(host, options.Frames, options.Seconds);
    }
    else
    {
        using var host = new DesktopHost(hostOptions, new DesktopHostSettings
        {
            MaxFrames = options.Frames ?? 0,
            ScreenshotPath = options.ScreenshotPath,
            WindowTitle = Application.ProductName,
            // SHELL_REDRAWEVERYFRAME=true draws unchanged frames again (to compare the idle cost).
            SkipUnchangedFrames = Shell.Base.ShellSettings.TryGet("RedrawEveryFrame") != "true",
        });
        StartupReport.Log();
        Boot.Start(options.Scene);
        host.Run();
        if (options.ScreenshotPath is not null && host.ScreenshotWritten is null)
        {
            Console.Error.WriteLine("The screenshot could not be written: " + options.ScreenshotPath);
            return 1;
        }
    }
}
catch (Exception e) when (e is WindowUnavailableException or DataDirectoryException or UnknownSceneException)
{
    Console.Error.WriteLine(e.Message);
    // The persistent path may still be empty if start-up failed early; the directory from the
    // options is used then.
    if (e is WindowUnavailableException) EngineLog.LogFatalToFile(e.Message, Application.PersistentDataPath is { Length: > 0 } data ? data : hostOptions.DataDir);
    return e is WindowUnavailableException ? 1 : 2;
}
catch (Exception e)
{
    EngineLog.LogFatal(e, Application.PersistentDataPath is { Length: > 0 } data ? data : hostOptions.DataDir);
    return 1;
}
return 0;

static void StopCleanly(PosixSignalContext context)
{
    // Cancelling the signal's default action keeps the process alive, so the loop can see the quit
    // request and the host is disposed normally.
    context.Cancel = true;
    Application.Quit();
}

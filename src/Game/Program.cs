using Engine;
using Engine.Raylib;
using Game;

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
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

var hostOptions = new HostOptions
{
    DataDir = options.DataDir,
    ScreenWidth = options.Width,
    ScreenHeight = options.Height,
};

try
{
    if (options.Headless)
    {
        using var host = new HeadlessHost(hostOptions);
        Boot.Start(options.Scene);
        HeadlessRunner.Run(host, options.Frames, options.Seconds);
    }
    else
    {
        using var host = new DesktopHost(hostOptions, new DesktopHostSettings
        {
            MaxFrames = options.Frames ?? 0,
            ScreenshotPath = options.ScreenshotPath,
            WindowTitle = Application.ProductName,
        });
        Boot.Start(options.Scene);
        host.Run();
        if (options.ScreenshotPath is not null && host.ScreenshotWritten is null)
        {
            Console.Error.WriteLine("The screenshot could not be written: " + options.ScreenshotPath);
            return 1;
        }
    }
}
catch (Exception e)
{
    EngineLog.LogFatal(e, Application.PersistentDataPath is { Length: > 0 } data ? data : hostOptions.DataDir);
    return 1;
}
return 0;

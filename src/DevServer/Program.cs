/*
 * Runs the servers as a console process, or hands over to the publish command when that is the
 * first argument. Main reads the cipher key, lets ParseArguments fill the options, starts the host
 * and then waits until Ctrl+C completes a task. Settings that belong to the running host rather
 * than to DevServerOptions are parked in static fields during parsing and copied onto the host
 * once it exists. The exit code is 0 after a normal stop or --help, and 2 for arguments that
 * cannot be parsed.
 */
using System.Globalization;

namespace DevServer;

/// <summary>The development servers on their own: <c>dotnet run --project src/DevServer -- [options]</c>.</summary>
internal static class ConsoleEntry
{
    public static async Task<int> Main(string[] args)
    {
        // Publishing is dispatched before ReadKey, so it works without a cipher key. It gets the
        // arguments after "publish" and the default files root, which its own --files can
        // override.
        if (args.Length > 0 && args[0] == "publish") return Update.PublishCommand.Run(args[1..], new DevServerOptions().FilesRoot);
        var options = new DevServerOptions { CipherKey = ReadKey() };
        try
        {
            ParseArguments(args, options);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or OverflowException)
        {
            Console.Error.WriteLine(e.Message + " (see --help)");
            return 2;
        }
        // ParseArguments signals --help with port -1, so the process ends here before any server
        // is started.
        if (options.HttpPort < 0) return 0;
        await using var host = await DevServerHost.StartAsync(options, Console.WriteLine);
        // These objects exist only after StartAsync, so the parsed values take effect just after
        // the servers have started.
        host.Updates.Mode = _updateMode;
        host.FileThrottle.BytesPerSecond = _filesRate;
        host.FileThrottle.FailAfterAnswers = _filesFailAfter;
        host.Updates.ExtraFileHosts.AddRange(FilesMirrors);
        Console.WriteLine("Press Ctrl+C to stop.");
        var stop = new TaskCompletionSource();
        // Cancelling the key press stops the runtime from ending the process at once, so Main can
        // return normally and await using disposes the host. TrySetResult makes a second Ctrl+C
        // harmless, where SetResult would throw.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
        await stop.Task;
        return 0;
    }

    private static Update.UpdateMode _updateMode = Update.UpdateMode.Auto;
    private static int _filesRate;
    /// <summary>
    /// Starts at -1, the throttle's "off" value, because 0 would already reset the first file
    /// request.
    /// </summary>
    private static int _filesFailAfter = -1;
    private static readonly List<string> FilesMirrors = new();

    /// <summary>Fills the options from the command line; --help prints the usage and sets the HTTP port to -1.</summary>
    private static void ParseArguments(string[] args, DevServerOptions options)
    {
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the shared index onto the value, so the loop does not read it as an option.
            // For "--http-port 8080" i goes from 0 to 1, and the loop continues at 2. When the
            // value is missing i has not moved, so the error names the option itself.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--http-port": options.HttpPort = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--game-port": options.GamePort = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--host": options.Host = Value(); break;
                case "--data": options.DataFile = Path.GetFullPath(Value()); break;
                case "--files": options.FilesRoot = Path.GetFullPath(Value()); break;
                case "--compress-above": options.CompressAbove = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--update-mode": _updateMode = Enum.Parse<Update.UpdateMode>(Value(), ignoreCase: true); break;
                case "--files-rate": _filesRate = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--files-mirror": FilesMirrors.Add(Value()); break;
                case "--files-fail-after": _filesFailAfter = int.Parse(Value(), CultureInfo.InvariantCulture); break;
                case "--help":
                    Console.WriteLine("DevServer [--http-port N] [--game-port N] [--host ADDR] [--data FILE] [--files DIR] [--compress-above BYTES] [--update-mode auto|nothing|package|datafile] [--files-rate BYTES_PER_SECOND] [--files-mirror HOTUPDATE_ROOT_URL]... [--files-fail-after N]");
                    Console.WriteLine("DevServer publish --from <content build folder> --version <a.b.c.d> [--files <hot-update root>] [--patches N] [--force]");
                    Console.WriteLine("The cipher key comes from SHELL_NETCIPHERKEY or the shell's settings file.");
                    options.HttpPort = -1;
                    // Parsing stops at --help: later arguments are not looked at, so they can
                    // neither fail nor change the port back.
                    return;
                default:
                    throw new ArgumentException("Unknown option " + args[i]);
            }
        }
    }

    // The key the client uses: the environment override first, then the shell's settings file.
    private static string ReadKey()
    {
        var env = Environment.GetEnvironmentVariable("SHELL_NETCIPHERKEY");
        if (!string.IsNullOrEmpty(env)) return env;
        // The program's own folder is tried before the working directory. The first one for which
        // Find gives a path decides, even when that file lacks the key; the exception is reached
        // only when neither gives one.
        foreach (var dir in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var path = SettingsFile.Find(dir);
            if (path is not null) return SettingsFile.Read(path, "NetCipherKey") ?? "";
        }
        throw new InvalidOperationException("The cipher key was not found: set SHELL_NETCIPHERKEY or keep content/settings/shell.settings.json.");
    }
}

using System.Diagnostics;

namespace Game.Tests;

/// <summary>Starts the built game executable (copied beside the tests) and waits for it to quit.</summary>
internal static class GameProcess
{
    private static string GameDll
    {
        get
        {
            var local = Path.Combine(AppContext.BaseDirectory, "Game.dll");
            return File.Exists(local) ? local : throw new FileNotFoundException("Game.dll not found beside the tests", local);
        }
    }

    public static (int code, string output) Run(params string[] args) => RunWith(_ => { }, args);

    /// <summary>Runs the game with some environment variables set (a null value removes one).</summary>
    public static (int code, string output) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunWith(psi =>
        {
            foreach (var (name, value) in environment)
            {
                if (value is null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        }, args);

    /// <summary>Runs the game with a start set-up of its own (for example a changed environment).</summary>
    public static (int code, string output) RunWith(Action<ProcessStartInfo> configure, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The embedded development servers take free ports, so runs side by side never collide
        // (unless the set-up asks for others).
        psi.Environment["SHELL_DIRECTORYURL"] = "http://127.0.0.1:0";
        psi.Environment["SHELL_DEVSERVERGAMEPORT"] = "0";
        configure(psi);
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not quit within two minutes.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

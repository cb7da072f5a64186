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

    public static (int code, string output) Run(params string[] args) => RunWith(new Dictionary<string, string?>(), args);

    /// <summary>Runs the game with some environment variables set (a null value removes one).</summary>
    public static (int code, string output) RunWith(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment)
        {
            if (value is null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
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

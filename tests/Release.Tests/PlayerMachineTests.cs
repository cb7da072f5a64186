using System.Diagnostics;
using System.Text.Json.Nodes;
using DevServer;
using StbImageSharp;

namespace Release.Tests;

/// <summary>
/// The linux-x64 package on a player's machine: unpacked into an empty folder, started with its own
/// launcher and an environment without the SDK (nothing on the PATH, no DOTNET_ variables), against
/// a development server started apart from the game.
/// </summary>
[Collection(LinuxPackageCollection.Name)]
public sealed class PlayerMachineTests : IDisposable
{
    private readonly LinuxPackage _package;
    private readonly DevServerHost _server;

    public PlayerMachineTests(LinuxPackage package)
    {
        _package = package;
        var settings = (JsonObject)JsonNode.Parse(File.ReadAllText(Path.Combine(package.RepositoryRoot, "content", "settings", "shell.settings.json")))!;
        _server = DevServerHost.Start(new DevServerOptions { HttpPort = 0, GamePort = 0, CipherKey = (string)settings["NetCipherKey"]! });
    }

    public void Dispose() => _server.Dispose();

    [Fact]
    public void The_unpacked_package_runs_the_game_module_headless_without_an_sdk()
    {
        var game = _package.UnpackFresh();
        var (code, output) = Run(game, display: null, "--headless", "--seconds", "6", "--data-dir", Path.Combine(game, "..", "data"));
        Assert.True(code == 0, output);
        Assert.Contains("HotFix: Game.Awake", output);
        Assert.Contains("The game module is running (packaged)", output);
        // The update check was answered by the server started apart: no embedded servers in a package.
        Assert.Contains("Update check: NONE", output);
        Assert.DoesNotContain("[dev server]", output);
        Assert.DoesNotContain("Exception", output);
    }

    [SkippableFact]
    public void The_unpacked_package_opens_its_window_on_the_game_module_page()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        Skip.If(string.IsNullOrEmpty(display), "No X display (run the tests under xvfb-run).");
        var game = _package.UnpackFresh();
        var shot = Path.Combine(game, "..", "page.png");
        var (code, output) = Run(game, display, "--frames", "150", "--screenshot", shot, "--data-dir", Path.Combine(game, "..", "data"));
        Skip.If(code == 1 && output.Contains("--headless"), "No window can be opened here: " + output);
        Assert.True(code == 0, output);
        Assert.Contains("Input: events in order", output);
        Assert.Contains("The game module is running (packaged)", output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The module page's yellow button (#F0C878) in the bottom band, below the login and account buttons.
        int button = 0;
        for (int y = 700; y < 920; y++)
        for (int x = 120; x < 420; x++)
        {
            int i = (y * image.Width + x) * 4;
            if (image.Data[i] > 220 && image.Data[i + 1] > 180 && image.Data[i + 2] is > 100 and < 150) button++;
        }
        Assert.True(button > 5000, $"expected the module page's button, found {button} pixels");
    }

    private (int code, string output) Run(string gameFolder, string? display, params string[] args)
    {
        var home = Directory.CreateDirectory(Path.Combine(gameFolder, "..", "home")).FullName;
        var emptyPath = Directory.CreateDirectory(Path.Combine(gameFolder, "..", "empty-path")).FullName;
        var psi = new ProcessStartInfo(Path.Combine(gameFolder, "Game"))
        {
            WorkingDirectory = gameFolder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true,
        };
        psi.Environment.Clear();
        psi.Environment["HOME"] = home;
        psi.Environment["PATH"] = emptyPath;
        if (display is not null) psi.Environment["DISPLAY"] = display;
        if (Environment.GetEnvironmentVariable("XAUTHORITY") is { Length: > 0 } xauth) psi.Environment["XAUTHORITY"] = xauth;
        // The player's copy asks the release's directory; this machine's server stands in for it.
        psi.Environment["SHELL_DIRECTORYURL"] = _server.HttpBase;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The packaged game did not quit within two minutes.");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}

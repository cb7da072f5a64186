/*
 * Drives the game executable from its command line and checks what a user can observe: exit code,
 * console text, player log and screenshot file. Runs that end by themselves go through
 * GameProcess, which returns only after the exit. The two tests of a run without a frame count
 * start the process themselves, because they must read its output and then signal or kill it while
 * it is still running. Window tests are skipped where no window can be shown, and runs that write
 * data get their own temporary directory.
 */
using StbImageSharp;

namespace Game.Tests;

/// <summary>Runs the built game executable as a player would.</summary>
public sealed class GameProcessTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("game-run-").FullName;

    [Fact]
    public void A_headless_run_of_90_frames_exits_cleanly_and_writes_the_player_log()
    {
        var data = TempDir();
        var (code, output) = GameProcess.Run("--headless", "--frames", "90", "--data-dir", data);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(Path.Combine(data, "Player.log")));
    }

    [Fact]
    public void A_default_run_starts_the_development_servers_on_loopback()
    {
        var data = TempDir();
        var (code, output) = GameProcess.Run("--headless", "--frames", "30", "--data-dir", data);
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        // GameProcess asks for port 0, meaning any free port, so the log has to name the ports
        // really taken. The digits in this pattern would match a 0 as well, which is why the next
        // check rules it out in the URLs.
        Assert.Matches(@"\[dev server\] development servers: directory http://127\.0\.0\.1:\d+/w38s/w38s_main/, files http://127\.0\.0\.1:\d+/hotupdate/, game 127\.0\.0\.1:\d+", log);
        Assert.DoesNotContain(":0/", log);
    }

    [Fact]
    public void A_start_up_failure_reaches_the_player_log_and_the_log_of_the_run_before_is_kept()
    {
        var data = TempDir();
        var (first, firstOutput) = GameProcess.Run("--headless", "--frames", "3", "--data-dir", data);
        Assert.True(first == 0, firstOutput);
        string firstLog = File.ReadAllText(Path.Combine(data, "Player.log"));

        // Without --headless the game needs a display, and removing both variables takes it away,
        // so start-up has to fail. The data directory is the same as in the first run, so this run
        // finds a Player.log already there.
        var (code, output) = GameProcess.RunWith(psi => { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }, "--frames", "3", "--data-dir", data);

        Assert.Equal(1, code);
        Assert.Contains("no display", output, StringComparison.OrdinalIgnoreCase);
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("Fatal: The game stopped", log);
        Assert.Contains("no display", log, StringComparison.OrdinalIgnoreCase);
        // The whole text is compared, so the earlier log must be set aside before the failing run
        // writes its first line.
        Assert.Equal(firstLog, File.ReadAllText(Path.Combine(data, "Player-prev.log")));
    }

    [Fact]
    public void A_bad_option_exits_with_usage()
    {
        var (code, output) = GameProcess.Run("--frames", "none");
        // Exit code 2 marks a wrong command line, as distinct from the 1 that a failed start-up
        // gives.
        Assert.Equal(2, code);
        Assert.Contains("Usage:", output);
    }

    [SkippableFact]
    public void A_window_run_shows_the_frame_rate_display_in_its_screenshot()
    {
        WindowAvailable.OrSkip();
        var data = TempDir();
        var shot = Path.Combine(data, "x.png");
        var (code, output) = GameProcess.Run("--frames", "90", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // The display sits small in the bottom-right corner in light green; the rest of the boot screen is dark.
        int green = 0, elsewhere = 0;
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            int i = (y * image.Width + x) * 4;
            byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            // Green must exceed 150 and lead both other channels by more than 40. A pixel of (120,
            // 200, 130) passes, since 120 and 130 are below 160; white fails, since 255 is not
            // below 215.
            bool isGreen = g > 150 && r < g - 40 && b < g - 40;
            if (!isGreen) continue;
            // The corner is x 461 to 539 and y 921 to 959 in the 540x960 image.
            if (x > 460 && y > 920) green++; else elsewhere++;
        }
        Assert.True(green > 20, $"expected the frame-rate digits in the corner, found {green} green pixels");
        // A few stray green pixels are tolerated, up to nine.
        Assert.True(elsewhere < 10, $"unexpected green pixels elsewhere: {elsewhere}");
    }

    [Fact]
    public void The_start_of_a_run_says_what_runs_where_in_the_console_and_the_player_log()
    {
        var data = TempDir();
        var (code, output) = GameProcess.Run("--headless", "--frames", "5", "--data-dir", data);
        Assert.True(code == 0, output);
        var log = File.ReadAllText(Path.Combine(data, "Player.log"));
        // The version is matched only up to its major number, so a minor release does not break
        // the test; a new major version does.
        foreach (var line in new[] { "Space Shell 1.", "Data directory: " + data, "Scene: Boot", "Screen: 540x960", "Renderer: none (headless)", "Start-up: service components" })
        {
            Assert.Contains(line, output);
            Assert.Contains(line, log);
        }
        Assert.DoesNotContain("until stopped", output); // it stops by itself after five frames
    }

    [Fact]
    public void Version_prints_the_version_and_nothing_runs()
    {
        var (code, output) = GameProcess.Run("--version");
        Assert.Equal(0, code);
        // The pattern is anchored at both ends and the output joins stdout and stderr, so one
        // extra line from either stream fails the test.
        Assert.Matches(@"^Space Shell \d+\.\d+\.\d+\s*$", output);
    }

    [SkippableTheory]
    [InlineData("INT")]   // Ctrl+C
    [InlineData("TERM")]  // a termination request
    public void A_headless_run_until_stopped_ends_cleanly_on_an_interrupt(string signal)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "Signals are sent with kill.");
        Skip.If(signal == "INT" && SigintIgnoredHere(),
            "SIGINT is ignored by this test run (started in the background), and the game inherits that, as any program does.");
        var data = TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Stderr is drained in the background, since a full pipe would block the game while the
        // loop below waits on stdout.
        var stderr = p.StandardError.ReadToEndAsync();
        string? line;
        // The signal may go out only once the game has announced that it runs until stopped; sent
        // earlier, it could hit the runtime during start-up. The loop also ends on null, when the
        // game closes its output.
        while ((line = p.StandardOutput.ReadLine()) is not null && !line.Contains("until stopped")) { }
        using (var kill = System.Diagnostics.Process.Start("kill", $"-{signal} {p.Id}")) kill.WaitForExit();
        // Whatever is printed after the signal is collected while waiting, so the game cannot
        // stall on a full pipe during its shutdown.
        var rest = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill(entireProcessTree: true);
            // Once the process tree is dead the pipes close, which lets the two pending reads
            // finish for the failure message.
            p.WaitForExit();
            Assert.Fail($"the run did not end within 20 s of SIG{signal}; it printed after the signal:\n{rest.Result}\n{stderr.Result}");
        }
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        Assert.DoesNotContain("The game stopped", rest.Result + stderr.Result);
    }

    /// <summary>Whether this process ignores SIGINT (a job started in the background by a shell does), read from /proc.</summary>
    private static bool SigintIgnoredHere()
    {
        if (!File.Exists("/proc/self/status")) return false;
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        // SigIgn is a hexadecimal mask in which signal n has bit n - 1, so SIGINT, number 2, is
        // bit 1. A mask ending in 6 gives 6 & 2 = 2, so it is ignored; one ending in 1000 gives 0,
        // so it is not. Systems without /proc have already answered false above.
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << 1)) != 0;
    }

    [Fact]
    public void A_headless_run_without_a_frame_count_says_once_that_it_runs_until_stopped()
    {
        var data = TempDir();
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.dll"));
        foreach (var a in new[] { "--headless", "--data-dir", data }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var lines = new List<string>();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            lines.Add(line);
            // This line serves as the end mark: the announcement must come before it to be
            // counted. The run has no end of its own, so the test stops reading here and kills it.
            if (line.Contains("Start-up: frame-rate display")) break;
        }
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        // Single fails both when the announcement is missing and when it is printed twice.
        Assert.Single(lines, l => l.Contains("Running headless until stopped (Ctrl+C ends the run)."));
    }

    [SkippableTheory]
    [InlineData("shot.png", new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' })]
    [InlineData("shot.jpg", new byte[] { 0xFF, 0xD8, 0xFF })]
    [InlineData("shot.bmp", new byte[] { (byte)'B', (byte)'M' })]
    public void A_screenshot_is_written_in_the_format_its_extension_names(string name, byte[] magic)
    {
        WindowAvailable.OrSkip();
        var data = TempDir();
        var shot = Path.Combine(data, name);
        var (code, output) = GameProcess.Run("--frames", "5", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        // Only the leading signature bytes are compared, which tells the formats apart without
        // decoding. A file shorter than its signature yields a shorter array and fails.
        Assert.Equal(magic, File.ReadAllBytes(shot).Take(magic.Length).ToArray());
    }
}

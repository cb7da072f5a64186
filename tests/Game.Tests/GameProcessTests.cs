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

        var (code, output) = GameProcess.RunWith(psi => { psi.Environment.Remove("DISPLAY"); psi.Environment.Remove("WAYLAND_DISPLAY"); }, "--frames", "3", "--data-dir", data);

        Assert.Equal(1, code);
        Assert.Contains("No display", output);
        string log = File.ReadAllText(Path.Combine(data, "Player.log"));
        Assert.Contains("Fatal: The game stopped", log);
        Assert.Contains("No display", log);
        Assert.Equal(firstLog, File.ReadAllText(Path.Combine(data, "Player-prev.log")));
    }

    [Fact]
    public void A_bad_option_exits_with_usage()
    {
        var (code, output) = GameProcess.Run("--frames", "none");
        Assert.Equal(2, code);
        Assert.Contains("Usage:", output);
    }

    [SkippableFact]
    public void A_window_run_shows_the_frame_rate_display_in_its_screenshot()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        var data = TempDir();
        var shot = Path.Combine(data, "x.png");
        var (code, output) = GameProcess.Run("--frames", "90", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
        // The display sits in the top-left corner in light green; the rest of the boot screen is dark.
        int green = 0, elsewhere = 0;
        for (int y = 0; y < image.Height; y++)
        for (int x = 0; x < image.Width; x++)
        {
            int i = (y * image.Width + x) * 4;
            byte r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
            bool isGreen = g > 150 && r < g - 40 && b < g - 40;
            if (!isGreen) continue;
            if (x < 160 && y < 60) green++; else elsewhere++;
        }
        Assert.True(green > 40, $"expected the frame-rate digits in the corner, found {green} green pixels");
        Assert.True(elsewhere < 10, $"unexpected green pixels elsewhere: {elsewhere}");
    }
}

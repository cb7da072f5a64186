/*
 * Runs the built game as a child process through GameProcess and judges it from outside. One test
 * searches the console text of a headless run, the other decodes a screenshot and counts pixels of
 * two colours in fixed areas. Each run gets a new temporary data directory, so nothing carries
 * over from another run.
 */
using StbImageSharp;

namespace Game.Tests;

/// <summary>The default run goes through the whole start-up into the game module loaded from its bundle.</summary>
public sealed class GameModuleRunTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("game-module-run-").FullName;

    [Fact]
    public void A_headless_default_run_reports_the_splash_and_starts_the_game_module()
    {
        var (code, output) = GameProcess.Run("--headless", "--seconds", "8", "--data-dir", TempDir());
        Assert.True(code == 0, output);
        Assert.Contains("OnSplashViewCompleted", output);
        Assert.Contains("HotFix: Game.Awake", output);
        Assert.DoesNotContain("Exception", output);
    }

    [SkippableFact]
    public void The_window_shows_the_module_page_with_its_button_and_emblem()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        var data = TempDir();
        var shot = Path.Combine(data, "page.png");
        var (code, output) = GameProcess.Run("--frames", "150", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The page's button (#F0C878) sits at the bottom centre; the planet (blue) in the top third.
        int button = Count(image, 120, 420, 840, 895, (r, g, b) => r > 220 && g > 180 && b > 100 && b < 150);
        int planet = Count(image, 200, 340, 140, 270, (r, g, b) => b > 150 && r < 120);
        // The button area is 300 by 55, or 16,500 pixels, so 5,000 is a little under a third of
        // it. The emblem area is 140 by 130, or 18,200 pixels, of which 2,000 must be blue.
        Assert.True(button > 5000, $"expected the yellow button, found {button} pixels");
        Assert.True(planet > 2000, $"expected the blue emblem, found {planet} pixels");
    }

    /// <summary>
    /// The upper bounds are exclusive. Nothing checks the ranges against the image, so they must
    /// lie inside it.
    /// </summary>
    private static int Count(ImageResult image, int x0, int x1, int y0, int y1, Func<byte, byte, byte, bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
        {
            // RGBA takes four bytes a pixel: at width 540, pixel (120, 840) starts at byte (840 *
            // 540 + 120) * 4 = 1,814,880.
            int i = (y * image.Width + x) * 4;
            if (match(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
        }
        return n;
    }
}

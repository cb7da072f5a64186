/*
 * Starts the game as a separate process on the gallery scene, has it save a screenshot, and checks
 * the pixels of that image. Shoot does the run and returns the decoded picture; the tests then
 * count gold, light or black pixels in chosen regions through Count and Pixel. Regions include
 * their first corner but not their last, and must lie inside the image, since nothing clips them.
 */
using StbImageSharp;

namespace Game.Tests;

/// <summary>Opens the UI gallery in a real window and looks at what it drew.</summary>
public sealed class GalleryWindowTests
{
    private static ImageResult Shoot(string size)
    {
        // Comes first so that a machine without a usable window skips the test before any process
        // is started.
        WindowAvailable.OrSkip();
        var data = Directory.CreateTempSubdirectory("gallery-").FullName;
        var shot = Path.Combine(data, "gallery.png");
        var (code, output) = GameProcess.Run("--scene", "ui-gallery", "--frames", "75", "--size", size, "--screenshot", shot, "--data-dir", data);
        // The process output becomes the failure message.
        Assert.True(code == 0, output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
    }

    private static (byte r, byte g, byte b) Pixel(ImageResult img, int x, int y)
    {
        // Rows run from the top with four bytes per pixel: in a 540 wide image, (2, 1) starts at
        // byte (540 + 2) * 4 = 2168.
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    private static int Count(ImageResult img, int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (match(Pixel(img, x, y))) n++;
        return n;
    }

    private static bool IsGold((byte r, byte g, byte b) p) => p.r > 200 && p.g > 160 && p.b < 140;
    private static bool IsLight((byte r, byte g, byte b) p) => p.r > 190 && p.g > 190 && p.b > 190;
    /// <summary>
    /// Exact zero, so that a very dark background is not taken for a bar.
    /// </summary>
    private static bool IsBlack((byte r, byte g, byte b) p) => p.r == 0 && p.g == 0 && p.b == 0;

    [SkippableFact]
    public void The_portrait_page_shows_text_widgets_and_no_bars()
    {
        var img = Shoot("540x960");
        Assert.Equal((540, 960), (img.Width, img.Height));
        // Gold title in the top band, light body text further down.
        Assert.True(Count(img, 0, 20, 540, 80, IsGold) > 300, "title text missing");
        Assert.True(Count(img, 0, 140, 540, 960, IsLight) > 1500, "body text missing");
        // Not blank: many distinct colours.
        var colours = new HashSet<int>();
        // A step of 28 bytes samples every seventh pixel and stays aligned to the red byte.
        for (int i = 0; i < img.Data.Length; i += 4 * 7) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");
        // The margin shows the space background, not a black bar.
        Assert.False(IsBlack(Pixel(img, 4, 500)));
    }

    [SkippableFact]
    public void A_window_wider_than_the_design_range_gets_bars_left_and_right()
    {
        var img = Shoot("900x960");
        // The window's ratio is 900 / 960 = 0.9375. The page fills 0.5642 / 0.9375, about 60.2% of
        // the width, and half of the rest is 179 pixels per side.
        int barWidth = (int)((1 - 0.5642189 / (900.0 / 960.0)) / 2 * 900); // about 179 pixels
        // Stops two pixels short of the edge, so rounding or blending at the border does not
        // count.
        Assert.Equal(0, Count(img, 0, 0, barWidth - 2, 960, p => !IsBlack(p)));
        Assert.Equal(0, Count(img, 900 - barWidth + 2, 0, 900, 960, p => !IsBlack(p)));
        Assert.True(Count(img, barWidth, 20, 900 - barWidth, 80, IsGold) > 300, "title text missing between the bars");
    }
}

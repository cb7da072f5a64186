/*
 * Runs the game in a real window on one scene, takes a screenshot and judges the drawing by its
 * pixels. Shoot skips the test without an X display and otherwise returns the picture as RGBA;
 * Pixel, Count, Near and DistinctColours then measure it. The coordinates are for a picture of 540
 * by 960 with y running down from the top, which is why Shoot passes the size. A change of layout
 * or colours in the scenes needs a change here.
 */
using StbImageSharp;

namespace Game.Tests;

/// <summary>Opens the effects and rich-text pages in a real window and looks at what they drew.</summary>
public sealed class ShowcaseWindowTests
{
    private static ImageResult Shoot(string scene)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        var data = Directory.CreateTempSubdirectory(scene + "-").FullName;
        var shot = Path.Combine(data, scene + ".png");
        var (code, output) = GameProcess.Run("--scene", scene, "--frames", "75", "--size", "540x960", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
    }

    private static (int r, int g, int b) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>
    /// The right and lower limits are left out, so x0 = 30 and x1 = 31 cover one column. Mind the
    /// order of the arguments: both starts come first, then both ends.
    /// </summary>
    private static int Count(ImageResult img, int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
        for (int x = x0; x < x1; x++)
            if (match(Pixel(img, x, y))) n++;
        return n;
    }

    /// <summary>
    /// The tolerance holds per channel and includes its limit: with 40, (119, 195, 247) is still
    /// near (79, 195, 247), but (120, 195, 247) is not.
    /// </summary>
    private static bool Near((int r, int g, int b) p, (int r, int g, int b) c, int tolerance) =>
        Math.Abs(p.r - c.r) <= tolerance && Math.Abs(p.g - c.g) <= tolerance && Math.Abs(p.b - c.b) <= tolerance;

    private static int DistinctColours(ImageResult img)
    {
        var colours = new HashSet<int>();
        // Looks at one pixel in seven, about 74,000 of the 518,400. The step is a multiple of
        // four, so i stays on a red byte, and the three channels are packed into one int as the
        // key of the set.
        for (int i = 0; i < img.Data.Length; i += 4 * 7) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        return colours.Count;
    }

    [SkippableFact]
    public void The_effects_page_shows_a_dialog_over_a_blur_with_a_four_colour_banner()
    {
        var img = Shoot("effects");
        Assert.True(DistinctColours(img) > 300, "the page looks blank");

        // Below the dialog the colour bands are blurred: the colour changes a lot across the row,
        // but never sharply from one pixel to the next.
        int maxStep = 0, minR = 255, maxR = 0;
        for (int x = 10; x < 530; x++)
        {
            var a = Pixel(img, x, 880);
            var b = Pixel(img, x + 1, 880);
            // Keeps the largest jump of a single channel between neighbours. From (100, 50, 20) to
            // (110, 45, 60) the jumps are 10, 5 and 40, so the step is 40, which would fail the
            // limit of 30.
            maxStep = Math.Max(maxStep, Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b))));
            minR = Math.Min(minR, a.r);
            maxR = Math.Max(maxR, a.r);
        }
        // Both checks are needed: a plain area has no sharp edges either, so the wide range of red
        // proves that the bands are there at all.
        Assert.True(maxR - minR > 120, $"the bands are missing (red from {minR} to {maxR})");
        Assert.True(maxStep < 30, $"a sharp edge of {maxStep} between neighbours: not blurred");

        // The banner's corners take the four gradient colours (540 / 750 of the design units).
        Assert.True(Near(Pixel(img, 72, 234), (26, 204, 255), 45), $"top-left {Pixel(img, 72, 234)}");
        // The scale is 540 / 750 = 0.72, so pixel (468, 234) is (650, 325) in design units, and 72
        // and 306 come from 100 and 425.
        Assert.True(Near(Pixel(img, 468, 234), (255, 217, 51), 45), $"top-right {Pixel(img, 468, 234)}");
        Assert.True(Near(Pixel(img, 72, 306), (230, 26, 153), 45), $"bottom-left {Pixel(img, 72, 306)}");
        Assert.True(Near(Pixel(img, 468, 306), (102, 51, 230), 45), $"bottom-right {Pixel(img, 468, 306)}");

        // Gold letter-spaced text and the red shake button.
        Assert.True(Count(img, 70, 350, 400, 390, p => p.r > 200 && p.g > 170 && p.b < 120) > 150, "spaced gold text missing");
        // The area holds 160 * 50 = 8000 pixels, so a quarter of them must have the button's red;
        // the label and the space around it may take the rest.
        Assert.True(Count(img, 300, 410, 460, 460, p => Near(p, (217, 77, 89), 30)) > 2000, "shake button missing");
    }

    [SkippableFact]
    public void The_rich_text_page_shows_links_coordinates_images_and_arabic_in_their_colours()
    {
        var img = Shoot("rich-text");
        Assert.True(DistinctColours(img) > 150, "the page looks blank");
        Assert.True(Count(img, 30, 135, 520, 200, p => Near(p, (79, 195, 247), 40)) > 300, "blue links missing");
        Assert.True(Count(img, 30, 330, 520, 390, p => Near(p, (255, 170, 0), 40)) > 200, "orange coordinate links missing");
        Assert.True(Count(img, 30, 470, 520, 520, p => Near(p, (236, 64, 200), 40)) > 200, "gem image missing");
        Assert.True(Count(img, 30, 470, 520, 520, p => Near(p, (64, 220, 120), 40)) > 200, "fuel image missing");
        Assert.True(Count(img, 30, 610, 520, 700, p => Near(p, (102, 224, 138), 40)) > 400, "Arabic text missing");
        // The Arabic line is aligned right: its rightmost ink is near the card's right edge, as far as its leftmost.
        int right = 0;
        // Walks left from x = 519 one column at a time and stops at the first with the text
        // colour, since right is then no longer 0. If none is found, right stays 0 and the range
        // check below fails.
        for (int x = 519; x > 30 && right == 0; x--)
            if (Count(img, x, 610, x + 1, 650, p => Near(p, (102, 224, 138), 40)) > 0) right = x;
        Assert.InRange(right, 480, 505);
    }
}

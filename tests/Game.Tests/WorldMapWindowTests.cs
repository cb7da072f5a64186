/*
 * Compares a screenshot of the running game with the positions that the same scene gives headless.
 * The test runs the game as a separate process, decodes the picture it saved, then loads the scene
 * in this process and asks WorldMapPage for border and route points. Near looks around each point
 * for a matching colour, using LikeOwner for borders and IsRoute for routes. Both sides must use
 * 540x960, or the points would not fall on the same pixels.
 */
using SampleMap;
using Engine;
using Game.WorldMap;
using StbImageSharp;

namespace Game.Tests;

/// <summary>Opens the world map in a real window and looks for its borders and routes where the scene puts them.</summary>
public sealed class WorldMapWindowTests
{
    /// <summary>
    /// Works on four bytes per pixel, row by row, as the picture is decoded to RGBA: in a 540 px
    /// wide image, (2, 1) starts at (540 + 2) * 4 = 2168. It checks no bounds; Near does that
    /// before calling.
    /// </summary>
    private static (byte r, byte g, byte b) Pixel(ImageResult img, int x, int y)
    {
        int i = (y * img.Width + x) * 4;
        return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
    }

    /// <summary>Whether a pixel within 3 px of (x, y) matches.</summary>
    private static bool Near(ImageResult img, int x, int y, Func<(byte r, byte g, byte b), bool> match)
    {
        // Covers a square of 7 by 7 pixels; those outside the picture are passed over.
        for (int dy = -3; dy <= 3; dy++)
        for (int dx = -3; dx <= 3; dx++)
        {
            int px = x + dx, py = y + dy;
            if (px >= 0 && py >= 0 && px < img.Width && py < img.Height && match(Pixel(img, px, py))) return true;
        }
        return false;
    }

    /// <summary>Close in hue to an owner's colour and brighter than the space behind.</summary>
    private static Func<(byte r, byte g, byte b), bool> LikeOwner(int owner)
    {
        // An owner of -1, which BorderPoints gives for a colour it finds in no entry, fails here
        // with an index error.
        var c = MapArt.OwnerColors[owner];
        return p =>
        {
            float max = Math.Max(p.r, Math.Max(p.g, p.b));
            // Rejects dark pixels, which also keeps the division below from dividing by zero.
            // Dividing by the largest channel removes brightness: (50, 100, 200) becomes (0.25,
            // 0.5, 1).
            if (max < 70) return false;
            float r = p.r / max, g = p.g / max, b = p.b / max;
            float cm = Math.Max(c.R, Math.Max(c.G, c.B));
            return Math.Abs(r - c.R / cm) < 0.3f && Math.Abs(g - c.G / cm) < 0.3f && Math.Abs(b - c.B / cm) < 0.3f;
        };
    }

    /// <summary>
    /// Red must lie more than 30 below green: (60, 180, 200) passes, (160, 180, 200) does not.
    /// </summary>
    private static bool IsRoute((byte r, byte g, byte b) p) => p.g > 110 && p.b > 110 && p.r < p.g - 30;

    [SkippableFact]
    public void The_map_shows_owner_coloured_borders_and_cyan_routes_where_they_lie()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        var data = Directory.CreateTempSubdirectory("worldmap-").FullName;
        var shot = Path.Combine(data, "world-map.png");
        var (code, output) = GameProcess.Run("--scene", "world-map", "--frames", "20", "--size", "540x960", "--screenshot", shot, "--data-dir", data);
        Assert.True(code == 0, output);
        var img = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);

        var colours = new HashSet<int>();
        // Samples every seventh pixel; the step is a multiple of 4, so each sample starts on a red
        // byte. Packing the three channels into one int lets the set count distinct colours, and a
        // blank picture fails.
        for (int i = 0; i < img.Data.Length; i += 4 * 7) colours.Add(img.Data[i] << 16 | img.Data[i + 1] << 8 | img.Data[i + 2]);
        Assert.True(colours.Count > 200, $"only {colours.Count} colours");

        // Where the same page, built headless, puts its border lines and routes.
        List<(int X, int Y, int Owner)> borders;
        List<(int X, int Y)> routes;
        using (var host = HeadlessHost.CreateTemp(540, 960))
        {
            WorldMapScene.Register();
            SceneManager.LoadScene(WorldMapScene.Name);
            host.Run(3);
            borders = WorldMapPage.BorderPoints(WorldMapScene.Current!, 540, 960);
            routes = WorldMapPage.RoutePoints(WorldMapScene.Current!, 540, 960);
        }
        // Asks for enough points first, so that the shares below are not judged on a handful.
        Assert.True(borders.Count > 20 && routes.Count > 5, $"{borders.Count} border and {routes.Count} route points in view");
        int bordersSeen = borders.Count(b => Near(img, b.X, b.Y, LikeOwner(b.Owner)));
        int routesSeen = routes.Count(r => Near(img, r.X, r.Y, IsRoute));
        // More than 70 percent must match, so of 100 points at least 71.
        Assert.True(bordersSeen > borders.Count * 0.7, $"{bordersSeen} of {borders.Count} border points show their owner's colour");
        Assert.True(routesSeen > routes.Count * 0.7, $"{routesSeen} of {routes.Count} route points are cyan");
    }
}

/*
 * Checks the GLobal helpers for map ids, text splitting, curves, travel time and pixel density
 * against values worked out by hand. Only the density test creates an engine host, because
 * DipToPix depends on the screen setting. Curve results go through Near, which allows for float
 * rounding.
 */
using System.Numerics;
namespace Shell.Tests.App;

public class GLobalGeometryTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last three digits are y and the three before them x; higher digits are ignored, so
    /// 1012034 gives 12 and 34.
    /// </summary>
    [Theory]
    [InlineData(123456789, 456, 789)]
    [InlineData(1012034, 12, 34)]
    [InlineData(1500500, 500, 500)]
    public void GetCoordByCastleId_decodes(int id, float x, float y) =>
        Assert.Equal(new Vector2(x, y), GLobal.GetCoordByCastleId(id));

    [Theory]
    [InlineData(10000000, false)]
    [InlineData(10000001, true)]
    [InlineData(1001001, false)]
    public void IsShip_above_ten_million(int id, bool expected) => Assert.Equal(expected, GLobal.IsShip(id));

    /// <summary>
    /// Empty or null text gives no parts at all, not one empty part.
    /// </summary>
    [Theory]
    [InlineData("a,b,c", new[] { "a", "b", "c" })]
    [InlineData("a,,b", new[] { "a", "", "b" })]
    [InlineData(",a,", new[] { "", "a", "" })]
    [InlineData("abc", new[] { "abc" })]
    [InlineData("", new string[0])]
    [InlineData(null, new string[0])]
    public void ParseWithMark_keeps_empty_parts(string? text, string[] expected) =>
        Assert.Equal(expected, GLobal.ParseWithMark(text, ','));

    [Fact]
    public void ParseWithMarks_splits_twice()
    {
        // The first split gives 1:2, 3, an empty piece and 4:. The empty piece becomes one empty
        // string, whereas wholly empty input gives an empty list.
        var parts = GLobal.ParseWithMarks("1:2;3;;4:", ';', ':');
        Assert.Equal(4, parts.Count);
        Assert.Equal(new[] { "1", "2" }, parts[0]);
        Assert.Equal(new[] { "3" }, parts[1]);
        Assert.Equal(new[] { "" }, parts[2]);
        Assert.Equal(new[] { "4", "" }, parts[3]);
        Assert.Empty(GLobal.ParseWithMarks("", ';', ':'));
    }

    [Fact]
    public void CatmullRom_runs_from_p2_to_p3()
    {
        var p1 = new Vector3(0, 0, 0);
        var p2 = new Vector3(1, 2, 0);
        var p3 = new Vector3(3, 2, 1);
        var p4 = new Vector3(4, 0, 1);
        // The curve runs only between p2 and p3; p1 and p4 just shape its direction at those ends.
        Near(p2, GLobal.CatmullRom(p1, p2, p3, p4, 0f));
        Near(p3, GLobal.CatmullRom(p1, p2, p3, p4, 1f));
        // On evenly spaced collinear points the segment is a straight, uniform line.
        Near(new Vector3(1.5f, 0, 0), GLobal.CatmullRom(Vector3.Zero, Vector3.UnitX, 2 * Vector3.UnitX, 3 * Vector3.UnitX, 0.5f));
    }

    [Fact]
    public void Bezier2_and_Bezier3_hit_ends_and_midpoints()
    {
        var s = new Vector3(0, 0, 0);
        var c = new Vector3(1, 2, 0);
        var e = new Vector3(2, 0, 0);
        Near(s, GLobal.Bezier2(s, c, e, 0f));
        Near(e, GLobal.Bezier2(s, c, e, 1f));
        // The weights at 0.5 are 1/4, 1/2 and 1/4, so x = 0.5 * 1 + 0.25 * 2 = 1 and y = 0.5 * 2 =
        // 1.
        Near(new Vector3(1, 1, 0), GLobal.Bezier2(s, c, e, 0.5f));

        var c2 = new Vector3(2, 2, 0);
        var e3 = new Vector3(3, 0, 0);
        Near(s, GLobal.Bezier3(s, c, c2, e3, 0f));
        Near(e3, GLobal.Bezier3(s, c, c2, e3, 1f));
        // The weights are 1/8, 3/8, 3/8 and 1/8, so x = (3 + 6 + 3) / 8 = 1.5 and y = (6 + 6) / 8
        // = 1.5.
        Near(new Vector3(1.5f, 1.5f, 0), GLobal.Bezier3(s, c, c2, e3, 0.5f));
    }

    [Fact]
    public void Bezier2Path_leaves_out_the_start_and_ends_at_the_end()
    {
        var s = Vector3.Zero;
        var c = new Vector3(1, 2, 0);
        var e = new Vector3(2, 0, 0);
        var path = GLobal.Bezier2Path(s, c, e, 4);
        Assert.Equal(4, path.Count);
        // Point i sits at (i + 1) / 4, so the start at 0 is left out and the last point is at 1.
        float[] ts = { 0.25f, 0.5f, 0.75f, 1f };
        for (int i = 0; i < 4; i++) Near(GLobal.Bezier2(s, c, e, ts[i]), path[i]);
        Near(e, path[^1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void Bezier2Path_without_points_is_empty(int n) =>
        Assert.Empty(GLobal.Bezier2Path(Vector3.Zero, Vector3.One, Vector3.UnitX, n));

    /// <summary>
    /// 2 * 50 / 4 = 25 is the square of the time; its root, 5, is the travel time from rest.
    /// </summary>
    [Fact]
    public void GetMoveTimeSqr_is_two_distance_over_acceleration() => Assert.Equal(25f, GLobal.GetMoveTimeSqr(50f, 4f));

    [Fact]
    public void DipToPix_uses_the_screen_density()
    {
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "shell-test-" + Guid.NewGuid().ToString("N")),
            Dpi = 320f,
            EchoLogToConsole = false,
            WritePlayerLog = false,
        });
        // 10 * 320 / 160 = 20, with the usual base of 160 dots per inch for one pixel per dip.
        Assert.Equal(20f, GLobal.DipToPix(10f));
    }
}

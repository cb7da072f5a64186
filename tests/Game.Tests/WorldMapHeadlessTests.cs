/*
 * Drives the sample world map without a display. Each test loads the scene on a headless host
 * through Open, feeds pointer, wheel and key input, steps frames, and then reads the camera, the
 * shown planets, the card or the recorded draw items. Input is fed first and a frame is stepped
 * after it, which is why Drag and Key step after every press, move and release. Tests that follow
 * a drag run extra frames before they measure, because the map keeps gliding after the release.
 */
using SampleMap;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.WorldMap;
using Shell.WorldMap;

namespace Game.Tests;

public sealed class WorldMapHeadlessTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Registration has to come before the load by name, and three frames run before Current is
    /// read, so the page is built by the time a test gets it.
    /// </summary>
    private WorldMapScene.Page Open()
    {
        WorldMapScene.Register();
        SceneManager.LoadScene(WorldMapScene.Name);
        _host.Run(3);
        return WorldMapScene.Current!;
    }

    /// <summary>
    /// The pointer is placed before the button goes down, so the press lands exactly on the start
    /// point. Each move is an equal share of the way: 4 steps over 80 pixels move 20 pixels a
    /// frame. The release frame adds no movement.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Input.Feed.PointerPosition(from.X, from.Y);
        Input.Feed.Button(0, true);
        _host.Step(1f / 30f);
        for (int i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Input.Feed.PointerPosition(p.X, p.Y);
            _host.Step(1f / 30f);
        }
        Input.Feed.Button(0, false);
        _host.Step(1f / 30f);
    }

    /// <summary>
    /// Press and release get a frame each, so calling this in a loop counts as separate presses and
    /// not as one held key.
    /// </summary>
    private void Key(KeyCode key)
    {
        Input.Feed.Key(key, true);
        _host.Step(1f / 30f);
        Input.Feed.Key(key, false);
        _host.Step(1f / 30f);
    }

    [Fact]
    public void The_wheel_and_Page_Up_Down_zoom_within_limits_and_never_past_the_pans_bounds()
    {
        var page = Open();
        var cam = page.Camera.Transform;
        float start = cam.Position.Y;
        Key(KeyCode.PageUp);
        Assert.True(cam.Position.Y < start - 0.5f, "Page Up zooms in");
        // One wheel step back has to undo one Page Up, to two decimals of camera height. Zero is
        // fed for the frame after it to end the wheel movement.
        Input.Feed.Scroll(0, -1);
        _host.Step(1f / 30f);
        Input.Feed.Scroll(0, 0);
        _host.Step(1f / 30f);
        Assert.Equal(start, cam.Position.Y, 2);
        // Zoomed all the way in and out: the distance stays within its limits ...
        var zoom = page.Pan.GameObject.GetComponent<MapZoom>()!;
        for (int i = 0; i < 30; i++) Key(KeyCode.PageUp);
        Assert.Equal(zoom.MinDistance, zoom.Distance, 1);
        // ... and at the edge of the pan's bounds a zoom leaves the camera inside them (the next pan does not snap it).
        cam.Position = page.Pan.GetMoveFinalPos(cam.Position + new Vector3(-500f, 0f, -500f));
        for (int i = 0; i < 30; i++) Key(KeyCode.PageDown);
        Assert.Equal(zoom.MaxDistance, zoom.Distance, 1);
        // The pan's own limiter returns its input unchanged only when the position is already
        // inside the bounds, so equality here proves that zooming out at the edge did not push the
        // camera past them.
        Assert.Equal(cam.Position, page.Pan.GetMoveFinalPos(cam.Position));
    }

    [Fact]
    public void Panning_culls_planets_in_and_out_and_scrolls_the_space_behind()
    {
        var page = Open();
        var before = page.Planets.Shown.Keys.ToHashSet();
        Assert.InRange(before.Count, 3, 60);
        var centre = page.Planets.ViewCentre;
        foreach (var id in before)
            Assert.True(WorldPositionCul.CheckPosInRange(WorldPositionCul.PlanetId_to_WorldPosV2(id), centre, 0, page.Planets.LongRange, page.Planets.ShortRange));

        Drag(new Vector2(270, 700), new Vector2(300, 250));
        _host.Run(60); // the glide ends
        var after = page.Planets.Shown.Keys.ToHashSet();
        Assert.NotEqual(centre, page.Planets.ViewCentre);
        // Both differences are needed: planets must have left and others must have come in. A
        // comparison of counts would miss an equal swap.
        Assert.NotEmpty(before.Except(after));
        Assert.NotEmpty(after.Except(before));
        Assert.NotEqual(Vector2.Zero, page.Space.dis_bg);
    }

    [Theory]
    [InlineData(100, 300, 500, 700)]
    [InlineData(500, 300, 100, 700)]
    [InlineData(270, 100, 270, 900)]
    [InlineData(270, 900, 270, 100)]
    public void However_far_the_map_is_dragged_the_view_stays_on_the_area(float x1, float y1, float x2, float y2)
    {
        var page = Open();
        // Every drag starts again from the same point, so the eight pushes add up in one direction
        // until the bounds stop them.
        for (int i = 0; i < 8; i++) Drag(new Vector2(x1, y1), new Vector2(x2, y2), steps: 3);
        _host.Run(90);
        var centre = page.Planets.ViewCentre;
        Assert.InRange(centre.X, 1f, 100f);
        Assert.InRange(centre.Y, 1f, 100f);
        Assert.Equal(0, WorldPositionCul.GetAreaIndex(centre));
    }

    [Fact]
    public void Clicking_a_planet_opens_its_card_with_the_coordinate_and_a_drag_does_not()
    {
        var page = Open();
        // Picks a planet in front of the camera (positive Z) and well inside the screen, so that a
        // pointer event at its projected point can reach it.
        var (id, planet) = page.Planets.Shown.First(kv =>
        {
            var s = page.Camera.WorldToScreenPoint(kv.Value.Transform.Position);
            return s.Z > 0 && s.X > 40 && s.X < 500 && s.Y > 200 && s.Y < 800;
        });
        var screen = page.Camera.WorldToScreenPoint(planet.Transform.Position);
        // The drag starts on the planet itself, so only the movement after the press tells it from
        // a click.
        Drag(new Vector2(screen.X, screen.Y), new Vector2(screen.X + 80, screen.Y + 40), steps: 4);
        Assert.False(page.Card.IsOpen);

        // The glide must end before a planet is chosen again, or the map would still move under
        // the computed screen point. The earlier choice may also have left the view.
        _host.Run(60);
        (id, planet) = page.Planets.Shown.First(kv =>
        {
            var s = page.Camera.WorldToScreenPoint(kv.Value.Transform.Position);
            return s.Z > 0 && s.X > 40 && s.X < 500 && s.Y > 200 && s.Y < 800;
        });
        screen = page.Camera.WorldToScreenPoint(planet.Transform.Position);
        Input.Feed.PointerPosition(screen.X, screen.Y);
        Input.Feed.Button(0, true);
        _host.Step(1f / 30f);
        Input.Feed.Button(0, false);
        _host.Step(1f / 30f);
        Assert.True(page.Card.IsOpen);
        Assert.Equal(id, page.Card.OpenPlanet);
        Assert.Equal("坐标 " + WorldPositionCul.PlanetId_to_WorldPos_String(id), page.Card.Coordinate!.Value);

        // A tap on the coordinate touch word centres the view on that position.
        page.Camera.Transform.Position += new Vector3(6f, 0f, 4f);
        // The camera was just shifted by 6 and 4 units, so the distance check below cannot pass
        // merely because the view was still centred from before.
        _host.Step(1f / 30f);
        var link = page.Card.Coordinate.Hrefs[0].boxes[0];
        // The link box is in the label's local space. Its transformed centre is fed straight in as
        // a pointer position, which relies on the canvas using screen pixels as world units.
        var tap = page.Card.Coordinate.Transform.TransformPoint(new Vector3(link.Center, 0));
        Input.Feed.PointerPosition(tap.X, tap.Y);
        Input.Feed.Button(0, true);
        _host.Step(1f / 30f);
        Input.Feed.Button(0, false);
        _host.Step(1f / 30f);
        var centre = MapLayout.WorldPoint(MapLayout.ViewCentre(page.Camera.Transform));
        var expected = WorldPositionCul.PlanetId_to_WorldPosV2(id);
        Assert.True(Vector2.Distance(expected, centre) < 1.5f, $"view centre {centre}, planet at {expected}");

        page.Card.Close();
        Assert.False(page.Card.IsOpen);
    }

    [Fact]
    public void Borders_and_routes_are_in_the_first_view_and_the_border_is_one_draw_item()
    {
        var page = Open();
        Assert.NotEmpty(WorldMapPage.BorderPoints(page, 540, 960));
        Assert.NotEmpty(WorldMapPage.RoutePoints(page, 540, 960));
        var recorder = (HeadlessRecorderBackend)FrameRenderer.Backend;
        // Matching the mesh by reference over all passes of the last frame counts how often the
        // territory mesh is drawn. Borders split over several draws would give more than one item.
        var items = recorder.LastFrame.SelectMany(p => p.Items).Where(i => ReferenceEquals(i.Mesh, page.Territory.Map!.Data));
        Assert.Single(items);
        Assert.Contains(page.Fleets.Lines, l => l._arrowObjs.Any(a => a.GameObject.ActiveSelf));
    }
}

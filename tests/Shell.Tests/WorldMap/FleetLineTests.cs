/*
 * Checks the markers that run along a fleet's path, and some small motion components.
 * `_FleetLine_new` is a plain object: a test calls Init with a root that holds an arrow template,
 * then SetPath, then FrameUpdate with a focus point for each frame. `_FleetLine` is a scene
 * component, which the host's own steps drive. FleetPath is tested alone for the marker count and
 * the direction. The line tests use frames of 0.1 s, so the expected positions are the speed times
 * that, plus any overshoot.
 */
using System.Numerics;

namespace Shell.Tests.WorldMap;

public class FleetLineTests
{
    private const float Dt = 0.1f;

    private static (_FleetLine_new Line, Transform Root) NewLine()
    {
        var root = new GameObject("line").Transform;
        // The arrow must hang under the root before Init runs, because Init throws when it finds
        // no template there.
        new GameObject("arrow").Transform.SetParent(root, false);
        var line = new _FleetLine_new();
        line.Init(root);
        return (line, root);
    }

    /// <summary>
    /// The quotient is rounded down: 20 / 6 = 3.33 gives 3, and 12 / 6 gives exactly 2. With zero
    /// spacing it is infinity or NaN, which has to end as 0 markers and not as an arbitrary
    /// integer.
    /// </summary>
    [Theory]
    [InlineData(20f, 6f, 3)]
    [InlineData(5.9f, 6f, 0)]
    [InlineData(12f, 6f, 2)]
    [InlineData(10f, 0f, 0)]   // spacing 0: the quotient is infinite
    [InlineData(0f, 0f, 0)]    // 0 / 0
    public void A_path_holds_one_marker_per_full_spacing(float length, float dis, int markers) =>
        Assert.Equal(markers, FleetPath.MarkerCount(Vector3.Zero, new Vector3(0, 0, length), dis));

    [Fact]
    public void The_marker_count_uses_the_full_distance_and_the_direction_only_the_horizontal()
    {
        var start = new Vector3(0, 0, 0);
        var end = new Vector3(3, 12, 4);
        // 13 / 6 = 2.17 gives 2 markers; the horizontal distance alone, 5, would give none.
        Assert.Equal(2, FleetPath.MarkerCount(start, end, 6f)); // |end| = 13
        // Delta drops the height and leaves (3, 4) with length 5, hence 0.6 and 0.8. The Y of this
        // 2D vector is the world's Z.
        var unit = FleetPath.Unit(FleetPath.Delta(start, end));
        Assert.Equal(0.6f, unit.X, 5);
        Assert.Equal(0.8f, unit.Y, 5);
        // A vector this short has no usable direction, so it becomes zero instead of being scaled
        // up to length 1.
        Assert.Equal(Vector2.Zero, FleetPath.Unit(new Vector2(1e-6f, 0)));
    }

    [Fact]
    public void Markers_of_a_new_path_start_a_spacing_apart_plus_one_frame()
    {
        using var host = HeadlessHost.CreateTemp();
        // SetPath and FrameUpdate take no frame time, so the line reads it from the engine; this
        // step makes it 0.1 s.
        host.Step(Dt);
        var (line, _) = NewLine();
        // The end comes first and the start second. The markers are set at 0, 6 and 12 and at once
        // moved by one frame, 5 units per second * 0.1 s = 0.5.
        line.SetPath(new Vector3(20, 0, 0), Vector3.Zero, null);
        // The list may also hold markers that are switched off, so only the active ones count.
        var xs = line._lightPotList.Where(p => p.isActive).Select(p => p._pos.X).ToArray();
        Assert.Equal(new[] { 0.5f, 6.5f, 12.5f }, xs.Select(x => MathF.Round(x, 3)).ToArray());

        line.SetPath(new Vector3(5.9f, 0, 0), Vector3.Zero, null);
        Assert.DoesNotContain(line._lightPotList, p => p.isActive);
    }

    [Fact]
    public void A_marker_past_the_end_restarts_with_its_overshoot_and_the_others_move_one_frame()
    {
        using var host = HeadlessHost.CreateTemp();
        host.Step(Dt);
        var (line, _) = NewLine();
        line.SetPath(new Vector3(20, 0, 0), Vector3.Zero, null);
        // The path is 20 long, so this marker is 1.5 past its end. It restarts at 1.5, not at 0,
        // which keeps the spacing even, and then moves 0.5 like the others.
        line._lightPotList[0]._pos = new Vector2(21.5f, 0);
        line._lightPotList[1]._pos = new Vector2(10f, 0);
        // The focus is far from the path: markers move on even where no arrow is shown.
        line.FrameUpdate(new[] { 1000f, 1000f });
        Assert.Equal(1.5f + 5f * Dt, line._lightPotList[0]._pos.X, 4);
        Assert.Equal(10f + 5f * Dt, line._lightPotList[1]._pos.X, 4);
    }

    [Fact]
    public void Arrows_show_only_inside_the_focus_box_and_are_reused()
    {
        using var host = HeadlessHost.CreateTemp();
        host.Step(Dt);
        var (line, root) = NewLine();
        line.SetPath(new Vector3(200, 0, 0), Vector3.Zero, null);
        var marker = line._lightPotList[3];

        // The focus is put where the marker will be after this frame's move of 0.5.
        line.FrameUpdate(new[] { marker._pos.X + 5f * Dt, 0f });
        int shown = line._arrowObjs.Count(a => a.GameObject.ActiveSelf);
        // A path of 200 holds 33 markers, so a count of 30 or less shows that some of them got no
        // arrow.
        Assert.InRange(shown, 1, 30);
        var arrow = line._arrowObjs.First(a => a.GameObject.ActiveSelf);
        Assert.Same(root, arrow.Parent);

        // Exactly 60 away across x is outside (strict test).
        line.SetPath(new Vector3(6.5f, 0, 0), Vector3.Zero, null);
        float x = line._lightPotList[0]._pos.X + 5f * Dt;
        line.FrameUpdate(new[] { x + 60f, 0f });
        Assert.DoesNotContain(line._arrowObjs, a => a.GameObject.ActiveSelf);
        line.FrameUpdate(new[] { x + 5f * Dt, 0f });
        Assert.Single(line._arrowObjs, a => a.GameObject.ActiveSelf);
        int objects = line._arrowObjs.Count;
        for (int i = 0; i < 5; i++) line.FrameUpdate(new[] { 0f, 0f });
        Assert.Equal(objects, line._arrowObjs.Count);
    }

    [Fact]
    public void Init_needs_a_root_with_the_arrow_template()
    {
        using var host = HeadlessHost.CreateTemp();
        var line = new _FleetLine_new();
        // Before Init there is no root, and asking for the object gives null and does not throw.
        Assert.Null(line.GetGameObject());
        Assert.Throws<ArgumentException>(() => line.Init(new GameObject("empty").Transform));
    }

    [Fact]
    public void Scene_markers_run_and_wrap_around_with_their_overshoot()
    {
        using var host = HeadlessHost.CreateTemp();
        host.Step(Dt);
        var template = new GameObject("pot").AddComponent<_LightPotRunner>();
        template.GameObject.SetActive(false);
        var go = new GameObject("fleet");
        var line = go.AddComponent<_FleetLine>();
        line._ligthPot = template;
        line._lineRoot = go.Transform;
        line.dis = 6f;
        line.SetPath(new Vector3(0, 0, 20), Vector3.Zero);
        Assert.Equal(3, line._lightPotList.Count);
        var first = line._lightPotList[0];
        // Scene markers run at 2 units per second, so the first frame already counted in SetPath
        // puts this one at 0.2.
        Assert.Equal(new Vector3(0, 0, 0.2f), first.Transform.LocalPosition);

        first._pos = new Vector2(0, 19.9f);
        host.Step(Dt); // 20.1: 0.1 past the end, restarts at 0.1 and moves one more frame
        Assert.Equal(0.3f, first._pos.Y, 4);
        Assert.Equal(0.3f, first.Transform.LocalPosition.Z, 4);

        line.SetPath(new Vector3(0, 0, 7), Vector3.Zero);
        // 7 / 6 leaves one marker; the two spare ones are deactivated but stay in the list for a
        // longer path.
        Assert.Equal(1, line._lightPotList.Count(p => p.GameObject.ActiveSelf));
        Assert.Equal(3, line._lightPotList.Count);
    }

    [Fact]
    public void Look_ahead_keeps_its_facing_while_standing_still()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("ship");
        go.AddComponent<AlwaysLookAtNextPosition>();
        host.Step(Dt);
        go.Transform.Position = new Vector3(1, 0, 0);
        host.Step(Dt);
        var facing = go.Transform.Forward;
        Assert.Equal(1f, facing.X, 4);
        // No movement means no direction to look in, so the last rotation has to stay.
        host.Step(Dt);
        Assert.Equal(facing, go.Transform.Forward);
    }

    [Fact]
    public void An_orbit_of_90_degrees_per_second_makes_a_quarter_turn_in_a_second()
    {
        using var host = HeadlessHost.CreateTemp();
        var pivot = new GameObject("sun").Transform;
        var dir = new GameObject("dir").Transform;
        var planet = new GameObject("planet");
        planet.Transform.Position = new Vector3(4, 0, 0);
        var orbit = planet.AddComponent<Orbit2D>();
        orbit.pivotObject = pivot;
        orbit.direction1 = dir;
        orbit.speed = 90f;
        orbit.distance = 4f;
        // Ten frames of 0.1 s at 90 degrees per second turn (4, 0, 0) by a quarter: x falls to 0
        // while the distance stays 4. The sense of rotation is left open.
        for (int i = 0; i < 10; i++) host.Step(0.1f);
        var p = planet.Transform.Position;
        Assert.Equal(4f, p.Length(), 3);
        Assert.Equal(0f, p.X, 3);
    }

    [Fact]
    public void The_tracker_samples_every_n_frames_and_the_galaxy_spins()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("t");
        var tracker = go.AddComponent<MovingTracker>();
        tracker.SampleRate = 2;
        var spin = go.AddComponent<_GalaxyRotate>();
        spin._rzSpeed = 10f;
        for (int i = 0; i < 10; i++) host.Step(0.1f);
        // Ten frames at one sample per two frames give 5 positions, and one second at 10 degrees
        // per second gives 10 degrees about Z.
        Assert.Equal(5, tracker.Positions.Count);
        Assert.Equal(10f, Rotation.ToEuler(go.Transform.LocalRotation).Z, 2);
    }
}

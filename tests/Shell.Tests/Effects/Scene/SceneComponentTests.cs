/*
 * Checks small scene components by building their objects in code, running frames and reading back
 * transforms, active flags, texts or material values. The frame, click and layout helpers come
 * from the UiScene base, and clicks go to the same centre-based coordinates at which the buttons
 * were placed. Components that read their references on enable sit on an inactive host until these
 * are assigned. Expected values follow from frame count times frame length, so changing either
 * means working out the numbers again.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Shell.Effects;
using Shell.Tests.UI;

namespace Shell.Tests.Effects;

public sealed class SceneComponentTests : UiScene
{
    /// <summary>
    /// The billboard tests pass no camera to the component, so the main-camera tag is what makes
    /// this one available to it.
    /// </summary>
    private static Camera MainCamera(Vector3 position)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = position;
        return cam;
    }

    /// <summary>
    /// The camera stands at (0, 10, -10) and the sign at the origin, so the full direction is (0,
    /// 0.7071, -0.7071). Dropping Y leaves (0, 0, -1); dropping X changes nothing, as X is already
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(BillBoardType.ByMove, 0f, 0f, -1f)] // looks straight at the camera
    [InlineData(BillBoardType.ByMoveIgnoreY, 0f, 0f, -1f)] // the height difference is ignored
    [InlineData(BillBoardType.ByMoveIgnoreX, 0f, 0.7071f, -0.7071f)] // faces the camera in the vertical plane
    public void A_billboard_faces_the_camera_by_its_mode(BillBoardType type, float fx, float fy, float fz)
    {
        MainCamera(new Vector3(0, 10, -10));
        var go = new GameObject("Sign");
        go.Transform.Position = Vector3.Zero;
        go.AddComponent<_BillBoard>().Type = type;
        Frame();
        var f = go.Transform.Forward;
        // For ByMove the expected direction is computed from the positions here, and the vector in
        // its data row is not read.
        if (type == BillBoardType.ByMove) Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(0, 10, -10)), f) < 1e-3f, $"{f}");
        else Assert.True(Vector3.Distance(new Vector3(fx, fy, fz), f) < 1e-3f, $"{f}");
    }

    [Fact]
    public void A_rotation_billboard_copies_the_camera_and_turns_around()
    {
        var cam = MainCamera(new Vector3(0, 0, -10));
        cam.Transform.Rotation = Rotation.Euler(0, 30, 0);
        var go = new GameObject("Sign");
        go.AddComponent<_BillBoard_UpdatePerFrame>().Type = BillBoardType.ByRotation;
        Frame();
        // The sign looks against the camera's view direction: at a yaw of 30 degrees the camera
        // looks along about (0.5, 0, 0.866) and the sign along (-0.5, 0, -0.866).
        Assert.True(Vector3.Distance(-cam.Transform.Forward, go.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Auto_rotate_and_orbit_turn_by_their_speeds()
    {
        var spinner = new GameObject("Spinner").AddComponent<AutoRotate>();
        spinner.DeltaAngle = 10;
        spinner.Axis = Vector3.UnitY;
        var target = new GameObject("Target");
        var moon = new GameObject("Moon");
        moon.Transform.Position = new Vector3(5, 0, 0);
        var orbit = moon.AddComponent<CameraRotateRound>();
        orbit.Target = target.Transform;
        orbit.Speed = 100;
        // The spinner turns 10 degrees per frame whatever the frame length, so nine frames give
        // 90. The orbit turns 100 degrees per second, and 0.9 s also gives 90.
        for (int i = 0; i < 9; i++) Frame(0.1f);
        Assert.Equal(90f, Rotation.ToEuler(spinner.Transform.Rotation).Y, 1);
        // A quarter turn about +Y takes +X to -Z (left-handed).
        Assert.True(Vector3.Distance(new Vector3(0, 0, -5), moon.Transform.Position) < 0.6f, $"{moon.Transform.Position}");
        // The target is at the origin, so the length of the position is the orbit radius. It is
        // held much tighter than the angle, since turning must not drift inwards or outwards.
        Assert.Equal(5f, moon.Transform.Position.Length(), 3);
    }

    [Fact]
    public void The_grid_buttons_hide_and_show_the_grid_and_swap_each_other()
    {
        var grid = new GameObject("Grid");
        var visible = Add<Image>("Visible", new Vector2(-100, 0), new Vector2(80, 80)).GameObject.AddComponent<Button>();
        var invisible = Add<Image>("Invisible", new Vector2(100, 0), new Vector2(80, 80)).GameObject.AddComponent<Button>();
        var host = new GameObject("Panel");
        // Keeps the toggle from being enabled before its grid and both buttons are assigned.
        host.SetActive(false);
        var toggle = host.AddComponent<SetGridVisible>();
        toggle.Grid = grid; toggle.VisibleButton = visible; toggle.InvisibleButton = invisible;
        host.SetActive(true);
        Frame();
        Click(Screen(-100, 0));
        Assert.False(grid.ActiveSelf);
        Assert.False(visible.GameObject.ActiveSelf);
        Assert.True(invisible.GameObject.ActiveSelf);
        // This click can only land because the first one showed the second button; it must undo
        // the first click completely.
        Click(Screen(100, 0));
        Assert.True(grid.ActiveSelf);
        Assert.True(visible.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_item_panel_marks_hidden_objects_with_an_exclamation_mark()
    {
        var ship = new GameObject("Cruiser");
        var button = Add<Image>("B0", Vector2.Zero, new Vector2(200, 60)).GameObject.AddComponent<Button>();
        var label = Rect("Label", button.Transform, Vector2.Zero, new Vector2(200, 60)).GameObject.AddComponent<Text>();
        // The label covers the whole button, so it must not take part in hit testing or it could
        // receive the click meant for the button.
        label.RaycastTarget = false;
        var panel = new GameObject("Panel").AddComponent<_ItemVisibleSetting>();
        // Items and Buttons are matched by index. The label is not handed over: the panel reaches
        // it through the button it is a child of.
        panel.Items = new[] { ship };
        panel.Buttons = new[] { button };
        Frame();
        Assert.Equal("Cruiser", label.Value);
        Click(Screen(0, 0));
        Assert.False(ship.ActiveSelf);
        Assert.Equal("! Cruiser", label.Value);
    }

    [Fact]
    public void Pirate_ships_appear_once_within_half_a_second_before_the_animation_ends()
    {
        var ship = new GameObject("Pirate");
        var anim = new GameObject("Pirates").AddComponent<_PirateAnim>();
        anim._ships = new[] { ship };
        // With a length of 1 s the ship may appear between 0.5 s and 1 s. The checks therefore sit
        // at 0.41 s, before the window, and at 1.11 s, after it.
        anim._animTimeLength = 1f;
        Frame(0.01f);
        Assert.False(ship.ActiveSelf);
        for (int i = 0; i < 4; i++) Frame(0.1f);
        Assert.False(ship.ActiveSelf); // 0.41 s: earlier than any delay allows
        for (int i = 0; i < 7; i++) Frame(0.1f);
        Assert.True(ship.ActiveSelf);
    }

    [Fact]
    public void The_warp_effect_shows_the_planet_image_on_entry_only()
    {
        var hole = new GameObject("BlackHole");
        hole.SetActive(false);
        var emp = new GameObject("Emp");
        var part = new GameObject("Part").AddComponent<SpriteRenderer>();
        // The renderer is on a child, so the sprite check below also shows that the effect looks
        // beneath Emp and not just at Emp itself.
        part.Transform.SetParent(emp.Transform, false);
        var planet = new GameObject("Planet").AddComponent<SpriteRenderer>();
        planet.Sprite = Sprite.Create(new Texture2D(2, 2));
        var warp = new GameObject("Warp").AddComponent<_BaseWarpEffectControl>();
        warp.BlackHole = hole; warp.Emp = emp;
        warp.Init(true, planet);
        Assert.True(hole.ActiveSelf);
        Assert.Same(planet.Sprite, part.Sprite);
        warp.Init(false, planet);
        Assert.False(emp.ActiveSelf);
        warp.Reset();
        Assert.False(hole.ActiveSelf);
    }

    [Fact]
    public void The_star_flicker_writes_its_offset_and_switch_into_the_material()
    {
        var go = new GameObject("Stars");
        go.AddComponent<MeshFilter>();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(Shader.Find("Unlit/Texture"));
        var stars = go.AddComponent<StarFlickering_world>();
        stars.flickerSpeed = new Vector2(0.5f, -0.25f);
        stars.enableFlickering = true;
        Frame(0.1f);
        Frame(0.1f);
        var m = r.Material!;
        var offset = m.GetTextureOffset("_FlickerTex");
        // The offset is wrapped into 0..1. After 0.2 s X is at most 0.5 × 0.2 = 0.1, while Y
        // reaches -0.25 × 0.2 = -0.05, which wraps to 0.95.
        Assert.True(offset.X > 0 && offset.X < 0.2f && offset.Y > 0.9f, $"{offset}");
        Assert.Equal(1f, m.GetFloat("_isFlickering"));
        stars.enableFlickering = false;
        Frame(0.1f);
        Assert.Equal(0f, m.GetFloat("_isFlickering"));
    }

    [Fact]
    public void The_developer_capture_needs_five_hundred_frames_before_q_arms_it()
    {
        var dir = Directory.CreateTempSubdirectory("shot-").FullName;
        var cam = MainCamera(Vector3.Zero);
        var shot = cam.GameObject.AddComponent<ScreenShot>();
        shot.FileName = Path.Combine(dir, "capture");
        Input.Feed.Key(KeyCode.Q, true);
        Frame();
        // Releasing the key makes the later press a new key-down instead of a key still held.
        Input.Feed.Key(KeyCode.Q, false);
        Frame();
        Assert.Null(shot.LastPath);
        // The threshold counts frames, not time: 500 steps of 1 ms pass it in only half a second.
        for (int i = 0; i < 500; i++) Host.Step(0.001f);
        Input.Feed.Key(KeyCode.Q, true);
        Frame();
        Input.Feed.Key(KeyCode.Q, false);
        Frame();
        // The component adds the .png extension to FileName itself.
        Assert.Equal(Path.Combine(dir, "capture.png"), shot.LastPath);
        Assert.True(new FileInfo(shot.LastPath!).Length > 0);
    }
}

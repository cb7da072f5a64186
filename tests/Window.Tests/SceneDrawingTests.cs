using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>3D passes, render targets, post-processing and blending, drawn in a real window.</summary>
public class SceneDrawingTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>A square in the z = <paramref name="z"/> plane facing -Z (towards a camera looking along +Z).</summary>
    private static MeshData Wall(float half, float z, Color32 color)
    {
        var m = new MeshData();
        m.AddVertex(new Vector3(-half, -half, z), color, new Vector2(0, 0));
        m.AddVertex(new Vector3(-half, half, z), color, new Vector2(0, 1));
        m.AddVertex(new Vector3(half, half, z), color, new Vector2(1, 1));
        m.AddVertex(new Vector3(half, -half, z), color, new Vector2(1, 0));
        for (int i = 0; i < 4; i++) m.Normals.Add(new Vector3(0, 0, -1));
        m.AddTriangle(0, 1, 2);
        m.AddTriangle(0, 2, 3);
        return m;
    }

    private static RenderPass PerspectivePass(RenderFrame frame)
    {
        var pass = frame.AddPass();
        pass.Viewport = new Rect(0, 0, WindowRun.Width, WindowRun.Height);
        pass.Clear = ClearMode.Color;
        pass.ClearColor = Color.Black;
        // Camera at z = -10 looking along +Z: the view only moves the world by +10 in z.
        pass.View = Matrix4x4.CreateTranslation(0, 0, 10);
        pass.Projection = ClipSpace.Perspective(60, WindowRun.Width / (float)WindowRun.Height, 0.3f, 100f);
        return pass;
    }

    [SkippableFact]
    public void Depth_test_keeps_the_nearer_surface_whatever_the_draw_order()
    {
        WindowRun.SkipWithoutDisplay();
        var near = Wall(1, 0, Blue);
        var far = Wall(3, 5, Red);
        var shot = WindowRun.Capture(frame =>
        {
            var pass = PerspectivePass(frame);
            pass.Items.Add(WindowRun.Item(near, material: new Material(Shader.Find("Unlit/Color"))));
            pass.Items.Add(WindowRun.Item(far, material: new Material(Shader.Find("Unlit/Color"))));
        });
        shot.AssertColor(WindowRun.Width / 2, WindowRun.Height / 2, Blue);
        // The far wall is larger: around the near one it shows red.
        shot.AssertColor(WindowRun.Width / 2, WindowRun.Height / 2 + 120, Red);
        shot.AssertColor(5, 5, new Color32(0, 0, 0, 255));
    }

    public static TheoryData<string, Vector3, int> LightCases() => new()
    {
        // Light travelling along +Z hits the wall (normal -Z) head on: ambient 0.212 + 0.5 diffuse.
        { "facing the light", new Vector3(0, 0, 10), 182 },
        // Light travelling along -Z comes from behind: ambient only.
        { "away from the light", new Vector3(0, 0, -10), 54 },
    };

    [SkippableTheory]
    [MemberData(nameof(LightCases))]
    public void Standard_shader_lights_a_scene_mesh_with_the_main_light_and_ambient(string what, Vector3 lightLooksAt, int expectedRed)
    {
        WindowRun.SkipWithoutDisplay();
        var wall = new[] { new Vector3(-2, -2, 0), new Vector3(-2, 2, 0), new Vector3(2, 2, 0), new Vector3(2, -2, 0) };
        var centre = LitWallCentre(wall, -Vector3.UnitZ, Quaternion.Identity, lightLooksAt);
        Assert.True(Math.Abs(centre.R - expectedRed) <= 6 && centre.G < 4 && centre.B < 4, $"{what}: centre is {centre}, expected red {expectedRed}");
    }

    [SkippableFact]
    public void Normals_turn_with_the_object_they_belong_to()
    {
        WindowRun.SkipWithoutDisplay();
        // In its own space the wall lies in x = 0 and faces +X; a quarter turn about +Y takes
        // +X to -Z, so in the world it faces the camera and the light (travelling along +Z) head on.
        var wall = new[] { new Vector3(0, -2, 2), new Vector3(0, 2, 2), new Vector3(0, 2, -2), new Vector3(0, -2, -2) };
        var centre = LitWallCentre(wall, Vector3.UnitX, Rotation.Euler(0, 90, 0), new Vector3(0, 0, 10));
        Assert.True(Math.Abs(centre.R - 182) <= 6 && centre.G < 4 && centre.B < 4, $"centre is {centre}, expected the lit red 182");
    }

    /// <summary>
    /// Draws a red "Standard" wall (four corners, one normal for all) turned by rotation, seen by a
    /// camera at z = -10 looking along +Z and lit by a light looking at lightLooksAt; returns the
    /// colour at the centre of the window.
    /// </summary>
    private static Color32 LitWallCentre(Vector3[] corners, Vector3 normal, Quaternion rotation, Vector3 lightLooksAt)
    {
        var shot = WindowRun.Capture(_ => { }, setup: () =>
        {
            var cam = new GameObject("camera").AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = Color.Black;
            cam.Transform.Position = new Vector3(0, 0, -10);

            var light = new GameObject("light").AddComponent<Light>();
            light.Intensity = 0.5f;
            light.Transform.LookAt(lightLooksAt);

            var mesh = new Mesh("wall") { Vertices = corners, Normals = new[] { normal, normal, normal, normal } };
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            var wall = new GameObject("wall");
            wall.Transform.Rotation = rotation;
            wall.AddComponent<MeshFilter>().SharedMesh = mesh;
            wall.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Standard")) { Color = Color.Red };
        });
        return shot.At(WindowRun.Width / 2, WindowRun.Height / 2);
    }

    [SkippableFact]
    public void A_render_texture_drawn_in_one_pass_is_sampled_by_a_later_pass()
    {
        WindowRun.SkipWithoutDisplay();
        var target = new RenderTexture(64, 32, 0, "offscreen");
        var shot = WindowRun.Capture(frame =>
        {
            var off = frame.AddPass();
            off.Target = target;
            off.Viewport = new Rect(0, 0, 64, 32);
            off.Clear = ClearMode.Color;
            off.ClearColor = Color.Blue;
            off.Projection = ClipSpace.PixelOrthographic(64, 32);
            off.Overlay = true;
            off.Items.Add(WindowRun.Item(WindowRun.Quad(0, 0, 64, 16, Red))); // bottom half red

            var screen = WindowRun.AddScreenPass(frame, Color.Black);
            screen.Items.Add(WindowRun.Item(WindowRun.Quad(100, 100, 300, 300), target));
        });
        shot.AssertColor(200, 150, Red);   // bottom of the quad shows the texture's bottom half
        shot.AssertColor(200, 250, Blue);
        Assert.True(target.Version > 0, "the backend marks render textures it drew into");
    }

    [SkippableTheory]
    [InlineData(1f)]
    [InlineData(0f)] // cameras commonly clear with alpha 0: the copy to the screen must not blend it away
    public void Camera_post_processing_pass_changes_the_cameras_image(float backgroundAlpha)
    {
        WindowRun.SkipWithoutDisplay();
        var shot = WindowRun.Capture(_ => { }, setup: () =>
        {
            var go = new GameObject("camera");
            var cam = go.AddComponent<Camera>();
            cam.ClearFlags = CameraClearFlags.SolidColor;
            cam.BackgroundColor = new Color(1, 0, 0, backgroundAlpha);
            var grey = new Material(Shader.Find("Hidden/PostProcess"));
            grey.SetFloat("_Saturation", 0f);
            go.AddComponent<PostProcessPass>().Material = grey;
        });
        // Red (1, 0, 0) loses its saturation: luminance 0.299 in every channel.
        shot.AssertColor(WindowRun.Width / 2, WindowRun.Height / 2, new Color32(76, 76, 76, 255), tolerance: 3);
    }

    [SkippableFact]
    public void Pass_post_process_material_is_applied_when_copied_to_the_target()
    {
        WindowRun.SkipWithoutDisplay();
        var shot = WindowRun.Capture(frame =>
        {
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            pass.Viewport = new Rect(0, 0, 270, 960); // left half only
            pass.Projection = ClipSpace.PixelOrthographic(270, 960);
            var dim = new Material(Shader.Find("Hidden/PostProcess"));
            dim.SetFloat("_Brightness", 0.5f);
            pass.PostProcess = dim;
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(0, 0, 270, 960, new Color32(200, 100, 0, 255))));
        });
        shot.AssertColor(100, 480, new Color32(100, 50, 0, 255), tolerance: 3);
        shot.AssertColor(400, 480, new Color32(0, 0, 0, 255)); // outside the viewport nothing was drawn
    }

    [SkippableFact]
    public void Additive_particles_add_to_what_is_behind_them()
    {
        WindowRun.SkipWithoutDisplay();
        var shot = WindowRun.Capture(frame =>
        {
            var pass = WindowRun.AddScreenPass(frame, new Color(0.5f, 0, 0, 1));
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(0, 0, 200, 200, new Color32(0, 0, 128, 255)),
                material: new Material(Shader.Find("Particles/Additive"))));
        });
        shot.AssertColor(100, 100, new Color32(128, 0, 128, 255), tolerance: 3);
    }

    [SkippableFact]
    public void Unknown_shader_draws_like_the_default_and_warns_once()
    {
        WindowRun.SkipWithoutDisplay();
        var warnings = new List<string>();
        var shot = WindowRun.Capture(frame =>
        {
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(0, 0, 100, 100, Red), material: new Material(Shader.Find("Custom/DoesNotExist"))));
        }, frames: 4, setup: () => EngineLog.MessageReceived += (msg, _, type) => { if (type == LogType.Warning) warnings.Add(msg); });
        shot.AssertColor(50, 50, Red);
        Assert.Single(warnings, w => w.Contains("Custom/DoesNotExist"));
    }

    [SkippableFact]
    public void Overlay_items_with_the_same_state_are_drawn_in_one_call()
    {
        WindowRun.SkipWithoutDisplay();
        var other = new Texture2D(1, 1, "other");
        var calls = new List<int>();
        WindowRun.Capture(frame =>
        {
            // Reads the previous frame's figures: 3 plain quads, then a texture change, then 2 more.
            if (FrameRenderer.Backend is RaylibRenderBackend b && b.PassCount > 0) calls.Add(b.GetPassDrawCalls(0));
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            for (int i = 0; i < 3; i++) pass.Items.Add(WindowRun.Item(WindowRun.Quad(i * 20, 0, i * 20 + 10, 10, Red)));
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(100, 0, 110, 10), other));
            for (int i = 0; i < 2; i++) pass.Items.Add(WindowRun.Item(WindowRun.Quad(200 + i * 20, 0, 210 + i * 20, 10, Blue)));
        });
        Assert.NotEmpty(calls);
        Assert.All(calls, c => Assert.Equal(3, c));
    }
}

/*
 * Checks how cameras, renderers, lights and registered producers become an ordered list of render
 * passes with sorted draw items. Tests build a small scene with the Make helpers, then either step
 * the host or call FrameRenderer.Render, and inspect the result through the recorder backend or
 * FrameRenderer.Frame. Camera passes come first in depth order, followed by passes that overlay
 * producers add. FrameRenderer is static, so tests that register producers must also unregister
 * them.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class FrameRendererTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Resolved on each access, so a read made after another host is created goes to the backend
    /// installed at that time. The cast throws if that backend is not the recorder.
    /// </summary>
    private static HeadlessRecorderBackend Recorder => (HeadlessRecorderBackend)FrameRenderer.Backend;

    private static Camera MakeCamera(string name, float depth = 0f, Vector3? position = null)
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        // A non-default Vector3 cannot be an optional parameter value, so null stands for ten
        // units back from the origin, looking along +Z.
        cam.Transform.Position = position ?? new Vector3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// Draw items are later identified by material name, so tests that check order give each quad
    /// its own named material. The layer is set on the object for the culling mask tests.
    /// </summary>
    private static MeshRenderer MakeQuad(string name, Vector3 position, Material material, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = MeshTests.Quad();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    private static Material Opaque(string name) => new(Shader.Find("Standard")) { Name = name };
    /// <summary>
    /// The explicit queue puts the material after those left on the shader's own queue and makes
    /// its items sort back to front.
    /// </summary>
    private static Material Transparent(string name) => new(Shader.Find("Standard")) { Name = name, RenderQueue = 3000 };

    /// <summary>
    /// Lists items in draw order, which lets a test compare the sorting result as a plain array of
    /// names. Items without a material would throw here.
    /// </summary>
    private static string[] ItemNames(PassRecord pass) => pass.Items.Select(i => i.Material!.Name).ToArray();

    [Fact]
    public void Installs_itself_as_the_render_phase_and_again_after_a_host_reset()
    {
        MakeCamera("cam");
        _host.Step(1 / 30f);
        Assert.Equal(1, Recorder.FramesExecuted);

        // Creating a second host while the first is still alive must start the count again at 0
        // and install the render callback anew.
        using var second = HeadlessHost.CreateTemp(200, 100);
        Assert.Equal(0, Recorder.FramesExecuted);
        // Installed before anything is drawn, so producer-only frames (screen overlays) render too.
        Assert.NotNull(second.Loop.Render);
        second.Step(1 / 30f);
        Assert.Equal(1, Recorder.FramesExecuted);
        // An empty scene still executes a frame, only with no passes in it. Skipping such frames
        // would lose overlays drawn without a camera.
        Assert.Equal(0, Recorder.LastPassCount);
        MakeCamera("cam2");
        second.Step(1 / 30f);
        Assert.Equal(2, Recorder.FramesExecuted);
        Assert.Equal("cam2", Recorder.LastFrame.Single().Name);
    }

    [Fact]
    public void A_render_callback_set_by_the_host_is_kept()
    {
        int calls = 0;
        // The host's own callback replaces the renderer entirely; the two are not chained, so the
        // recorder sees no frame.
        _host.Loop.Render = () => calls++;
        MakeCamera("cam");
        _host.Step(1 / 30f);
        Assert.Equal(1, calls);
        Assert.Equal(0, Recorder.FramesExecuted);
    }

    [Fact]
    public void Camera_passes_run_in_depth_order_and_skip_disabled_cameras()
    {
        // Creation order differs from depth order on purpose. The two cameras at depth 0 keep the
        // order they were created in, and the disabled and inactive ones would otherwise fall
        // between mid2 and late.
        MakeCamera("mid", 0f);
        MakeCamera("late", 5f);
        MakeCamera("early", -1f);
        MakeCamera("mid2", 0f);
        var off = MakeCamera("off", 1f);
        off.Enabled = false;
        var inactive = MakeCamera("inactive", 2f);
        inactive.GameObject.SetActive(false);

        _host.Step(1 / 30f);
        Assert.Equal(new[] { "early", "mid", "mid2", "late" }, Recorder.LastFrame.Select(p => p.Name).ToArray());
    }

    [Fact]
    public void Pass_carries_viewport_clear_matrices_and_target()
    {
        var cam = MakeCamera("cam");
        // On the 200x100 screen this gives x = 100, width 100 and height 50. The overlay camera
        // keeps its full rect but measures it on its 64x64 texture.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 0.5f);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Red;
        var overlay = MakeCamera("overlay", 1f);
        overlay.ClearFlags = CameraClearFlags.Depth;
        var rt = new RenderTexture(64, 64);
        overlay.TargetTexture = rt;

        // Rendering directly, without a host step, leaves the finished frame in
        // FrameRenderer.Frame for its passes to be read back.
        FrameRenderer.Render();
        var p0 = FrameRenderer.Frame.GetPass(0);
        Assert.Equal(new Rect(100, 0, 100, 50), p0.Viewport);
        Assert.Equal(ClearMode.Color, p0.Clear);
        Assert.Equal(Color.Red, p0.ClearColor);
        Assert.Equal(cam.WorldToCameraMatrix, p0.View);
        Assert.Equal(cam.ProjectionMatrix, p0.Projection);
        Assert.Same(cam, p0.Camera);
        Assert.Null(p0.Target);
        var p1 = FrameRenderer.Frame.GetPass(1);
        Assert.Same(rt, p1.Target);
        Assert.Equal(new Rect(0, 0, 64, 64), p1.Viewport);
        Assert.Equal(ClearMode.DepthOnly, p1.Clear);
        // One pass rendered into the texture, so its version stands at 1.
        Assert.Equal(1, rt.Version);
    }

    [Fact]
    public void Culling_mask_selects_layers_per_camera()
    {
        var all = MakeCamera("all");
        var uiOnly = MakeCamera("ui", 1f);
        // Only layer 5 passes this mask, so the first camera draws two items and this one draws
        // one, three in total. Both quads are equally distant, and the expected order is that of
        // their creation.
        uiOnly.CullingMask = 1 << 5;
        MakeQuad("world", Vector3.Zero, Opaque("world"));
        MakeQuad("ui", Vector3.Zero, Opaque("ui"), layer: 5);

        _host.Step(1 / 30f);
        Assert.Equal(new[] { "world", "ui" }, ItemNames(Recorder.LastFrame[0]));
        Assert.Equal(new[] { "ui" }, ItemNames(Recorder.LastFrame[1]));
        Assert.Equal(3, Recorder.LastItemCount);
    }

    [Fact]
    public void Renderers_outside_the_view_or_disabled_are_not_drawn()
    {
        MakeCamera("cam");
        // Seen from z = -10 looking along +Z, this quad is behind the camera. The next two fall
        // beyond the far plane and outside the side planes, so each fails a different part of the
        // view test.
        var behind = MakeQuad("behind", new Vector3(0, 0, -20), Opaque("behind"));
        MakeQuad("beyondFar", new Vector3(0, 0, 2000), Opaque("far"));
        MakeQuad("aside", new Vector3(500, 0, 0), Opaque("aside"));
        var visible = MakeQuad("visible", Vector3.Zero, Opaque("visible"));
        MakeQuad("disabled", Vector3.Zero, Opaque("disabled")).Enabled = false;
        MakeQuad("inactive", Vector3.Zero, Opaque("inactive")).GameObject.SetActive(false);
        // A renderer without a material produces no draw item, rather than an item with a null
        // material.
        MakeQuad("noMaterial", Vector3.Zero, null!);

        _host.Step(1 / 30f);
        Assert.Equal(new[] { "visible" }, ItemNames(Recorder.LastFrame[0]));
        // Rendering also updates IsVisible, so it holds the culling result only once a frame has
        // run.
        Assert.True(visible.IsVisible);
        Assert.False(behind.IsVisible);
    }

    [Fact]
    public void Opaque_draws_front_to_back_then_transparent_back_to_front()
    {
        MakeCamera("cam");
        // Distances from the camera are 11, 60, 50 and 12 in creation order. The transparent quad
        // at 11 is nearer than both opaque ones but still draws last, because blending needs what
        // lies behind it to be drawn already.
        MakeQuad("t-near", new Vector3(0, 0, 1), Transparent("t-near"));
        MakeQuad("o-far", new Vector3(0, 0, 50), Opaque("o-far"));
        MakeQuad("t-far", new Vector3(0, 0, 40), Transparent("t-far"));
        MakeQuad("o-near", new Vector3(0, 0, 2), Opaque("o-near"));

        _host.Step(1 / 30f);
        Assert.Equal(new[] { "o-near", "o-far", "t-far", "t-near" }, ItemNames(Recorder.LastFrame[0]));
    }

    [Fact]
    public void Sorting_layer_and_order_come_before_distance_but_after_render_queue()
    {
        // The layer has to exist before a renderer is assigned to it by name. Added after the
        // default layer, it also sorts after it.
        SortingLayer.Add("Front");
        MakeCamera("cam");
        MakeQuad("near-order0", new Vector3(0, 0, 1), Transparent("near-order0"));
        MakeQuad("far-order2", new Vector3(0, 0, 30), Transparent("far-order2")).SortingOrder = 2;
        MakeQuad("far-front-layer", new Vector3(0, 0, 40), Transparent("far-front-layer")).SortingLayerName = "Front";
        var overlay = MakeQuad("overlay-queue", new Vector3(0, 0, 5), Transparent("overlay-queue"));
        // The queue is compared first, so 4000 puts this quad last despite its order of -100.
        // Among the other three, layer decides before order, and order before distance: distance
        // alone would have drawn far-front-layer first and near-order0 last. Each quad has its own
        // material, so this change touches no other.
        overlay.SharedMaterial!.RenderQueue = 4000;
        overlay.SortingOrder = -100;

        _host.Step(1 / 30f);
        var pass = Recorder.LastFrame[0];
        Assert.Equal(new[] { "near-order0", "far-order2", "far-front-layer", "overlay-queue" }, ItemNames(pass));
        Assert.Equal(2, pass.Items[1].SortingOrder);
    }

    [Fact]
    public void Producers_add_to_camera_passes_and_overlays_run_in_order()
    {
        var calls = new List<string>();
        Action<Camera, RenderPass> perCamera = (cam, pass) =>
        {
            // Camera.Current is set only while a camera's pass is being built. The check precedes
            // the Add, so a wrong value also leaves the entry missing from the call list.
            Assert.Same(cam, Camera.Current);
            calls.Add("cam:" + cam.Name + ":" + pass.Name);
        };
        Action<RenderFrame> late = f => { calls.Add("overlay10"); f.AddPass().Name = "ui-late"; };
        Action<RenderFrame> early = f => { calls.Add("overlay-5"); f.AddPass().Name = "ui-early"; };
        FrameRenderer.RegisterCameraProducer(perCamera);
        // Registering the same delegate twice must have no further effect: one call per camera is
        // expected, and a single unregister removes it.
        FrameRenderer.RegisterCameraProducer(perCamera);
        // The higher order is registered first, so the expected sequence can only come from
        // sorting by the order number.
        FrameRenderer.RegisterOverlayProducer(10, late);
        FrameRenderer.RegisterOverlayProducer(-5, early);
        try
        {
            MakeCamera("b", 1f);
            MakeCamera("a", 0f);
            _host.Step(1 / 30f);
            Assert.Equal(new[] { "cam:a:a", "cam:b:b", "overlay-5", "overlay10" }, calls);
            Assert.Null(Camera.Current);
            Assert.Equal(new[] { "a", "b", "ui-early", "ui-late" }, Recorder.LastFrame.Select(p => p.Name).ToArray());
        }
        finally
        {
            // Registrations live in static state and would carry over into other tests, so they
            // are removed even when an assertion fails. Removal needs the same delegate instances,
            // which is why they are kept in locals.
            FrameRenderer.UnregisterCameraProducer(perCamera);
            FrameRenderer.UnregisterOverlayProducer(late);
            FrameRenderer.UnregisterOverlayProducer(early);
        }
        calls.Clear();
        _host.Step(1 / 30f);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_failing_producer_is_logged_and_the_frame_goes_on()
    {
        var logged = new List<string>();
        EngineLog.MessageReceived += (msg, _, _) => logged.Add(msg);
        Action<RenderFrame> bad = _ => throw new InvalidOperationException("boom");
        Action<RenderFrame> good = f => f.AddPass().Name = "after";
        // The throwing producer has the lower order and runs first, so the pass named "after"
        // proves that later producers still run. With no camera in the scene, it is the only pass.
        FrameRenderer.RegisterOverlayProducer(0, bad);
        FrameRenderer.RegisterOverlayProducer(1, good);
        try
        {
            _host.Step(1 / 30f);
            Assert.Contains(logged, m => m.Contains("boom"));
            Assert.Equal("after", Recorder.LastFrame.Single().Name);
        }
        finally
        {
            FrameRenderer.UnregisterOverlayProducer(bad);
            FrameRenderer.UnregisterOverlayProducer(good);
        }
    }

    [Fact]
    public void Main_directional_light_is_passed_to_camera_passes()
    {
        MakeCamera("cam");
        // No type is set on this light or on the sun, so both are directional by default, and the
        // stronger one must win.
        var weak = new GameObject("weak").AddComponent<Light>();
        weak.Intensity = 0.2f;
        var sun = new GameObject("sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.5f, 0.25f);
        sun.Intensity = 2f;
        // A turn of 90 degrees about X takes the light's forward from +Z to -Y, straight down.
        sun.Transform.Rotation = Engine.Rotation.Euler(90, 0, 0);
        var point = new GameObject("point").AddComponent<Light>();
        point.Type = LightType.Point;
        // The point light is the strongest of the three but must be passed over, since only
        // directional lights qualify.
        point.Intensity = 10f;

        _host.Step(1 / 30f);
        var pass = FrameRenderer.Frame.GetPass(0);
        Assert.True(pass.HasMainLight);
        VectorAssert.Near(-Vector3.UnitY, pass.MainLightDirection);
        // Intensity is already multiplied into the colour: (1, 0.5, 0.25) * 2 = (2, 1, 0.5), with
        // alpha staying at 1.
        Assert.Equal(new Color(2f, 1f, 0.5f, 1f), pass.MainLightColor);
        Assert.Equal(RenderSettings.AmbientLight, pass.AmbientLight);
    }

    [Fact]
    public void Renderer_material_is_an_instance_and_shared_material_is_not()
    {
        var shared = Opaque("m");
        var a = MakeQuad("a", Vector3.Zero, shared);
        var b = MakeQuad("b", Vector3.Zero, shared);
        // Reading Material replaces the renderer's shared material with its own instance, and
        // later reads return that same instance. The colour change therefore reaches neither b nor
        // the shared material.
        a.Material!.Color = Color.Red;
        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        // The array getter makes instances in the same way, so merely reading it detaches b from
        // the shared material.
        var mats = b.Materials;
        Assert.NotSame(shared, mats[0]);
        Assert.Same(mats[0], b.SharedMaterial);
    }

    [Fact]
    public void Mesh_renderer_draws_one_item_per_material_slot()
    {
        MakeCamera("cam");
        var r = MakeQuad("q", Vector3.Zero, Opaque("first"));
        var filter = r.GetComponent<MeshFilter>()!;
        var mesh = filter.Mesh;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(new[] { 0, 1, 2 }, 0);
        mesh.SetTriangles(new[] { 0, 2, 3 }, 1);
        // Three materials meet two submeshes. The extra slot draws the last submesh again, which
        // is why the second and third items share one mesh object.
        r.SharedMaterials = new[] { Opaque("first"), Opaque("second"), Opaque("third") };

        _host.Step(1 / 30f);
        var items = Recorder.LastFrame[0].Items;
        Assert.Equal(new[] { "first", "second", "third" }, items.Select(i => i.Material!.Name).ToArray());
        // Each item's mesh holds only the indices of its own submesh, not the whole index list.
        Assert.Equal(new[] { 0, 1, 2 }, items[0].Mesh.Indices);
        Assert.Equal(new[] { 0, 2, 3 }, items[1].Mesh.Indices);
        Assert.Same(items[1].Mesh, items[2].Mesh);
        Assert.Equal(r.Transform.LocalToWorldMatrix, items[0].Model);
    }
}

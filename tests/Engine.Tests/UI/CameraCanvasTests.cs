/*
 * Checks where canvases end up on screen, what pointer rays hit and in which order things are
 * drawn, for camera, overlay and world space canvases. The constructor sets up an 800 by 600 host
 * with one camera and an event system, and the tests add canvases to it. A test must step the host
 * after building or moving objects, since layout, hits and draw items are checked only after a
 * frame. Raycasts all fill the same result list, while drawing is checked through render passes.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CameraCanvasTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the
    /// camera and event system are created. The test framework builds a new instance for each test,
    /// so every test gets its own host and disposes it.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(800, 600);
    private readonly Camera _camera;
    private readonly EventSystem _events;
    /// <summary>
    /// Reused by successive raycasts with no clearing in between, so the tests rely on RaycastAll
    /// replacing the old results.
    /// </summary>
    private readonly List<RaycastResult> _results = new();

    public CameraCanvasTests()
    {
        _camera = new GameObject("Main Camera").AddComponent<Camera>();
        // The camera is moved and turned, so a canvas that ignored its pose would miss the view.
        // Tests that need simple geometry put it back at the origin looking along positive z.
        _camera.Transform.Position = new Vector3(5, 2, -3);
        _camera.Transform.Rotation = Rotation.Euler(0, 30, 0);
        _events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The scale factor of 2 makes one canvas unit two screen pixels; the sizes and positions in
    /// the tests that use this helper depend on it.
    /// </summary>
    private Canvas CameraCanvas(float planeDistance)
    {
        var canvas = UITestScene.CreateCanvas("camera canvas");
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = _camera;
        canvas.PlaneDistance = planeDistance;
        canvas.ScaleFactor = 2f;
        return canvas;
    }

    [Fact]
    public void CameraCanvasFillsTheViewAtItsPlaneDistance()
    {
        var canvas = CameraCanvas(10f);
        _host.Step(1 / 30f);
        Assert.False(canvas.IsScreenSpaceOverlay);
        // 800 by 600 pixels divided by the scale factor of 2.
        Assert.Equal(new Vector2(400, 300), canvas.RectTransform.Size);
        var corners = new Vector3[4];
        // Corner 0 is the bottom left and corner 2 the top right. Projected back they must meet
        // the screen's edges, and the z of a screen point is the depth in front of the camera,
        // here the plane distance.
        canvas.RectTransform.GetWorldCorners(corners);
        var bottomLeft = _camera.WorldToScreenPoint(corners[0]);
        var topRight = _camera.WorldToScreenPoint(corners[2]);
        Assert.Equal(0f, bottomLeft.X, 2);
        Assert.Equal(0f, bottomLeft.Y, 2);
        Assert.Equal(800f, topRight.X, 2);
        Assert.Equal(600f, topRight.Y, 2);
        Assert.Equal(10f, topRight.Z, 3);
    }

    [Fact]
    public void PointerRaysHitCameraCanvasGraphicsAndTheirMasks()
    {
        var canvas = CameraCanvas(10f);
        var view = UITestScene.CreateRect("view", canvas.Transform, Vector2.Zero, new Vector2(100, 100)); // 200x200 screen pixels
        view.GameObject.AddComponent<RectMask2D>();
        // The mask covers pixels 300 to 500 across and 200 to 400 up. The image is centred at x
        // 500 and is 400 by 100 pixels, so it spans 300 to 700 and its right half sticks out of
        // the mask.
        UITestScene.CreateImage("content", view, new Vector2(50, 0), new Vector2(200, 50));
        _host.Step(1 / 30f);

        // Pixel (450, 300) lies inside both the image and the mask. The view itself has no
        // graphic, so the content is the only hit.
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(450, 300) }, _results);
        var hit = Assert.Single(_results);
        Assert.Equal("content", hit.GameObject!.Name);
        // measured from the ray's start on the near plane (0.3) to the canvas plane 10 units ahead
        Assert.InRange(hit.Distance, 9.7f, 10.2f);
        Assert.True(view.ScreenPointToLocalPoint(new Vector2(450, 330), out var local));
        Assert.Equal(25f, local.X, 2); // 50 screen pixels at scale factor 2
        Assert.Equal(15f, local.Y, 2);
        // The view's top edge is at pixel 400, so 390 is inside and 410 outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(view, new Vector2(390, 390), _camera));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(view, new Vector2(390, 410), _camera));

        // inside the graphic but outside the mask
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(560, 300) }, _results);
        Assert.Empty(_results);

        // the camera pass gets the items, with the mask projected to screen pixels
        var pass = new RenderFrame().AddPass();
        // The pass needs the camera's matrices and pixel rectangle before the items are built,
        // because the mask is projected to screen pixels with them. The clip then matches the
        // mask's 300 to 500 by 200 to 400, not the wider image.
        pass.View = _camera.WorldToCameraMatrix;
        pass.Projection = _camera.ProjectionMatrix;
        pass.Viewport = _camera.PixelRect;
        CanvasRenderer.BuildCameraItems(_camera, pass);
        var item = Assert.Single(pass.Items);
        var clip = item.Clip!.Value;
        Assert.Equal(300f, clip.XMin, 1);
        Assert.Equal(500f, clip.XMax, 1);
        Assert.Equal(200f, clip.YMin, 1);
        Assert.Equal(400f, clip.YMax, 1);
    }

    [Fact]
    public void WithoutACameraTheCanvasIsAnOverlay()
    {
        var canvas = CameraCanvas(10f);
        // The render mode still asks for a camera, but without one the canvas falls back to an
        // overlay and its image goes into the overlay passes.
        canvas.WorldCamera = null;
        UITestScene.CreateImage("img", canvas.Transform, Vector2.Zero, new Vector2(10, 10));
        _host.Step(1 / 30f);
        Assert.True(canvas.IsScreenSpaceOverlay);
        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        Assert.Equal(1, frame.ItemCount);
    }

    [Fact]
    public void ScreenCanvasesAreInFrontOfPhysicsHits()
    {
        // With the camera at the origin, the screen centre looks straight at the box and at the
        // button drawn over it.
        _camera.Transform.Position = Vector3.Zero;
        _camera.Transform.Rotation = Quaternion.Identity;
        _camera.GameObject.AddComponent<PhysicsRaycaster>();
        var box = new GameObject("box").AddComponent<BoxCollider>();
        box.Transform.Position = new Vector3(0, 0, 5);
        var overlay = UITestScene.CreateCanvas("hud");
        UITestScene.CreateImage("hud.button", overlay.Transform, Vector2.Zero, new Vector2(50, 50));
        _host.Step(1 / 30f);

        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(400, 300) }, _results);
        // The order matters: the canvas hit comes first and the box behind it is still reported,
        // not dropped.
        Assert.Equal(new[] { "hud.button", "box" }, _results.Select(r => r.GameObject!.Name));
        Assert.Equal(4.5f - _camera.NearClipPlane, _results[1].Distance, 2); // box face at z 4.5, ray from the near plane
        Assert.IsType<PhysicsRaycaster>(_results[1].Module);

        // 40 pixels above the centre is beyond the button's half height of 25 but still on the
        // box, so only the physics hit is left.
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(400, 340) }, _results);
        Assert.Equal(new[] { "box" }, _results.Select(r => r.GameObject!.Name));
    }

    [Fact]
    public void RenderersOrderedBetweenCanvasesDrawBetweenThem()
    {
        _camera.Transform.Position = Vector3.Zero;
        _camera.Transform.Rotation = Quaternion.Identity;
        var low = CameraCanvas(10f);
        low.SortingOrder = 10;
        var high = CameraCanvas(10f);
        high.SortingOrder = 12;
        var lowImage = UITestScene.CreateImage("low", low.Transform, Vector2.Zero, new Vector2(50, 50));
        var highImage = UITestScene.CreateImage("high", high.Transform, Vector2.Zero, new Vector2(50, 50));
        var effect = new GameObject("effect").AddComponent<SpriteRenderer>();
        effect.Sprite = Sprite.Create(new Texture2D(8, 8));
        // The sprite is at depth 5, nearer than both canvases at 10. Sorting by distance would
        // draw it last; the expected order shows that SortingOrder 11 between 10 and 12 decides
        // instead.
        effect.Transform.Position = new Vector3(0, 0, 5);
        effect.SortingOrder = 11;
        _host.Step(1 / 30f);

        // Looks up the one pass of this camera in the frame just rendered; Single throws if there
        // is none or more than one.
        var pass = Enumerable.Range(0, FrameRenderer.Frame.PassCount).Select(FrameRenderer.Frame.GetPass).Single(p => p.Camera == _camera);
        // The images are recognised by their own mesh instances, and anything else in the pass
        // counts as the sprite.
        var order = pass.Items.Select(i => ReferenceEquals(i.Mesh, lowImage.Mesh) ? "low" : ReferenceEquals(i.Mesh, highImage.Mesh) ? "high" : "effect").ToArray();
        Assert.Equal(new[] { "low", "effect", "high" }, order);

        effect.SortingOrder = 13;
        _host.Step(1 / 30f);
        // The pass is looked up again because the new order shows only in the frame rendered after
        // the change. This time the last item is told apart by material name: the default graphic
        // material means UI.
        pass = Enumerable.Range(0, FrameRenderer.Frame.PassCount).Select(FrameRenderer.Frame.GetPass).Single(p => p.Camera == _camera);
        Assert.Equal("effect", pass.Items[^1].Material!.Name == Graphic.DefaultMaterial.Name ? "ui" : "effect");
    }

    [Fact]
    public void WorldSpaceCanvasesAreHitThroughTheMainCameraAndFacingMatters()
    {
        _camera.Transform.Position = Vector3.Zero;
        _camera.Transform.Rotation = Quaternion.Identity;
        // No WorldCamera is assigned to this canvas, so its EventCamera is found through the main
        // camera tag. Without the tag the sign would have no camera to cast rays from.
        _camera.GameObject.Tag = Camera.MainCameraTag;
        var canvas = UITestScene.CreateCanvas("world sign");
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);
        canvas.Transform.Position = new Vector3(0, 0, 20);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f); // 2 x 1 world units
        UITestScene.CreateImage("sign", canvas.Transform, Vector2.Zero, new Vector2(200, 100));
        _host.Step(1 / 30f);
        Assert.Same(_camera, canvas.EventCamera);

        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(400, 300) }, _results);
        Assert.Equal("sign", Assert.Single(_results).GameObject!.Name);
        // 200 pixels above the centre the ray passes well over the sign, which reaches only 0.5
        // units above its middle at a distance of 20.
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(400, 500) }, _results);
        Assert.Empty(_results);

        // turned away from the camera it is not hit from behind
        canvas.Transform.Rotation = Rotation.Euler(0, 180, 0);
        _host.Step(1 / 30f);
        _events.RaycastAll(new PointerEventData(_events) { Position = new Vector2(400, 300) }, _results);
        Assert.Empty(_results);
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_only_by_cameras_that_see_its_layer()
    {
        _camera.Transform.Position = Vector3.Zero;
        _camera.Transform.Rotation = Quaternion.Identity;
        // A culling mask has one bit per layer: 1 << 8 sees layer 8 only and 1 << 5 sees layer 5
        // only, so just the first camera can see the sign.
        _camera.CullingMask = 1 << 8;
        _camera.Depth = 0;
        var uiCamera = new GameObject("UI Camera").AddComponent<Camera>();
        uiCamera.CullingMask = 1 << 5;
        // The higher depth renders later, which is why the UI camera's pass is at index 1 in the
        // checks below.
        uiCamera.Depth = 1;
        var canvas = UITestScene.CreateCanvas("world sign");
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.GameObject.Layer = 8;
        canvas.RectTransform.SizeDelta = new Vector2(200, 100);
        canvas.Transform.Position = new Vector3(0, 0, 20);
        canvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        // The image is an object of its own with its own layer, so it is put on layer 8 like the
        // canvas.
        UITestScene.CreateImage("sign", canvas.Transform, Vector2.Zero, new Vector2(200, 100)).GameObject.Layer = 8;
        var recorder = new HeadlessRecorderBackend();
        // The recorder has to be in place before the step, as it keeps the passes of the frame
        // rendered there.
        FrameRenderer.Backend = recorder;
        _host.Step(1 / 30f);
        var passes = recorder.LastFrame;
        Assert.Equal(2, passes.Count);
        Assert.Equal(1, passes[0].ItemCount); // the world camera draws the sign
        Assert.Equal(0, passes[1].ItemCount); // the UI camera does not see layer 8
    }
}

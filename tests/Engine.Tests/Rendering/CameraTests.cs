/*
 * Checks the ClipSpace projection matrices and the Camera's coordinate conversions, viewport,
 * aspect and main-camera lookup against numbers worked out by hand. xUnit builds a new instance of
 * the class for each test case, so every case starts with its own 200x100 headless host and
 * disposes it afterwards. Camera tests get their subject from MakeCamera, whose fixed lens values
 * the expected numbers depend on, and the host's screen size supplies the default aspect of 2. The
 * matrix tests call ClipSpace directly and need no camera.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The lens values keep the arithmetic simple. A 90 degree field of view has a half-angle
    /// tangent of 1, so the visible half height equals the depth, and planes at 1 and 11 are
    /// exactly 10 apart. Changing any of them invalidates expected values throughout the class.
    /// </summary>
    private static Camera MakeCamera(bool ortho = false, string name = "Cam")
    {
        var cam = new GameObject(name).AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.FieldOfView = 90f;
        cam.NearClipPlane = 1f;
        cam.FarClipPlane = 11f;
        cam.OrthographicSize = 5f;
        return cam;
    }

    [Fact]
    public void Perspective_matrix_matches_hand_computed_values()
    {
        // With aspect 2, M11 is 1 / (1 * 2) = 0.5. M33 is 11 / (11 - 1) = 1.1 and M43 is -1 * 1.1.
        // M34 = 1 copies view depth into w for row vectors, so at z = 11 the clip z is 12.1 - 1.1
        // = 11, equal to w.
        var p = ClipSpace.Perspective(90f, 2f, 1f, 11f);
        Assert.Equal(0.5f, p.M11, 5);
        Assert.Equal(1f, p.M22, 5);
        Assert.Equal(1.1f, p.M33, 5);
        Assert.Equal(1f, p.M34, 5);
        Assert.Equal(-1.1f, p.M43, 5);
        Assert.Equal(0f, p.M44, 5);
        // Near plane maps to clip z 0, far plane to clip z = w.
        var near = Vector4.Transform(new Vector4(0, 0, 1, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 11, 1), p);
        Assert.Equal(0f, near.Z / near.W, 5);
        Assert.Equal(1f, far.Z / far.W, 5);
    }

    [Fact]
    public void Orthographic_matrix_maps_near_far_to_zero_one()
    {
        // Half height 5 and aspect 2 give half width 10, hence scales of 1/10 and 1/5. No
        // perspective divide is needed here, so z is already linear: (z - 1) / 10.
        var p = ClipSpace.Orthographic(5f, 2f, 1f, 11f);
        Assert.Equal(0.1f, p.M11, 5);
        Assert.Equal(0.2f, p.M22, 5);
        Assert.Equal(0f, Vector4.Transform(new Vector4(0, 0, 1, 1), p).Z, 5);
        Assert.Equal(1f, Vector4.Transform(new Vector4(0, 0, 11, 1), p).Z, 5);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(11f, 1f)]
    [InlineData(6f, 0.8333333f)] // perspective depth is non-linear: 2 * (1.1 - 1.1 / 6) - 1
    public void OpenGL_conversion_maps_clip_depth_to_minus_one_one(float viewZ, float expectedNdcZ)
    {
        // The conversion amounts to z' = 2z - w, which stretches depth from 0..1 to -1..1 after
        // the divide and leaves w alone.
        var gl = ClipSpace.ToOpenGL(ClipSpace.Perspective(90f, 1f, 1f, 11f));
        var clip = Vector4.Transform(new Vector4(0, 0, viewZ, 1), gl);
        Assert.Equal(expectedNdcZ, clip.Z / clip.W, 4);
    }

    [Fact]
    public void Perspective_world_to_screen_matches_hand_computed_point()
    {
        var cam = MakeCamera();
        // Screen 200x100: aspect 2. Point (1, 1, 2): ndc x = 1*0.5/2 = 0.25, y = 1/2 = 0.5.
        VectorAssert.Near(new Vector3(0.625f, 0.75f, 2f), cam.WorldToViewportPoint(new Vector3(1, 1, 2)));
        // Pixels are the viewport point times the screen size: 0.625 * 200 = 125 and 0.75 * 100 =
        // 75. The z component stays the distance along the view axis, not clip depth.
        VectorAssert.Near(new Vector3(125f, 75f, 2f), cam.WorldToScreenPoint(new Vector3(1, 1, 2)));
    }

    [Fact]
    public void Orthographic_world_to_screen_matches_hand_computed_point()
    {
        var cam = MakeCamera(ortho: true);
        // Half height 5, half width 10: (5, 2.5) is half way to the right and top edges.
        VectorAssert.Near(new Vector3(150f, 75f, 7f), cam.WorldToScreenPoint(new Vector3(5, 2.5f, 7)));
    }

    [Fact]
    public void Rotated_camera_uses_left_handed_turns()
    {
        // A square screen makes the aspect 1, so sideways offsets need no width correction. The
        // second point is 1 to the right at depth 5, giving ndc 0.2 and viewport x 0.5 + 0.1 =
        // 0.6.
        _host.ResizeScreen(100, 100);
        var cam = MakeCamera();
        // A positive turn about +Y takes +Z to +X and +X to -Z: the camera looks along +X, right is -Z.
        cam.Transform.Rotation = Engine.Rotation.Euler(0, 90, 0);
        VectorAssert.Near(new Vector3(0.5f, 0.5f, 5f), cam.WorldToViewportPoint(new Vector3(5, 0, 0)));
        VectorAssert.Near(new Vector3(0.6f, 0.5f, 5f), cam.WorldToViewportPoint(new Vector3(5, 0, -1)));
    }

    [Fact]
    public void Viewport_rect_offsets_screen_points_and_sets_aspect()
    {
        var cam = MakeCamera();
        // The right half of a 200x100 screen is a 100x100 square starting at x = 100, so a point
        // on the view axis lands at 100 + 50 = 150.
        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(100, 0, 100, 100), cam.PixelRect);
        Assert.Equal(1f, cam.Aspect, 5);
        VectorAssert.Near(new Vector3(150f, 50f, 3f), cam.WorldToScreenPoint(new Vector3(0, 0, 3)));
        // fov 90, aspect 1: x = z is the right edge of the viewport, at screen x 200.
        VectorAssert.Near(new Vector3(200f, 50f, 3f), cam.WorldToScreenPoint(new Vector3(3, 0, 3)));
    }

    [Fact]
    public void Rect_is_clamped_to_the_target()
    {
        var cam = MakeCamera();
        // The edges are cut, not shifted: x runs from -0.5 to 0.5 and keeps 0..0.5, while y runs
        // from 0.5 to 1.5 and keeps 0.5..1.
        cam.Rect = new Rect(-0.5f, 0.5f, 1f, 1f);
        Assert.Equal(new Rect(0f, 0.5f, 0.5f, 0.5f), cam.Rect);
    }

    [Fact]
    public void Aspect_follows_viewport_until_set_and_again_after_reset()
    {
        var cam = MakeCamera();
        Assert.Equal(2f, cam.Aspect, 5);
        // An assigned aspect overrides the derived one, so the resize to 300x100 must not show
        // until ResetAspect restores 300 / 100 = 3.
        cam.Aspect = 1.5f;
        _host.ResizeScreen(300, 100);
        Assert.Equal(1.5f, cam.Aspect, 5);
        cam.ResetAspect();
        Assert.Equal(3f, cam.Aspect, 5);
    }

    [Fact]
    public void Target_texture_defines_pixel_rect()
    {
        var cam = MakeCamera();
        cam.TargetTexture = new RenderTexture(64, 32);
        // Half of the texture's 64 pixel width is 32, so the rect is measured on the texture and
        // not on the 200x100 screen.
        cam.Rect = new Rect(0, 0, 0.5f, 1f);
        Assert.Equal(new Rect(0, 0, 32, 32), cam.PixelRect);
        Assert.Equal(1f, cam.Aspect, 5);
    }

    /// <summary>
    /// Yields three poses for each projection mode, six cases in all. The values in each row must
    /// stay in the order of the test method's parameters, because xUnit passes them by position.
    /// </summary>
    public static IEnumerable<object[]> RoundTripCases()
    {
        foreach (bool ortho in new[] { false, true })
        {
            yield return new object[] { ortho, new Vector3(0, 0, 0), new Vector3(0, 0, 0), new Vector3(1.5f, -2f, 6f) };
            yield return new object[] { ortho, new Vector3(3, 4, -10), new Vector3(30, 45, 0), new Vector3(2f, 0.5f, -3f) };
            yield return new object[] { ortho, new Vector3(-2, 8, 1), new Vector3(60, -120, 15), new Vector3(-4f, 3f, 2f) };
        }
    }

    [Theory]
    [MemberData(nameof(RoundTripCases))]
    public void Screen_and_viewport_conversions_round_trip(bool ortho, Vector3 camPos, Vector3 camEuler, Vector3 worldPoint)
    {
        var cam = MakeCamera(ortho);
        cam.FarClipPlane = 100f;
        // An off-centre rect makes the inverse conversions undo both an offset and a scale. A
        // full-screen rect would hide a missing offset.
        cam.Rect = new Rect(0.1f, 0.2f, 0.7f, 0.6f);
        cam.Transform.Position = camPos;
        cam.Transform.EulerAngles = camEuler;
        // Put the point in front of the camera.
        var p = camPos + cam.Transform.Forward * 8f + cam.Transform.Right * worldPoint.X * 0.3f + cam.Transform.Up * worldPoint.Y * 0.3f;

        var screen = cam.WorldToScreenPoint(p);
        // The point was placed 8 units along Forward, and the sideways shifts along Right and Up
        // add nothing to that depth.
        Assert.Equal(8f, screen.Z, 3);
        VectorAssert.Near(p, cam.ScreenToWorldPoint(screen));
        VectorAssert.Near(p, cam.ViewportToWorldPoint(cam.WorldToViewportPoint(p)));

        var ray = cam.ScreenPointToRay(screen);
        // The ray starts on the near plane and passes through the point.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(ray.Origin - camPos, cam.Transform.Forward), 3);
        // The dot product is the distance along the ray only when Direction has unit length, so
        // this also checks normalisation. The nearest point on the ray must then be p itself.
        var toPoint = p - ray.Origin;
        var closest = ray.GetPoint(Vector3.Dot(toPoint, ray.Direction));
        VectorAssert.Near(p, closest);
        // Orthographic rays all run parallel to the view axis, while perspective rays fan out from
        // the camera and match Forward only at the centre.
        if (ortho) VectorAssert.Near(cam.Transform.Forward, ray.Direction);
    }

    [Fact]
    public void Viewport_centre_ray_follows_the_view_axis()
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(1, 2, 3);
        cam.Transform.LookAt(new Vector3(1, 2, 13));
        // The ray starts on the near plane even though the viewport z passed in is 0: camera z 3
        // plus near distance 1 gives 4.
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        VectorAssert.Near(new Vector3(1, 2, 4), ray.Origin);
        VectorAssert.Near(Vector3.UnitZ, ray.Direction);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        var other = MakeCamera(name: "Other");
        Assert.Null(Camera.Main);
        var a = MakeCamera(name: "A");
        a.GameObject.Tag = Camera.MainCameraTag;
        var b = MakeCamera(name: "B");
        b.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.Main);
        // Disabling the component and deactivating its object both remove a camera from the
        // lookup, so Main moves from a to b and then to null. The untagged camera is never chosen,
        // yet it remains in AllCameras.
        a.Enabled = false;
        Assert.Same(b, Camera.Main);
        b.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal(new[] { other }, Camera.AllCameras);
    }

    [Fact]
    public void World_to_camera_matrix_ignores_scale()
    {
        var cam = MakeCamera();
        cam.Transform.Position = new Vector3(0, 0, -5);
        // If scale leaked into the view matrix, the point would come out divided by 3. Only the
        // move of 5 along z may show.
        cam.Transform.LocalScale = new Vector3(3, 3, 3);
        var view = Vector3.Transform(new Vector3(1, 2, 0), cam.WorldToCameraMatrix);
        VectorAssert.Near(new Vector3(1, 2, 5), view);
    }
}

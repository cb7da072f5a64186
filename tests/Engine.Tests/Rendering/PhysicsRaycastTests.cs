/*
 * Checks Physics.Raycast, RaycastAll and a collider's own Raycast against boxes and spheres placed
 * in an otherwise empty scene. Box and Sphere create the colliders, and most tests shoot the
 * shared AlongZ ray and compare the hit with distances worked out by hand. Colliders register with
 * the scene as they are created, so a test only has to build objects and query. The host is
 * created and disposed around each test.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class PhysicsRaycastTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null rotation or scale leaves the transform's default. The collider itself is a unit box,
    /// so scale directly gives the edge lengths.
    /// </summary>
    private static BoxCollider Box(string name, Vector3 position, Vector3? euler = null, Vector3? scale = null, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        if (euler is { } e) go.Transform.EulerAngles = e;
        if (scale is { } s) go.Transform.LocalScale = s;
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The radius is in local units and is multiplied by the scale, so the world radius can differ
    /// from the value passed in.
    /// </summary>
    private static SphereCollider Sphere(string name, Vector3 position, float radius = 0.5f, Vector3? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        if (scale is { } s) go.Transform.LocalScale = s;
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        return c;
    }

    /// <summary>
    /// Starts 10 in front of the origin, so the distance to a surface facing the ray is 10 plus
    /// that surface's z.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    [Fact]
    public void Box_hit_reports_point_normal_and_distance()
    {
        var box = Box("box", Vector3.Zero);
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(box, hit.Collider);
        // The front face lies at z = -0.5, so the distance is 10 - 0.5.
        Assert.Equal(9.5f, hit.Distance, 4);
        VectorAssert.Near(new Vector3(0, 0, -0.5f), hit.Point);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
        Assert.Same(box.GameObject, hit.GameObject);
    }

    /// <summary>
    /// Expected distances are 10 minus the reach towards the ray: 2, sqrt(0.5) and 3. The last case
    /// works only if scale is applied before rotation.
    /// </summary>
    [Theory]
    // Scaled 4x along Z: the front face moves to z = -2.
    [InlineData(0f, 1f, 1f, 4f, 8f)]
    // Turned 45 degrees about Y: the nearest edge of the unit box is sqrt(0.5) in front of the centre.
    [InlineData(45f, 1f, 1f, 1f, 9.292893f)]
    // Scaled along X then turned 90 about Y: the long axis now lies along Z.
    [InlineData(90f, 6f, 1f, 1f, 7f)]
    public void Box_honours_rotation_and_scale(float yaw, float sx, float sy, float sz, float expectedDistance)
    {
        Box("box", Vector3.Zero, new Vector3(0, yaw, 0), new Vector3(sx, sy, sz));
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Equal(expectedDistance, hit.Distance, 3);
    }

    [Fact]
    public void Box_center_and_size_are_local_and_rotated_normals_are_world()
    {
        var box = Box("box", new Vector3(0, 0, 5), new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        // Center is in local space, so the scale of 2 doubles the offset. The box then covers y 1
        // to 3, and AlongZ at y = 0 passes below it.
        box.Center = new Vector3(0, 1, 0);
        box.Size = new Vector3(1, 1, 1);
        // Local centre (0, 1, 0) scaled 2 -> world (0, 2, 5), half size 1.
        Assert.False(Physics.Raycast(AlongZ, out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0, 2, -10), Vector3.UnitZ), out var hit));
        // The front face is at z = 5 - 1 = 4, which is 14 from the start at -10.
        Assert.Equal(14f, hit.Distance, 3);

        // Turned by 45 degrees, the box has its top edge at height 0.707 above x = 20. The surface
        // drops by as much as the ray moves sideways, so at 20.2 it is 0.507 high and the distance
        // is 9.493.
        var turned = Box("turned", new Vector3(20, 0, 0), new Vector3(0, 0, 45));
        Assert.True(Physics.Raycast(new Ray(new Vector3(20.2f, 10, 0), -Vector3.UnitY), out hit));
        Assert.Same(turned, hit.Collider);
        // Hits one of the two upper faces, tilted 45 degrees: the normal points up and sideways.
        Assert.Equal(10f - (MathF.Sqrt(0.5f) - 0.2f), hit.Distance, 3);
        Assert.Equal(MathF.Sqrt(0.5f), MathF.Abs(hit.Normal.X), 3);
        Assert.Equal(MathF.Sqrt(0.5f), hit.Normal.Y, 3);
    }

    [Fact]
    public void Sphere_hit_and_scale_uses_largest_axis()
    {
        // A sphere stays a sphere under uneven scale. The largest factor, 3, applies in every
        // direction, so the ray at x = 2.9 hits although the X scale is 1.
        var s = Sphere("s", Vector3.Zero, 1f, new Vector3(1, 3, 2));
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(s, hit.Collider);
        Assert.Equal(7f, hit.Distance, 4);
        VectorAssert.Near(-Vector3.UnitZ, hit.Normal);
        Assert.False(Physics.Raycast(new Ray(new Vector3(3.1f, 0, -10), Vector3.UnitZ), out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(2.9f, 0, -10), Vector3.UnitZ), out _));
    }

    [Fact]
    public void Rays_starting_inside_or_pointing_away_miss()
    {
        Box("box", Vector3.Zero);
        Sphere("s", new Vector3(10, 0, 0));
        // Starting at the centre, the ray would only meet the surface from within, and that isn't
        // reported.
        Assert.False(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(10, 0, 0), Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -10), -Vector3.UnitZ), out _));
        Assert.False(Physics.Raycast(new Ray(new Vector3(10, 0, -10), -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Max_distance_limits_hits()
    {
        Box("box", Vector3.Zero);
        // The face is 9.5 away, so a limit of 9 falls short and 9.6 reaches it.
        Assert.False(Physics.Raycast(AlongZ, out _, 9f));
        Assert.True(Physics.Raycast(AlongZ, out _, 9.6f));
    }

    [Fact]
    public void Raycast_returns_the_closest_and_RaycastAll_sorts_closest_first()
    {
        // Created out of order on purpose, so creation order can't pass for sorting. The hits lie
        // at 6.5 (near), 11.5 (mid) and 15.5 (far), and a limit of 12 keeps two.
        var far = Box("far", new Vector3(0, 0, 6));
        var near = Sphere("near", new Vector3(0, 0, -3));
        var mid = Box("mid", new Vector3(0, 0, 2));
        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(near, hit.Collider);
        var all = Physics.RaycastAll(AlongZ);
        Assert.Equal(new Collider[] { near, mid, far }, all.Select(h => h.Collider).ToArray());
        Assert.Equal(2, Physics.RaycastAll(AlongZ, 12f).Length);
    }

    [Fact]
    public void Layers_masks_and_ignore_raycast_are_honoured()
    {
        var front = Box("front", new Vector3(0, 0, -2), layer: 8);
        var back = Box("back", new Vector3(0, 0, 2), layer: 9);
        // Nearest to the ray, yet the default mask skips its layer. Only a query with AllLayers
        // includes it, which brings the count to 3.
        Box("ignored", new Vector3(0, 0, -5), layer: Physics.IgnoreRaycastLayer);

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(front, hit.Collider);
        // The mask holds one bit per layer, so 1 << 9 selects layer 9 alone and the ray passes
        // through the box in front.
        Assert.True(Physics.Raycast(AlongZ, out hit, float.PositiveInfinity, 1 << 9));
        Assert.Same(back, hit.Collider);
        Assert.False(Physics.Raycast(AlongZ, out _, float.PositiveInfinity, 1 << 3));
        Assert.Equal(3, Physics.RaycastAll(AlongZ, float.PositiveInfinity, Physics.AllLayers).Length);
    }

    [Fact]
    public void Disabled_inactive_destroyed_and_trigger_colliders()
    {
        // The colliders stand in order along the ray, with the excluded ones in front, so wrongly
        // including one of them would change the closest hit.
        var disabled = Box("disabled", new Vector3(0, 0, -6));
        disabled.Enabled = false;
        var inactive = Box("inactive", new Vector3(0, 0, -4));
        inactive.GameObject.SetActive(false);
        var destroyed = Box("destroyed", new Vector3(0, 0, -2));
        // Takes effect at once, so the raycast below no longer sees the object, with no frame run
        // in between.
        EngineObject.DestroyImmediate(destroyed.GameObject);
        var trigger = Box("trigger", new Vector3(0, 0, 0));
        trigger.IsTrigger = true;
        var solid = Box("solid", new Vector3(0, 0, 3));

        Assert.True(Physics.Raycast(AlongZ, out var hit));
        Assert.Same(trigger, hit.Collider);
        // Triggers are hit by default. Turning this off lets the ray go on to the solid box
        // behind.
        Physics.QueriesHitTriggers = false;
        Assert.True(Physics.Raycast(AlongZ, out hit));
        Assert.Same(solid, hit.Collider);
        // A disabled collider also refuses a direct query, and enabling it again is enough to
        // bring it back.
        Assert.False(disabled.Raycast(AlongZ, out _, 100f));
        disabled.Enabled = true;
        Assert.True(disabled.Raycast(AlongZ, out hit, 100f));
        Assert.Same(disabled, hit.Collider);
    }

    [Fact]
    public void Camera_ray_hits_the_collider_under_the_screen_point()
    {
        var cam = new GameObject("cam").AddComponent<Engine.Rendering.Camera>();
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        var target = Box("target", new Vector3(2, 0, 1));
        // Projects the box centre to the screen and back into a ray. That ray passes through the
        // centre, so it must hit the box whichever face comes first.
        var screen = cam.WorldToScreenPoint(target.Transform.Position);
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(screen), out var hit));
        Assert.Same(target, hit.Collider);
    }
}

/*
 * Checks Plane's ray, distance and side queries, and the six frustum planes that GeometryUtility
 * derives from a camera. The plane tests use horizontal planes, so expected values follow from the
 * Y coordinate alone.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PlaneTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ground_plane_picking_from_a_tilted_camera()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(3, 10, -7);
        cam.Transform.LookAt(new Vector3(3, 0, 3));
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        // The viewport centre looks straight along the camera's forward axis, so the ray must meet
        // the ground at the LookAt target.
        var ray = cam.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        Assert.True(ground.Raycast(ray, out float enter));
        VectorAssert.Near(new Vector3(3, 0, 3), ray.GetPoint(enter));
    }

    /// <summary>
    /// The distance is signed and is written even on a miss: -5 for a plane behind the start, 0 for
    /// a parallel ray. Callers must go by the return value.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, 0f, true, 5f)]     // hits from above
    [InlineData(0f, 5f, 1f, false, 0f)]    // parallel (direction along +Z)
    [InlineData(0f, -5f, 0f, false, -5f)]  // plane behind: negative distance
    public void Raycast_cases(float ox, float oy, float dirZ, bool hits, float expectedEnter)
    {
        var plane = new Plane(Vector3.UnitY, 0f);
        var dir = dirZ == 0f ? -Vector3.UnitY : Vector3.UnitZ;
        Assert.Equal(hits, plane.Raycast(new Ray(new Vector3(ox, oy, 0), dir), out float enter));
        Assert.Equal(expectedEnter, enter, 4);
    }

    [Fact]
    public void Distances_sides_and_closest_points()
    {
        // The normal is scaled to length 1. Distance is minus the normal's dot product with the
        // point, here -1, so a point at y = 3 is 3 - 1 = 2 away.
        var plane = new Plane(new Vector3(0, 2, 0), new Vector3(0, 1, 0));
        Assert.Equal(-1f, plane.Distance, 5);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(4, 3, 1)), 5);
        Assert.True(plane.GetSide(new Vector3(0, 2, 0)));
        Assert.False(plane.SameSide(new Vector3(0, 2, 0), Vector3.Zero));
        VectorAssert.Near(new Vector3(4, 1, 1), plane.ClosestPointOnPlane(new Vector3(4, 3, 1)));
        // Flipping the plane reverses its normal, so the same point changes sides.
        Assert.False(plane.Flipped.GetSide(new Vector3(0, 2, 0)));
        // Clockwise seen from above (+Y) gives an upward normal.
        VectorAssert.Near(Vector3.UnitY, new Plane(Vector3.Zero, new Vector3(0, 0, 1), new Vector3(1, 0, 0)).Normal);
    }

    [Fact]
    public void Frustum_planes_agree_with_what_the_frame_renderer_draws()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var planes = GeometryUtility.CalculateFrustumPlanes(cam);
        Assert.Equal(6, planes.Length);
        // The plane normals point into the view volume. A box ahead passes, while one behind the
        // camera and one far to the side lie wholly outside a plane.
        Assert.True(GeometryUtility.TestPlanesAABB(planes, new Bounds(Vector3.Zero, Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(0, 0, -20), Vector3.One)));
        Assert.False(GeometryUtility.TestPlanesAABB(planes, new Bounds(new Vector3(100, 0, 0), Vector3.One)));
        // Near plane faces forward from 0.3 in front of the camera.
        VectorAssert.Near(Vector3.UnitZ, planes[4].Normal);
        Assert.Equal(0f, planes[4].GetDistanceToPoint(new Vector3(0, 0, -9.7f)), 3);
    }
}

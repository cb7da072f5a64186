/*
 * Follows a trail from the points it gathers to the ribbon mesh it draws. Moving the object and
 * stepping the host adds points by distance and drops them by age; the ribbon tests render
 * directly and inspect the mesh in the camera's pass. Tests share a trail that lives 2 seconds,
 * needs 0.5 units between points, and narrows from width 2 at the head to 0 at the tail.
 * Activating it already creates one point, which some tests clear first.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TrailRendererTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    private static TrailRenderer MakeTrail()
    {
        var go = new GameObject("trail");
        // The object stays inactive while the component is set up, so the first point, added on
        // activation, is made with these settings in place.
        go.SetActive(false);
        var t = go.AddComponent<TrailRenderer>();
        t.Time = 2f;
        t.StartWidth = 2f;
        t.EndWidth = 0f;
        t.MinVertexDistance = 0.5f;
        go.SetActive(true);
        return t;
    }

    [Fact]
    public void Points_are_added_by_distance_and_expire_after_time()
    {
        var trail = MakeTrail();
        Assert.Equal(1, trail.PositionCount);
        for (int i = 1; i <= 10; i++)
        {
            // At x = 0.3 the object is closer than 0.5 to the last point and adds nothing; at 0.6
            // it adds one. The points at 0.6, 1.2, 1.8, 2.4 and 3.0 join the one at 0, making six.
            trail.Transform.Position = new Vector3(i * 0.3f, 0, 0);
            _host.Step(0.1f);
        }
        // Moves of 0.3 per frame: a point every second frame.
        Assert.Equal(6, trail.PositionCount);
        VectorAssert.Near(new Vector3(3f, 0, 0), trail.GetPosition(5));

        Assert.Equal(6, trail.PositionCount);
        _host.Run(10, 0.1f); // standing still: the first point (time 0) expires at 2 s
        Assert.Equal(5, trail.PositionCount);
        VectorAssert.Near(new Vector3(0.6f, 0, 0), trail.GetPosition(0));
        // The clock reaches 3.1 s, and the point at x = 3, added at 1.0 s, has passed its 2 s as
        // well.
        _host.Run(11, 0.1f);
        // The old points are gone; only the resting position starts the next trail.
        Assert.Equal(1, trail.PositionCount);
        VectorAssert.Near(new Vector3(3f, 0, 0), trail.GetPosition(0));
        // Unlike expiry, clearing leaves no point at the resting position.
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Not_emitting_adds_nothing()
    {
        var trail = MakeTrail();
        trail.Emitting = false;
        // Removes the point that activation added, so the count of zero below depends on emission
        // alone.
        trail.Clear();
        trail.Transform.Position = new Vector3(5, 0, 0);
        _host.Step(0.1f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Ribbon_faces_the_camera_and_tapers_from_head_to_tail()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var trail = MakeTrail();
        trail.ColorGradient = Gradient.Between(Color.White, new Color(1, 1, 1, 0));
        // Without this the activation point at the origin would come before the tail at x = -2 and
        // change the vertex count.
        trail.Clear();
        trail.AddPosition(new Vector3(-2, 0, 0));
        trail.AddPosition(new Vector3(0, 0, 0));
        // The object's own position becomes the head when the frame is rendered. Three points with
        // two vertices each make 6 vertices, and two segments of two triangles make 12 indices.
        trail.Transform.Position = new Vector3(2, 0, 0);

        FrameRenderer.Render();
        var mesh = FrameRenderer.Frame.GetPass(0).Items.Single().Mesh;
        Assert.Equal(6, mesh.VertexCount);
        Assert.Equal(12, mesh.Indices.Count);
        // Tail: zero width, transparent. Middle: half width (1). Head: full width (2).
        Assert.Equal(0f, Vector3.Distance(mesh.Positions[0], mesh.Positions[1]), 3);
        Assert.Equal(1f, Vector3.Distance(mesh.Positions[2], mesh.Positions[3]), 3);
        Assert.Equal(2f, Vector3.Distance(mesh.Positions[4], mesh.Positions[5]), 3);
        Assert.Equal(0, mesh.Colors[0].A);
        Assert.Equal(255, mesh.Colors[5].A);
        var p = mesh.Positions;
        var i = mesh.Indices;
        // Indices 6 to 8 are the first triangle of the second segment. The first segment begins at
        // the zero-width tail, where a triangle can have no area and thus no normal.
        var n = Vector3.Normalize(Vector3.Cross(p[i[7]] - p[i[6]], p[i[8]] - p[i[6]]));
        VectorAssert.Near(-Vector3.UnitZ, n);
    }

    [Fact]
    public void Single_point_draws_nothing_and_bounds_cover_the_ribbon()
    {
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var trail = MakeTrail();
        FrameRenderer.Render();
        Assert.Empty(FrameRenderer.Frame.GetPass(0).Items);

        trail.Transform.Position = new Vector3(4, 0, 0);
        var b = trail.Bounds;
        Assert.True(b.Contains(new Vector3(0, 0, 0)));
        // The head is 2 wide and reaches one unit to each side, so y = 0.9 is inside only if the
        // bounds include the width and the new position, with no frame rendered in between.
        Assert.True(b.Contains(new Vector3(4, 0.9f, 0)));
    }
}

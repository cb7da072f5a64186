/*
 * Checks polygon hit testing and the draw item made for a skinned mesh. The polygon tests share
 * one U outline: the first calls the static even-odd test directly, the second goes through a
 * collider whose transform and offset must be undone first. The mesh test renders a frame by hand
 * and reads the result from the first pass. A fresh headless host surrounds each test case.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PolygonAndSkinnedTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    // A "U" shape: the notch between x 1..2 above y 1 is outside.
    private static readonly Vector2[] UShape =
    {
        new(0, 0), new(0, 3), new(1, 3), new(1, 1), new(2, 1), new(2, 3), new(3, 3), new(3, 0),
    };

    [Theory]
    [InlineData(0.5f, 2f, true)]
    [InlineData(1.5f, 2f, false)]
    [InlineData(1.5f, 0.5f, true)]
    [InlineData(2.5f, 2.9f, true)]
    [InlineData(3.5f, 1f, false)]
    [InlineData(-0.1f, 1f, false)]
    public void Polygon_point_test_is_even_odd(float x, float y, bool inside)
    {
        // A line going right from (1.5, 2) meets the edges x = 2 and x = 3, an even count, so the
        // point is outside; from (1.5, 0.5) it meets only x = 3.
        Assert.Equal(inside, PolygonCollider2D.ContainsEvenOdd(UShape, new Vector2(x, y)));
    }

    [Fact]
    public void Overlap_point_uses_the_transform_and_offset()
    {
        var go = new GameObject("poly");
        go.Transform.Position = new Vector3(10, 0, 5);
        go.Transform.LocalScale = new Vector3(2, 2, 1);
        var poly = go.AddComponent<PolygonCollider2D>();
        poly.Points = UShape;
        poly.Offset = new Vector2(-1.5f, 0);
        // Local point (x, y) maps to world (10 + 2 (x - 1.5), 2 y).
        Assert.True(poly.OverlapPoint(new Vector2(10 + 2 * (0.5f - 1.5f), 4f)));
        // World (10, 4) maps back to local (1.5, 2), which lies in the notch.
        Assert.False(poly.OverlapPoint(new Vector2(10, 4f)));
        Assert.Equal(8, poly.PointCount);
    }

    [Fact]
    public void Skinned_mesh_renderer_draws_its_mesh_in_bind_pose()
    {
        new GameObject("cam").AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -10);
        var go = new GameObject("skinned");
        go.Transform.Position = new Vector3(1, 0, 0);
        var smr = go.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = MeshTests.Quad();
        smr.SharedMaterial = new Material(Shader.Find("Standard"));
        FrameRenderer.Render();
        var item = FrameRenderer.Frame.GetPass(0).Items.Single();
        Assert.Same(smr.SharedMesh.GetMeshData(), item.Mesh);
        Assert.Equal(go.Transform.LocalToWorldMatrix, item.Model);
        // The object's x of 1 is added to a mesh centre of (0.5, 0.5, 0), so the bounds are in
        // world space.
        VectorAssert.Near(new Vector3(1.5f, 0.5f, 0), smr.Bounds.Center);
    }
}

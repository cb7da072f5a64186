/*
 * Checks Mesh from several sides: combining instances, validating arrays, caching render data,
 * submeshes, and the copy MeshFilter makes on access. Bounds is tested on its own as well. Most
 * tests start from Quad, whose four vertices and six indices are small enough to work out the
 * expected numbers by hand. xUnit creates a new instance of the class per test, so the headless
 * host is built before a test body runs and disposed after it.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();
    public void Dispose() => _host.Dispose();

    /// <summary>A unit quad in the XY plane, clockwise as seen from -Z.</summary>
    internal static Mesh Quad()
    {
        // Vertices go in first because the later setters check against them: Uv must have one
        // entry per vertex, and Triangles may only name indices from 0 to 3.
        var m = new Mesh("quad")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
        };
        m.Uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) };
        m.Triangles = new[] { 0, 1, 2, 0, 2, 3 };
        return m;
    }

    [Fact]
    public void Combine_offsets_indices_and_transforms_positions()
    {
        var a = Quad();
        var b = Quad();
        var combined = new Mesh();
        // Matrices multiply left to right on row vectors, so the second quad is scaled before it
        // is turned.
        combined.CombineMeshes(new[]
        {
            new CombineInstance(a, Matrix4x4.CreateTranslation(10, 0, 0)),
            new CombineInstance(b, Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromQuaternion(Engine.Rotation.Euler(0, 90, 0))),
        });

        Assert.Equal(8, combined.VertexCount);
        Assert.Equal(1, combined.SubMeshCount);
        // The second quad's indices are raised by 4, the number of vertices the first one put into
        // the combined list.
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7 }, combined.Triangles);
        var v = combined.Vertices;
        VectorAssert.Near(new Vector3(11, 1, 0), v[2]);
        // (1, 1, 0) scaled by 2 then turned +90 about Y: +X goes to -Z.
        VectorAssert.Near(new Vector3(0, 2, -2), v[6]);
        Assert.Equal(8, combined.Uv.Length);
        // The first quad covers x 10 to 11 and y 0 to 1. The second covers y 0 to 2 and z -2 to 0
        // at x = 0. The box around both therefore runs from (0, 0, -2) to (11, 2, 0).
        VectorAssert.Near(new Vector3(0, 0, -2), combined.Bounds.Min);
        VectorAssert.Near(new Vector3(11, 2, 0), combined.Bounds.Max);
    }

    [Fact]
    public void Combine_without_merging_keeps_one_submesh_per_instance()
    {
        var combined = new Mesh();
        combined.CombineMeshes(new[]
        {
            new CombineInstance(Quad(), Matrix4x4.Identity),
            new CombineInstance(Quad(), Matrix4x4.CreateTranslation(0, 5, 0)),
        }, mergeSubMeshes: false);

        Assert.Equal(2, combined.SubMeshCount);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, combined.GetTriangles(0));
        Assert.Equal(new[] { 4, 5, 6, 4, 6, 7 }, combined.GetTriangles(1));
        // Data for submesh 1 holds just its own 6 indices but all 8 vertices. The vertices are
        // shared between submeshes, which is why its indices stay at 4 to 7 instead of restarting
        // at 0.
        Assert.Equal(6, combined.GetMeshData(1).Indices.Count);
        Assert.Equal(8, combined.GetMeshData(1).VertexCount);
    }

    [Fact]
    public void Combine_fills_missing_attributes_and_can_ignore_matrices()
    {
        var coloured = Quad();
        coloured.Colors32 = Enumerable.Repeat(new Color32(255, 0, 0, 255), 4).ToArray();
        var plain = Quad();
        var combined = new Mesh();
        combined.CombineMeshes(new[]
        {
            new CombineInstance(coloured, Matrix4x4.CreateTranslation(3, 0, 0)),
            new CombineInstance(plain, Matrix4x4.CreateTranslation(3, 0, 0)),
        }, useMatrices: false);

        // One coloured source is enough to give the result a colour array, and vertices from the
        // uncoloured source are filled with opaque white.
        var colors = combined.Colors32;
        Assert.Equal(8, colors.Length);
        Assert.Equal(new Color32(255, 0, 0, 255), colors[0]);
        Assert.Equal(new Color32(255, 255, 255, 255), colors[7]);
        // Vertex 6 is vertex 2 of the second quad. With the translation applied it would be at (4,
        // 1, 0).
        VectorAssert.Near(new Vector3(1, 1, 0), combined.Vertices[6]);
    }

    [Fact]
    public void Recalculated_normals_face_the_viewer_of_clockwise_triangles()
    {
        // For the first triangle the edges from vertex 0 are (0, 1, 0) and (1, 1, 0), and their
        // cross product is (0, 0, -1).
        var m = Quad();
        m.RecalculateNormals();
        foreach (var n in m.Normals) VectorAssert.Near(-Vector3.UnitZ, n);
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, 1, 4 }, "out of bounds")]
    [InlineData(new[] { 0, -1, 2 }, "out of bounds")]
    public void Invalid_triangles_are_rejected(int[] tris, string message)
    {
        // With four vertices, 4 is the lowest index out of range. A rejected assignment must leave
        // the earlier six indices in place.
        var m = Quad();
        var e = Assert.Throws<ArgumentException>(() => m.Triangles = tris);
        Assert.Contains(message, e.Message);
        Assert.Equal(6, m.Triangles.Length);
    }

    [Fact]
    public void Attribute_arrays_must_match_the_vertex_count()
    {
        var m = Quad();
        Assert.Throws<ArgumentException>(() => m.Normals = new Vector3[3]);
        // Resizing the vertices is refused while other data still depends on the old count. Clear
        // drops that data, after which any length is accepted.
        Assert.Throws<ArgumentException>(() => m.Vertices = new Vector3[3]);
        m.Clear();
        Assert.Equal(0, m.VertexCount);
        Assert.Empty(m.Triangles);
        m.Vertices = new Vector3[3];
    }

    [Fact]
    public void Mesh_data_is_cached_until_the_mesh_changes()
    {
        var m = Quad();
        var data = m.GetMeshData();
        int version = data.Version;
        // Without a change, the same object comes back with the same version.
        Assert.Same(data, m.GetMeshData());
        Assert.Equal(version, m.GetMeshData().Version);
        Assert.Equal(new Color32(255, 255, 255, 255), data.Colors[0]);

        m.Vertices = m.Vertices.Select(v => v * 2).ToArray();
        var again = m.GetMeshData();
        // After a change the object is reused and refilled, so holders must compare Version, not
        // the reference, to notice new content.
        Assert.Same(data, again);
        Assert.NotEqual(version, again.Version);
        VectorAssert.Near(new Vector3(2, 2, 0), again.Positions[2]);
    }

    [Fact]
    public void Bounds_follow_vertices_and_submeshes_can_be_set()
    {
        var m = Quad();
        VectorAssert.Near(new Vector3(0.5f, 0.5f, 0), m.Bounds.Center);
        // The count has to be raised before submesh 1 can be set; index 2 is still outside it and
        // throws.
        m.SubMeshCount = 2;
        m.SetTriangles(new[] { 0, 2, 3 }, 1);
        Assert.Equal(new[] { 0, 2, 3 }, m.GetTriangles(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetTriangles(new[] { 0, 1, 2 }, 2));
        // Assigning Triangles replaces the whole submesh layout with a single submesh.
        m.Triangles = new[] { 0, 1, 2 };
        Assert.Equal(1, m.SubMeshCount);
    }

    [Fact]
    public void Mesh_filter_copies_a_shared_mesh_on_first_write_access()
    {
        var shared = Quad();
        var filter = new GameObject("f").AddComponent<MeshFilter>();
        filter.SharedMesh = shared;
        // Reading Mesh swaps in a private copy, which SharedMesh then returns too, so writing to
        // it leaves the shared quad untouched.
        var own = filter.Mesh;
        Assert.NotSame(shared, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
        own.Vertices = new Vector3[4];
        VectorAssert.Near(new Vector3(1, 1, 0), shared.Vertices[2]);
    }

    [Fact]
    public void Bounds_transform_and_ray_test()
    {
        // The second argument is the full size, so the extents are 1. Turning by 45 degrees widens
        // X and Z to cos 45 + sin 45 = sqrt(2), while Y only takes the scale of 2.
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var turned = b.Transformed(Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0, 0));
        VectorAssert.Near(new Vector3(5, 0, 0), turned.Center);
        VectorAssert.Near(new Vector3(MathF.Sqrt(2), 2, MathF.Sqrt(2)), turned.Extents);
        Assert.True(b.IntersectRay(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), out float d));
        Assert.Equal(4f, d, 4);
        Assert.False(b.IntersectRay(new Ray(new Vector3(0, 3, -5), Vector3.UnitZ)));
        // A ray that starts inside counts as a hit at distance 0, unlike Physics.Raycast, which
        // misses from inside a collider.
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitX), out d));
        Assert.Equal(0f, d);
    }
}

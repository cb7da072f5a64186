/*
 * Checks how DrawBatcher turns an ordered list of draw items into batches, merging neighbours that
 * share texture, material and clip into one mesh. The first tests look at what joins or splits a
 * run, the next at what the merged mesh holds: moved positions, baked tints and shifted indices.
 * The last ones build again with the same batcher and use mesh versions, VerticesRebuilt and
 * changed ranges to see how much was rewritten. The inputs are quads of four vertices and six
 * indices, from which the expected counts follow.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering.Batching;

public class DrawBatcherTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// The corners run round the square from (x, y), and both triangles share the diagonal from 0
    /// to 2. Tests rely on this order: vertex 2 is the corner at (x + size, y + size), and item n
    /// of a merged mesh starts at vertex 4n.
    /// </summary>
    private static MeshData Quad(float x, float y, float size = 10, Color32? color = null)
    {
        var c = color ?? White;
        var m = new MeshData();
        m.AddVertex(new Vector3(x, y, 0), c, new Vector2(0, 0));
        m.AddVertex(new Vector3(x + size, y, 0), c, new Vector2(1, 0));
        m.AddVertex(new Vector3(x + size, y + size, 0), c, new Vector2(1, 1));
        m.AddVertex(new Vector3(x, y + size, 0), c, new Vector2(0, 1));
        m.AddTriangle(0, 1, 2);
        m.AddTriangle(0, 2, 3);
        return m;
    }

    /// <summary>
    /// What a test leaves out becomes an identity matrix, a white tint or null, so two items differ
    /// only in what the test names.
    /// </summary>
    private static DrawItem Item(MeshData mesh, Texture? texture = null, Material? material = null, Rect? clip = null,
        Color? tint = null, Matrix4x4? model = null) =>
        new() { Mesh = mesh, Model = model ?? Matrix4x4.Identity, Texture = texture, Material = material, Clip = clip, Tint = tint ?? Color.White };

    /// <summary>
    /// Uses a new batcher each time, so nothing is reused from an earlier build. Tests about
    /// rebuilding keep a batcher of their own.
    /// </summary>
    private static DrawBatcher Build(params DrawItem[] items)
    {
        var batcher = new DrawBatcher();
        batcher.Build(items.ToList());
        return batcher;
    }

    [Fact]
    public void Consecutive_items_sharing_texture_material_and_clip_become_one_batch()
    {
        var tex = new Texture2D(1, 1);
        var mat = new Material(Shader.Find("UI/Default"));
        var b = Build(Item(Quad(0, 0), tex, mat), Item(Quad(20, 0), tex, mat), Item(Quad(40, 0), tex, mat));

        Assert.Equal(1, b.BatchCount);
        var batch = b.GetBatch(0);
        // Three quads give 3 × 4 = 12 vertices and 3 × 6 = 18 indices. The third one's indices
        // follow the first 12 and are raised by 8, the vertices before it, so 0, 1, 2 become 8, 9,
        // 10.
        Assert.Equal(3, batch.ItemCount);
        Assert.Equal(12, batch.Mesh.VertexCount);
        Assert.Equal(18, batch.Mesh.Indices.Count);
        // Indices of later items point at their own vertices.
        Assert.Equal(new[] { 8, 9, 10, 8, 10, 11 }, batch.Mesh.Indices.Skip(12));
        Assert.Same(tex, batch.Texture);
        Assert.Same(mat, batch.Material);
    }

    /// <summary>
    /// Each row holds two items that differ in one respect only, so a split can have no other
    /// cause. The copied material has the same settings but is another object, which is enough to
    /// split. A tint of 2 cannot be baked, as a byte per channel ends at 255, which stands for 1.
    /// </summary>
    public static TheoryData<string, DrawItem, DrawItem> Breakers()
    {
        var tex = new Texture2D(1, 1);
        var other = new Texture2D(1, 1);
        var mat = new Material(Shader.Find("UI/Default"));
        var copy = new Material(mat);
        return new TheoryData<string, DrawItem, DrawItem>
        {
            { "texture", Item(Quad(0, 0), tex), Item(Quad(0, 0), other) },
            { "texture vs none", Item(Quad(0, 0), tex), Item(Quad(0, 0)) },
            { "material", Item(Quad(0, 0), tex, mat), Item(Quad(0, 0), tex, copy) },
            { "clip", Item(Quad(0, 0), clip: new Rect(0, 0, 5, 5)), Item(Quad(0, 0), clip: new Rect(0, 0, 6, 5)) },
            { "clip vs none", Item(Quad(0, 0), clip: new Rect(0, 0, 5, 5)), Item(Quad(0, 0)) },
            { "tint above one", Item(Quad(0, 0), tint: new Color(2, 2, 2, 1)), Item(Quad(0, 0)) },
        };
    }

    /// <summary>
    /// FirstItem is an index into the list given to Build. The text names the row when the count is
    /// wrong.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakers))]
    public void A_difference_in_state_starts_a_new_batch(string what, DrawItem first, DrawItem second)
    {
        var b = Build(first, second);
        Assert.True(b.BatchCount == 2, what);
        Assert.Equal(0, b.GetBatch(0).FirstItem);
        Assert.Equal(1, b.GetBatch(1).FirstItem);
    }

    /// <summary>
    /// The first item has no texture of its own and takes the material's, the second names that
    /// same texture. Both resolve to tex, so they must merge.
    /// </summary>
    [Fact]
    public void Material_main_texture_counts_as_the_items_texture()
    {
        var tex = new Texture2D(1, 1);
        var mat = new Material(Shader.Find("UI/Default")) { MainTexture = tex };
        var b = Build(Item(Quad(0, 0), material: mat), Item(Quad(0, 0), tex, mat));
        Assert.Equal(1, b.BatchCount);
        Assert.Same(tex, b.GetBatch(0).Texture);
    }

    /// <summary>
    /// The outer items share a texture, but joining them would draw the third before the second and
    /// change which one covers the other. Only neighbours merge, hence three batches.
    /// </summary>
    [Fact]
    public void Order_is_kept_so_an_interrupted_run_is_not_merged_across()
    {
        var a = new Texture2D(1, 1);
        var c = new Texture2D(1, 1);
        var b = Build(Item(Quad(0, 0), a), Item(Quad(0, 0), c), Item(Quad(0, 0), a));
        Assert.Equal(3, b.BatchCount);
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(i => b.GetBatch(i).FirstItem));
        Assert.Same(a, b.GetBatch(2).Texture);
    }

    /// <summary>
    /// System.Numerics applies the left matrix first, so the second item is scaled and then moved:
    /// its corner (10, 10) becomes (20, 20) and then (20, 70). The first item's corner goes to
    /// (110, 10). As the positions already include the matrices, the batch's own Model must be
    /// identity, or the move would apply twice.
    /// </summary>
    [Fact]
    public void Merged_vertices_are_moved_by_each_items_model_matrix()
    {
        var b = Build(
            Item(Quad(0, 0), model: Matrix4x4.CreateTranslation(100, 0, 0)),
            Item(Quad(0, 0), model: Matrix4x4.CreateScale(2) * Matrix4x4.CreateTranslation(0, 50, 0)));

        var batch = Assert.Single(Enumerable.Range(0, b.BatchCount).Select(b.GetBatch));
        Assert.True(batch.Model.IsIdentity);
        Assert.Equal(new Vector3(100, 0, 0), batch.Mesh.Positions[0]);
        Assert.Equal(new Vector3(110, 10, 0), batch.Mesh.Positions[2]);
        Assert.Equal(new Vector3(0, 50, 0), batch.Mesh.Positions[4]);
        Assert.Equal(new Vector3(20, 70, 0), batch.Mesh.Positions[6]);
    }

    /// <summary>
    /// With nothing to merge, no copy is made: the batch points at the item's own mesh and carries
    /// its matrix and tint unbaked.
    /// </summary>
    [Fact]
    public void A_single_item_is_drawn_from_its_own_mesh_and_matrix()
    {
        var mesh = Quad(0, 0);
        var model = Matrix4x4.CreateTranslation(5, 6, 7);
        var b = Build(Item(mesh, model: model, tint: new Color(0.5f, 1, 1, 1)));
        var batch = b.GetBatch(0);
        Assert.Same(mesh, batch.Mesh);
        Assert.Equal(model, batch.Model);
        Assert.Equal(new Color(0.5f, 1, 1, 1), batch.Tint);
    }

    /// <summary>
    /// One batch has one tint, so differing tints go into the vertices and the batch's tint becomes
    /// white. Red 200 × 0.5 gives 100, and alpha 255 × 0.5 = 127.5 is rounded to 128. Index 4 is
    /// the first vertex of the second item.
    /// </summary>
    [Fact]
    public void Different_tints_are_baked_into_vertex_colours()
    {
        var b = Build(
            Item(Quad(0, 0, color: new Color32(200, 100, 255, 255)), tint: new Color(0.5f, 1, 1, 1)),
            Item(Quad(0, 0), tint: new Color(1, 1, 1, 0.5f)));

        Assert.Equal(1, b.BatchCount);
        var batch = b.GetBatch(0);
        Assert.Equal(Color.White, batch.Tint);
        Assert.Equal(new Color32(100, 100, 255, 255), batch.Mesh.Colors[0]);
        Assert.Equal(new Color32(255, 255, 255, 128), batch.Mesh.Colors[4]);
    }

    /// <summary>
    /// When all items agree, the tint can stay on the batch. The vertex colours must then remain
    /// 10, 20, 30, 40, since baking as well would tint them twice.
    /// </summary>
    [Fact]
    public void Equal_tints_stay_on_the_batch_and_colours_are_copied_unchanged()
    {
        var tint = new Color(0.25f, 0.5f, 1, 1);
        var b = Build(Item(Quad(0, 0, color: new Color32(10, 20, 30, 40)), tint: tint), Item(Quad(0, 0), tint: tint));
        var batch = b.GetBatch(0);
        Assert.Equal(tint, batch.Tint);
        Assert.Equal(new Color32(10, 20, 30, 40), batch.Mesh.Colors[0]);
    }

    /// <summary>
    /// The empty item has a texture of its own, which would split the run if it were compared. It
    /// is left out before that, and ItemCount counts only the two items drawn.
    /// </summary>
    [Fact]
    public void Items_without_geometry_are_skipped_without_breaking_a_batch()
    {
        var tex = new Texture2D(1, 1);
        var b = Build(Item(Quad(0, 0), tex), Item(new MeshData(), new Texture2D(1, 1)), Item(Quad(0, 0), tex));
        Assert.Equal(1, b.BatchCount);
        Assert.Equal(2, b.GetBatch(0).ItemCount);
    }

    /// <summary>
    /// An unchanged Version tells users of the mesh that their copy is still good. VerticesRebuilt
    /// speaks of the latest Build alone: it is 0 here although the first build merged eight
    /// vertices.
    /// </summary>
    [Fact]
    public void Rebuilding_unchanged_items_keeps_the_merged_mesh_and_its_version()
    {
        var items = new List<DrawItem> { Item(Quad(0, 0)), Item(Quad(20, 0)) };
        var batcher = new DrawBatcher();
        batcher.Build(items);
        var first = batcher.GetBatch(0).Mesh;
        int version = first.Version;
        batcher.Build(items);
        Assert.Same(first, batcher.GetBatch(0).Mesh);
        Assert.Equal(8, first.VertexCount);
        Assert.Equal(version, first.Version);
        Assert.Equal(0, batcher.VerticesRebuilt);
    }

    // Moving or editing an item rewrites its four vertices in place; a new tint that must be baked
    // or another mesh rebuilds the batch (eight vertices).
    public static TheoryData<string, Func<DrawItem, DrawItem>, int> ItemChanges() => new()
    {
        { "moved", i => { i.Model = Matrix4x4.CreateTranslation(5, 0, 0); return i; }, 4 },
        { "mesh edited", i => { i.Mesh.Positions[0] += Vector3.UnitX; i.Mesh.MarkChanged(); return i; }, 4 },
        { "tinted", i => { i.Tint = new Color(1, 1, 1, 0.5f); return i; }, 8 },
        { "other mesh", i => { i.Mesh = Quad(40, 0); return i; }, 8 },
    };

    /// <summary>
    /// Items 0 and 1 form the red batch, 2 and 3 the blue one, and only item 3 changes. Tinting it
    /// makes the blue tints differ where both were white, so the colours of all eight vertices must
    /// be baked.
    /// </summary>
    [Theory]
    [MemberData(nameof(ItemChanges))]
    public void Only_the_batch_with_a_changed_item_is_rebuilt(string what, Func<DrawItem, DrawItem> change, int rebuilt)
    {
        var red = new Texture2D(1, 1);
        var blue = new Texture2D(1, 1);
        var items = new List<DrawItem> { Item(Quad(0, 0), red), Item(Quad(20, 0), red), Item(Quad(0, 40), blue), Item(Quad(20, 40), blue) };
        var batcher = new DrawBatcher();
        batcher.Build(items);
        var redMesh = batcher.GetBatch(0).Mesh;
        // Versions are noted before the second build because a mesh can be rewritten in place,
        // where comparing references would show no change.
        int redVersion = redMesh.Version, blueVersion = batcher.GetBatch(1).Mesh.Version;

        // The changed item is stored back into the list, so the change also counts if assignment
        // copies a DrawItem.
        items[3] = change(items[3]);
        batcher.Build(items);

        Assert.Equal(redVersion, redMesh.Version);
        Assert.NotEqual(blueVersion, batcher.GetBatch(1).Mesh.Version);
        Assert.True(batcher.VerticesRebuilt == rebuilt, what + ": " + batcher.VerticesRebuilt);
        // Whatever was rewritten, the merged mesh matches a fresh build of the same items.
        var fresh = new DrawBatcher();
        fresh.Build(items);
        Assert.Equal(fresh.GetBatch(1).Mesh.Positions, batcher.GetBatch(1).Mesh.Positions);
        Assert.Equal(fresh.GetBatch(1).Mesh.Colors, batcher.GetBatch(1).Mesh.Colors);
        Assert.Equal(fresh.GetBatch(1).Mesh.Indices, batcher.GetBatch(1).Mesh.Indices);
    }

    /// <summary>
    /// Only the middle quad moves. Its range covers vertices 4 up to 8 and indices 6 up to 12, with
    /// both ends exclusive, and its first corner goes from (20, 0) to (20, 3). The version is read
    /// before the second build, as it marks the point from which changes are asked for.
    /// </summary>
    [Fact]
    public void A_moved_item_is_marked_as_a_changed_range_of_the_merged_mesh()
    {
        var items = new List<DrawItem> { Item(Quad(0, 0)), Item(Quad(20, 0)), Item(Quad(40, 0)) };
        var batcher = new DrawBatcher();
        batcher.Build(items);
        var mesh = batcher.GetBatch(0).Mesh;
        int seen = mesh.Version;
        var moved = items[1];
        moved.Model = Matrix4x4.CreateTranslation(0, 3, 0);
        items[1] = moved;
        batcher.Build(items);
        Span<MeshRange> ranges = stackalloc MeshRange[MeshData.RangeHistory];
        int n = mesh.ChangedRangesSince(seen, ranges);
        Assert.Equal(1, n);
        Assert.Equal(new MeshRange(4, 8, 6, 12), ranges[0]);
        Assert.Equal(new Vector3(20, 3, 0), mesh.Positions[4]);
        // A full change (or one older than the history) asks for a whole copy.
        mesh.MarkChanged();
        // The answer is -1 and not a count, so a caller must test for it before reading the
        // ranges.
        Assert.Equal(-1, mesh.ChangedRangesSince(seen, ranges));
    }
}

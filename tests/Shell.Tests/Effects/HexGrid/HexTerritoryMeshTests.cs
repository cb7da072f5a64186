/*
 * Checks the border mesh of a hex map in which each cell has an owner and borders run where owners
 * differ. SetOwner only records a change. BuildAll then builds the whole mesh, while ApplyChanges
 * rewrites just the pieces near changed cells. Each border piece occupies a slot of fixed size in
 * the vertex and index lists, and a freed slot stays there with collapsed triangles until it is
 * used again. The helpers therefore separate what is drawn from what is merely stored.
 */
using System.Numerics;
using Engine.Rendering;
using Shell.Effects;

namespace Shell.Tests.Effects;

public class HexTerritoryMeshTests
{
    /// <summary>
    /// Indexed by owner number. Owner 0 stands for an unowned cell, which gets no border.
    /// </summary>
    private static readonly Color[] Colors = { Color.Clear, new(1, 0, 0, 1), new(0, 0, 1, 1) };

    private static HexTerritoryMesh Map(int w = 6, int h = 6)
    {
        var map = new HexTerritoryMesh(w, h, HexGridPieces.BuildEdgeMesh());
        map.SetOwnerColors(Colors);
        return map;
    }

    /// <summary>
    /// A freed slot keeps its indices but points all three of a triangle at the same vertex, so
    /// such triangles are not counted.
    /// </summary>
    private static int VisibleTriangles(MeshData d)
    {
        int n = 0;
        for (int i = 0; i < d.Indices.Count; i += 3)
            if (d.Indices[i] != d.Indices[i + 1] || d.Indices[i] != d.Indices[i + 2]) n++;
        return n;
    }

    /// <summary>
    /// Follows the indices of visible triangles, because the colour list can still hold the colours
    /// of freed slots.
    /// </summary>
    private static IEnumerable<Color32> DrawnColors(MeshData d)
    {
        for (int i = 0; i < d.Indices.Count; i += 3)
            if (d.Indices[i] != d.Indices[i + 1] || d.Indices[i] != d.Indices[i + 2])
                for (int k = 0; k < 3; k++) yield return d.Colors[d.Indices[i + k]];
    }

    [Fact]
    public void A_lone_owned_cell_is_ringed_by_six_pieces_in_its_colour()
    {
        var map = Map();
        map.SetOwner(2, 2, 1);
        map.BuildAll();
        Assert.Equal(6, map.PieceCount);
        // One border piece has 4 triangles.
        Assert.Equal(6 * 4, VisibleTriangles(map.Data));
        Assert.Contains(map.Data.Colors, c => c is { R: 255, G: 0, B: 0, A: 255 });
    }

    [Fact]
    public void Two_owners_side_by_side_each_draw_their_own_side_of_the_shared_border()
    {
        var map = Map();
        map.SetOwner(2, 2, 1);
        map.SetOwner(3, 2, 2);
        map.BuildAll();
        // Six pieces per cell: the shared side is drawn twice, once by each owner in its own
        // colour.
        Assert.Equal(12, map.PieceCount);
        Assert.Contains(map.Data.Colors, c => c is { R: 0, B: 255, A: 255 });
        // Cells of one owner next to each other share no border.
        map.SetOwner(3, 2, 1);
        map.ApplyChanges();
        // Both cells lose the piece on their common side, so 12 becomes 10.
        Assert.Equal(10, map.PieceCount);
        Assert.DoesNotContain(DrawnColors(map.Data), c => c is { B: 255, A: > 0 });
    }

    [Fact]
    public void Changes_rewrite_only_the_neighbourhood_and_match_a_full_build()
    {
        // The fixed seed makes the map the same on each run.
        var rng = new Random(4);
        var map = Map(20, 20);
        for (int x = 0; x < 20; x++)
            for (int y = 0; y < 20; y++) map.SetOwner(x, y, rng.Next(3));
        map.BuildAll();
        // Kept now, because ApplyChanges replaces the counter with its own, much smaller number.
        int fullVertices = map.VerticesWritten;

        // Picks an owner that differs from the present one, whatever the random map put there: 1
        // becomes 2, and 0 or 2 becomes 1.
        map.SetOwner(7, 7, map.GetOwner(7, 7) == 1 ? 2 : 1);
        Assert.True(map.ApplyChanges());
        // One cell affects at most 12 pieces: its own six, and the one facing it in each of the
        // six neighbours.
        Assert.InRange(map.VerticesWritten, 1, 12 * HexGridPieces.BuildEdgeMesh().VertexCount);
        Assert.True(map.VerticesWritten < fullVertices / 10);

        // A map with the same owners, built in one go, is the reference. Slots may be laid out
        // differently in the two, so counts are compared instead of raw lists.
        var fresh = Map(20, 20);
        for (int x = 0; x < 20; x++)
            for (int y = 0; y < 20; y++) fresh.SetOwner(x, y, map.GetOwner(x, y));
        fresh.BuildAll();
        Assert.Equal(fresh.PieceCount, map.PieceCount);
        Assert.Equal(VisibleTriangles(fresh.Data), VisibleTriangles(map.Data));
    }

    [Fact]
    public void A_change_reaches_a_backend_as_the_rewritten_slots_only()
    {
        var map = Map(10, 10);
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++) map.SetOwner(x, y, 1);
        map.SetOwner(5, 5, 2);
        map.BuildAll();
        // The version is read after the build, so the ranges asked for below cover only the later
        // change.
        int seen = map.Data.Version, vertices = map.Data.VertexCount;
        // The enclave joins its neighbours: its six pieces and the six facing it go.
        map.SetOwner(5, 5, 1);
        map.ApplyChanges();
        // Freed slots are collapsed in place, so the lists do not shrink.
        Assert.Equal(vertices, map.Data.VertexCount);
        Span<MeshRange> ranges = stackalloc MeshRange[MeshData.RangeHistory];
        // The ranges come back one per slot and are not merged, so each is exactly one piece long.
        Assert.Equal(12, map.Data.ChangedRangesSince(seen, ranges));
        int piece = HexGridPieces.BuildEdgeMesh().VertexCount;
        foreach (var r in ranges[..12]) Assert.Equal(piece, r.VertexCount);
    }

    [Fact]
    public void Nothing_changed_leaves_the_mesh_version_alone()
    {
        var map = Map();
        map.SetOwner(1, 1, 1);
        map.BuildAll();
        int version = map.Data.Version;
        // Setting the owner a cell already has does not count as a change, so ApplyChanges returns
        // false and the data keeps its version.
        map.SetOwner(1, 1, 1);
        Assert.False(map.ApplyChanges());
        Assert.Equal(version, map.Data.Version);
    }

    [Fact]
    public void Freed_slots_are_reused_so_the_mesh_does_not_grow()
    {
        var map = Map();
        map.SetOwner(2, 2, 1);
        map.BuildAll();
        int vertices = map.Data.VertexCount;
        for (int i = 0; i < 5; i++)
        {
            map.SetOwner(2, 2, 0);
            map.ApplyChanges();
            Assert.Equal(0, map.PieceCount);
            // The owner alternates between 1 and 2, which shows that a freed slot can be taken
            // over by another owner with a new colour.
            map.SetOwner(2, 2, 1 + i % 2);
            map.ApplyChanges();
        }
        Assert.Equal(vertices, map.Data.VertexCount);
    }

    /// <summary>
    /// On a map of 6 by 6 the valid coordinates run from 0 to 5, so 6 is already outside. The error
    /// comes from SetOwner itself, before any build.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(0, 6, 1)]
    [InlineData(0, 0, -1)]
    public void Cells_outside_the_map_and_negative_owners_are_refused(int x, int y, int owner)
    {
        var map = Map();
        Assert.Throws<ArgumentOutOfRangeException>(() => map.SetOwner(x, y, owner));
    }

    [Fact]
    public void The_renderer_draws_the_whole_map_as_one_item()
    {
        using var host = HeadlessHost.CreateTemp();
        HexGridPieces.Register();
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Placed above the map and turned to look straight down, so that the territory is in view
        // and gets recorded.
        cam.Transform.Position = new Vector3(2, 10, 0);
        cam.Transform.Rotation = Rotation.Euler(90, 0, 0);
        var edges = new GameObject("territory").AddComponent<HexTerritoryEdges>();
        var map = edges.Create(6, 6, Colors);
        // Neither BuildAll nor ApplyChanges is called here: the component has to bring the mesh up
        // to date during the frame. The two cells do not touch, hence 12 pieces.
        map.SetOwner(1, 1, 1);
        map.SetOwner(4, 3, 2);
        host.Step(0.033f);
        var recorder = (HeadlessRecorderBackend)FrameRenderer.Backend;
        // Matching by reference to the map's own data leaves out anything else drawn in the frame.
        var items = recorder.LastFrame[0].Items.Where(i => ReferenceEquals(i.Mesh, map.Data)).ToList();
        Assert.Single(items);
        Assert.Equal(12, map.PieceCount);
    }
}

/*
 * Checks the outline drawn around a rectangular block of hex cells, from the list of border cells
 * to the merged mesh. GetEdges is static and needs no scene: it returns the cells along the
 * border, each with a bit mask of its outer sides. DrawEdges turns such a ring into transformed
 * copies of a border piece and a corner piece, then merges them into one mesh. Tests that draw
 * create a headless host first and build the component afterwards. Sizes are given as the
 * coordinates of the last cell, so (2, 1) means three by two cells.
 */
using System.Numerics;
using Engine.Rendering;
using Shell.Effects;
using static Shell.Effects.EffectHexGridEdge;

namespace Shell.Tests.Effects;

public class EffectHexGridEdgeTests
{
    /// <summary>
    /// Registers the piece meshes and adds the filter and renderer before the edge component that
    /// works with them. With the default size of 0, 0 nothing is drawn at start, so the pieces a
    /// test counts come from its own DrawEdges call.
    /// </summary>
    private static EffectHexGridEdge Build(int initX = 0, int initY = 0)
    {
        HexGridPieces.Register();
        var go = new GameObject("edge");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var edge = go.AddComponent<EffectHexGridEdge>();
        edge.SetInitialSize(initX, initY);
        return edge;
    }

    /// <summary>
    /// Tuples compare by value, so a whole ring can be checked in one assertion, order included.
    /// </summary>
    private static (int, int, int)[] Ring(List<GridEdgeInfo> list) => list.Select(e => (e.coord_x, e.coord_y, e.dir)).ToArray();

    [Fact]
    public void The_ring_of_a_two_by_three_block_walks_bottom_right_top_left()
    {
        // The third number is the mask of outer sides. Its set bits count 4, 2, 3, 4, 2 and 3
        // along the ring, 18 in total, which is the number of edge pieces the drawing test expects
        // for this block.
        var ring = Ring(GetEdges(new Vector2(0, 0), new Vector2(2, 1)));
        Assert.Equal(new[] { (0, 0, 15), (1, 0, 10), (2, 0, 42), (2, 1, 60), (1, 1, 20), (0, 1, 21) }, ring);
        // Swapping the two corners must not change the start or the direction of the walk.
        Assert.Equal(ring, Ring(GetEdges(new Vector2(2, 1), new Vector2(0, 0))));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1)]
    [InlineData(0.5f, 0f, 0f, 0f, 1)]   // a half goes to the even neighbour: 0
    [InlineData(1.5f, 0f, 0f, 0f, 3)]   // 1.5 goes to 2: three cells
    [InlineData(0f, 0f, 0f, 3f, 4)]     // one cell thick: the column appears once per cell
    public void Corners_are_rounded_and_a_one_cell_block_gets_all_six_sides(float x1, float y1, float x2, float y2, int distinctCells)
    {
        var ring = GetEdges(new Vector2(x1, y1), new Vector2(x2, y2));
        // A block one cell thick names a cell in more than one entry, so the masks are joined per
        // cell with OR. Below, the sum of the masks equals their OR only when no side occurs
        // twice: 1 and 2 give 3 both ways, but 3 and 2 give 5 against 3.
        var union = ring.GroupBy(e => (e.coord_x, e.coord_y)).ToDictionary(g => g.Key, g => g.Aggregate(0, (a, e) => a | e.dir));
        Assert.Equal(distinctCells, union.Count);
        if (distinctCells == 1) Assert.Equal(HexDir.All, union.Single().Value);
        // Entries that name the same cell twice carry disjoint sides.
        foreach (var g in ring.GroupBy(e => (e.coord_x, e.coord_y)).Where(g => g.Count() > 1))
            Assert.Equal(g.Sum(e => e.dir), g.Aggregate(0, (a, e) => a | e.dir));
    }

    [Fact]
    public void A_single_cell_gets_six_edge_pieces_and_no_corners()
    {
        using var host = HeadlessHost.CreateTemp();
        var edge = Build();
        edge.DrawEdges(0, 0);
        Assert.Equal(6, edge.PieceCount);
        // Pieces are told apart by mesh reference, so all six must use the cached border mesh
        // itself, not an equal copy.
        Assert.All(edge.CombineInstances, c => Assert.Same(edge.BorderMeshCache, c.Mesh));
    }

    [Fact]
    public void A_two_by_three_block_has_18_edges_and_corner_pairs_on_all_but_the_first_cell_of_each_side()
    {
        using var host = HeadlessHost.CreateTemp();
        var edge = Build();
        edge.DrawEdges(2, 1);
        var pieces = edge.CombineInstances;
        // Together with the 12 corner pieces below this makes 30, the number the start-up test
        // expects for a block of the same size turned by a quarter.
        Assert.Equal(18, pieces.Count(p => ReferenceEquals(p.Mesh, edge.BorderMeshCache)));
        // (1,0), (2,0) bottom; (2,1) right; (1,1), (0,1) top; (0,0) left: six pairs.
        Assert.Equal(12, pieces.Count(p => ReferenceEquals(p.Mesh, edge.CornerMeshCache)));
        Assert.Equal(1, edge.GetComponent<MeshRenderer>()!.MaterialCount);
        Assert.Same(edge.MatGridFadeCache, edge.GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void Edge_pieces_lie_on_the_sides_they_are_named_for()
    {
        using var host = HeadlessHost.CreateTemp();
        var edge = Build();
        edge.DrawEdges(0, 0);
        // Each copy's bright side runs between two corners of the cell; its midpoint faces the side's direction.
        var faces = new List<float>();
        foreach (var p in edge.CombineInstances)
        {
            // Two neighbouring corners of a hexagon of radius 1, in the piece's own space. The
            // piece's transform has to halve them, because a cell's corners lie 0.5 from its
            // centre, and cell (0, 0) sits at the origin.
            var a = Vector3.Transform(new Vector3(-0.5f, 0, 0.8660254f), p.Transform);
            var b = Vector3.Transform(new Vector3(-1f, 0, 0), p.Transform);
            Assert.Equal(0.5f, a.Length(), 3);
            Assert.Equal(0.5f, b.Length(), 3);
            var mid = (a + b) / 2;
            // Atan2 gives -180 to 180 degrees, and adding 360 before the remainder moves that into
            // 0 to 360. A side facing -150 degrees is thus listed as 210.
            faces.Add((MathF.Atan2(mid.Z, mid.X) * 180f / MathF.PI + 360f) % 360f);
        }
        // Order of AddTriangle: LeftUp, LeftDown, Up, Down, RightUp, RightDown.
        Assert.Equal(new[] { 150f, 210f, 90f, 270f, 30f, 330f }, faces.Select(f => MathF.Round(f)).ToArray());
    }

    [Fact]
    public void Corner_pieces_land_on_corners_of_the_outline()
    {
        using var host = HeadlessHost.CreateTemp();
        var edge = Build();
        edge.DrawEdges(2, 1);
        // The centres of the six cells of the block, against which corner positions are measured.
        var cells = from x in Enumerable.Range(0, 3) from y in Enumerable.Range(0, 2) select HexGrid.CellCentre(x, y);
        foreach (var p in edge.CombineInstances.Where(p => ReferenceEquals(p.Mesh, edge.CornerMeshCache)))
        {
            // The same local point as in the edge test, carried to where this copy of the corner
            // piece was placed.
            var corner = Vector3.Transform(new Vector3(-0.5f, 0, 0.8660254f), p.Transform);
            // An outline corner is a corner of some block cell (0.5 from its centre)...
            Assert.Contains(cells, c => MathF.Abs(Vector3.Distance(c, corner) - 0.5f) < 1e-3f);
            // ...and not one shared by three block cells (inside the block).
            Assert.True(cells.Count(c => MathF.Abs(Vector3.Distance(c, corner) - 0.5f) < 1e-3f) < 3);
        }
    }

    [Fact]
    public void Drawing_again_replaces_the_outline_and_the_mesh_is_merged()
    {
        using var host = HeadlessHost.CreateTemp();
        var edge = Build();
        // The larger block comes first, so that any pieces left over from it would push the counts
        // below above six.
        edge.DrawEdges(3, 3);
        edge.DrawEdges(0, 0);
        var mesh = edge.OutlineMesh!;
        var piece = edge.BorderMeshCache!;
        Assert.Equal(6 * piece.VertexCount, mesh.VertexCount);
        Assert.Equal(1, mesh.SubMeshCount);
        Assert.Equal(6 * piece.GetIndexCount(0), mesh.GetIndexCount(0));
    }

    /// <summary>
    /// Both values must be above zero, so a block one cell thick is not drawn from the scene size.
    /// In the last row, 18 edges and 6 pairs of corners make 30 pieces.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(1, 2, 30)] // the 2x3 block: 18 edges and 6 corner pairs
    public void The_size_set_in_the_scene_is_drawn_at_start_only_when_both_are_positive(int x, int y, int pieces)
    {
        using var host = HeadlessHost.CreateTemp();
        var edge = Build(x, y);
        // The first frame runs the component's start, which is where the scene size is used.
        host.Step(0.033f);
        Assert.Equal(pieces, edge.PieceCount);
    }

    [Fact]
    public void A_missing_piece_leaves_it_out_of_the_mesh()
    {
        using var host = HeadlessHost.CreateTemp();
        var go = new GameObject("edge");
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var edge = go.AddComponent<EffectHexGridEdge>();
        edge.BorderMeshCache = HexGridPieces.BuildEdgeMesh();
        // With no corner mesh the 12 corner copies are skipped, and the 18 border copies are still
        // merged without an exception.
        edge.CornerMeshCache = null;
        edge.DrawEdges(2, 1);
        Assert.Equal(18 * edge.BorderMeshCache.VertexCount, edge.OutlineMesh!.VertexCount);
    }
}

/*
 * Checks the arithmetic of a square map with coordinates from 1 to 500, split into 25 areas of 100
 * by 100. Packing a coordinate pair into one id comes first, because later tests build their
 * inputs with it. The area lookup and the diagonal view test follow, then the two list methods
 * that combine both. The last tests cover the mapping to scene positions and back, and squared
 * distances to lines.
 */
using System.Numerics;

namespace Shell.Tests.WorldMap;

public class WorldPositionCulTests
{
    [Fact]
    public void Ids_pack_and_unpack()
    {
        // An id is 1000000 + x * 1000 + y, so (12, 34) packs to 1012034. Three digits for y hold
        // the largest coordinate, 500, without carrying into x.
        int id = WorldPositionCul.XY_to_CastleId(12, 34);
        Assert.Equal(1000000 + 12 * 1000 + 34, id);
        Assert.Equal(new Vector2(12, 34), WorldPositionCul.PlanetId_to_WorldPosV2(id));
        Assert.Equal("[12,34]", WorldPositionCul.PlanetId_to_WorldPos_String(id));
        // Fractions are cut off, not rounded: rounding (500.9, 1.99) would give (501, 2), which is
        // off the map.
        Assert.Equal(WorldPositionCul.XY_to_CastleId(500, 1), WorldPositionCul.WorldPosToPlanetId(new Vector2(500.9f, 1.99f)));
        Assert.Equal(new Vector2(500, 500), WorldPositionCul.PlanetId_to_WorldPosV2(WorldPositionCul.XY_to_CastleId(500, 500)));
    }

    /// <summary>
    /// The index is column * 5 + row, both counted from 0: (250.5, 150.2) is column 2, row 1, so
    /// 11. A fraction past 100 does not open the next column; 101 is the first x of area 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(100, 100, 0)]
    [InlineData(101, 1, 5)]
    [InlineData(1, 101, 1)]
    [InlineData(500, 500, 24)]
    [InlineData(250.5f, 150.2f, 11)]
    [InlineData(100.5f, 1, 0)]
    public void Area_index_of_coordinates_positions_and_ids(float x, float y, int expected)
    {
        Assert.Equal(expected, WorldPositionCul.GetAreaIndex(x, y));
        Assert.Equal(expected, WorldPositionCul.GetAreaIndex(new Vector2(x, y)));
        // Ids hold whole coordinates, so rows with fractions cannot go through the id overload.
        if (x == MathF.Floor(x) && y == MathF.Floor(y))
            Assert.Equal(expected, WorldPositionCul.GetAreaIndex(WorldPositionCul.XY_to_CastleId((int)x, (int)y)));
    }

    /// <summary>
    /// The index is taken apart again: 7 is column 1, row 2, hence x 101 to 200 and y 201 to 300,
    /// both ends included.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100, 1, 100)]
    [InlineData(7, 101, 200, 201, 300)]
    [InlineData(24, 401, 500, 401, 500)]
    [InlineData(4, 1, 100, 401, 500)]
    public void Area_bounds(int area, int minX, int maxX, int minY, int maxY)
    {
        var e = WorldPositionCul.GetAreaEdge(area);
        Assert.Equal((minX, maxX, minY, maxY), (e.minX, e.maxX, e.minY, e.maxY));
        var filled = new WorldAreaEdge();
        filled.GetAreaEdge(area);
        Assert.Equal(e, filled);
    }

    [Fact]
    public void Every_coordinate_lies_inside_the_bounds_of_its_area()
    {
        // Steps of 7 and 11 share no factor with the area size of 100, so the samples fall at
        // shifting offsets within the areas.
        for (int x = 1; x <= 500; x += 7)
            for (int y = 1; y <= 500; y += 11)
            {
                var e = WorldPositionCul.GetAreaEdge(WorldPositionCul.GetAreaIndex(x, y));
                Assert.InRange(x, e.minX, e.maxX);
                Assert.InRange(y, e.minY, e.maxY);
            }
    }

    [Theory]
    [InlineData(0f, 250f, false)]
    [InlineData(501f, 250f, false)]
    [InlineData(250f, 0f, false)]
    [InlineData(250f, 501f, false)]
    [InlineData(0.5f, 250f, true)]
    [InlineData(500f, 250f, true)]
    public void View_test_rejects_positions_off_the_map_whatever_the_ranges(float x, float y, bool expected)
    {
        // Ranges of 10000 let the whole map pass the diagonal limits, so only the map's edge can
        // reject here.
        Assert.Equal(expected, WorldPositionCul.CheckPosInRange(new Vector2(x, y), new Vector2(250, 250), 0, 10000f, 10000f));
    }

    [Theory]
    // centre (250, 250), L = 3, S = 2: |dx + dy| <= 4 and |dy - dx| <= 6
    [InlineData(252f, 252f, true)]       // dx + dy = 4: on the border
    [InlineData(252.5f, 252f, false)]    // 4.5
    [InlineData(247f, 253f, true)]       // dy - dx = 6: on the border
    [InlineData(246.9f, 253f, false)]
    [InlineData(250f, 250f, true)]
    [InlineData(248f, 248f, true)]       // dx + dy = -4
    [InlineData(253f, 247f, true)]       // dy - dx = -6
    [InlineData(253.5f, 247f, false)]
    public void View_test_is_a_rectangle_along_the_diagonals_with_inclusive_borders(float x, float y, bool expected)
    {
        // The argument before the ranges is 99 in one call and 0 in the other, yet both must give
        // the same answer.
        Assert.Equal(expected, WorldPositionCul.CheckPosInRange(new Vector2(x, y), new Vector2(250, 250), 99, 3f, 2f));
        Assert.Equal(expected, WorldPositionCul.CheckPosInRange(x, y, 250f, 250f, 0, 3f, 2f));
    }

    [Fact]
    public void Visible_area_is_clipped_to_the_centre_area_and_ordered_x_then_y()
    {
        // The leftover 42 shows that the method empties the caller's list before filling it.
        var list = new List<int> { 42 };
        WorldPositionCul.WorldGetVisibleArea(new Vector2(100, 100), 1000f, 1000f, 50, list);
        // A reach of 50 around (100, 100) spans 50 to 150, but area 0 ends at 100, so 51 values
        // remain on each axis.
        Assert.Equal(51 * 51, list.Count);
        Assert.All(list, id =>
        {
            var p = WorldPositionCul.PlanetId_to_WorldPosV2(id);
            Assert.InRange(p.X, 50, 100);
            Assert.InRange(p.Y, 50, 100);
        });
        Assert.Equal(list.OrderBy(i => i), list);  // ids grow with x, then y
        Assert.DoesNotContain(42, list);
    }

    [Fact]
    public void Visible_area_applies_the_view_test_against_the_fractional_centre()
    {
        var centre = new Vector2(250.5f, 250.5f);
        var list = new List<int>();
        WorldPositionCul.WorldGetVisibleArea(centre, 2f, 1f, 10, list);
        var expected = new List<int>();
        // Brute force gives the reference in the same order. The ranges allow |dx + dy| up to 2
        // and |dy - dx| up to 4, hence |dx| and |dy| up to 3, so the view decides and not the
        // reach of 10.
        for (int x = 240; x <= 260; x++)
            for (int y = 240; y <= 260; y++)
                if (WorldPositionCul.CheckPosInRange(new Vector2(x, y), centre, 0, 2f, 1f))
                    expected.Add(WorldPositionCul.XY_to_CastleId(x, y));
        Assert.Equal(expected, list);
        Assert.NotEmpty(list);
        Assert.True(list.Count < 21 * 21);
    }

    [Fact]
    public void Out_of_view_ids_are_those_outside_the_area_or_the_view()
    {
        var centre = new Vector2(150, 150);
        var ids = new List<int>
        {
            WorldPositionCul.XY_to_CastleId(150, 150),   // in view
            WorldPositionCul.XY_to_CastleId(201, 150),   // next area
            WorldPositionCul.XY_to_CastleId(180, 180),   // same area, out of view
            WorldPositionCul.XY_to_CastleId(151, 149),   // in view
        };
        var keys = new List<int> { 7 };
        // The result keeps the input order. (180, 180) shares the area 101 to 200 but has dx + dy
        // = 60 against a limit of 10.
        WorldPositionCul.CheckListPosInRange(ids, centre, 0, 5f, 5f, keys);
        Assert.Equal(new[] { ids[1], ids[2] }, keys);

        // The list still holds two ids from the call above, so an empty input has to clear it too.
        WorldPositionCul.CheckListPosInRange(new List<int>(), centre, 0, 5f, 5f, keys);
        Assert.Empty(keys);
    }

    [Fact]
    public void Scene_mapping_round_trips()
    {
        var anchor = new Vector2(250, 250);
        var world = new Vector2(260, 245);
        var scene = WorldPositionCul.WorldPosToScenePos(world, 2f, 1.5f, anchor);
        // The offset (10, -5) becomes its sum 5 times 2 and its difference -15 times 1.5, so (10,
        // -22.5). The way back halves: dx = (5 + 15) / 2 and dy = (5 - 15) / 2.
        Assert.Equal(new Vector2((10 - 5) * 2f, (-5 - 10) * 1.5f), scene);
        var back = WorldPositionCul.ScenePosToWorldPos(scene, 2f, 1.5f, anchor);
        Assert.True(Vector2.Distance(world, back) < 1e-4f);
        Assert.Equal(back - anchor, WorldPositionCul.mathToMap_delta(scene, 2f, 1.5f));
    }

    [Fact]
    public void Base_scene_mapping_round_trips_with_unit_size()
    {
        var centre = new Vector2(100, 100);
        var world = new Vector2(103, 98);
        var local = WorldPositionCul.WorldPosToScenePosBase(world, centre, 0.5f, 2f, 1.5f);
        // The offset (3, -2) gives the sum 1 and the difference -5, here scaled by the unit size
        // 0.5 as well: (1, -3.75).
        Assert.Equal(new Vector2(0.5f * 2f * 1f, -5f * 0.5f * 1.5f), local);
        var back = WorldPositionCul.LocalPosToWorldPos_Base(local, centre, 0.5f, 2f, 1.5f);
        Assert.True(Vector2.Distance(world, back) < 1e-4f);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f, 10f, 0f, 25f)]     // 5 above the x axis
    [InlineData(3f, 4f, 1f, 1f, 1f, 1f, 13f)]      // a degenerate line: squared distance to its point
    [InlineData(2f, 2f, 0f, 0f, 1f, 1f, 0f)]       // on the line
    [InlineData(20f, 3f, 0f, 0f, 1f, 0f, 9f)]      // beyond the segment's end: the line is infinite
    public void Squared_distance_to_a_line(float px, float py, float ax, float ay, float bx, float by, float expected)
    {
        Assert.Equal(expected, WorldPositionCul.DisPoint2Line_2(new Vector2(px, py), new Vector2(ax, ay), new Vector2(bx, by)), 3);
    }

    [Fact]
    public void Distances_to_a_list_of_lines()
    {
        var starts = new List<int> { WorldPositionCul.XY_to_CastleId(10, 10), WorldPositionCul.XY_to_CastleId(1, 1) };
        var ends = new List<int> { WorldPositionCul.XY_to_CastleId(20, 10), WorldPositionCul.XY_to_CastleId(1, 1) };
        var ranges = new List<float> { -1f };
        // Lines are paired by index, and the old -1 must go. The first runs along y = 10, 3 below
        // the point, so 9; the second has both ends at (1, 1), so 196 + 144 = 340.
        WorldPositionCul.CheckPosList_DisPoint2Line_2(starts, ends, new Vector2(15, 13), ranges);
        Assert.Equal(2, ranges.Count);
        Assert.Equal(9f, ranges[0], 3);
        Assert.Equal(14f * 14f + 12f * 12f, ranges[1], 2);

        Assert.Throws<ArgumentException>(() =>
            WorldPositionCul.CheckPosList_DisPoint2Line_2(starts, new List<int>(), Vector2.Zero, ranges));
    }
}

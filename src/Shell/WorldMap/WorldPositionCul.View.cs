namespace Shell.WorldMap;

// Which positions are in the camera's view. The view is a screen-aligned rectangle of half-width
// 2·shortRange and half-height 2·longRange in world-diagonal units, so a diamond on the grid.
public static partial class WorldPositionCul
{
    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    /// <summary>Whether the position is on the map and inside the view around <paramref name="WorldPosFloat"/>.</summary>
    /// <param name="ExtraRange">Kept for callers; it has no effect.</param>
    public static bool CheckPosInRange(Vector2 pos, Vector2 WorldPosFloat, int ExtraRange, float longRange, float shortRange) =>
        CheckPosInRange(pos.X, pos.Y, WorldPosFloat.X, WorldPosFloat.Y, ExtraRange, longRange, shortRange);
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    /// <summary>The view test on separate coordinates.</summary>
    public static bool CheckPosInRange(float posX, float posY, float worldX, float worldY, int ExtraRange, float longRange, float shortRange)
    #pragma warning restore IDE1006
    {
        if (!(posX > 0f && posX < WorldPosMax + 1 && posY > 0f && posY < WorldPosMax + 1)) return false;
        float dx = posX - worldX, dy = posY - worldY;
        float across = dx + dy, along = dy - dx;
        return across >= -2f * shortRange && across <= 2f * shortRange
            && along >= -2f * longRange && along <= 2f * longRange;
    }

    /// <summary>
    /// Fills <paramref name="updateList"/> with the ids in view within <paramref name="see_radius"/> of
    /// <paramref name="pos"/>, limited to the area that holds <paramref name="pos"/>; x outer, y inner, ascending.
    /// </summary>
    public static void WorldGetVisibleArea(Vector2 pos, float longRange, float shortRange, int see_radius, List<int> updateList)
    {
        var edge = GetAreaEdge(GetAreaIndex(pos));
        int px = (int)pos.X, py = (int)pos.Y;
        int fromX = Math.Max(edge.minX, px - see_radius), toX = Math.Min(edge.maxX, px + see_radius);
        int fromY = Math.Max(edge.minY, py - see_radius), toY = Math.Min(edge.maxY, py + see_radius);
        updateList.Clear();
        for (int x = fromX; x <= toX; x++)
            for (int y = fromY; y <= toY; y++)
                if (CheckPosInRange(x, y, pos.X, pos.Y, 0, longRange, shortRange)) updateList.Add(XY_to_CastleId(x, y));
    }

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    /// <summary>Fills <paramref name="keyList"/> with the ids of <paramref name="posList"/> that are outside the view or its area.</summary>
    /// <param name="extraRange">Kept for callers; it has no effect.</param>
    public static void CheckListPosInRange(List<int> posList, Vector2 WorldPos, int extraRange, float longRange, float shortRange, List<int> keyList)
    #pragma warning restore IDE1006
    {
        keyList.Clear();
        var edge = GetAreaEdge(GetAreaIndex(WorldPos));
        foreach (int id in posList)
        {
            DecodeId(id, out int x, out int y);
            bool outsideArea = x < edge.minX || x > edge.maxX || y < edge.minY || y > edge.maxY;
            if (outsideArea || !CheckPosInRange(x, y, WorldPos.X, WorldPos.Y, extraRange, longRange, shortRange)) keyList.Add(id);
        }
    }

    /// <summary>The squared distance from <paramref name="point"/> to the infinite line through the two points.</summary>
    /// <remarks>Computed as a difference of squares, so it may come out slightly negative on the line.</remarks>
    public static float DisPoint2Line_2(Vector2 point, Vector2 dpv1, Vector2 dpv2)
    {
        Vector2 u = dpv2 - dpv1, w = point - dpv1;
        float uu = u.LengthSquared();
        Vector2 projection = uu < float.Epsilon ? Vector2.Zero : u * (Vector2.Dot(w, u) / uu);
        return w.LengthSquared() - projection.LengthSquared();
    }

    /// <summary>Fills <paramref name="rangeList"/> with the squared distance from the point to each line start[i]–end[i].</summary>
    /// <exception cref="ArgumentException">The two id lists differ in length.</exception>
    public static void CheckPosList_DisPoint2Line_2(List<int> posListstart, List<int> posListsend, Vector2 point, List<float> rangeList)
    {
        if (posListstart.Count != posListsend.Count)
            throw new ArgumentException("the start and end lists must have the same length", nameof(posListsend));
        rangeList.Clear();
        for (int i = 0; i < posListstart.Count; i++)
            rangeList.Add(DisPoint2Line_2(point, PlanetId_to_WorldPosV2(posListstart[i]), PlanetId_to_WorldPosV2(posListsend[i])));
    }
}

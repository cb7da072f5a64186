using System.Globalization;

namespace Shell.WorldMap;

/// <summary>
/// Position ids, areas and the scene mapping of the 500 × 500 world map, drawn as an isometric
/// diamond. A position id packs integer coordinates as 1000000 + x · 1000 + y.
/// </summary>
public static partial class WorldPositionCul
{
    /// <summary>The largest coordinate on either axis; coordinates run from 1 to 500.</summary>
    public const int WorldPosMax = 500;

    internal const int AreaSize = 100;
    internal const int AreasPerRow = 5;
    private const int IdBase = 1000000;

    public static int XY_to_CastleId(int x, int y) => y + x * 1000 + IdBase;

    /// <summary>The id of a world position, its coordinates truncated toward zero.</summary>
    public static int WorldPosToPlanetId(Vector2 pos) => XY_to_CastleId((int)pos.X, (int)pos.Y);

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    public static Vector2 PlanetId_to_WorldPosV2(int Cid)
    #pragma warning restore IDE1006
    {
        DecodeId(Cid, out int x, out int y);
        return new Vector2(x, y);
    }

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    /// <summary>"[x,y]" of a position id.</summary>
    public static string PlanetId_to_WorldPos_String(int Cid)
    #pragma warning restore IDE1006
    {
        DecodeId(Cid, out int x, out int y);
        return "[" + ((float)x).ToString(CultureInfo.InvariantCulture) + "," + ((float)y).ToString(CultureInfo.InvariantCulture) + "]";
    }

    public static int GetAreaIndex(Vector2 worldPos) => GetAreaIndex(worldPos.X, worldPos.Y);

    /// <summary>0..24 for coordinates 1..500: 5 · ⌊(x − 1) / 100⌋ + ⌊(y − 1) / 100⌋.</summary>
    public static int GetAreaIndex(float posx, float posy) =>
        AreasPerRow * (int)MathF.Floor((posx - 1f) / AreaSize) + (int)MathF.Floor((posy - 1f) / AreaSize);

    /// <summary>The area of a position id.</summary>
    public static int GetAreaIndex(int pos)
    {
        DecodeId(pos, out int x, out int y);
        return GetAreaIndex(x, y);
    }

    public static WorldAreaEdge GetAreaEdge(int areaIndex)
    {
        var edge = new WorldAreaEdge();
        edge.GetAreaEdge(areaIndex);
        return edge;
    }

    internal static void DecodeId(int id, out int x, out int y)
    {
        x = id / 1000 - id / IdBase * 1000;
        y = id % 1000;
    }
}

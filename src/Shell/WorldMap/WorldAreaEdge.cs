namespace Shell.WorldMap;

/// <summary>The inclusive bounds of one 100 × 100 area of the world map.</summary>
public struct WorldAreaEdge
{
    #pragma warning disable IDE1006 // names the game module uses
    public int maxX;
    public int minX;
    public int maxY;
    public int minY;
    #pragma warning restore IDE1006

    /// <summary>Fills the bounds of area <paramref name="areaIndex"/> (x picks the group of five, y the place in it).</summary>
    public void GetAreaEdge(int areaIndex)
    {
        int q = areaIndex / WorldPositionCul.AreasPerRow;
        int r = areaIndex % WorldPositionCul.AreasPerRow;
        minX = WorldPositionCul.AreaSize * q + 1;
        maxX = WorldPositionCul.AreaSize * q + WorldPositionCul.AreaSize;
        minY = WorldPositionCul.AreaSize * r + 1;
        maxY = WorldPositionCul.AreaSize * r + WorldPositionCul.AreaSize;
    }

    public override readonly string ToString() => $"x {minX}..{maxX}, y {minY}..{maxY}";
}

using Engine;
using Shell.WorldMap;
using Shell.Effects;

namespace SampleMap;

/// <summary>Owners of the hex cells: each capital claims the cells nearer to it than to any other capital, up to a reach.</summary>
internal static class MapTerritories
{
    /// <summary>Hex distance between cells (row, column axes; neighbours differ by (±1, 0), (0, ±1), (±1, ∓1)).</summary>
    public static int Distance(int x1, int y1, int x2, int y2)
    {
        int dx = x2 - x1, dy = y2 - y1;
        return (Math.Abs(dx) + Math.Abs(dy) + Math.Abs(dx + dy)) / 2;
    }

    /// <summary>Gives the map's cells to the capitals (owner i + 1 for capital i) within reach of them.</summary>
    public static void Claim(HexTerritoryMesh map, IReadOnlyList<(int X, int Y)> capitals, int reach)
    {
        for (int x = 0; x < map.Width; x++)
        for (int y = 0; y < map.Height; y++)
        {
            int best = 0, bestDistance = int.MaxValue;
            for (int i = 0; i < capitals.Count; i++)
            {
                int d = Distance(x, y, capitals[i].X, capitals[i].Y);
                if (d < bestDistance) { bestDistance = d; best = i + 1; }
            }
            map.SetOwner(x, y, bestDistance <= reach ? best : 0);
        }
    }
}

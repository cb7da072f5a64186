using SampleMap;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.WorldMap;

namespace Game.Tests;

/// <summary>Builds the world-map page headless at a window's size and says where its borders and routes land on screen.</summary>
internal static class WorldMapPage
{
    /// <summary>Screen points (pixels, origin top-left like an image) of border lines, with the owner drawn there.</summary>
    public static List<(int X, int Y, int Owner)> BorderPoints(WorldMapScene.Page page, int width, int height)
    {
        var map = page.Territory.Map!;
        var data = map.Data;
        var points = new List<(int, int, int)>();
        var model = page.Territory.Transform.LocalToWorldMatrix;
        for (int i = 0; i + 11 < data.Indices.Count; i += 12)
        {
            if (data.Indices[i] == data.Indices[i + 1]) continue; // a free slot
            int first = data.Indices[i] / 6 * 6;
            // The bright line runs along vertices 0..3 of a piece: take a point inside it.
            var p = Vector3.Transform((data.Positions[first] + data.Positions[first + 1] + data.Positions[first + 2] + data.Positions[first + 3]) / 4f, model);
            var s = page.Camera.WorldToScreenPoint(p);
            if (s.Z <= 0 || s.X < 10 || s.X > width - 10 || s.Y < 10 || s.Y > height - 160) continue;
            var c = data.Colors[first];
            int owner = Array.FindIndex(MapArt.OwnerColors, o => o.ToColor32().R == c.R && o.ToColor32().G == c.G && o.ToColor32().B == c.B);
            points.Add(((int)s.X, height - 1 - (int)s.Y, owner));
        }
        return points;
    }

    /// <summary>Screen points (image coordinates) along the fleet routes, away from their arrows' ends.</summary>
    public static List<(int X, int Y)> RoutePoints(WorldMapScene.Page page, int width, int height)
    {
        var points = new List<(int, int)>();
        foreach (var line in page.Fleets.Lines)
        {
            var root = line._Root!;
            var end = new Vector3(line._endPos.X, 0, line._endPos.Y);
            for (float t = 0.1f; t < 0.9f; t += 0.05f)
            {
                var s = page.Camera.WorldToScreenPoint(root.Position + end * t);
                if (s.Z <= 0 || s.X < 10 || s.X > width - 10 || s.Y < 10 || s.Y > height - 160) continue;
                points.Add(((int)s.X, height - 1 - (int)s.Y));
            }
        }
        return points;
    }
}

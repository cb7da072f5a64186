using Engine;
using Shell.WorldMap;
using System.Numerics;

namespace SampleMap;

/// <summary>
/// Where things of the world-map page lie. One world position is one hex cell: position (x, y)
/// of the first area (1..100) is cell (x − 1, y − 1), whose centre is the position's scene point
/// on the ground plane (scene x, scene z) under the diamond mapping with a = 0.75, b = √3 / 4.
/// </summary>
internal static class MapLayout
{
    public const float A = 0.75f;
    public const float B = 0.4330127f;
    public static readonly Vector2 Anchor = new(1, 1);
    public const int MapCells = 100;

    public static Vector3 ScenePoint(Vector2 world)
    {
        var s = WorldPositionCul.WorldPosToScenePos(world, A, B, Anchor);
        return new Vector3(s.X, 0f, s.Y);
    }

    public static Vector3 ScenePoint(int positionId) => ScenePoint(WorldPositionCul.PlanetId_to_WorldPosV2(positionId));

    public static Vector2 WorldPoint(Vector3 scene) => WorldPositionCul.ScenePosToWorldPos(new Vector2(scene.X, scene.Z), A, B, Anchor);

    /// <summary>The ground point (y = 0) in the middle of the camera's view.</summary>
    public static Vector3 ViewCentre(Transform camera)
    {
        var p = camera.Position;
        var f = camera.Forward;
        if (f.Y > -1e-4f) return new Vector3(p.X, 0f, p.Z);
        float t = -p.Y / f.Y;
        return p + f * t;
    }
}

namespace Shell.WorldMap;

// World <-> scene mapping. The two world axes run along the screen's diagonals: a is the scene
// scale along the horizontal diagonal, b along the vertical one.
public static partial class WorldPositionCul
{
    public static Vector2 WorldPosToScenePos(Vector2 itemPos, float a, float b, Vector2 anchor)
    {
        Vector2 d = itemPos - anchor;
        return new Vector2((d.X + d.Y) * a, (d.Y - d.X) * b);
    }

    public static Vector2 ScenePosToWorldPos(Vector2 scenePos, float a, float b, Vector2 anchor) =>
        anchor + mathToMap_delta(scenePos, a, b);

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>A scene displacement as a world displacement.</summary>
    public static Vector2 mathToMap_delta(Vector2 d, float a, float b)
    #pragma warning restore IDE1006
    {
        float u = d.X / a, v = d.Y / b;
        return new Vector2((u - v) / 2f, (u + v) / 2f);
    }

    public static Vector2 WorldPosToScenePosBase(Vector2 itemPos, Vector2 center, float unitSize, float a, float b)
    {
        Vector2 d = itemPos - center;
        return new Vector2(unitSize * a * (d.X + d.Y), (d.Y - d.X) * unitSize * b);
    }

    public static Vector2 LocalPosToWorldPos_Base(Vector2 localPos, Vector2 centerPos, float unitSize, float a, float b)
    {
        float lx = localPos.X / (unitSize * a), ly = localPos.Y / (unitSize * b);
        return centerPos + new Vector2((lx - ly) / 2f, (lx + ly) / 2f);
    }
}

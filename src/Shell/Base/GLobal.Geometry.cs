namespace Shell.Base;

public static partial class GLobal
{
    /// <summary>World coordinates of a castle id (1000000 + x · 1000 + y).</summary>
    public static Vector2 GetCoordByCastleId(int castleId)
    {
        int c = castleId % 1000000;
        return new Vector2(c / 1000, c % 1000);
    }

    public static bool IsShip(int id) => id > 10000000;

    /// <summary>The parts of <paramref name="str"/> between marks, empty parts kept; empty for an empty text.</summary>
    public static List<string> ParseWithMark(string? str, char mark)
    {
        if (string.IsNullOrEmpty(str)) return new List<string>();
        return new List<string>(str.Split(mark));
    }

    /// <summary>Split at <paramref name="mark1"/>, then each part at <paramref name="mark2"/>.</summary>
    public static List<List<string>> ParseWithMarks(string? str, char mark1, char mark2)
    {
        var result = new List<List<string>>();
        foreach (var part in ParseWithMark(str, mark1)) result.Add(new List<string>(part.Split(mark2)));
        return result;
    }

    /// <summary>The uniform Catmull-Rom segment from <paramref name="p2"/> (t = 0) to <paramref name="p3"/> (t = 1).</summary>
    public static Vector3 CatmullRom(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p2 + (p3 - p1) * t + (2f * p1 - 5f * p2 + 4f * p3 - p4) * t2 + (3f * p2 - p1 - 3f * p3 + p4) * t3);
    }

    public static Vector3 Bezier2(Vector3 startPos, Vector3 controlPos, Vector3 endPos, float t)
    {
        float u = 1f - t;
        return u * u * startPos + 2f * t * u * controlPos + t * t * endPos;
    }

    /// <summary><paramref name="pointCount"/> points at t = i / n for i = 1 … n: the start is left out, the end included.</summary>
    public static List<Vector3> Bezier2Path(Vector3 startPos, Vector3 controlPos, Vector3 endPos, int pointCount)
    {
        var path = new List<Vector3>(Math.Max(pointCount, 0));
        for (int i = 1; i <= pointCount; i++) path.Add(Bezier2(startPos, controlPos, endPos, i / (float)pointCount));
        return path;
    }

    public static Vector3 Bezier3(Vector3 startPos, Vector3 controlPos1, Vector3 controlPos2, Vector3 endPos, float t)
    {
        float u = 1f - t;
        return u * u * u * startPos + 3f * t * u * u * controlPos1 + 3f * t * t * u * controlPos2 + t * t * t * endPos;
    }

    /// <summary>The squared time to cover <paramref name="distance"/> from rest at constant acceleration.</summary>
    public static float GetMoveTimeSqr(float distance, float acc) => 2f * distance / acc;
}

namespace Shell.WorldMap;

/// <summary>
/// The path rules both fleet lines share: how many markers a path holds, its horizontal
/// direction, and when a marker has run past the end. Paths start at (0, 0) of the line's
/// horizontal plane (marker x = local x, marker y = local z).
/// </summary>
public static class FleetPath
{
    /// <summary>⌊|start − end| / spacing⌋ over the full 3-D distance; 0 when the quotient is not finite.</summary>
    public static int MarkerCount(Vector3 pstart, Vector3 pend, float dis)
    {
        float q = Vector3.Distance(pstart, pend) / dis;
        if (float.IsNaN(q) || float.IsInfinity(q) || q < 1f) return 0;
        return (int)MathF.Floor(q);
    }

    /// <summary>The horizontal displacement from start to end.</summary>
    public static Vector2 Delta(Vector3 pstart, Vector3 pend) => new(pend.X - pstart.X, pend.Z - pstart.Z);

    /// <summary>The unit vector of d, or zero when its length is 1e-5 or less.</summary>
    public static Vector2 Unit(Vector2 d)
    {
        float len = d.Length();
        return len > 1e-5f ? d / len : Vector2.Zero;
    }

    /// <summary>Whether pos lies beyond end on either axis, measured from start.</summary>
    public static bool HasPassedEnd(Vector2 pos, Vector2 start, Vector2 end) =>
        MathF.Abs(pos.X - start.X) > MathF.Abs(start.X - end.X) || MathF.Abs(pos.Y - start.Y) > MathF.Abs(start.Y - end.Y);
}

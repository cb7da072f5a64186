using System.Numerics;

namespace Shell.Effects;

/// <summary>
/// Geometry of the hex map: cells of outer radius 0.5 with a corner along local +x, addressed by
/// row x and column y. Sides are named by where they face (<see cref="EffectHexGridEdge.HexDir"/>).
/// </summary>
public static class HexGrid
{
    public const float OuterRadius = 0.5f;
    public const float InnerRadius = 0.4330127f;

    /// <summary>The six side flags in a fixed order (the order of <see cref="SideIndex"/>).</summary>
    public static readonly int[] Sides =
    {
        EffectHexGridEdge.HexDir.LeftUp, EffectHexGridEdge.HexDir.LeftDown, EffectHexGridEdge.HexDir.Up,
        EffectHexGridEdge.HexDir.Down, EffectHexGridEdge.HexDir.RightUp, EffectHexGridEdge.HexDir.RightDown,
    };

    /// <summary>Cell offsets of the neighbour behind each side, in the order of <see cref="Sides"/>.</summary>
    private static readonly (int X, int Y)[] NeighbourOffsets = { (-1, 0), (0, -1), (-1, 1), (1, -1), (0, 1), (1, 0) };

    /// <summary>Turns (degrees about the vertical axis) that bring the edge piece onto each side, in the order of <see cref="Sides"/>.</summary>
    private static readonly float[] SideTurns = { 0f, -60f, -300f, -120f, -240f, -180f };

    /// <summary>Centre of a cell in the grid's local space (y = 0).</summary>
    public static Vector3 CellCentre(int x, int y) => new(x * 1.5f * 0.5f + y * 1.5f * 0.5f, 0f, InnerRadius * (y - x));

    /// <summary>Index 0..5 of a single side flag in <see cref="Sides"/>.</summary>
    public static int SideIndex(int flag) => Array.IndexOf(Sides, flag);

    public static (int X, int Y) Neighbour(int x, int y, int sideIndex)
    {
        var o = NeighbourOffsets[sideIndex];
        return (x + o.X, y + o.Y);
    }

    public static float SideTurn(int sideIndex) => SideTurns[sideIndex];

    /// <summary>Placement of a piece copy: move to bias, turn by degrees about the vertical axis, scale 0.5.</summary>
    public static Matrix4x4 PiecePlacement(Vector3 bias, float turnDegrees) =>
        Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0f, turnDegrees, 0f)) * Matrix4x4.CreateTranslation(bias);
}

namespace Shell.Effects;

public sealed partial class EffectHexGridEdge
{
    /// <summary>One flag per side of a cell, named by where the side faces.</summary>
    public static class HexDir
    {
        /// <summary>Faces 150° (from +x towards +z).</summary>
        public const int LeftUp = 1;
        /// <summary>Faces 210°.</summary>
        public const int LeftDown = 2;
        /// <summary>Faces 90°.</summary>
        public const int Up = 4;
        /// <summary>Faces 270°.</summary>
        public const int Down = 8;
        /// <summary>Faces 30°.</summary>
        public const int RightUp = 16;
        /// <summary>Faces 330°.</summary>
        public const int RightDown = 32;
        public const int All = 63;
    }

    /// <summary>A ring cell (row x, column y) and the sides of it that get an edge piece.</summary>
#pragma warning disable IDE1006 // names the game module uses
    public sealed record GridEdgeInfo(int coord_x, int coord_y)
    {
        public int dir;
#pragma warning restore IDE1006

        public GridEdgeInfo(int x, int y, int sides) : this(x, y) => dir = sides;
    }
}

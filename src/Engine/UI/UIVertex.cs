using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position in the element's local space, colour and two texture coordinate sets.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector3 Normal;

    public static UIVertex Simple => new() { Color = new Color32(255, 255, 255, 255), Normal = -Vector3.UnitZ };
}

/// <summary>Where text or content sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public enum HorizontalWrapMode { Wrap, Overflow }

public enum VerticalWrapMode { Truncate, Overflow }

public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

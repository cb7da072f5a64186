using System.Numerics;

namespace Engine.Text;

/// <summary>Where one character of the laid-out text sits.</summary>
public struct UICharInfo
{
    /// <summary>Pen position before the character: x of its left edge, y of its line's top (local space).</summary>
    public Vector2 CursorPos;
    /// <summary>Horizontal advance of the character (0 for tags and line breaks).</summary>
    public float CharWidth;
}

/// <summary>One line of the laid-out text.</summary>
public struct UILineInfo
{
    /// <summary>Index (in the characters) of the line's first character.</summary>
    public int StartCharIdx;
    /// <summary>Y of the line's top in local space.</summary>
    public float TopY;
    /// <summary>Height of the line (ascent + descent + gap of its largest font size).</summary>
    public float Height;
}

/// <summary>An inline spacer laid out for a quad tag; rich-text labels place images over it.</summary>
public struct QuadTagInfo
{
    /// <summary>Index of the tag's '&lt;' in the text; its quad is vertices 4 × CharIndex .. 4 × CharIndex + 3.</summary>
    public int CharIndex;
    /// <summary>The quad in local space: bottom-left corner on the baseline, size = tag size × width ratio by tag size.</summary>
    public Rect Rect;
}

using System.Numerics;
using Engine.UI;

namespace Engine.Text;

/// <summary>Everything that decides how a text is laid out, besides the text itself.</summary>
public struct TextGenerationSettings : IEquatable<TextGenerationSettings>
{
    public TextGenerationSettings() { }

    /// <summary>The font; null uses <see cref="Text.Font.Default"/>.</summary>
    public Font? Font = null;
    /// <summary>Em size in layout units (pixels of the rectangle's local space); 0 or less means 14.</summary>
    public int FontSize = 14;
    public FontStyle FontStyle = FontStyle.Normal;
    public Color Color = Color.White;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;
    /// <summary>Multiplies the distance from one line to the next.</summary>
    public float LineSpacing = 1f;
    /// <summary>Interpret colour, bold, italic, size and quad tags.</summary>
    public bool RichText = true;
    /// <summary>Size of the rectangle the text is laid out in.</summary>
    public Vector2 Extents = Vector2.Zero;
    /// <summary>Pivot of the rectangle (0..1 on each axis); vertices are relative to it.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>Canvas scale: glyphs are rasterised at FontSize × ScaleFactor pixels but placed at FontSize.</summary>
    public float ScaleFactor = 1f;
    /// <summary>Shrink or grow the font size (between the min and max sizes) to the largest size whose text fits.</summary>
    public bool ResizeTextForBestFit = false;
    public int ResizeTextMinSize = 10;
    public int ResizeTextMaxSize = 40;

    public readonly bool Equals(TextGenerationSettings o) =>
        ReferenceEquals(Font, o.Font) && FontSize == o.FontSize && FontStyle == o.FontStyle && Color == o.Color &&
        Alignment == o.Alignment && HorizontalOverflow == o.HorizontalOverflow && VerticalOverflow == o.VerticalOverflow &&
        LineSpacing == o.LineSpacing && RichText == o.RichText && Extents == o.Extents && Pivot == o.Pivot &&
        ScaleFactor == o.ScaleFactor && ResizeTextForBestFit == o.ResizeTextForBestFit &&
        ResizeTextMinSize == o.ResizeTextMinSize && ResizeTextMaxSize == o.ResizeTextMaxSize;

    public override readonly bool Equals(object? obj) => obj is TextGenerationSettings s && Equals(s);

    public override readonly int GetHashCode()
    {
        var h = new HashCode();
        h.Add(Font?.InstanceId ?? 0); h.Add(FontSize); h.Add(FontStyle); h.Add(Color); h.Add(Alignment);
        h.Add(HorizontalOverflow); h.Add(VerticalOverflow); h.Add(LineSpacing); h.Add(RichText); h.Add(Extents);
        h.Add(Pivot); h.Add(ScaleFactor); h.Add(ResizeTextForBestFit); h.Add(ResizeTextMinSize); h.Add(ResizeTextMaxSize);
        return h.ToHashCode();
    }

    public static bool operator ==(TextGenerationSettings a, TextGenerationSettings b) => a.Equals(b);
    public static bool operator !=(TextGenerationSettings a, TextGenerationSettings b) => !a.Equals(b);
}

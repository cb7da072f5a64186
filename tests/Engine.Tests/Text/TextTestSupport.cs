/*
 * Supplies the text tests with fonts, layout settings and measurements. A font from NewFont goes
 * into Settings, and QuadBounds, IsCollapsed and LineStarts read the Verts and Lines of a
 * TextGenerator, so they need one that has already generated its text. Advance needs no generator:
 * it works out a width from font metrics alone.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Text;

/// <summary>Shared fonts and settings for the text tests.</summary>
internal static class TextTestSupport
{
    public static string FontsDir => Path.Combine(AppContext.BaseDirectory, "fonts");
    public static string CjkPath => Path.Combine(FontsDir, "DroidSansFallbackFull.ttf");
    public static string LatinPath => Path.Combine(FontsDir, "DejaVuSans.ttf");

    /// <summary>A fresh font (own atlas) with the Latin fallback, so tests do not share atlas state.</summary>
    public static Font NewFont(int pageSize = 1024, int maxPages = 8)
    {
        var f = Font.Load(CjkPath);
        f.AddFallback(Font.Load(LatinPath));
        f.Atlas.PageSize = pageSize;
        f.Atlas.MaxPages = maxPages;
        return f;
    }

    /// <summary>Settings with the rectangle's top-left corner at the origin (pivot 0,1), so x runs 0..w and y 0..-h.</summary>
    public static TextGenerationSettings Settings(Font font, float width = 400, float height = 300, int size = 20) => new()
    {
        Font = font,
        FontSize = size,
        Color = Color.White,
        Extents = new Vector2(width, height),
        Pivot = new Vector2(0, 1),
        Alignment = TextAnchor.UpperLeft,
        HorizontalOverflow = HorizontalWrapMode.Wrap,
        VerticalOverflow = VerticalWrapMode.Overflow,
        RichText = true,
    };

    /// <summary>
    /// Adds each character's advance plus the kerning of each adjacent pair. Kerning starts at the
    /// second character, so "AV" gives advance(A) + kerning(A,V) + advance(V), and an empty string
    /// gives 0.
    /// </summary>
    public static float Advance(Font font, string text, float size)
    {
        float x = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (i > 0) x += font.GetKerning(text[i - 1], text[i], size);
            x += font.GetAdvance(text[i], size);
        }
        return x;
    }

    /// <summary>
    /// A character owns four consecutive vertices, so index 3 reads vertices 12 to 15. Taking the
    /// min and max over all four makes the result independent of corner order.
    /// </summary>
    public static Rect QuadBounds(TextGenerator g, int charIndex)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            var p = g.Verts[charIndex * 4 + k].Position;
            minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
        }
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>
    /// Exact comparison with 0 works here because four identical corners give equal minimum and
    /// maximum.
    /// </summary>
    public static bool IsCollapsed(TextGenerator g, int charIndex)
    {
        var r = QuadBounds(g, charIndex);
        return r.Width == 0 && r.Height == 0;
    }

    public static int[] LineStarts(TextGenerator g) => g.Lines.Select(l => l.StartCharIdx).ToArray();
}

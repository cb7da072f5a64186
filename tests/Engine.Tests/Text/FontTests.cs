/*
 * Checks font loading, character coverage, fallback and metrics against real font files. Most
 * tests use a CJK font that has a Latin font as its fallback, so a character outside the first is
 * measured with the second. The loading tests write temporary files, one of plain text and one a
 * collection assembled here from the two fonts, and delete them afterwards. The collection builder
 * follows the TrueType layout byte by byte, as faces can only be picked if the table offsets are
 * right.
 */
using System.Buffers.Binary;
using Engine.Text;
using Engine.UI;

namespace Engine.Tests.Text;

public class FontTests
{
    [Fact]
    public void DefaultFontLoadsFromTheOutputDirectoryWithLatinFallback()
    {
        var font = Font.Default;
        Assert.NotNull(font);
        Assert.Equal("Droid Sans Fallback", font.FamilyName);
        // A second read returns the same instance, so the font is loaded once and shared.
        Assert.Same(font, Font.Default);
        Assert.Single(font.Fallbacks);
        Assert.Equal("DejaVu Sans", font.Fallbacks[0].FamilyName);
    }

    [Theory]
    [InlineData("ABCXYZabcxyz0123456789")]
    [InlineData("!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~")]
    [InlineData("中文字体繁體漢字日本語かなカナ")]
    [InlineData("\uFE8D\uFE91\uFEDF\uFEFB")] // Arabic presentation forms used by right-to-left labels
    [InlineData("，。！？：；（）「」【】《》、…　“”")]
    public void EveryCharacterTheGameUsesHasAGlyphInTheDefaultChain(string chars)
    {
        var font = Font.Default!;
        foreach (char c in chars)
            Assert.True(font.HasCharacter(c) || font.Fallbacks.Any(f => f.HasCharacter(c)), $"no glyph for U+{(int)c:X4}");
    }

    [Fact]
    public void CjkComesFromTheCjkFontAndLatinFromTheFallback()
    {
        var font = TextTestSupport.NewFont();
        Assert.True(font.HasCharacter('中'));
        Assert.False(font.HasCharacter('A'));
        // Droid's missing-glyph box is one em wide; DejaVu's 'i' is much narrower.
        Assert.Equal(20f, font.GetAdvance('中', 20), 2);
        // A width of 3 to 8 at size 20 shows that the advance comes from the fallback, not from
        // the wide box.
        Assert.InRange(font.GetAdvance('i', 20), 3f, 8f);
    }

    [Fact]
    public void MetricsScaleWithSize()
    {
        var font = TextTestSupport.NewFont();
        var m10 = font.GetMetrics(10);
        var m40 = font.GetMetrics(40);
        Assert.True(m10.Ascent > 0 && m10.Descent > 0);
        Assert.Equal(m10.LineHeight * 4, m40.LineHeight, 3);
        Assert.Equal(m40.Ascent + m40.Descent + m40.LineGap, m40.LineHeight, 3);
    }

    [Fact]
    public void KerningComesFromTheFontThatDrawsBothCharacters()
    {
        var font = TextTestSupport.NewFont();
        Assert.True(font.GetKerning('A', 'V', 20) < 0);
        // The two characters are drawn by different fonts, which share no kerning pair, so the
        // result is exactly zero.
        Assert.Equal(0f, font.GetKerning('A', '中', 20));
    }

    [Fact]
    public void BoldAddsWidth()
    {
        var font = TextTestSupport.NewFont();
        Assert.True(font.GetAdvance('a', 20, FontStyle.Bold) > font.GetAdvance('a', 20));
    }

    [Fact]
    public void LoadRejectsAFileThatIsNotAFont()
    {
        // The random name keeps test runs that overlap from writing to the same file.
        string path = Path.Combine(Path.GetTempPath(), $"notafont-{Guid.NewGuid():N}.ttf");
        File.WriteAllText(path, "this is not a font file at all");
        try { Assert.Throws<InvalidDataException>(() => Font.Load(path)); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void LoadPicksFacesOfACollectionByIndexAndByName()
    {
        string path = Path.Combine(Path.GetTempPath(), $"pair-{Guid.NewGuid():N}.ttc");
        // The order sets the face indices: Latin becomes face 0, which a load without an index
        // picks, and CJK face 1.
        File.WriteAllBytes(path, BuildCollection(File.ReadAllBytes(TextTestSupport.LatinPath), File.ReadAllBytes(TextTestSupport.CjkPath)));
        try
        {
            Assert.Equal("DejaVu Sans", Font.Load(path).FamilyName);
            Assert.Equal("Droid Sans Fallback", Font.Load(path, 1).FamilyName);
            // The lower-case name still finds the face, so the comparison ignores case.
            var byName = Font.Load(path, "droid sans fallback");
            Assert.Equal(1, byName.FaceIndex);
            Assert.True(byName.HasCharacter('中'));
            // Two faces allow the indices 0 and 1 only.
            Assert.Throws<ArgumentOutOfRangeException>(() => Font.Load(path, 2));
            Assert.Throws<ArgumentException>(() => Font.Load(path, "No Such Face"));
        }
        finally { File.Delete(path); }
    }

    /// <summary>Writes a TrueType collection holding the given fonts (table offsets moved to their new places).</summary>
    private static byte[] BuildCollection(params byte[][] fonts)
    {
        // A fixed part of 12 bytes, then a 4 byte offset for each font: 20 bytes for two fonts.
        int header = 12 + 4 * fonts.Length;
        // Rounds each length up to a multiple of four, so 10 becomes 12 and each font starts on a
        // 4 byte boundary.
        var output = new byte[header + fonts.Sum(f => (f.Length + 3) & ~3)];
        "ttcf"u8.CopyTo(output);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(8), (uint)fonts.Length);
        int at = header;
        for (int i = 0; i < fonts.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(12 + 4 * i), (uint)at);
            fonts[i].CopyTo(output, at);
            // The font's own header holds its table count at byte 4, in big-endian order like the
            // other numbers.
            int tables = BinaryPrimitives.ReadUInt16BigEndian(fonts[i].AsSpan(4));
            for (int t = 0; t < tables; t++)
            {
                // After the font's 12 byte header come records of 16 bytes, with the table offset
                // at byte 8 of each. For the font at 20, the first such field is at 20 + 12 + 8 =
                // 40.
                var offsetField = output.AsSpan(at + 12 + 16 * t + 8, 4);
                // Offsets count from the start of the file, so each grows by the font's new
                // position. The change is made in the copied bytes, and the input arrays stay as
                // they were.
                BinaryPrimitives.WriteUInt32BigEndian(offsetField, BinaryPrimitives.ReadUInt32BigEndian(offsetField) + (uint)at);
            }
            // Must round exactly as the size calculation above does, or the last font would not
            // fit the buffer.
            at += (fonts[i].Length + 3) & ~3;
        }
        return output;
    }
}

/*
 * Checks the geometry that TextGenerator produces: pen positions, line breaks, line heights,
 * alignment, truncation and best fit. Expected values are mostly computed from the same font's
 * advances and metrics, so they follow the font; ideographs are the exception, counted as 20 wide
 * at size 20. Y grows upwards, so with the top edge at 0 later lines have negative TopY values.
 * Characters and Verts run in parallel with the source text, four vertices for each UTF-16 unit
 * even when it draws nothing. Several tests reuse one generator with changed settings, which also
 * checks that a cached layout is not returned wrongly.
 */
using System.Numerics;
using Engine.Text;
using Engine.UI;
using static Engine.Tests.Text.TextTestSupport;

namespace Engine.Tests.Text;

public class TextGeneratorLayoutTests
{
    private readonly Font _font = NewFont();

    [Fact]
    public void SimpleLatinGivesOneQuadPerCharacterAtAdvancingPenPositions()
    {
        var g = new TextGenerator();
        Assert.True(g.Populate("AVa b", Settings(_font)));

        Assert.Equal(5, g.CharacterCount);
        Assert.Equal(20, g.Verts.Count);
        Assert.Equal(1, g.LineCount);
        Assert.Equal(0f, g.Characters[0].CursorPos.X);
        // Pen positions follow the advances, kerning included ("AV" kerns).
        Assert.Equal(Advance(_font, "A", 20) + _font.GetKerning('A', 'V', 20), g.Characters[1].CursorPos.X, 3);
        Assert.Equal(Advance(_font, "AVa", 20), g.Characters[3].CursorPos.X, 3);
        Assert.Equal(Advance(_font, "AVa ", 20), g.Characters[4].CursorPos.X, 3);
        Assert.Equal(_font.GetAdvance(' ', 20), g.Characters[3].CharWidth, 3);
        // The space draws nothing; the letters have real quads inside their advance cells.
        Assert.True(IsCollapsed(g, 3));
        var a = QuadBounds(g, 0);
        Assert.True(a.Width > 5 && a.Height > 5);
        // The image need not start exactly at the pen position, so a small offset to either side
        // is allowed.
        Assert.InRange(a.XMin, -1f, 2f);
    }

    [Fact]
    public void GlyphsSitOnTheBaselineBelowTheLineTop()
    {
        var g = new TextGenerator();
        g.Populate("Hg", Settings(_font));
        var m = _font.GetMetrics(20);
        // Y grows upwards, so the baseline lies one ascent below the line's top.
        float baseline = g.Lines[0].TopY - m.Ascent;
        Assert.Equal(0f, g.Lines[0].TopY);
        Assert.Equal(m.LineHeight, g.Lines[0].Height, 3);
        var h = QuadBounds(g, 0);
        Assert.InRange(h.YMin, baseline - 1, baseline + 1);           // 'H' stands on the baseline
        Assert.InRange(h.YMax, baseline + 12, g.Lines[0].TopY);        // cap height about 0.73 em
        Assert.True(QuadBounds(g, 1).YMin < baseline - 2);             // 'g' descends below it
    }

    [Fact]
    public void QuadCornersRunTopLeftTopRightBottomRightBottomLeftWithUvsIntoTheAtlas()
    {
        var g = new TextGenerator();
        g.Populate("W", Settings(_font));
        var v = g.Verts;
        Assert.True(v[0].Position.Y == v[1].Position.Y && v[0].Position.Y > v[3].Position.Y);
        Assert.True(v[1].Position.X > v[0].Position.X && v[2].Position.X == v[1].Position.X && v[3].Position.X == v[0].Position.X);
        Assert.True(v[0].Uv0.Y > v[3].Uv0.Y && v[1].Uv0.X > v[0].Uv0.X);   // v grows upwards: rows are bottom-up
        var page = g.Texture!;
        // The centre of the glyph image serves only the failure message; the count below scans the
        // whole UV area.
        int px = (int)((v[0].Uv0.X + v[2].Uv0.X) / 2 * page.Width), py = (int)((v[0].Uv0.Y + v[2].Uv0.Y) / 2 * page.Height);
        int covered = 0;
        for (int y = (int)(v[3].Uv0.Y * page.Height); y < (int)(v[0].Uv0.Y * page.Height); y++)
            for (int x = (int)(v[0].Uv0.X * page.Width); x < (int)(v[1].Uv0.X * page.Width); x++)
                if (page.GetPixel(x, y).A > 128) covered++;
        Assert.True(covered > 20, $"glyph image has {covered} covered pixels around ({px},{py})");
    }

    [Fact]
    public void TriangleStreamHasSixVerticesPerQuad()
    {
        var g = new TextGenerator();
        g.Populate("ab", Settings(_font));
        var stream = new List<UIVertex>();
        g.GetTriangleStream(stream);
        Assert.Equal(12, stream.Count);
        // Two triangles share the diagonal from corner 0 to corner 2. Stream vertex 7, for
        // example, belongs to quad 1 (7 / 6) and corner 1 (7 % 6), which is vertex 5 of Verts.
        int[] corners = { 0, 1, 2, 2, 3, 0 };
        for (int i = 0; i < 12; i++)
            Assert.Equal(g.Verts[(i / 6) * 4 + corners[i % 6]].Position, stream[i].Position);
    }

    [Fact]
    public void CjkWrapsBetweenAnyTwoIdeographs()
    {
        var g = new TextGenerator();
        g.Populate("中文字体很好", Settings(_font, width: 50));   // 20 px each: two per line
        Assert.Equal(new[] { 0, 2, 4 }, LineStarts(g));
        Assert.Equal(-g.Lines[0].Height, g.Lines[1].TopY, 3);
        Assert.Equal(0f, g.Characters[2].CursorPos.X);
        // CursorPos.Y holds the top of the character's line, not its baseline.
        Assert.Equal(g.Lines[1].TopY, g.Characters[3].CursorPos.Y);
    }

    [Fact]
    public void ClosingPunctuationDoesNotStartALine()
    {
        var g = new TextGenerator();
        // Two characters fit in 45, but filling the first line would leave the comma to start the
        // second. So 文 moves down with it, and 字 goes to a third line.
        g.Populate("中文，字", Settings(_font, width: 45));
        Assert.Equal(new[] { 0, 1, 3 }, LineStarts(g));
    }

    [Fact]
    public void LatinWrapsAtSpacesAndLeavesTheSpaceOnTheEarlierLine()
    {
        var g = new TextGenerator();
        // The extra unit absorbs rounding but is too narrow for the space, which still stays at
        // index 7 on the first line.
        float width = Advance(_font, "one two", 20) + 1;
        g.Populate("one two three", Settings(_font, width: width));
        Assert.Equal(new[] { 0, 8 }, LineStarts(g));
        Assert.Equal(0f, g.Characters[8].CursorPos.X);
    }

    [Fact]
    public void MixedTextBreaksBeforeAnIdeographAfterLatin()
    {
        var g = new TextGenerator();
        // The 25 spare units take 中 straight after the Latin letters. Only 5 remain then, so 文 at
        // index 4 starts the next line.
        float width = Advance(_font, "abc", 20) + 25;
        g.Populate("abc中文", Settings(_font, width: width));
        Assert.Equal(new[] { 0, 4 }, LineStarts(g));
    }

    [Fact]
    public void AWordLongerThanTheLineBreaksInside()
    {
        var g = new TextGenerator();
        // The half unit absorbs rounding and is too little for a fifth letter, so with no space to
        // break at, lines start at every fourth character.
        float width = Advance(_font, "abcd", 20) + 0.5f;
        g.Populate("abcdefghij", Settings(_font, width: width));
        Assert.True(g.LineCount >= 3);
        Assert.Equal(new[] { 0, 4, 8 }, LineStarts(g).Take(3));
        foreach (var c in g.Characters) Assert.True(c.CursorPos.X + c.CharWidth <= width + 0.01f);
    }

    [Fact]
    public void OverflowDoesNotWrapButLineBreaksStillDo()
    {
        var g = new TextGenerator();
        var s = Settings(_font, width: 30);
        s.HorizontalOverflow = HorizontalWrapMode.Overflow;
        g.Populate("a long line\nnext", s);
        Assert.Equal(new[] { 0, 12 }, LineStarts(g));
        // Index 10 is the last letter of the first line; its pen position beyond the 30-wide rect
        // shows that no wrapping took place.
        Assert.True(g.Characters[10].CursorPos.X > 30);
        Assert.True(IsCollapsed(g, 11));                     // the line break itself draws nothing
    }

    [Fact]
    public void EmptyLinesAndTrailingBreakMakeLines()
    {
        var g = new TextGenerator();
        g.Populate("a\n\nb\n", Settings(_font));
        // The last break opens an empty line whose start index, 5, equals CharacterCount. Code
        // that reads the character at a line's start has to allow for that.
        Assert.Equal(new[] { 0, 2, 3, 5 }, LineStarts(g));
        Assert.Equal(5, g.CharacterCount);
    }

    [Fact]
    public void LineSpacingMultipliesTheDistanceBetweenLines()
    {
        var g = new TextGenerator();
        var s = Settings(_font);
        s.LineSpacing = 1.5f;
        g.Populate("a\nb\nc", s);
        float h = _font.GetMetrics(20).LineHeight;
        Assert.Equal(new[] { 0f, -1.5f * h, -3f * h }, g.Lines.Select(l => l.TopY).ToArray(), new ToleranceComparer(0.01f));
        // Spacing stretches the distance between line tops, not the last line: two steps of 1.5h
        // plus one plain height make 4h.
        Assert.Equal(3f * h + h, g.GetPreferredHeight("a\nb\nc", s), 2);
    }

    [Fact]
    public void PreferredWidthIsTheWidestLineWithoutWrapping()
    {
        var g = new TextGenerator();
        // The width of 10 would break these texts if it were used, so the results show that
        // preferred width ignores the extents.
        var s = Settings(_font, width: 10);
        Assert.Equal(Advance(_font, "Hello world", 20), g.GetPreferredWidth("Hi\nHello world\nmid", s), 2);
        Assert.Equal(60f, g.GetPreferredWidth("中文字", s), 2);
        Assert.Equal(0f, g.GetPreferredWidth("", s));
    }

    [Fact]
    public void PreferredHeightWrapsAtTheGivenWidth()
    {
        var g = new TextGenerator();
        float h = _font.GetMetrics(20).LineHeight;
        // Two ideographs of 20 fit in 50, so six of them need three lines.
        Assert.Equal(3 * h, g.GetPreferredHeight("中文字体很好", Settings(_font, width: 50)), 2);
        Assert.Equal(h, g.GetPreferredHeight("中文字体很好", Settings(_font, width: 500)), 2);
        // Empty text still has the height of one line, although its preferred width is 0.
        Assert.Equal(h, g.GetPreferredHeight("", Settings(_font)), 2);
    }

    [Fact]
    public void PreferredSizesDoNotDisturbThePopulatedLayout()
    {
        var g = new TextGenerator();
        g.Populate("keep", Settings(_font));
        // Measures a different text on the same generator. The results of the earlier Populate
        // must survive, so a caller can measure between laying out and drawing.
        g.GetPreferredHeight("something else entirely", Settings(_font, width: 20));
        Assert.Equal(4, g.CharacterCount);
        Assert.Equal(16, g.Verts.Count);
    }

    /// <summary>
    /// fx and fy are the shares of the free space that go to the left of each line and above the
    /// whole block: 0, 0.5 or 1.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesLinesInsideTheRectRelativeToThePivot(TextAnchor anchor, float fx, float fy)
    {
        var g = new TextGenerator();
        var s = Settings(_font, width: 200, height: 100);
        // A centred pivot puts the origin in the middle of the 200 by 100 rect, so its left edge
        // is at -100 and its top at 50.
        s.Pivot = new Vector2(0.5f, 0.5f);
        s.Alignment = anchor;
        g.Populate("ab\nabcd", s);
        float h = _font.GetMetrics(20).LineHeight;
        float w0 = Advance(_font, "ab", 20), w1 = Advance(_font, "abcd", 20);
        Assert.Equal(-100 + (200 - w0) * fx, g.Characters[0].CursorPos.X, 3);
        // Index 3 is the first character of the second line, after "ab" and the break. Each line
        // is aligned by its own width.
        Assert.Equal(-100 + (200 - w1) * fx, g.Characters[3].CursorPos.X, 3);
        Assert.Equal(50 - (100 - 2 * h) * fy, g.Lines[0].TopY, 3);
    }

    [Fact]
    public void TrailingSpacesDoNotShiftRightAlignedLines()
    {
        var g = new TextGenerator();
        var s = Settings(_font, width: 200);
        s.Alignment = TextAnchor.UpperRight;
        // The spaces keep their indexes but don't count towards the width used for alignment, so
        // "ab" itself ends at the right edge.
        g.Populate("ab  ", s);
        Assert.Equal(200 - Advance(_font, "ab", 20), g.Characters[0].CursorPos.X, 3);
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFit()
    {
        var g = new TextGenerator();
        float h = _font.GetMetrics(20).LineHeight;
        // Room for two and a half lines: a line that fits only in part is dropped whole.
        var s = Settings(_font, height: 2.5f * h);
        s.VerticalOverflow = VerticalWrapMode.Truncate;
        g.Populate("one\ntwo\nthree\nfour", s);
        Assert.Equal(2, g.LineCount);
        // The count is "one" and "two" with their line breaks, 4 + 4. Characters of dropped lines
        // vanish from the output, so source indexes beyond the count have no vertices.
        Assert.Equal(8, g.CharacterCount);
        Assert.Equal(32, g.Verts.Count);

        // Only the overflow mode changes, and that alone must make the generator lay the same text
        // out again.
        s.VerticalOverflow = VerticalWrapMode.Overflow;
        g.Populate("one\ntwo\nthree\nfour", s);
        Assert.Equal(4, g.LineCount);
        Assert.Equal(18, g.CharacterCount);
    }

    [Fact]
    public void TruncateWithNoRoomForOneLineShowsNothing()
    {
        var g = new TextGenerator();
        var s = Settings(_font, height: 5);
        s.VerticalOverflow = VerticalWrapMode.Truncate;
        // Populate reports success even when no line fits; an empty result is not a failure.
        Assert.True(g.Populate("abc", s));
        Assert.Equal(0, g.LineCount);
        Assert.Empty(g.Verts);
    }

    [Fact]
    public void BestFitOffKeepsTheFontSizeEvenWhenTheTextOverflows()
    {
        var g = new TextGenerator();
        var s = Settings(_font, width: 60, height: 30);
        s.ResizeTextForBestFit = false;
        g.Populate("中文字体很好看的", s);
        Assert.Equal(20, g.FontSizeUsedForBestFit);
        Assert.Equal(20f, g.Characters[1].CursorPos.X, 3);
        // Three ideographs fit across 60, so eight need three lines, which is more than the height
        // of 30 but still kept.
        Assert.Equal(3, g.LineCount);
    }

    [Fact]
    public void BestFitOnPicksTheLargestSizeThatFits()
    {
        var g = new TextGenerator();
        var s = Settings(_font, width: 60, height: 30);
        s.ResizeTextForBestFit = true;
        s.ResizeTextMinSize = 4;
        s.ResizeTextMaxSize = 40;
        s.VerticalOverflow = VerticalWrapMode.Truncate;
        g.Populate("中文字体很好看的", s);
        int size = g.FontSizeUsedForBestFit;
        // At size 20 the text takes three lines and overflows the height, so the result has to be
        // below 20.
        Assert.InRange(size, 4, 19);
        Assert.Equal(8, g.CharacterCount);
        // The chosen size fits and the next one doesn't, which proves it is the largest. The check
        // depends on GetPreferredHeight measuring at FontSize even with best fit switched on.
        Assert.True(g.GetPreferredHeight("中文字体很好看的", s with { FontSize = size }) <= 30);
        Assert.True(g.GetPreferredHeight("中文字体很好看的", s with { FontSize = size + 1 }) > 30);
    }

    [Fact]
    public void ScaleFactorRasterisesLargerButPlacesAtTheSameSize()
    {
        var g1 = new TextGenerator();
        var g2 = new TextGenerator();
        var s = Settings(_font);
        g1.Populate("中A", s);
        s.ScaleFactor = 2;
        g2.Populate("中A", s);
        Assert.Equal(g1.Characters[1].CursorPos, g2.Characters[1].CursorPos);
        for (int c = 0; c < 2; c++)
        {
            var a = QuadBounds(g1, c);
            var b = QuadBounds(g2, c);
            Assert.InRange(b.Width, a.Width - 1.5f, a.Width + 1.5f);
            Assert.InRange(b.YMax, a.YMax - 1f, a.YMax + 1f);
            float uvW1 = g1.Verts[c * 4 + 1].Uv0.X - g1.Verts[c * 4].Uv0.X;
            float uvW2 = g2.Verts[c * 4 + 1].Uv0.X - g2.Verts[c * 4].Uv0.X;
            // A scale of 2 rasterises about twice as many pixels across, so the image spans about
            // twice the UV width while the quad keeps its size. The range allows for rounding to
            // whole pixels.
            Assert.InRange(uvW2 / uvW1, 1.7f, 2.3f);
        }
    }

    [Fact]
    public void BoldWidensAndItalicLeansGlyphs()
    {
        var g = new TextGenerator();
        var s = Settings(_font);
        g.Populate("ll", s);
        // The second letter's pen position is the advance of the first, so a wider bold advance
        // shows up here.
        float plain = g.Characters[1].CursorPos.X;
        s.FontStyle = FontStyle.Bold;
        g.Populate("ll", s);
        Assert.True(g.Characters[1].CursorPos.X > plain);
        s.FontStyle = FontStyle.Italic;
        g.Populate("l", s);
        Assert.True(g.Verts[0].Position.X > g.Verts[3].Position.X + 2);   // top edge shifted right of the bottom edge
    }

    [Fact]
    public void TextWrappedAtItsOwnPreferredWidthStaysOnOneLine()
    {
        var g = new TextGenerator();
        const string text = "Fleet 中文 attacks 123,456";
        // The measured width must be enough for the wrapping code with no slack at all. A rounding
        // difference between measuring and wrapping would push the last word down.
        float w = g.GetPreferredWidth(text, Settings(_font));
        g.Populate(text, Settings(_font, width: w));
        Assert.Equal(1, g.LineCount);
        g.Populate(text, Settings(_font, width: w - 1));
        Assert.Equal(2, g.LineCount);
    }

    [Fact]
    public void TabsAreFourSpacesAndCarriageReturnsAreInvisible()
    {
        var g = new TextGenerator();
        g.Populate("a\tb\r\nc", Settings(_font));
        // A tab has a fixed width and does not run to a tab stop: it is four spaces wide even
        // after the 'a'.
        Assert.Equal(4 * _font.GetAdvance(' ', 20), g.Characters[1].CharWidth, 3);
        // The carriage return at index 3 keeps its place with zero width, and only the line feed
        // at 4 starts a new line, at index 5.
        Assert.Equal(0f, g.Characters[3].CharWidth);
        Assert.Equal(new[] { 0, 5 }, LineStarts(g));
    }

    [Fact]
    public void EachLineTakesTheHeightOfItsLargestText()
    {
        var g = new TextGenerator();
        g.Populate("a<size=40>B</size>\nc", Settings(_font));
        var m20 = _font.GetMetrics(20);
        var m40 = _font.GetMetrics(40);
        Assert.Equal(m40.LineHeight, g.Lines[0].Height, 3);
        Assert.Equal(m20.LineHeight, g.Lines[1].Height, 3);
        Assert.Equal(-m40.LineHeight, g.Lines[1].TopY, 3);
        // Both glyphs of the first line share its baseline (drawn on the whole pixel nearest to it).
        float baseline = -m40.Ascent;
        Assert.InRange(QuadBounds(g, 0).YMin, baseline - 1.5f, baseline + 1.5f);
        // Index 10 is 'B', after 'a' and the nine characters of the size tag.
        Assert.InRange(QuadBounds(g, 10).YMin, baseline - 1.5f, baseline + 1.5f);
    }

    [Fact]
    public void RepeatedPopulateKeepsTheResultAndNewTextReplacesIt()
    {
        var g = new TextGenerator();
        var s = Settings(_font);
        g.Populate("abc", s);
        // Copied so that the comparison below is with the earlier values and not with the same
        // list after the second Populate.
        var first = g.Verts.ToArray();
        g.Populate("abc", s);
        Assert.Equal(first, g.Verts.ToArray());
        g.Populate("abcd", s);
        Assert.Equal(16, g.Verts.Count);
        // The text stays the same here, so the new extents and alignment alone have to trigger a
        // fresh layout.
        s.Extents = new Vector2(500, 300);
        s.Alignment = TextAnchor.UpperRight;
        g.Populate("abcd", s);
        Assert.Equal(500 - Advance(_font, "abcd", 20), g.Characters[0].CursorPos.X, 3);
    }

    [Fact]
    public void SurrogatePairsKeepOneCharacterPerUtf16Unit()
    {
        var g = new TextGenerator();
        // The emoji is a surrogate pair at indexes 1 and 2. The first unit takes the width and the
        // second has none, so 'b' stays at its source index, 3.
        g.Populate("a\U0001F600b", Settings(_font));
        Assert.Equal(4, g.CharacterCount);
        Assert.Equal(0f, g.Characters[2].CharWidth);
        Assert.True(g.Characters[3].CursorPos.X > g.Characters[1].CursorPos.X);
    }

    [Fact]
    public void NullTextIsLaidOutAsAnEmptyLine()
    {
        var g = new TextGenerator();
        Assert.True(g.Populate(null, Settings(_font)));
        Assert.Equal(0, g.CharacterCount);
        Assert.Equal(1, g.LineCount);
    }

    /// <summary>
    /// Lets a whole sequence of floats be compared with a tolerance, since the line tops come from
    /// repeated float arithmetic.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values that count as equal may differ in their bits, so a hash made from the value would
        /// break the rule that equal items share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}

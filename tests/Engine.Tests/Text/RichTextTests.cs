/*
 * Checks how rich text tags change colour, style, size and line breaks once TextGenerator has laid
 * the text out. Tag characters stay in the output with zero width and collapsed quads, so the
 * character at source index i owns vertices 4i to 4i+3. The helpers and the hard-coded indexes
 * depend on that mapping. Layout covers the common case of a fresh generator with white text;
 * tests that need other settings or a second Populate build their own.
 */
using Engine.Text;
using Engine.UI;
using static Engine.Tests.Text.TextTestSupport;

namespace Engine.Tests.Text;

public class RichTextTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this font and its atlas are
    /// shared only within one case.
    /// </summary>
    private readonly Font _font = NewFont();

    private TextGenerator Layout(string text, bool rich = true, float width = 400)
    {
        var g = new TextGenerator();
        var s = Settings(_font, width: width);
        s.RichText = rich;
        // White makes untagged quads equal to White below, so a colour found on a quad can be
        // traced to its tag.
        s.Color = new Color(1, 1, 1, 1);
        Assert.True(g.Populate(text, s));
        return g;
    }

    /// <summary>
    /// The index counts source characters, tags included. All four corners must agree, so a
    /// half-coloured quad fails here.
    /// </summary>
    private static Color32 QuadColor(TextGenerator g, int charIndex)
    {
        var c = g.Verts[charIndex * 4].Color;
        for (int k = 1; k < 4; k++) Assert.Equal(c, g.Verts[charIndex * 4 + k].Color);
        return c;
    }

    private static readonly Color32 White = new(255, 255, 255, 255);

    [Fact]
    public void TagsAreZeroWidthCharactersSoVertexIndexIsFourTimesTheSourceIndex()
    {
        const string text = "a<color=#FF000080>b</color>c";
        var g = Layout(text);
        Assert.Equal(text.Length, g.CharacterCount);
        Assert.Equal(4 * text.Length, g.Verts.Count);
        // LastIndexOf is needed for 'c' because the tag name "color" contains that letter too.
        int b = text.IndexOf('b'), c = text.LastIndexOf('c');
        for (int i = 1; i < b; i++)
        {
            Assert.Equal(0f, g.Characters[i].CharWidth);
            Assert.True(IsCollapsed(g, i));
        }
        // The kerning between 'a' and 'b' still applies although a whole tag stands between them.
        Assert.Equal(Advance(_font, "a", 20) + _font.GetKerning('a', 'b', 20), g.Characters[b].CursorPos.X, 3);
        Assert.Equal(Advance(_font, "ab", 20), g.Characters[c].CursorPos.X, 3);
        Assert.False(IsCollapsed(g, b));
    }

    /// <summary>
    /// Eight hex digits end with alpha, so 80 gives 128; six digits imply 255; three digits are
    /// doubled, so f00 means FF0000. Names, quoted values and a capitalised tag name work as well.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF000080>x</color>", 255, 0, 0, 128)]
    [InlineData("<color=#00FF00>x</color>", 0, 255, 0, 255)]
    [InlineData("<color=red>x</color>", 255, 0, 0, 255)]
    [InlineData("<Color=#ff6600ff>x</Color>", 255, 102, 0, 255)]
    [InlineData("<color=\"#0000FF\">x</color>", 0, 0, 255, 255)]
    [InlineData("<color=#FFFFFF00>x</color>", 255, 255, 255, 0)]
    [InlineData("<color=#f00>x</color>", 255, 0, 0, 255)]
    public void ColourTagsColourTheirQuads(string text, byte r, byte g, byte b, byte a)
    {
        var gen = Layout(text);
        Assert.Equal(new Color32(r, g, b, a), QuadColor(gen, text.IndexOf('x')));
    }

    [Fact]
    public void ColourTagsNestAndRestoreTheOuterColour()
    {
        // The capitals R and W mark the text after the inner and outer closing tags, where the
        // colour must return to red and then to the label's own white.
        const string text = "w<color=red>r<color=#0000FFFF>b</color>R</color>W";
        var g = Layout(text);
        Assert.Equal(White, QuadColor(g, text.IndexOf('w')));
        Assert.Equal(new Color32(255, 0, 0, 255), QuadColor(g, text.IndexOf('r')));
        Assert.Equal(new Color32(0, 0, 255, 255), QuadColor(g, text.IndexOf('b')));
        Assert.Equal(new Color32(255, 0, 0, 255), QuadColor(g, text.IndexOf('R')));
        Assert.Equal(White, QuadColor(g, text.IndexOf('W')));
    }

    [Fact]
    public void TheSettingsColourTintsUntaggedText()
    {
        var g = new TextGenerator();
        var s = Settings(_font);
        s.Color = new Color(0, 1, 0, 0.5f);
        g.Populate("a<color=red>b</color>", s);
        // An alpha of 0.5 is 127.5 of 255 and rounds up to 128.
        Assert.Equal(new Color32(0, 255, 0, 128), QuadColor(g, 0));
        // Index 12 is 'b', after 'a' and the eleven characters of the tag. The tag colour replaces
        // the settings colour; multiplying red by half-transparent green would give black instead.
        Assert.Equal(new Color32(255, 0, 0, 255), QuadColor(g, 12));
    }

    [Fact]
    public void ChangingOnlyTheColourRecoloursUntaggedQuadsAndKeepsTheLayout()
    {
        const string text = "a<color=red>b</color><quad size=20/>c";
        var g = new TextGenerator();
        var s = Settings(_font);
        g.Populate(text, s);
        // ToArray takes a snapshot. A lazy query would read the positions after the second
        // Populate and compare them with themselves.
        var positions = g.Verts.Select(v => v.Position).ToArray();
        s.Color = new Color(0, 0, 1, 0.5f);
        g.Populate(text, s);
        Assert.Equal(positions, g.Verts.Select(v => v.Position).ToArray());
        Assert.Equal(new Color32(0, 0, 255, 128), QuadColor(g, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), QuadColor(g, text.IndexOf('b')));
        // The spacer quad has to stay transparent; recolouring it like the untagged text would
        // paint a visible block.
        Assert.Equal(0, QuadColor(g, g.QuadTags[0].CharIndex).A);
        Assert.Equal(new Color32(0, 0, 255, 128), QuadColor(g, text.Length - 1));

        // The recoloured result matches a fresh layout with the new colour.
        var fresh = new TextGenerator();
        fresh.Populate(text, s);
        Assert.Equal(fresh.Verts.Select(v => v.Color), g.Verts.Select(v => v.Color));
    }

    [Fact]
    public void BoldItalicAndSizeTagsStyleTheirText()
    {
        const string text = "l<b>l</b><i>l</i><size=40>l</size>l";
        var g = Layout(text);
        float plain = _font.GetAdvance('l', 20);
        // Searching for the letter together with its closing tag picks the right 'l' out of five.
        int bold = text.IndexOf("l</b>"), italic = text.IndexOf("l</i>"), big = text.IndexOf("l</size>"), last = text.Length - 1;
        Assert.Equal(plain, g.Characters[0].CharWidth, 3);
        Assert.Equal(_font.GetAdvance('l', 20, FontStyle.Bold), g.Characters[bold].CharWidth, 3);
        var it = g.Verts[italic * 4];
        // Corner 0 is top-left and corner 3 bottom-left, so the slant shows as a shift to the
        // right at the top.
        Assert.True(it.Position.X > g.Verts[italic * 4 + 3].Position.X + 1);
        Assert.Equal(_font.GetAdvance('l', 40), g.Characters[big].CharWidth, 3);
        // Twice the size should give about twice the height; 1.8 leaves room for images of whole
        // pixels.
        Assert.True(QuadBounds(g, big).Height > 1.8f * QuadBounds(g, 0).Height);
        Assert.Equal(plain, g.Characters[last].CharWidth, 3);
        Assert.Equal(_font.GetMetrics(40).LineHeight, g.Lines[0].Height, 3);
    }

    [Fact]
    public void QuadTagsOccupySpaceAndEmitATransparentQuad()
    {
        const string text = "a<quad size=40 width=0.50 />b";
        var g = Layout(text);
        Assert.Single(g.QuadTags);
        var quad = g.QuadTags[0];
        // The first character of the tag, at index 1, carries the whole spacer; the remaining tag
        // characters are collapsed.
        Assert.Equal(1, quad.CharIndex);
        float penX = Advance(_font, "a", 20);
        Assert.Equal(penX, quad.Rect.X, 3);
        // The width attribute is a factor of the size, so 40 times 0.50 gives 20.
        Assert.Equal(20f, quad.Rect.Width, 3);
        Assert.Equal(40f, quad.Rect.Height, 3);
        Assert.Equal(quad.Rect, QuadBounds(g, 1));
        Assert.Equal(0, QuadColor(g, 1).A);
        Assert.Equal(0, g.Verts[1 * 4 + 3].Position.X - quad.Rect.X);     // corner 3 is the bottom-left
        Assert.Equal(quad.Rect.YMin, g.Verts[1 * 4 + 3].Position.Y);
        Assert.Equal(penX + 20, g.Characters[text.IndexOf('b')].CursorPos.X, 3);
        for (int i = 2; i < text.IndexOf('b'); i++) Assert.True(IsCollapsed(g, i));
        // The spacer stands on the baseline and makes its line tall enough.
        float baseline = g.Lines[0].TopY - g.Lines[0].Height + _font.GetMetrics(20).Descent;
        Assert.Equal(baseline, quad.Rect.YMin, 2);
        // The spacer rises 40 above the baseline while the text still needs its descent below it,
        // so the line needs both.
        Assert.True(g.Lines[0].Height >= 40 + _font.GetMetrics(20).Descent - 0.01f);
    }

    [Fact]
    public void QuadTagWithoutSizeUsesTheCurrentFontSize()
    {
        var g = Layout("<quad/>x<size=30><quad width=2></size>");
        Assert.Equal(2, g.QuadTags.Count);
        // Y is taken from the result itself, so this checks only the left edge and the 20 by 20
        // size.
        Assert.Equal(new Rect(0, g.QuadTags[0].Rect.Y, 20, 20), g.QuadTags[0].Rect);
        // Inside <size=30> the spacer is 30 high, and width=2 makes it 60 wide.
        Assert.Equal(60f, g.QuadTags[1].Rect.Width, 3);
        Assert.Equal(30f, g.QuadTags[1].Rect.Height, 3);
    }

    [Fact]
    public void QuadTagsBreakLinesLikeIdeographs()
    {
        var g = Layout("<quad size=20/><quad size=20/><quad size=20/>", width: 45);
        // Two 20-wide spacers fit in 45 and the third wraps. Each tag is 15 characters long, so
        // the third starts at index 30.
        Assert.Equal(new[] { 0, 30 }, LineStarts(g));
    }

    [Theory]
    [InlineData("<color=zzz>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("a</color>x")]
    [InlineData("<size=abc>x")]
    [InlineData("<size=-3>x")]
    [InlineData("<foo>x</foo>")]
    [InlineData("<b x")]
    [InlineData("< b>x")]
    [InlineData("<quad size=big/>x")]
    public void MalformedTagsAreDrawnAsPlainText(string text)
    {
        var g = Layout(text);
        Assert.Equal(text.Length, g.CharacterCount);
        Assert.Empty(g.QuadTags);
        int lt = text.IndexOf('<');
        Assert.False(IsCollapsed(g, lt));
        Assert.True(g.Characters[lt].CharWidth > 0);
        Assert.Equal(White, QuadColor(g, text.IndexOf('x')));
        // The 'x' must stand after the advance of everything before it, which fails if any
        // character of the malformed tag was hidden.
        Assert.Equal(Advance(_font, text[..text.IndexOf('x')], 20), g.Characters[text.IndexOf('x')].CursorPos.X, 2);
    }

    [Fact]
    public void AClosingTagWithoutItsOpeningTagIsTextEvenWhenTheLabelIsBold()
    {
        var g = new TextGenerator();
        var s = Settings(_font);
        // The bold comes from the settings and not from a tag, so </b> has nothing to close and
        // must not switch it off.
        s.FontStyle = FontStyle.Bold;
        const string text = "a</b>l";
        g.Populate(text, s);
        Assert.False(IsCollapsed(g, 1));
        Assert.Equal(_font.GetAdvance('l', 20, FontStyle.Bold), g.Characters[text.Length - 1].CharWidth, 3);
    }

    [Fact]
    public void AnUnclosedTagLastsToTheEnd()
    {
        var g = Layout("<color=red>ab");
        // Index 12 is the last character, 'b': the tag fills indexes 0 to 10.
        Assert.Equal(new Color32(255, 0, 0, 255), QuadColor(g, 12));
    }

    [Fact]
    public void WithRichTextOffTagsAreText()
    {
        const string text = "<b>x</b>";
        var g = Layout(text, rich: false);
        Assert.Equal(Advance(_font, "<b>", 20), g.Characters[3].CursorPos.X, 2);
        Assert.False(IsCollapsed(g, 0));
    }

    [Fact]
    public void TagsAtALineBreakGoWithTheTextTheyWrap()
    {
        // Wide enough for "one two" with a little slack, so the break must fall before "three".
        float width = Advance(_font, "one two", 20) + 1;
        const string text = "one two <color=red>three</color>";
        var g = Layout(text, width: width);
        Assert.Equal(new[] { 0, text.IndexOf('<') }, LineStarts(g));

        // Between ideographs the break comes before the opening tag too.
        const string cjk = "中文<color=red>字</color>";
        var g2 = Layout(cjk, width: 45);
        Assert.Equal(new[] { 0, 2 }, LineStarts(g2));

        // Closing tags and the rest of a quad tag stay with what they close.
        const string closing = "中<b>文</b>字";
        // 中 and 文 fill 40 of the 45 units. The closing tag at indexes 5 to 8 stays on the first
        // line, and 字 at index 9 opens the second.
        var g3 = Layout(closing, width: 45);
        Assert.Equal(new[] { 0, closing.IndexOf('字') }, LineStarts(g3));
    }

    [Fact]
    public void TypewriterHiddenRemainderKeepsItsPlace()
    {
        // Shown part followed by the rest in a fully transparent colour: positions must match the full text.
        var full = Layout("abc中文");
        var typed = Layout("ab<color=#FFFFFF00>c中文</color>");
        // The length of <color=#FFFFFF00>, which offsets each hidden character from its index in
        // the full text: 'c' is at 2 there and at 19 here.
        const int tag = 17;
        for (int i = 2; i < 5; i++)
        {
            Assert.Equal(full.Characters[i].CursorPos.X, typed.Characters[i + tag].CursorPos.X, 3);
            Assert.Equal(0, QuadColor(typed, i + tag).A);
        }
    }
}

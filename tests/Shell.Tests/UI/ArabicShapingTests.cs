using System.Numerics;
using Shell.UI;
using Shell.UI.Arabic;

namespace Shell.Tests.UI;

public sealed class ArabicShapingTests
{
    [Theory]
    [InlineData("\u0628\u0628\u0628", "\uFE91\uFE92\uFE90")] // beh beh beh: initial, medial, final
    [InlineData("\u0628\u0627", "\uFE91\uFE8E")] // beh alef: alef joins only the letter before it
    [InlineData("\u0627\u0628", "\u0627\u0628")] // alef beh: neither joins, both stay unshaped
    [InlineData("\u0628 \u0628", "\u0628 \u0628")] // a blank breaks the join
    [InlineData("\u0644\u0627", "\uFEFB\uFFFF")] // lam alef: the isolated ligature, alef's place kept
    [InlineData("\u0628\u0644\u0623", "\uFE91\uFEF8\uFFFF")] // beh lam alef-hamza: the final ligature
    [InlineData("\u0644\u0627\u0628", "\uFEFB\uFFFF\u0628")] // nothing joins a ligature from after it
    [InlineData("\u0628\u064E\u0628", "\uFE91\uFFFF\uFE90")] // a diacritic is taken out and does not break the join
    [InlineData("\u0628\u0640\u0628", "\uFE91\u0640\uFE90")] // tatweel makes both sides join
    [InlineData("abc 123", "abc 123")]
    public void Letters_take_their_contextual_form(string text, string shaped) =>
        Assert.Equal(Hex(shaped), Hex(ArabicFixerTool.FixCustom(text)));

    [Theory]
    [InlineData("(\u0627)", ")\u0627(")]
    [InlineData("[\u0627] {\u0627}", "]\u0627[ }\u0627{")]
    [InlineData("(abc)", "(abc)")]
    public void Brackets_around_arabic_face_their_text_after_mirroring(string text, string expected) =>
        Assert.Equal(expected, ArabicFixerTool.FixCustom(text));

    [Fact]
    public void The_shipped_table_knows_the_joining_sides_from_the_unicode_files()
    {
        var data = ArabicJoiningData.Shared;
        Assert.Equal(ArabicJoiningType.DualJoining, data.GetJoiningType('\u0628'));
        Assert.Equal(ArabicJoiningType.RightJoining, data.GetJoiningType('\u062F'));
        Assert.Equal(ArabicJoiningType.JoinCausing, data.GetJoiningType('\u0640'));
        Assert.Equal(ArabicJoiningType.Transparent, data.GetJoiningType('\u064E'));
        Assert.Equal(ArabicJoiningType.NonJoining, data.GetJoiningType('a'));
        Assert.True(data.TryGetForms('\u067E', out var peh)); // a Persian letter, from the Forms-A block
        Assert.NotEqual('\0', peh.Medial);
    }

    [Fact]
    public void Lines_that_are_not_a_table_are_skipped()
    {
        var data = ArabicJoiningData.Parse(
            new[] { "# comment", "", "0628; BEH; D; BEH", "zz; bad; D; X" },
            new[] { "FE91;ARABIC LETTER BEH INITIAL FORM;Lo;0;AL;<initial> 0628;;;;N;;;;;", "FE92;short" });
        Assert.Equal(ArabicJoiningType.DualJoining, data.GetJoiningType('\u0628'));
        Assert.True(data.TryGetForms('\u0628', out var f));
        Assert.Equal('\uFE91', f.Initial);
        Assert.Equal('\0', f.Medial);
    }

    private static string Hex(string s) => string.Join(" ", s.Select(c => ((int)c).ToString("X4")));
}

public sealed class ZxTextArabicLayoutTests : UiScene
{
    private ZxText Label(string text, float width = 400)
    {
        var label = Add<ZxText>("Label", Vector2.Zero, new Vector2(width, 200));
        label.FontSize = 24;
        label.IsArabicMix = true;
        label.UseZxRichText = true;
        label.Value = text;
        Frame();
        return label;
    }

    private static float GlyphX(ZxText label, int charIndex) =>
        (label.Quads[charIndex * 4].Position.X + label.Quads[charIndex * 4 + 2].Position.X) / 2;

    [Fact]
    public void An_arabic_line_reads_right_to_left_while_a_latin_word_keeps_its_order()
    {
        // "salam" then a Latin word: the first Arabic letter is the rightmost glyph.
        var label = Label("\u0633\u0644\u0627\u0645 abc");
        Assert.True(label.LaidOutRightToLeft);
        Assert.True(GlyphX(label, 0) > GlyphX(label, 1), "Arabic letters run right to left");
        Assert.True(GlyphX(label, 5) < GlyphX(label, 6) && GlyphX(label, 6) < GlyphX(label, 7), "abc stays left to right");
        Assert.True(GlyphX(label, 7) < GlyphX(label, 3), "the Latin word comes after (left of) the Arabic one");
    }

    [Fact]
    public void A_label_without_arabic_keeps_the_plain_layout()
    {
        var label = Label("abc");
        Assert.False(label.LaidOutRightToLeft);
        Assert.True(GlyphX(label, 0) < GlyphX(label, 1));
    }

    [Fact]
    public void A_link_in_arabic_text_is_still_hit_where_it_is_drawn()
    {
        var label = Label("\u0627\u0646\u0642\u0631 <MixType=Link Url=map>\u0647\u0646\u0627</MixType>");
        string? clicked = null;
        label.SetHyperlinkCallback((_, url) => clicked = url);
        Frames(2);
        var box = Assert.Single(Assert.Single(label.Hrefs).boxes);
        // The link is the second word: in a right-to-left line it lies left of the first.
        Assert.True(box.XMax <= GlyphX(label, 0));
        Click(Screen(box.Center.X, box.Center.Y));
        Assert.Equal("map", clicked);
    }

    [Fact]
    public void The_preferred_width_is_measured_on_the_shaped_text_in_the_arabic_font()
    {
        var label = Label("\u0633\u0644\u0627\u0645 \u0639\u0644\u064A\u0643\u0645");
        float left = Enumerable.Range(0, 10).Min(i => label.Quads[i * 4].Position.X);
        float right = Enumerable.Range(0, 10).Max(i => label.Quads[i * 4 + 1].Position.X);
        // The measured width is the laid-out line's (advances, so within a side bearing of the ink).
        Assert.Equal(label.CachedTextGenerator.TextSize.X, label.preferredWidth, 2);
        Assert.InRange(label.preferredWidth - (right - left), -3f, 3f);
        Assert.Same(Shell.UI.Arabic.ArabicFont.Shared, label.CachedTextGenerator.Font);
    }

    [Fact]
    public void Aligned_right_the_line_ends_at_the_right_edge()
    {
        var label = Label("\u0633\u0644\u0627\u0645");
        label.ArabicAlignRight = true;
        label.SetVerticesDirty();
        Frame();
        float right = Enumerable.Range(0, 4).Max(i => label.Quads[i * 4 + 1].Position.X);
        Assert.Equal(200f, right, 1);
    }
}

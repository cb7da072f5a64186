/*
 * Tests how rich text is revealed character by character. VisibleLength gives the number of steps
 * and Reveal gives the text for one step; the notice test uses them together, feeding each result
 * of Reveal back into VisibleLength. Tags take no step of their own, and those still open at the
 * cut are closed in the result.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class RichTextTypewriterTests
{
    /// <summary>
    /// The count covers visible characters only, and a tag is not opened until a character inside
    /// it shows: 1 gives "a", 2 gives "a" plus a closed colour tag around "b". A quad tag counts as
    /// nothing. A "&lt;" that starts no known tag is ordinary text, so "a &lt; " is four
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("hello", 0, "")]
    [InlineData("hello", 3, "hel")]
    [InlineData("hello", 9, "hello")]
    [InlineData("a<color=#ff0000ff>bcd</color>e", 1, "a")]
    [InlineData("a<color=#ff0000ff>bcd</color>e", 2, "a<color=#ff0000ff>b</color>")]
    [InlineData("a<color=#ff0000ff>bcd</color>e", 4, "a<color=#ff0000ff>bcd</color>")]
    [InlineData("a<color=#ff0000ff>bcd</color>e", 5, "a<color=#ff0000ff>bcd</color>e")]
    [InlineData("<b><i>xy</i>z</b>", 1, "<b><i>x</i></b>")]
    [InlineData("<b><i>xy</i>z</b>", 2, "<b><i>xy</i></b>")]
    [InlineData("<b><i>xy</i>z</b>", 3, "<b><i>xy</i>z</b>")]
    [InlineData("  <Color=#ff6600ff>724834</Color>/724835", 5, "  <Color=#ff6600ff>724</Color>")]
    [InlineData("<size=20>big</size>", 2, "<size=20>bi</size>")]
    [InlineData("x<quad material=1 size=20/>y", 2, "x<quad material=1 size=20/>y")]
    [InlineData("a < b > c", 4, "a < ")]
    [InlineData("1<2 and 3>2", 3, "1<2")]
    [InlineData("<b>unclosed", 3, "<b>unc</b>")]
    public void Reveal_keeps_tags_whole_and_closed(string full, int visible, string expected)
    {
        Assert.Equal(expected, RichTextTypewriter.Reveal(full, visible));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("plain", 5)]
    [InlineData("[战役通知]敌方<Color=#ffcc00ff>土星</Color>由我方", 13)]
    [InlineData("a<b>b</b>c", 3)]
    [InlineData("x<y", 3)]
    [InlineData("😀ok", 3)]
    public void Visible_length_leaves_tags_out(string text, int expected)
    {
        Assert.Equal(expected, RichTextTypewriter.VisibleLength(text));
    }

    /// <summary>
    /// An emoji takes two UTF-16 units but counts as one step, so cutting by string index would
    /// split it.
    /// </summary>
    [Fact]
    public void A_surrogate_pair_is_never_cut()
    {
        Assert.Equal("😀", RichTextTypewriter.Reveal("😀ok", 1));
        Assert.Equal("😀o", RichTextTypewriter.Reveal("😀ok", 2));
    }

    [Fact]
    public void Every_prefix_of_a_chinese_notice_is_balanced()
    {
        const string full = "[战役通知]敌方<Color=#ffcc00ff>土星</Color>由我方玩家率众成功占领。";
        int n = RichTextTypewriter.VisibleLength(full);
        for (int i = 0; i <= n; i++)
        {
            var shown = RichTextTypewriter.Reveal(full, i);
            Assert.Equal(i, RichTextTypewriter.VisibleLength(shown));
            int opens = CountOf(shown, "<Color="), closes = CountOf(shown, "</Color>");
            Assert.Equal(opens, closes);
        }
        // A full reveal must return the very same string instance, not an equal copy.
        Assert.Same(full, RichTextTypewriter.Reveal(full, n));
    }

    /// <summary>
    /// Case-sensitive ordinal count. The opening pattern "&lt;Color=" cannot match inside
    /// "&lt;/Color&gt;", so the two counts stay independent.
    /// </summary>
    private static int CountOf(string s, string part)
    {
        int count = 0;
        for (int i = s.IndexOf(part, StringComparison.Ordinal); i >= 0; i = s.IndexOf(part, i + 1, StringComparison.Ordinal)) count++;
        return count;
    }
}

/*
 * Reduces each parse to a mask with one mark per source character, so a test can show exactly
 * which characters became hidden tags.
 */
using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>Which characters the parser takes as tags, on inputs with many '&lt;' and '&gt;'.</summary>
public sealed class RichTextParserTests
{
    private static string Mask(string text)
    {
        var output = new List<LayoutChar>();
        new RichTextParser().Parse(text, true, new Color32(255, 255, 255, 255), 20, false, false, output);
        Assert.Equal(text.Length, output.Count);
        return string.Concat(output.Select(c => c.Kind == CharKind.Hidden ? 't' : '.'));
    }

    /// <summary>
    /// A stray '&lt;' stays text while the scan goes on to the next one, so "&lt;&lt;&lt;b&gt;"
    /// gives "..ttt"; an unknown tag such as &lt;x&gt; is text too.
    /// </summary>
    [Theory]
    [InlineData("<<b>x</b>>", ".ttt.tttt.")]
    [InlineData("a<b<i>c</i>>", "...ttt.tttt.")]
    [InlineData("<<<<", "....")]
    [InlineData(">>><b>", "...ttt")]
    [InlineData("<b>x<y>z</b><", "ttt.....tttt.")]
    [InlineData("<<<b>", "..ttt")]
    [InlineData("<x>y<b>z", "....ttt.")]
    public void Tags_are_found_among_stray_brackets(string text, string tags)
    {
        Assert.Equal(tags, Mask(text));
    }

    [Fact]
    public void A_long_run_of_opening_brackets_with_a_tag_at_the_end_is_text_up_to_the_tag()
    {
        string text = new string('<', 200_000) + "<b>x";
        var mask = Mask(text);
        Assert.Equal(new string('.', 200_000) + "ttt.", mask);
    }
}

/*
 * Checks the CSV format of the term tables: what Parse accepts, what it rejects, and that ToCsv
 * writes the same text back. Small tables written in the tests cover quoting and faults. The last
 * test parses the shell table from the output directory, so an edit to that data can fail here
 * without any code change.
 */
using Shell.Localisation;

namespace Shell.Tests.Localisation;

public sealed class TermTableTests
{
    [Fact]
    public void A_table_reads_quoted_cells_with_commas_and_line_breaks_and_writes_back_the_same_text()
    {
        // Comment is a reserved heading and not a language, so Languages holds just en and fr. The
        // rows cover a line break inside a term, a comma inside a text, and doubled quotes.
        const string csv = "Term,Comment,en,fr\n" +
                           "你好,greeting,Hello,Bonjour\n" +
                           "\"第一行\n第二行\",two lines,\"One, and\nanother\",\n" +
                           "\"说\"\"好\"\"\",,\"Say \"\"yes\"\"\",\n";
        var table = TermTable.Parse(csv, "t");
        Assert.Equal(new[] { "en", "fr" }, table.Languages);
        Assert.True(table.TryGet("第一行\n第二行", "en", out var text));
        Assert.Equal("One, and\nanother", text);
        // An empty cell is reported as no text, not as an empty translation.
        Assert.False(table.TryGet("第一行\n第二行", "fr", out _));
        Assert.True(table.TryGet("说\"好\"", "en", out var quoted));
        Assert.Equal("Say \"yes\"", quoted);
        Assert.Equal(csv, table.ToCsv());
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("Key,en\n你好,Hello\n", "first column")]
    [InlineData("Term,en,en\n", "repeated")]
    [InlineData("Term,en\n你好,Hello\n你好,Hi\n", "appears twice")]
    [InlineData("Term,en,fr\n你好,Hello\n", "line 2")]
    [InlineData("Term,en\n,Hello\n", "the term is empty")]
    public void A_broken_table_is_an_error_naming_the_table_and_the_fault(string csv, string reason)
    {
        var e = Assert.Throws<FormatException>(() => TermTable.Parse(csv, "lang/broken"));
        Assert.Contains("lang/broken", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void The_shipped_shell_table_has_an_english_text_for_every_term()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", "lang", "shell_terms.csv");
        var table = TermTable.Parse(File.ReadAllText(file), "lang/shell_terms");
        Assert.NotEmpty(table.Terms);
        // The term is passed as the failure message, so a failing run names the term that lacks
        // English.
        Assert.All(table.Terms, t => Assert.True(table.TryGet(t, "en", out _), t));
        Assert.Contains("游戏资源异常,请重新启动游戏,尝试自动修复!", table.Terms);
    }
}

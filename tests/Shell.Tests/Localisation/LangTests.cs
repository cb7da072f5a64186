/*
 * Checks how a term becomes display text: plain lookup, formatted lookup, keys that carry
 * arguments, and JSON messages from the server. The constructor installs a small table and selects
 * English, and the tests then call Lang, which reads the table through LocalisationPackage. The
 * table, the current language, the change event and the right-to-left fixer are static, so a test
 * that needs another language sets it before its lookup.
 */
using Shell.Localisation;

namespace Shell.Tests.Localisation;

public sealed class LangTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public LangTests()
    {
        // Replaces the shipped shell table, whose texts would win over a game table.
        var table = new TermTable("lang/shell_terms", new[] { "en", "fr" });
        table.Set("你好", new[] { "Hello", "Bonjour" });
        // The English text reverses the placeholders, so a result shows whether arguments are
        // matched by index. The empty French cell serves as a missing translation.
        table.Set("{0}和{1}", new[] { "{1} before {0}", "" });
        table.Set("金", new[] { "gold", "or" });
        table.Set("银", new[] { "silver", "argent" });
        table.Set("服务器错误：{0} - {1}", new[] { "Server error: {0} - {1}", "" });
        LocalisationPackage.AddSource(table);
        LocalisationPackage.CurrentLanguageCode = "en";
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// "t_0" is the empty term, the "_[2]_" ending is dropped from a term that has no translation,
    /// and a backslash followed by n or t becomes a real line break or tab.
    /// </summary>
    [Theory]
    [InlineData("你好", "Hello")]
    [InlineData("未翻译的词", "未翻译的词")]
    [InlineData("t_0", "")]
    [InlineData("标题_[2]_", "标题")]
    [InlineData("第一行\\n第二行\\t尾", "第一行\n第二行\t尾")]
    public void A_term_gives_its_translation_or_itself_with_the_fallbacks(string term, string shown)
    {
        Assert.Equal(shown, Lang.Get(term));
    }

    [Fact]
    public void HasKey_is_true_for_translated_terms_and_the_empty_term()
    {
        Assert.True(Lang.HasKey("你好"));
        Assert.True(Lang.HasKey("t_0"));
        Assert.False(Lang.HasKey("未翻译的词"));
    }

    [Fact]
    public void A_language_without_a_text_for_the_term_shows_the_term()
    {
        LocalisationPackage.CurrentLanguageCode = "fr";
        Assert.Equal("Bonjour", Lang.Get("你好"));
        // The empty cell counts as no translation, so the term comes back with its placeholders
        // unfilled.
        Assert.Equal("{0}和{1}", Lang.Get("{0}和{1}"));
    }

    [Fact]
    public void A_database_key_translates_its_format_and_each_argument_with_placeholders_in_any_order()
    {
        // The part before "_args" is looked up as the format and gives "{1} before {0}"; the list
        // gives "gold" and "silver", so index 1 comes first.
        Assert.Equal("silver before gold", Lang.TranslateFromDb("{0}和{1}_args{金,银}"));
        Assert.Equal("Hello", Lang.TranslateFromDb("你好"));
        Assert.Equal("", Lang.TranslateFromDb(""));
        // One argument cannot fill {1}, and the format error reaches the caller.
        Assert.Throws<FormatException>(() => Lang.TranslateFromDb("{0}和{1}_args{金}"));
    }

    [Fact]
    public void Argument_lists_translate_nested_keys_and_fault_messages()
    {
        Assert.Equal(Lang.Get("你好"), Lang.TranslateArgsText("你好", Array.Empty<string>()));
        // An argument may itself be a fault message or an "_args" key. Both forms expand to
        // "silver before gold" before they go into the outer text, while "x" has no translation
        // and stays as it is.
        string nestedFault = """{"text":"{0}和{1}","args":["金","银"]}""";
        Assert.Equal("Server error: silver before gold - gold", Lang.TranslateArgsText("服务器错误：{0} - {1}", new[] { nestedFault, "金" }));
        Assert.Equal("Server error: silver before gold - x", Lang.TranslateArgsText("服务器错误：{0} - {1}", new[] { "{0}和{1}_args{金,银}", "x" }));
    }

    /// <summary>
    /// A message with too few arguments comes back unchanged here, where TranslateFromDb throws. A
    /// trailing carriage return is removed before the lookup, or "你好\r" would not match its term.
    /// </summary>
    [Theory]
    [InlineData("{\"text\":\"{0}和{1}\",\"args\":[\"金\",\"银\"]}", "silver before gold")]
    [InlineData("{\"text\":\"你好\",\"args\":[]}", "Hello")]
    [InlineData("not json but \"args\" in it\r", "not json but \"args\" in it")]
    [InlineData("{\"text\":\"{0}和{1}\",\"args\":[\"金\"]}", "{\"text\":\"{0}和{1}\",\"args\":[\"金\"]}")]
    [InlineData("你好\r", "Hello")]
    [InlineData("", "")]
    public void Server_messages_are_fault_messages_when_they_can_be_and_looked_up_as_they_are_otherwise(string message, string shown)
    {
        Assert.Equal(shown, Lang.TranslateJsonString(message));
    }

    [Fact]
    public void Formatted_lookup_fills_the_translation()
    {
        Assert.Equal("silver before gold", Lang.Get("{0}和{1}", "gold", "silver"));
    }

    [Fact]
    public void A_language_switch_raises_the_change_event_once()
    {
        int changes = 0;
        LocalisationPackage.LanguageChanged += () => changes++;
        LocalisationPackage.CurrentLanguageCode = "fr";
        // Assigning the language already in use must not raise the event, hence one change for two
        // assignments.
        LocalisationPackage.CurrentLanguageCode = "fr";
        Assert.Equal(1, changes);
    }

    [Fact]
    public void Right_to_left_languages_get_their_texts_fixed()
    {
        var table = new TermTable("lang/shell_terms", new[] { "ar" });
        table.Set("你好", new[] { "مرحبا" });
        LocalisationPackage.AddSource(table);
        LocalisationPackage.RightToLeftFixer = s => new string(s.Reverse().ToArray());
        LocalisationPackage.CurrentLanguageCode = "ar";
        Assert.True(LocalisationPackage.IsRight2LeftCurrent);
        Assert.Equal(new string("مرحبا".Reverse().ToArray()), Lang.Get("你好"));
    }
}

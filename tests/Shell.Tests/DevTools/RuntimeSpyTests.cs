/*
 * Checks RuntimeSpy, which finds interface texts that still contain Chinese characters and marks
 * them. One test covers the text rule alone, one scans a small tree of dialogs, and one checks
 * that the probe object appears only when the switch is on.
 */
using EditorOnly;
using Engine.UI;

namespace Shell.Tests.DevTools;

public sealed class RuntimeSpyTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A leading @ exempts a text, and a bell character hides the ideographs after it.
    /// </summary>
    [Theory]
    [InlineData("确定", true)]
    [InlineData("OK 确定", true)]
    [InlineData("@确定", false)]
    [InlineData("OK", false)]
    [InlineData("", false)]
    [InlineData("OK\u0007确定", false)]
    public void A_text_counts_as_untranslated_when_it_holds_an_ideograph_before_any_bell(string text, bool untranslated)
    {
        Assert.Equal(untranslated, RuntimeSpy.IsUntranslated(text));
    }

    [Fact]
    public void A_scan_marks_untranslated_labels_once_and_skips_the_white_list()
    {
        var root = new GameObject("Dialogs");
        Text Label(string dialog, string text)
        {
            // Reuses a dialog of the same name, so both shop labels end up under one parent.
            var d = root.Transform.Find(dialog)?.GameObject ?? new GameObject(dialog);
            d.Transform.SetParent(root.Transform, false);
            var label = new GameObject("Label");
            label.Transform.SetParent(d.Transform, false);
            var t = label.AddComponent<Text>();
            t.Value = text;
            return t;
        }
        var shop = Label("_D_Shop(Clone)", "商店");
        var done = Label("_D_Shop(Clone)", "Shop");
        var language = Label("_D_Language(Clone)", "语言");
        var spy = new GameObject("spy").AddComponent<RuntimeSpy>();
        spy.Scan(root);
        // The marked text still holds ideographs, so a repeated scan must recognise it and neither
        // prefix nor list it again.
        spy.Scan(root);
        Assert.Equal("未翻译-商店", shop.Value);
        Assert.Equal("Shop", done.Value);
        Assert.Equal("语言", language.Value);
        Assert.Equal(new[] { shop }, spy.issueTexts);
    }

    [Fact]
    public void The_probe_is_created_only_when_switched_on()
    {
        RuntimeSpy.Init();
        Assert.Null(GameObject.Find("RuntimeSpy"));
        RuntimeSpy.SWITCH = true;
        RuntimeSpy.Init();
        RuntimeSpy.Init();
        Assert.NotNull(GameObject.Find("RuntimeSpy"));
    }
}

using Engine.UI;
using Shell.Localisation;

namespace HotFix.Pages;

/// <summary>
/// The texts a page shows, each a source wording (with arguments) looked up through
/// <see cref="Lang"/>; all are set again when the language changes.
/// </summary>
internal sealed class LocalisedTexts : IDisposable
{
    private readonly List<(Text Label, Func<string> Text)> _items = new();

    public LocalisedTexts()
    {
        LocalisationPackage.LanguageChanged += Refresh;
        Shell.App.ModuleScope.OnUnload(Dispose);
    }

    /// <summary>Binds a label to a term (formatted with <paramref name="args"/> read at each refresh).</summary>
    public Text Bind(Text label, string term, params Func<object?>[] args)
    {
        _items.Add((label, () => args.Length == 0 ? Lang.Get(term) : Lang.Get(term, args.Select(a => a()).ToArray())));
        label.Value = _items[^1].Text();
        return label;
    }

    /// <summary>Binds a label to a text made by code (for example several terms joined).</summary>
    public Text Bind(Text label, Func<string> text)
    {
        _items.Add((label, text));
        label.Value = text();
        return label;
    }

    public void Unbind(Text label) => _items.RemoveAll(i => ReferenceEquals(i.Label, label));

    public void Refresh()
    {
        _items.RemoveAll(i => i.Label == null);
        foreach (var (label, text) in _items) label.Value = text();
    }

    public void Dispose()
    {
        LocalisationPackage.LanguageChanged -= Refresh;
        _items.Clear();
    }
}

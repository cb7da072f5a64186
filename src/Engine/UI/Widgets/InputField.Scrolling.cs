using System.Numerics;
using Engine.Text;

namespace Engine.UI;

// A single line longer than the label shows the part around the caret.
public partial class InputField
{
    private int _drawStart;
    private float _visibleWidth = -1f;
    private TextGenerator? _measure;

    /// <summary>Index in the text of the first character the label shows.</summary>
    public int VisibleStart => _drawStart;

    /// <summary>The mark that ends a cut-off text.</summary>
    public const string Ellipsis = "…";

    /// <summary>
    /// What the label shows: the whole display text for a multi-line field; for a single line,
    /// the run that fits the label's width and holds the caret. A field not being edited shows
    /// the start of a text too long for it, ending in an ellipsis.
    /// </summary>
    private string VisibleText()
    {
        string display = DisplayText;
        int start = _drawStart;
        _drawStart = 0;
        if (MultiLine || _textComponent is null || _textComponent.IsDestroyed || display.Length == 0) return display;
        float width = _textComponent.RectTransform.Rect.Width;
        _visibleWidth = width;
        var edges = CharacterEdges(display);
        if (edges is null || width <= 0f || edges[^1] - edges[0] <= width) return display;

        if (!IsFocused) return Shortened(display, edges, width);
        int caret = Math.Clamp(_caretPos, 0, display.Length);
        start = Math.Clamp(start, 0, caret);
        while (start < caret && edges[caret] - edges[start] > width) start++;
        // After deleting at the end, show more on the left rather than leave the right empty.
        while (start > 0 && edges[display.Length] - edges[start - 1] <= width) start--;
        int end = start;
        while (end < display.Length && edges[end + 1] - edges[start] <= width) end++;
        _drawStart = start;
        return display.Substring(start, end - start);
    }

    /// <summary>The longest start of the text that fits with the ellipsis after it.</summary>
    private string Shortened(string display, float[] edges, float width)
    {
        string mark = CharacterEdges(Ellipsis) is null ? "..." : Ellipsis;
        var markEdges = CharacterEdges(mark);
        float markWidth = markEdges is null ? 0f : markEdges[^1] - markEdges[0];
        int end = 0;
        while (end < display.Length && edges[end + 1] - edges[0] + markWidth <= width) end++;
        if (end > 0 && char.IsHighSurrogate(display[end - 1])) end--;
        return display[..end].TrimEnd() + mark;
    }

    /// <summary>The x of each caret position of the text laid out on one line (length + 1 entries), or null without a font.</summary>
    private float[]? CharacterEdges(string display)
    {
        var settings = _textComponent!.GetGenerationSettings(new Vector2(0f, _textComponent.RectTransform.Rect.Height));
        settings.HorizontalOverflow = HorizontalWrapMode.Overflow;
        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        settings.ResizeTextForBestFit = false;
        var gen = _measure ??= new TextGenerator();
        if (!gen.Populate(display, settings) || gen.CharacterCount < display.Length) return null;
        var edges = new float[display.Length + 1];
        for (int i = 0; i < display.Length; i++) edges[i] = gen.Characters[i].CursorPos.X;
        var last = gen.Characters[display.Length - 1];
        edges[display.Length] = last.CursorPos.X + last.CharWidth;
        return edges;
    }
}

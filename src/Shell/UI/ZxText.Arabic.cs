using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Engine.Text;
using Shell.Localisation;
using Shell.UI.Arabic;

namespace Shell.UI;

public partial class ZxText
{
    private const string IgnoreRtlOpen = "<ignoreRTL>";
    private const string IgnoreRtlClose = "</ignoreRTL>";

    /// <summary>A stretch of characters that keeps its left-to-right order inside a mirrored line.</summary>
    private readonly record struct LtrSegment(int Start, int Length);

    private readonly List<LtrSegment> _segments = new();
    private readonly List<float> _lineCentres = new();
    private readonly List<int> _lineOfChar = new();

    /// <summary>
    /// Shapes the text, lets the engine lay it out left to right, then mirrors every line about
    /// its centre glyph by glyph, moving the left-to-right stretches as whole blocks. The text
    /// keeps its length throughout, so the character indices of links and placeholders stay valid.
    /// </summary>
    private void LayOutArabic(string output, Vector2 size)
    {
        LaidOutRightToLeft = true;
        LayOut(ArabicLayoutText(output), GetGenerationSettings(size));
        MirrorLines(size);
    }

    /// <summary>Whether the output text is laid out in the Arabic mode.</summary>
    private bool UsesArabicLayout(string output) =>
        (IsArabicMix || LangManager.GetCurrentLangCode() == "ar") && ArabicText.Contains(output);

    private string? _shapedSource;
    private string _shapedText = "";

    /// <summary>
    /// The shaped output text as the engine lays it out: the <c>&lt;ignoreRTL&gt;</c> wrappers and
    /// the places of removed characters become zero-width characters. Also collects the
    /// left-to-right stretches. Shaped once per output text.
    /// </summary>
    private string ArabicLayoutText(string output)
    {
        if (ReferenceEquals(_shapedSource, output)) return _shapedText;
        var shaped = ArabicFixerTool.FixCustom(output);
        var chars = shaped.ToCharArray();
        _segments.Clear();
        foreach (Match m in ArabicText.IgnoreRtlTagRegex().Matches(shaped))
        {
            var val = m.Groups["val"];
            if (val.Length == 0) continue;
            _segments.Add(new LtrSegment(val.Index, val.Length));
            // The wrapper draws nothing; it becomes zero-width characters so that indices do not move.
            if (m.Value.StartsWith(IgnoreRtlOpen, StringComparison.Ordinal))
            {
                for (int i = 0; i < IgnoreRtlOpen.Length; i++) chars[m.Index + i] = '\u200B';
                int close = m.Index + m.Length - IgnoreRtlClose.Length;
                for (int i = 0; i < IgnoreRtlClose.Length; i++) chars[close + i] = '\u200B';
            }
        }
        for (int i = 0; i < chars.Length; i++)
            if (chars[i] == ArabicFixerTool.Removed) chars[i] = '\u200B';
        _shapedSource = output;
        _shapedText = new string(chars);
        return _shapedText;
    }

    /// <summary>In the Arabic mode a label on the default font lays out (and measures) with the Arabic font.</summary>
    public override TextGenerationSettings GetGenerationSettings(Vector2 extents)
    {
        var settings = base.GetGenerationSettings(extents);
        if (UsesArabicLayout(OutputText()) && (settings.Font is null || ReferenceEquals(settings.Font, Font.Default)))
            settings.Font = ArabicFont.Shared;
        return settings;
    }

    private void MirrorLines(Vector2 size)
    {
        var gen = CachedTextGenerator;
        var quads = CollectionsMarshal.AsSpan(_quads);
        int quadCount = quads.Length / 4;
        var lines = gen.Lines;
        _lineCentres.Clear();
        _lineOfChar.Clear();
        for (int l = 0; l < lines.Count; l++)
        {
            int start = lines[l].StartCharIdx;
            int end = l + 1 < lines.Count ? lines[l + 1].StartCharIdx : quadCount;
            var (a, b) = Extent(quads, start, end);
            float c = (a + b) * 0.5f;
            if (ArabicAlignRight)
            {
                // Mirroring about c keeps the line's extent; the shift puts its right edge on the rectangle's.
                float rectRight = (1f - RectTransform.Pivot.X) * size.X;
                c += (rectRight - b) * 0.5f;
            }
            _lineCentres.Add(c);
            for (int i = start; i < end; i++) _lineOfChar.Add(l);
        }
        while (_lineOfChar.Count < quadCount) _lineOfChar.Add(Math.Max(0, lines.Count - 1));
        if (_lineCentres.Count == 0) return;

        int segment = 0;
        for (int q = 0; q < quadCount; q++)
        {
            while (segment < _segments.Count && _segments[segment].Start + _segments[segment].Length <= q) segment++;
            if (segment < _segments.Count && _segments[segment].Start == q)
            {
                int end = Math.Min(quadCount, q + _segments[segment].Length);
                // Split the stretch where a line starts inside it; each piece moves as one block.
                int pieceStart = q;
                while (pieceStart < end)
                {
                    int line = _lineOfChar[pieceStart];
                    int pieceEnd = pieceStart;
                    while (pieceEnd < end && _lineOfChar[pieceEnd] == line) pieceEnd++;
                    var (a, b) = Extent(quads, pieceStart, pieceEnd);
                    float dx = 2f * _lineCentres[line] - a - b;
                    for (int v = pieceStart * 4; v < pieceEnd * 4; v++) quads[v].Position.X += dx;
                    pieceStart = pieceEnd;
                }
                q = end - 1;
                continue;
            }
            float c = _lineCentres[_lineOfChar[q]];
            float m = (quads[q * 4].Position.X + quads[q * 4 + 2].Position.X) * 0.5f;
            float shift = 2f * (c - m);
            for (int k = 0; k < 4; k++)
            {
                quads[q * 4 + k].Position.X += shift;
                quads[q * 4 + k].Position.Z = 0;
            }
        }
    }

    /// <summary>Smallest left and largest right edge of the quads that have a width (all quads when none has).</summary>
    private static (float a, float b) Extent(ReadOnlySpan<Engine.UI.UIVertex> quads, int startChar, int endChar)
    {
        float a = float.MaxValue, b = float.MinValue, ca = float.MaxValue, cb = float.MinValue;
        for (int q = startChar; q < endChar && q * 4 + 3 < quads.Length; q++)
        {
            float left = MathF.Min(quads[q * 4].Position.X, quads[q * 4 + 3].Position.X);
            float right = MathF.Max(quads[q * 4 + 1].Position.X, quads[q * 4 + 2].Position.X);
            ca = MathF.Min(ca, left); cb = MathF.Max(cb, right);
            if (right - left <= 1e-4f) continue;
            a = MathF.Min(a, left); b = MathF.Max(b, right);
        }
        if (a > b) (a, b) = (ca, cb);
        if (a > b) (a, b) = (0, 0);
        return (a, b);
    }
}

using Engine.UI;

namespace Engine.Text;

/// <summary>A range of characters on one line, with its measures (y up, descent positive).</summary>
internal struct LineRange
{
    /// <summary>
    /// End is exclusive. Consecutive lines share a boundary, so together they cover every index of
    /// Chars, including tags and line breaks.
    /// </summary>
    public int Start, End;
    public float Width, Ascent, Descent, Height;
    /// <summary>Distance from the top of the first line to this line's top.</summary>
    public float Offset;
}

/// <summary>
/// The measuring half of text generation: styles and measures characters, breaks them into
/// lines and stacks the lines. Holds its buffers between runs so repeated layouts do not allocate.
/// </summary>
internal sealed class TextLayout
{
    // A rectangle sized to a preferred width must not wrap its last character over rounding noise.
    private const float WrapTolerance = 0.01f;

    public readonly List<LayoutChar> Chars = new();
    public readonly List<LineRange> Lines = new();
    private readonly RichTextParser _parser = new();

    /// <summary>
    /// Null until the first Prepare, which therefore has to precede the other steps.
    /// </summary>
    public Font Font { get; private set; } = null!;
    /// <summary>Lines that fit (all of them unless truncating).</summary>
    public int KeptLines { get; private set; }
    public float BlockHeight { get; private set; }
    public float MaxLineWidth { get; private set; }

    /// <summary>Parses and measures text at a base size.</summary>
    public void Prepare(string text, in TextGenerationSettings s, Font font, float size)
    {
        Font = font;
        BaseSize = size;
        bool bold = s.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool italic = s.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        _parser.Parse(text, s.RichText, s.Color, size, bold, italic, Chars);
        Measure();
    }

    private void Measure()
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Chars);
        int prevGlyph = -1;
        // Sizes change only at tags: the metrics are kept for the run.
        float metricsSize = float.NaN;
        FontMetrics m = default;
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Size != metricsSize) { m = Font.GetMetrics(c.Size); metricsSize = c.Size; }
            c.Ascent = m.Ascent; c.Descent = m.Descent; c.LineHeight = m.LineHeight;
            c.Advance = 0; c.Kern = 0; c.FaceId = 0; c.Glyph = 0;
            switch (c.Kind)
            {
                case CharKind.Glyph:
                case CharKind.Space:
                {
                    int cp = c.Codepoint == '\t' ? ' ' : c.Codepoint;
                    var g = Font.Resolve(cp);
                    c.FaceId = g.Face.Id; c.Glyph = g.Glyph;
                    c.BreakClass = LineBreakRules.ClassOf(c.Codepoint);
                    // Worked out for every glyph: in mixed scripts the face changes unpredictably, and a
                    // division costs less than a mispredicted branch.
                    float scale = g.Face.ScaleFor(c.Size);
                    c.Advance = g.Advance * scale;
                    if (c.Codepoint == '\t') c.Advance *= 4;
                    if (c.Kind == CharKind.Glyph && c.Bold) c.Advance += Font.BoldExtra(c.Size);
                    if (prevGlyph >= 0)
                    {
                        ref var p = ref span[prevGlyph];
                        if (p.FaceId == c.FaceId && p.Size == c.Size && g.Face.HasKerning)
                            c.Kern = g.Face.GetKerning(p.Glyph, c.Glyph) * scale;
                    }
                    prevGlyph = i;
                    break;
                }
                case CharKind.Quad:
                    c.Advance = c.QuadWidth;
                    c.BreakClass = LineBreakRules.Ideographic;
                    c.LineHeight += Math.Max(0, c.QuadHeight - c.Ascent);
                    c.Ascent = Math.Max(c.Ascent, c.QuadHeight);
                    prevGlyph = -1;
                    break;
                case CharKind.Newline:
                    prevGlyph = -1;
                    break;
            }
        }
    }

    /// <summary>Breaks the characters into lines no wider than maxWidth (when wrapping).</summary>
    public void BreakLines(bool wrap, float maxWidth)
    {
        Lines.Clear();
        var chars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Chars);
        int lineStart = 0, prevVisible = -1, hiddenRun = -1, lastBreak = -1;
        float x = 0;
        // The measures of the line so far, and of the line up to the last break opportunity: a line
        // is measured while it is broken, not walked again.
        LineRange line = default, atBreak = default;
        bool measured = false, measuredAtBreak = false;
        for (int i = 0; i < chars.Length; i++)
        {
            ref var c = ref chars[i];
            if (c.Kind == CharKind.Newline)
            {
                AddLine(lineStart, i + 1, ref line, measured);
                lineStart = i + 1; prevVisible = -1; hiddenRun = -1; lastBreak = -1; x = 0;
                line = default; measured = false;
                continue;
            }
            if (!c.HasWidth)
            {
                // Opening tags move to the next line with the text they style; closing tags stay behind.
                if (hiddenRun < 0 && !c.BindsBackward) hiddenRun = i;
                continue;
            }

            int startHere = hiddenRun >= 0 ? hiddenRun : i;
            if (prevVisible >= 0 && c.Kind != CharKind.Space)
            {
                ref readonly var p = ref chars[prevVisible];
                if (LineBreakRules.CanBreakBetween(p.BreakClass, c.BreakClass))
                {
                    lastBreak = startHere;
                    atBreak = line;
                    measuredAtBreak = measured;
                }
            }
            float right = x + (prevVisible >= 0 ? c.Kern : 0) + c.Advance;
            if (wrap && c.Kind != CharKind.Space && prevVisible >= 0 && right > maxWidth + WrapTolerance)
            {
                int breakAt;
                if (lastBreak > lineStart) { breakAt = lastBreak; AddLine(lineStart, breakAt, ref atBreak, measuredAtBreak); }
                else { breakAt = startHere; AddLine(lineStart, breakAt, ref line, measured); }
                lineStart = breakAt; prevVisible = -1; hiddenRun = -1; lastBreak = -1; x = 0;
                line = default; measured = false;
                i = breakAt - 1;
                continue;
            }
            if (c.Kind != CharKind.Space) line.Width = Math.Max(line.Width, right);
            Include(ref line, c, ref measured);
            x = right;
            prevVisible = i;
            hiddenRun = -1;
        }
        AddLine(lineStart, chars.Length, ref line, measured);
    }

    /// <summary>Adds a line measured while breaking; a line without any character of width takes the measures at its start.</summary>
    private void AddLine(int start, int end, ref LineRange line, bool measured)
    {
        line.Start = start;
        line.End = end;
        if (!measured)
        {
            var chars = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Chars);
            if (start < chars.Length) Include(ref line, chars[Math.Min(start, chars.Length - 1)], ref measured);
            else
            {
                float size = chars.Length > 0 ? chars[^1].Size : BaseSize;
                var m = Font.GetMetrics(size);
                line.Ascent = m.Ascent; line.Descent = m.Descent; line.Height = m.LineHeight;
            }
        }
        Lines.Add(line);
    }

    public float BaseSize { get; private set; }

    private static void Include(ref LineRange line, in LayoutChar c, ref bool measured)
    {
        if (!measured)
        {
            line.Ascent = c.Ascent; line.Descent = c.Descent; line.Height = c.LineHeight;
            measured = true;
            return;
        }
        line.Ascent = Math.Max(line.Ascent, c.Ascent);
        line.Descent = Math.Max(line.Descent, c.Descent);
        // The largest ascent and descent may come from different characters, so their sum can
        // exceed every single line height.
        line.Height = Math.Max(Math.Max(line.Height, c.LineHeight), line.Ascent + line.Descent);
    }

    /// <summary>Stacks the lines from the top; with truncation keeps only those that fit in maxHeight.</summary>
    public void StackLines(float lineSpacing, bool truncate, float maxHeight)
    {
        var lines = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Lines);
        float offset = 0;
        KeptLines = 0;
        BlockHeight = 0;
        MaxLineWidth = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            ref var l = ref lines[i];
            l.Offset = offset;
            float bottom = offset + l.Height;
            // Dropped lines stay in Lines without valid offsets, so readers must stop at
            // KeptLines, which is 0 when even the first line is too tall.
            if (truncate && bottom > maxHeight + WrapTolerance) break;
            KeptLines = i + 1;
            BlockHeight = bottom;
            MaxLineWidth = Math.Max(MaxLineWidth, l.Width);
            // Spacing applies between line tops and is not added below the last line: two lines of
            // height 20 at spacing 1.5 start at 0 and 30, giving a BlockHeight of 50.
            offset += l.Height * lineSpacing;
        }
    }
}

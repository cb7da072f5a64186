namespace Engine.Text;

internal enum CharKind : byte
{
    /// <summary>A drawn glyph.</summary>
    Glyph,
    /// <summary>Blank that lines can break after (space, tab).</summary>
    Space,
    /// <summary>Explicit line break.</summary>
    Newline,
    /// <summary>Part of a tag, the low half of a surrogate pair or a control character: no width, no image.</summary>
    Hidden,
    /// <summary>First character of a quad tag: an invisible spacer of the tag's size.</summary>
    Quad,
}

/// <summary>One character of the source text with its style and, after measuring, its font data.</summary>
internal struct LayoutChar
{
    public int Codepoint;
    public CharKind Kind;
    public Color32 Color;
    /// <summary>True when no colour tag applies, so the colour follows the settings' colour.</summary>
    public bool BaseColor;
    public float Size;
    public bool Bold, Italic;
    public float QuadWidth, QuadHeight;
    /// <summary>A hidden character that belongs with what precedes it (closing tags, the rest of a quad tag, low surrogates).</summary>
    public bool BindsBackward;

    // Filled in by measuring.
    /// <summary>Id of the face drawing the character (<see cref="FontFace.Id"/>; 0: none). An id, not the face: no reference is written per character.</summary>
    public int FaceId;
    public int Glyph;
    public float Advance;
    /// <summary>Kerning against the previous glyph, added before this character.</summary>
    public float Kern;
    public float Ascent, Descent, LineHeight;
    /// <summary>The <see cref="LineBreakRules"/> class of a character of width (set by measuring).</summary>
    public byte BreakClass;

    public readonly bool HasWidth => Kind is CharKind.Glyph or CharKind.Space or CharKind.Quad;
}

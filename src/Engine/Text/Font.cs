using Engine.UI;

namespace Engine.Text;

/// <summary>
/// A TrueType font: metrics at any size, fallback fonts for missing characters and an atlas of
/// glyph images rasterised on demand. Font sizes are em sizes in pixels (a 28 px font has 28 px
/// between the em box's top and bottom).
/// </summary>
public sealed partial class Font : EngineObject
{
    /// <summary>File name of the default font below the application's data directory.</summary>
    public const string DefaultFontPath = "fonts/DroidSansFallbackFull.ttf";

    /// <summary>Latin fallback of the default font (the CJK font has no ASCII letters, digits or punctuation).</summary>
    public const string DefaultLatinFontPath = "fonts/DejaVuSans.ttf";

    private readonly FontFace _face;
    private readonly Dictionary<int, ResolvedGlyph> _resolved = new();
    private readonly Dictionary<int, FontFace> _facesById = new();

    private Font(FontFace face, string name)
    {
        _face = face;
        Name = name;
        Atlas = new GlyphAtlas(name);
    }

    private readonly List<Font> _fallbacks = new();

    /// <summary>Fonts asked, in order, for characters this font does not have.</summary>
    public IReadOnlyList<Font> Fallbacks => _fallbacks;

    public void AddFallback(Font font)
    {
        ArgumentNullException.ThrowIfNull(font);
        if (ReferenceEquals(font, this) || _fallbacks.Contains(font)) return;
        _fallbacks.Add(font);
        _resolved.Clear();
    }

    public bool RemoveFallback(Font font)
    {
        bool removed = _fallbacks.Remove(font);
        if (removed) _resolved.Clear();
        return removed;
    }

    public string FamilyName => _face.FamilyName;
    public string FullName => _face.FullName;
    public int FaceIndex => _face.FaceIndex;

    /// <summary>The glyph images of this font (and of its fallbacks' glyphs drawn for it).</summary>
    public GlyphAtlas Atlas { get; }

    /// <summary>Raised after the atlas was cleared: every label using this font must lay its text out again.</summary>
    public event Action<Font>? AtlasRebuilt
    {
        add => _rebuiltHandlers += value;
        remove => _rebuiltHandlers -= value;
    }

    private Action<Font>? _rebuiltHandlers;

    internal FontFace Face => _face;

    /// <summary>Loads a TTF/OTF file, or face <paramref name="faceIndex"/> of a TTC collection.</summary>
    public static Font Load(string path, int faceIndex = 0) => FromBytes(File.ReadAllBytes(path), faceIndex, Path.GetFileNameWithoutExtension(path));

    /// <summary>Loads the face of a TTC collection (or TTF) whose family or full name matches, ignoring case.</summary>
    public static Font Load(string path, string faceName)
    {
        var file = new FontFile(File.ReadAllBytes(path));
        for (int i = 0; i < Math.Max(1, file.FaceCount); i++)
        {
            var face = FontFace.Open(file, i);
            if (string.Equals(face.FamilyName, faceName, StringComparison.OrdinalIgnoreCase) ||
                string.Equals(face.FullName, faceName, StringComparison.OrdinalIgnoreCase))
                return Wrap(face);
        }
        throw new ArgumentException($"No face named \"{faceName}\" in {path}.", nameof(faceName));
    }

    public static Font FromBytes(byte[] data, int faceIndex = 0, string? name = null)
    {
        var file = new FontFile(data);
        if (file.FaceCount == 0) throw new InvalidDataException("The data is not a TrueType font or collection.");
        var face = FontFace.Open(file, faceIndex);
        return Wrap(face, name);
    }

    private static Font Wrap(FontFace face, string? name = null)
    {
        string n = !string.IsNullOrEmpty(name) ? name : face.FullName.Length > 0 ? face.FullName : face.FamilyName;
        var font = new Font(face, n);
        font.Atlas.Rebuilt += font.OnAtlasRebuilt;
        return font;
    }

    private void OnAtlasRebuilt() => _rebuiltHandlers?.Invoke(this);

    private static Font? _default;
    private static readonly object DefaultLock = new();

    /// <summary>
    /// The shipped CJK font, loaded from the data directory (or the program directory) once,
    /// with the shipped Latin font as its fallback. Null when the file is missing, which is also logged.
    /// </summary>
    public static Font? Default
    {
        get
        {
            var loaded = Volatile.Read(ref _default);
            if (loaded is not null) return loaded;
            lock (DefaultLock)
            {
                if (_default is not null) return _default;
                foreach (var dir in new[] { Application.DataPath, AppContext.BaseDirectory })
                {
                    if (string.IsNullOrEmpty(dir)) continue;
                    string path = Path.Combine(dir, DefaultFontPath);
                    if (!File.Exists(path)) continue;
                    var font = Load(path);
                    string latin = Path.Combine(dir, DefaultLatinFontPath);
                    if (File.Exists(latin)) font.AddFallback(Load(latin));
                    else EngineLog.LogWarning($"The Latin fallback font \"{DefaultLatinFontPath}\" was not found.");
                    Volatile.Write(ref _default, font);
                    return font;
                }
                EngineLog.LogError($"The default font \"{DefaultFontPath}\" was not found.");
                return null;
            }
        }
    }

    /// <summary>Vertical metrics at a size (em pixels), from this font's own face.</summary>
    public FontMetrics GetMetrics(float size)
    {
        float s = _face.ScaleFor(size);
        return new FontMetrics(_face.Ascent * s, _face.Descent * s, _face.LineGap * s);
    }

    /// <summary>True when this font itself (not counting fallbacks) has a glyph for the character.</summary>
    public bool HasCharacter(int codepoint) => _face.FindGlyph(codepoint) != 0;

    /// <summary>Advance width of a character at a size, using the fallbacks when this font lacks it.</summary>
    public float GetAdvance(int codepoint, float size, FontStyle style = FontStyle.Normal)
    {
        var g = Resolve(codepoint);
        float advance = g.Advance * g.Face.ScaleFor(size);
        if (style is FontStyle.Bold or FontStyle.BoldAndItalic) advance += BoldExtra(size);
        return advance;
    }

    /// <summary>Kerning between two characters at a size (0 when they come from different faces or the font has none).</summary>
    public float GetKerning(int left, int right, float size)
    {
        var a = Resolve(left);
        var b = Resolve(right);
        if (!ReferenceEquals(a.Face, b.Face)) return 0f;
        return a.Face.GetKerning(a.Glyph, b.Glyph) * a.Face.ScaleFor(size);
    }

    /// <summary>Extra width synthetic bold adds to a glyph at a size.</summary>
    internal static float BoldExtra(float size) => Math.Max(1f, MathF.Round(size / 20f));

    /// <summary>The face and glyph drawing a code point, with the glyph's advance in that face's units.</summary>
    internal readonly record struct ResolvedGlyph(FontFace Face, int Glyph, int Advance);

    /// <summary>The face and glyph that draw a code point: this font, then the fallbacks; the missing-glyph box otherwise.</summary>
    internal ResolvedGlyph Resolve(int codepoint)
    {
        if (_resolved.TryGetValue(codepoint, out var r)) return r;
        int glyph = _face.FindGlyph(codepoint);
        r = new ResolvedGlyph(_face, glyph, _face.GetAdvance(glyph));
        if (glyph == 0)
        {
            var found = FindInFallbacks(codepoint, 0);
            if (found is { } f) { r = f; _facesById[f.Face.Id] = f.Face; }
        }
        _resolved[codepoint] = r;
        return r;
    }

    private ResolvedGlyph? FindInFallbacks(int codepoint, int depth)
    {
        if (depth > 4) return null;
        foreach (var fb in _fallbacks)
        {
            if (fb is null || ReferenceEquals(fb, this)) continue;
            int g = fb._face.FindGlyph(codepoint);
            if (g != 0) return new ResolvedGlyph(fb._face, g, fb._face.GetAdvance(g));
            var deeper = fb.FindInFallbacks(codepoint, depth + 1);
            if (deeper is not null) return deeper;
        }
        return null;
    }
}

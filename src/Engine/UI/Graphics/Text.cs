using System.Numerics;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// A text label: lays its string out in its rectangle with the text generator (one quad per
/// character, rich-text tags, wrapping and overflow) and draws the quads from the font's glyph
/// atlas. It lays out again when its text, settings or rectangle change, or when the font's
/// atlas was rebuilt.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] private string _text = "";
    [SerializeField] private Font? _font;
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle = FontStyle.Normal;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool _supportRichText = true;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private bool _resizeTextForBestFit;
    [SerializeField] private int _resizeTextMinSize = 10;
    [SerializeField] private int _resizeTextMaxSize = 40;

    private TextGenerator? _generator;
    private TextGenerator? _layoutGenerator;
    private Font? _subscribedFont;
    private readonly Action<Font> _onAtlasRebuilt;

    public Text() => _onAtlasRebuilt = _ => SetVerticesDirty();

    /// <summary>The string shown (a C# member cannot share its class's name, hence Value).</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>The font drawn with; <see cref="Font.Default"/> when none is set.</summary>
    public Font? Font
    {
        get => _font is not null && !_font.IsDestroyed ? _font : Engine.Text.Font.Default;
        set
        {
            if (ReferenceEquals(_font, value)) return;
            _font = value;
            Subscribe();
            SetAllDirty();
        }
    }

    public int FontSize { get => _fontSize; set => Set(ref _fontSize, Math.Max(0, value)); }
    public FontStyle FontStyle { get => _fontStyle; set => Set(ref _fontStyle, value); }
    public TextAnchor Alignment { get => _alignment; set => Set(ref _alignment, value); }
    public bool SupportRichText { get => _supportRichText; set => Set(ref _supportRichText, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public HorizontalWrapMode HorizontalOverflow { get => _horizontalOverflow; set => Set(ref _horizontalOverflow, value); }
    public VerticalWrapMode VerticalOverflow { get => _verticalOverflow; set => Set(ref _verticalOverflow, value); }
    public bool ResizeTextForBestFit { get => _resizeTextForBestFit; set => Set(ref _resizeTextForBestFit, value); }
    public int ResizeTextMinSize { get => _resizeTextMinSize; set => Set(ref _resizeTextMinSize, value); }
    public int ResizeTextMaxSize { get => _resizeTextMaxSize; set => Set(ref _resizeTextMaxSize, value); }

    /// <summary>The generator holding the last drawn layout (characters, lines, quads).</summary>
    public TextGenerator CachedTextGenerator => _generator ??= new TextGenerator();

    /// <summary>The generator used to measure preferred sizes (kept apart so measuring does not disturb the drawn layout).</summary>
    public TextGenerator CachedTextGeneratorForLayout => _layoutGenerator ??= new TextGenerator();

    /// <summary>The atlas page the characters are drawn from.</summary>
    public override Texture MainTexture
    {
        get
        {
            var page = _generator?.Texture;
            if (page is not null) return page;
            var f = Font;
            return f is not null && f.Atlas.PageCount > 0 ? f.Atlas.GetPage(0) : Texture2D.WhiteTexture;
        }
    }

    /// <summary>Canvas scale: glyphs are rasterised at this many pixels per UI unit for sharp text.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var c = Canvas;
            return c is null ? 1f : c.IsScreenSpaceOverlay || c.RenderMode == RenderMode.ScreenSpaceCamera ? c.ScaleFactor : 1f;
        }
    }

    /// <summary>The string that is laid out; labels that rewrite their text (markup, localisation) override it.</summary>
    protected virtual string TextForLayout => _text;

    /// <summary>Width of the text on one line per paragraph (nothing wrapped).</summary>
    public float PreferredWidth => CachedTextGeneratorForLayout.GetPreferredWidth(TextForLayout, GetGenerationSettings(Vector2.Zero));

    /// <summary>Height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight =>
        CachedTextGeneratorForLayout.GetPreferredHeight(TextForLayout, GetGenerationSettings(new Vector2(RectTransform.Rect.Width, 0f)));

    public float MinWidth => 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>The settings the label lays out with for a rectangle of the given size (labels that lay out with another font override it).</summary>
    public virtual TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = Font,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        Color = Color,
        Alignment = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        LineSpacing = _lineSpacing,
        RichText = _supportRichText,
        Extents = extents,
        Pivot = RectTransform.Pivot,
        ScaleFactor = PixelsPerUnit,
        ResizeTextForBestFit = _resizeTextForBestFit,
        ResizeTextMinSize = _resizeTextMinSize,
        ResizeTextMaxSize = _resizeTextMaxSize,
    };

    private float _builtPixelsPerUnit = 1f;

    /// <summary>A new canvas scale needs glyphs rasterised at the new size.</summary>
    protected override bool ChangedSinceBuild() => PixelsPerUnit != _builtPixelsPerUnit;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        _builtPixelsPerUnit = PixelsPerUnit;
        var gen = CachedTextGenerator;
        if (!gen.Populate(TextForLayout, GetGenerationSettings(RectTransform.Rect.Size))) return;
        var verts = gen.Verts;
        for (int q = 0; q + 3 < verts.Count; q += 4)
        {
            int start = vh.CurrentVertCount;
            vh.AddVert(verts[q]); vh.AddVert(verts[q + 1]); vh.AddVert(verts[q + 2]); vh.AddVert(verts[q + 3]);
            vh.AddTriangle(start, start + 1, start + 2);
            vh.AddTriangle(start + 2, start + 3, start);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private void Subscribe()
    {
        var f = IsActiveAndEnabled ? Font : null;
        if (ReferenceEquals(f, _subscribedFont)) return;
        if (_subscribedFont is not null) _subscribedFont.AtlasRebuilt -= _onAtlasRebuilt;
        _subscribedFont = f;
        if (f is not null) f.AtlasRebuilt += _onAtlasRebuilt;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_subscribedFont is not null) _subscribedFont.AtlasRebuilt -= _onAtlasRebuilt;
        _subscribedFont = null;
    }

    protected override void OnDestroy()
    {
        if (_subscribedFont is not null) _subscribedFont.AtlasRebuilt -= _onAtlasRebuilt;
        _subscribedFont = null;
    }
}

using Engine.Rendering;

namespace Engine.Text;

/// <summary>Identifies one rasterised glyph image: face, glyph, pixel size and synthetic bold.</summary>
internal readonly record struct GlyphKey(int FaceId, int Glyph, int PixelSize, bool Bold)
{
    // Looked up for every glyph of every layout: a cheap mix instead of the generated combination.
    public override int GetHashCode() =>
        (int)(((uint)Glyph * 0x9E3779B1u) ^ ((uint)PixelSize << 20) ^ ((uint)FaceId << 8) ^ (Bold ? 1u : 0u));

    public bool Equals(GlyphKey o) => Glyph == o.Glyph && PixelSize == o.PixelSize && FaceId == o.FaceId && Bold == o.Bold;
}

/// <summary>Where a glyph image sits in its atlas page and how it lines up with the pen position.</summary>
internal struct GlyphSlot
{
    /// <summary>Left of the image in page pixels and bottom row (rows count from the bottom).</summary>
    public int X, Y;
    public int Width, Height;
    /// <summary>Offset of the image's top-left from the pen at the baseline, in pixels (y down).</summary>
    public int OffsetX, OffsetY;
    public bool IsEmpty => Width == 0 || Height == 0;
}

/// <summary>
/// The glyph images of one font, packed into texture pages (<see cref="TextureFormat.Alpha8"/>:
/// one coverage byte per pixel, sampled as white; rows bottom-up). Glyphs are added on demand
/// and never move, so texture coordinates handed out stay valid until the whole atlas is rebuilt,
/// which <see cref="Generation"/> reports. Each new glyph marks only its own rectangle changed,
/// so backends upload just that rectangle.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Empty pixels between neighbouring glyph images (on every side of each image).</summary>
    public const int Padding = 1;

    private readonly List<Page> _pages = new();
    private readonly List<Texture2D> _textures = new();
    private readonly string _name;

    internal GlyphAtlas(string name) { _name = name; }

    private sealed class Page
    {
        public readonly Texture2D Texture;
        public readonly ShelfPacker Packer;
        public readonly Dictionary<GlyphKey, GlyphSlot> Slots = new();
        public readonly List<TextureRegion> Changed = new();

        public Page(Texture2D texture)
        {
            Texture = texture;
            Packer = new ShelfPacker(texture.Width, texture.Height);
        }

        public void ClearPixels()
        {
            Array.Clear(Texture.Pixels);
            Changed.Clear();
        }
    }

    /// <summary>Width and height of new pages, in pixels.</summary>
    public int PageSize { get; set; } = 1024;

    /// <summary>
    /// When a new page would exceed this count, the atlas is cleared and rebuilt from scratch, so
    /// its memory stays bounded (PageSize² bytes per page).
    /// </summary>
    public int MaxPages { get; set; } = 8;

    public IReadOnlyList<Texture2D> Pages => _textures;

    public int PageCount => _pages.Count;

    public Texture2D GetPage(int index) => _textures[index];

    /// <summary>Changes whenever glyphs were added to any page.</summary>
    public int Version { get; private set; }

    /// <summary>Changes when the atlas was cleared; texture coordinates from before are then invalid.</summary>
    public int Generation { get; private set; }

    /// <summary>Raised after the atlas was cleared (labels must lay their text out again).</summary>
    public event Action? Rebuilt;

    internal int GlyphCount(int page) => _pages[page].Slots.Count;

    // The slots found last, one per hash slot, in front of the pages' dictionaries: every layout
    // looks up each of its glyphs, and a game's labels share most of theirs. Emptied with the atlas.
    private struct RecentSlot
    {
        public GlyphKey Key;
        public int Page;
        public GlyphSlot Slot;
    }

    private const int RecentSlotCount = 512;
    private readonly RecentSlot[] _recent = NewRecentSlots();

    private static RecentSlot[] NewRecentSlots()
    {
        var recent = new RecentSlot[RecentSlotCount];
        for (int i = 0; i < recent.Length; i++) recent[i].Page = -1;
        return recent;
    }

    private static int RecentIndex(int page, in GlyphKey key) =>
        (int)(((uint)key.GetHashCode() ^ (uint)page) * 0x9E3779B1u >> 23);

    internal bool TryGet(int page, in GlyphKey key, out GlyphSlot slot)
    {
        ref var recent = ref _recent[RecentIndex(page, key)];
        if (recent.Page == page && recent.Key.Equals(key))
        {
            slot = recent.Slot;
            return true;
        }
        slot = default;
        if ((uint)page >= (uint)_pages.Count || !_pages[page].Slots.TryGetValue(key, out slot)) return false;
        recent.Key = key;
        recent.Page = page;
        recent.Slot = slot;
        return true;
    }

    internal bool Contains(int page, in GlyphKey key) =>
        (uint)page < (uint)_pages.Count && _pages[page].Slots.ContainsKey(key);

    /// <summary>Packs an image of the given size; the caller then writes its coverage with <see cref="WriteCoverage"/>.</summary>
    internal bool TryReserve(int page, in GlyphKey key, int width, int height, int offsetX, int offsetY, out GlyphSlot slot)
    {
        slot = new GlyphSlot { Width = width, Height = height, OffsetX = offsetX, OffsetY = offsetY };
        var p = _pages[page];
        if (width > 0 && height > 0)
        {
            if (!p.Packer.TryPack(width + 2 * Padding, height + 2 * Padding, out int x, out int y)) return false;
            slot.X = x + Padding;
            slot.Y = y + Padding;
        }
        p.Slots[key] = slot;
        ref var recent = ref _recent[RecentIndex(page, key)];
        if (recent.Page == page) recent.Page = -1;
        return true;
    }

    /// <summary>Copies coverage (top row first) into the slot's pixels, flipping to bottom-up rows.</summary>
    internal void WriteCoverage(int page, in GlyphSlot slot, ReadOnlySpan<byte> coverage, int stride)
    {
        var p = _pages[page];
        var px = p.Texture.Pixels.AsSpan();
        int texW = p.Texture.Width;
        for (int row = 0; row < slot.Height; row++)
        {
            int texRow = slot.Y + slot.Height - 1 - row;
            coverage.Slice(row * stride, slot.Width).CopyTo(px.Slice(texRow * texW + slot.X, slot.Width));
        }
        p.Changed.Add(new TextureRegion(slot.X, slot.Y, slot.Width, slot.Height));
    }

    /// <summary>Marks the rectangles of new glyphs changed on their pages, for the backends to upload.</summary>
    internal void ApplyChanges()
    {
        bool any = false;
        foreach (var p in _pages)
        {
            if (p.Changed.Count == 0) continue;
            foreach (var region in p.Changed) p.Texture.Apply(region);
            p.Changed.Clear();
            any = true;
        }
        if (any) Version++;
    }

    /// <summary>Opens a page, or clears the whole atlas when the page limit is reached. Returns the new page's index.</summary>
    internal int AddPage()
    {
        if (_pages.Count >= Math.Max(1, MaxPages))
        {
            Clear();
            return 0;
        }
        int size = Math.Max(16, PageSize);
        var tex = new Texture2D(size, size, TextureFormat.Alpha8, $"{_name} atlas {_pages.Count}") { FilterMode = FilterMode.Bilinear };
        _pages.Add(new Page(tex));
        _textures.Add(tex);
        tex.Apply();
        return _pages.Count - 1;
    }

    /// <summary>Drops every glyph, keeps only the first page (emptied) and raises <see cref="Rebuilt"/>.</summary>
    public void Clear()
    {
        if (_pages.Count == 0) return;
        for (int i = _pages.Count - 1; i >= 1; i--)
        {
            _pages.RemoveAt(i);
            _textures.RemoveAt(i);
        }
        var first = _pages[0];
        first.Slots.Clear();
        for (int i = 0; i < _recent.Length; i++) _recent[i].Page = -1;
        first.Packer.Clear();
        first.ClearPixels();
        first.Texture.Apply();
        Generation++;
        Version++;
        Rebuilt?.Invoke();
    }
}

namespace Engine.Rendering;

public enum FilterMode { Point, Bilinear }

public enum TextureWrapMode { Clamp, Repeat }

/// <summary>How a <see cref="Texture2D"/> keeps its pixels.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes per pixel: red, green, blue, alpha.</summary>
    RGBA32,
    /// <summary>One byte per pixel, sampled as white with that alpha (glyph coverage).</summary>
    Alpha8,
}

/// <summary>A rectangle of texture pixels (x, y from the bottom-left).</summary>
public readonly record struct TextureRegion(int X, int Y, int Width, int Height)
{
    public int Area => Width * Height;
}

/// <summary>A texture: its size and, for CPU-side textures, RGBA32 pixels that backends upload.</summary>
public abstract class Texture : EngineObject
{
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    /// <summary>Changes whenever the pixels change; backends re-upload when it differs.</summary>
    public int Version { get; protected set; }
}

/// <summary>A texture whose pixels live in memory (rows from the bottom up), RGBA32 or one alpha byte each.</summary>
public sealed class Texture2D : Texture
{
    /// <summary>Changed rectangles remembered for backends that upload only what changed; older changes mean a full upload.</summary>
    private const int MaxRememberedRegions = 256;

    private readonly List<(int Version, TextureRegion Region)> _regions = new();
    private int _fullChangeVersion;

    public Texture2D(int width, int height, string name = "") : this(width, height, TextureFormat.RGBA32, name) { }

    public Texture2D(int width, int height, TextureFormat format, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes are positive.");
        Width = width;
        Height = height;
        Name = name;
        Format = format;
        Pixels = new byte[width * height * BytesPerPixel];
    }

    public TextureFormat Format { get; }

    public int BytesPerPixel => Format == TextureFormat.Alpha8 ? 1 : 4;

    /// <summary>RGBA32 (or one alpha byte per pixel for <see cref="TextureFormat.Alpha8"/>), row 0 at the bottom.</summary>
    public byte[] Pixels { get; private set; }

    public void SetPixel(int x, int y, Color32 c)
    {
        if (Format == TextureFormat.Alpha8) { Pixels[y * Width + x] = c.A; return; }
        int i = (y * Width + x) * 4;
        Pixels[i] = c.R; Pixels[i + 1] = c.G; Pixels[i + 2] = c.B; Pixels[i + 3] = c.A;
    }

    public Color32 GetPixel(int x, int y)
    {
        if (Format == TextureFormat.Alpha8) return new Color32(255, 255, 255, Pixels[y * Width + x]);
        int i = (y * Width + x) * 4;
        return new Color32(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Marks the pixels changed so backends upload them again.</summary>
    public void Apply()
    {
        Version++;
        _fullChangeVersion = Version;
        _regions.Clear();
    }

    /// <summary>Marks only a rectangle changed: a backend holding the texture uploads just the changed rectangles.</summary>
    public void Apply(TextureRegion region)
    {
        if (region.Width <= 0 || region.Height <= 0) return;
        if (region.X < 0 || region.Y < 0 || region.X + region.Width > Width || region.Y + region.Height > Height)
            throw new ArgumentOutOfRangeException(nameof(region), $"{region} is not inside the {Width}x{Height} texture.");
        Version++;
        _regions.Add((Version, region));
        if (_regions.Count > MaxRememberedRegions)
        {
            _fullChangeVersion = _regions[0].Version;
            _regions.RemoveAt(0);
        }
    }

    /// <summary>
    /// The rectangles changed after a backend's copy of the given version, when only rectangles
    /// changed since; false when the whole texture must be uploaded.
    /// </summary>
    public bool TryGetChangedRegions(int sinceVersion, List<TextureRegion> into)
    {
        into.Clear();
        if (sinceVersion < _fullChangeVersion || sinceVersion > Version) return false;
        foreach (var (version, region) in _regions)
            if (version > sinceVersion) into.Add(region);
        return true;
    }

    /// <summary>
    /// Copies a rectangle of <see cref="RenderTexture.Active"/> (null: the screen) as last drawn
    /// into these pixels at (destX, destY), through the backend's <see cref="IPixelReadback"/>.
    /// The part outside this texture is dropped. Returns false (pixels unchanged) when the
    /// backend cannot read back. Call <see cref="Apply"/> afterwards to upload the result.
    /// </summary>
    public bool ReadPixels(Rect source, int destX, int destY)
    {
        if (Format != TextureFormat.RGBA32)
        {
            EngineLog.LogWarning("ReadPixels: only RGBA32 textures take pixels read back.");
            return false;
        }
        if (FrameRenderer.Backend is not IPixelReadback reader)
        {
            EngineLog.LogWarning("ReadPixels: the render backend cannot read pixels back.");
            return false;
        }
        int sx = (int)MathF.Floor(source.X), sy = (int)MathF.Floor(source.Y);
        int w = Math.Min((int)MathF.Round(source.Width), Width - destX), h = Math.Min((int)MathF.Round(source.Height), Height - destY);
        if (w <= 0 || h <= 0 || destX < 0 || destY < 0) return false;
        var buffer = new byte[w * h * 4];
        if (!reader.ReadPixels(RenderTexture.Active, sx, sy, w, h, buffer)) return false;
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(buffer, row * w * 4, Pixels, ((destY + row) * Width + destX) * 4, w * 4);
        return true;
    }

    /// <summary>The pixels as a PNG file (top row first, as the format stores them).</summary>
    public byte[] EncodeToPNG()
    {
        int stride = Width * 4;
        var rgba = Pixels;
        if (Format == TextureFormat.Alpha8)
        {
            rgba = new byte[Width * Height * 4];
            for (int i = 0; i < Pixels.Length; i++) { rgba[4 * i] = rgba[4 * i + 1] = rgba[4 * i + 2] = 255; rgba[4 * i + 3] = Pixels[i]; }
        }
        var topDown = new byte[rgba.Length];
        for (int y = 0; y < Height; y++)
            Buffer.BlockCopy(rgba, y * stride, topDown, (Height - 1 - y) * stride, stride);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WritePng(topDown, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    public void Resize(int width, int height)
    {
        Width = width; Height = height;
        Pixels = new byte[width * height * BytesPerPixel];
        Apply();
    }

    private static Texture2D? _white;
    /// <summary>A 1x1 opaque white texture.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (_white is not null && !_white.IsDestroyed) return _white;
            _white = new Texture2D(1, 1, "white");
            _white.SetPixel(0, 0, new Color32(255, 255, 255, 255));
            _white.Apply();
            return _white;
        }
    }
}

/// <summary>A texture that a render pass draws into; backends own its GPU side.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes are positive.");
        Width = width; Height = height; DepthBits = depthBits; Name = name;
    }

    public int DepthBits { get; }

    /// <summary>Where <see cref="Texture2D.ReadPixels"/> reads from; null is the screen. Reset with each host.</summary>
    public static RenderTexture? Active
    {
        get => EngineObject.IsAlive(S._active) ? S._active : null;
        set => S._active = value;
    }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal RenderTexture? _active;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>True for textures handed out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; internal set; }

    /// <summary>Bumped by backends each time the texture is drawn into.</summary>
    public void MarkRendered() => Version++;

    /// <summary>A texture of that size from the pool (made when none is free); give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBits = 0) =>
        RenderTexturePool.Get(width, height, depthBits);

    /// <summary>Returns a texture from <see cref="GetTemporary"/> to the pool; other textures and repeats are ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture) => RenderTexturePool.Release(texture);
}

using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>
/// GPU copies of engine textures. A <see cref="Texture2D"/> is uploaded once and updated when its
/// version changes (re-created when its size changes); a <see cref="RenderTexture"/> maps to a
/// raylib render texture (colour texture plus depth buffer) re-created when its size changes.
/// Pixel rows are uploaded bottom row first, which is also OpenGL's order, so texture coordinate
/// (0, 0) is the bottom-left pixel for both kinds. Entries unused for a while, or whose engine
/// texture was destroyed, are released. A texture whose changes are known rectangles (glyph atlas
/// pages) gets only those rectangles uploaded; an <see cref="TextureFormat.Alpha8"/> texture lives
/// on the GPU as one red channel sampled as white with that alpha (or as RGBA where GL cannot).
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private const int EvictAfterFrames = 300;

    private sealed class Uploaded
    {
        public uint Id;
        public int Width, Height, Version = int.MinValue;
        public TextureFormat Format;
        /// <summary>An Alpha8 texture held as one channel on the GPU (else as RGBA).</summary>
        public bool SingleChannel;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
        public int LastUsedFrame;
    }

    private sealed class Target
    {
        public RenderTexture2D Native;
        public int LastUsedFrame;
        public FilterMode Filter = (FilterMode)(-1);
        public TextureWrapMode Wrap = (TextureWrapMode)(-1);
    }

    private readonly Dictionary<Engine.Rendering.Texture2D, Uploaded> _textures = new();
    private readonly Dictionary<RenderTexture, Target> _targets = new();
    private readonly List<object> _evict = new();
    private readonly List<TextureRegion> _regions = new();
    private byte[] _staging = Array.Empty<byte>();
    private bool _swizzleFailed;
    private int _frame;

    /// <summary>Pixel bytes handed to the GPU for engine textures so far.</summary>
    public long BytesUploaded { get; private set; }

    public int TextureCount => _textures.Count;
    public int TargetCount => _targets.Count;

    public void BeginFrame() => _frame++;

    /// <summary>The GL texture to sample for an engine texture (white when none).</summary>
    public uint GetTextureId(Texture? texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
            {
                var target = GetTarget(rt);
                if (target.Filter != rt.FilterMode || target.Wrap != rt.WrapMode)
                {
                    ApplySampling(target.Native.Texture.Id, rt.FilterMode, rt.WrapMode);
                    target.Filter = rt.FilterMode; target.Wrap = rt.WrapMode;
                }
                return target.Native.Texture.Id;
            }
            case Engine.Rendering.Texture2D t when !t.IsDestroyed:
                return Upload(t);
            default:
                return Upload(Engine.Rendering.Texture2D.WhiteTexture);
        }
    }

    /// <summary>The raylib render texture backing an engine render texture, sized to match it.</summary>
    public RenderTexture2D GetRenderTarget(RenderTexture rt) => GetTarget(rt).Native;

    private Target GetTarget(RenderTexture rt)
    {
        if (!_targets.TryGetValue(rt, out var target))
        {
            target = new Target { Native = CreateTarget(rt.Width, rt.Height) };
            _targets[rt] = target;
        }
        else if (target.Native.Texture.Width != rt.Width || target.Native.Texture.Height != rt.Height)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(target.Native);
            target.Native = CreateTarget(rt.Width, rt.Height);
            target.Filter = (FilterMode)(-1);
            target.Wrap = (TextureWrapMode)(-1);
        }
        target.LastUsedFrame = _frame;
        return target;
    }

    /// <summary>
    /// A render texture whose colour starts transparent black, so sampling it before anything was
    /// drawn into it shows nothing rather than stale video memory. (Filled through a texture
    /// update, which leaves the bound framebuffer and scissor state alone.)
    /// </summary>
    private static RenderTexture2D CreateTarget(int width, int height)
    {
        var native = Raylib_cs.Raylib.LoadRenderTexture(width, height);
        var zeros = new byte[width * height * 4];
        fixed (byte* p = zeros)
            Rlgl.UpdateTexture(native.Texture.Id, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, p);
        return native;
    }

    private uint Upload(Engine.Rendering.Texture2D texture)
    {
        if (!_textures.TryGetValue(texture, out var up)) _textures[texture] = up = new Uploaded();
        up.LastUsedFrame = _frame;
        if (up.Version != texture.Version || up.Id == 0)
        {
            if (texture.Pixels.Length < texture.Width * texture.Height * texture.BytesPerPixel) return up.Id;
            bool sameShape = up.Id != 0 && up.Width == texture.Width && up.Height == texture.Height && up.Format == texture.Format;
            if (sameShape && texture.TryGetChangedRegions(up.Version, _regions))
                foreach (var region in _regions) UploadRegion(up, texture, region);
            else if (sameShape)
                UploadRegion(up, texture, new TextureRegion(0, 0, texture.Width, texture.Height));
            else
                Create(up, texture);
            up.Version = texture.Version;
        }
        if (up.Filter != texture.FilterMode || up.Wrap != texture.WrapMode)
        {
            ApplySampling(up.Id, texture.FilterMode, texture.WrapMode);
            up.Filter = texture.FilterMode; up.Wrap = texture.WrapMode;
        }
        return up.Id;
    }

    private void Create(Uploaded up, Engine.Rendering.Texture2D texture)
    {
        if (up.Id != 0) Rlgl.UnloadTexture(up.Id);
        up.Width = texture.Width; up.Height = texture.Height; up.Format = texture.Format;
        up.Filter = (FilterMode)(-1);
        up.Wrap = (TextureWrapMode)(-1);
        up.SingleChannel = texture.Format == TextureFormat.Alpha8 && !_swizzleFailed;
        var whole = new TextureRegion(0, 0, texture.Width, texture.Height);
        var pixels = Staged(up, texture, whole);
        fixed (byte* p = pixels) up.Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, GpuFormat(up), 1);
        BytesUploaded += (long)whole.Area * GpuBytesPerPixel(up);
        if (up.SingleChannel && !GlTextureSwizzle.TryMakeWhiteWithRedAsAlpha(up.Id))
        {
            _swizzleFailed = true;
            Create(up, texture);
        }
    }

    private void UploadRegion(Uploaded up, Engine.Rendering.Texture2D texture, TextureRegion region)
    {
        var pixels = Staged(up, texture, region);
        fixed (byte* p = pixels)
            Rlgl.UpdateTexture(up.Id, region.X, region.Y, region.Width, region.Height, GpuFormat(up), p);
        BytesUploaded += (long)region.Area * GpuBytesPerPixel(up);
    }

    /// <summary>The region's pixels in the GPU's layout: the texture's own array when it is the whole of it, else a staging copy.</summary>
    private byte[] Staged(Uploaded up, Engine.Rendering.Texture2D texture, TextureRegion region)
    {
        var src = texture.Pixels;
        bool expand = texture.Format == TextureFormat.Alpha8 && !up.SingleChannel;
        bool whole = region.Width == texture.Width && region.Height == texture.Height;
        if (whole && !expand) return src;
        int outBpp = GpuBytesPerPixel(up), inBpp = texture.BytesPerPixel;
        int size = region.Area * outBpp;
        if (_staging.Length < size) _staging = new byte[size];
        for (int row = 0; row < region.Height; row++)
        {
            int from = ((region.Y + row) * texture.Width + region.X) * inBpp;
            int to = row * region.Width * outBpp;
            if (!expand) Buffer.BlockCopy(src, from, _staging, to, region.Width * inBpp);
            else
                for (int x = 0; x < region.Width; x++, to += 4)
                {
                    _staging[to] = _staging[to + 1] = _staging[to + 2] = 255;
                    _staging[to + 3] = src[from + x];
                }
        }
        return _staging;
    }

    private static PixelFormat GpuFormat(Uploaded up) =>
        up.SingleChannel ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;

    private static int GpuBytesPerPixel(Uploaded up) => up.SingleChannel ? 1 : 4;

    private static void ApplySampling(uint id, FilterMode mode, TextureWrapMode wrap)
    {
        int f = mode == FilterMode.Point ? GlConstants.Nearest : GlConstants.Linear;
        int w = wrap == TextureWrapMode.Repeat ? GlConstants.Repeat : GlConstants.ClampToEdge;
        Rlgl.TextureParameters(id, GlConstants.TextureMagFilter, f);
        Rlgl.TextureParameters(id, GlConstants.TextureMinFilter, f);
        Rlgl.TextureParameters(id, GlConstants.TextureWrapS, w);
        Rlgl.TextureParameters(id, GlConstants.TextureWrapT, w);
    }

    /// <summary>Releases entries of destroyed textures and entries not used for a while.</summary>
    public void EvictUnused()
    {
        _evict.Clear();
        foreach (var kv in _textures)
            if (kv.Key.IsDestroyed || _frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var kv in _targets)
            if (kv.Key.IsDestroyed || _frame - kv.Value.LastUsedFrame > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var key in _evict)
        {
            if (key is Engine.Rendering.Texture2D t && _textures.Remove(t, out var up)) Rlgl.UnloadTexture(up.Id);
            else if (key is RenderTexture rt && _targets.Remove(rt, out var target)) Raylib_cs.Raylib.UnloadRenderTexture(target.Native);
        }
    }

    public void Dispose()
    {
        foreach (var up in _textures.Values) if (up.Id != 0) Rlgl.UnloadTexture(up.Id);
        foreach (var t in _targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(t.Native);
        _textures.Clear(); _targets.Clear();
    }
}

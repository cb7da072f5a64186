using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Remembers what a <see cref="RenderFrame"/> draws (every pass setting and, per item, the mesh and
/// its version, the matrix, the material with its version and its textures' versions, the texture,
/// tint, clip and order) and tells whether the next frame draws exactly the same. A window backend
/// uses it to leave an unchanged picture on screen instead of drawing it again.
/// </summary>
/// <remarks>
/// Render textures count by identity only: their content comes from passes of the same frame, so
/// equal passes give equal content, and the version they get from each drawing would otherwise
/// make every frame with a render target look new. Steady frames allocate nothing.
/// </remarks>
public sealed class FrameFingerprint
{
    private PassStamp[] _passes = new PassStamp[8];
    private ItemStamp[] _items = new ItemStamp[256];
    private int _passCount = -1;
    private int _itemCount;
    private int _width, _height;

    /// <summary>
    /// Compares <paramref name="frame"/> drawn to a <paramref name="width"/> x <paramref name="height"/>
    /// screen with the frame of the last call, then remembers it. True when both draw the same.
    /// </summary>
    public bool SameAsLast(RenderFrame frame, int width, int height)
    {
        bool same = _passCount == frame.PassCount && width == _width && height == _height;
        _width = width;
        _height = height;
        int items = 0;
        for (int p = 0; p < frame.PassCount; p++) items += frame.GetPass(p).Items.Count;
        if (items != _itemCount) same = false;
        if (_passes.Length < frame.PassCount) Array.Resize(ref _passes, Math.Max(frame.PassCount, _passes.Length * 2));
        if (_items.Length < items) Array.Resize(ref _items, Math.Max(items, _items.Length * 2));

        int at = 0;
        for (int p = 0; p < frame.PassCount; p++)
        {
            var pass = frame.GetPass(p);
            var stamp = new PassStamp(pass);
            if (same && !stamp.Equals(_passes[p])) same = false;
            _passes[p] = stamp;
            var list = pass.Items;
            for (int i = 0; i < list.Count; i++, at++)
            {
                var item = new ItemStamp(list[i]);
                if (same && !item.Equals(_items[at])) same = false;
                _items[at] = item;
            }
        }
        // Let go of objects of a longer frame before.
        if (_itemCount > items) Array.Clear(_items, items, _itemCount - items);
        if (_passCount > frame.PassCount) Array.Clear(_passes, frame.PassCount, _passCount - frame.PassCount);
        _passCount = frame.PassCount;
        _itemCount = items;
        return same;
    }

    /// <summary>Forgets the last frame: the next one counts as changed.</summary>
    public void Forget()
    {
        Array.Clear(_passes);
        Array.Clear(_items);
        _passCount = -1;
        _itemCount = 0;
    }

    /// <summary>Beside its identity, what of a texture decides its look: for textures with pixels in memory their version and sampling.</summary>
    private static long TextureStamp(Texture? t) =>
        t is Texture2D ? ((long)t.Version << 8) | ((long)t.FilterMode << 4) | (long)t.WrapMode : 0;

    /// <summary>Beside its identity, what of a material decides its look: its version, its shader and its textures' versions.</summary>
    private readonly record struct MaterialState(int Version, Shader? Shader, long Textures)
    {
        public static MaterialState Of(Material? m) => m is null ? default : new(m.Version, m.Shader, m.TextureVersions());
    }

    private readonly struct PassStamp
    {
        private readonly RenderTexture? _target;
        private readonly Rect _viewport;
        private readonly ClearMode _clear;
        private readonly Color _clearColor;
        private readonly Matrix4x4 _view, _projection;
        private readonly bool _overlay, _hasLight;
        private readonly Material? _post;
        private readonly MaterialState _postState;
        private readonly int _materialPass;
        private readonly Vector3 _lightDirection;
        private readonly Color _lightColor, _ambient;

        public PassStamp(RenderPass p)
        {
            _target = p.Target;
            _viewport = p.Viewport;
            _clear = p.Clear;
            _clearColor = p.ClearColor;
            _view = p.View;
            _projection = p.Projection;
            _overlay = p.Overlay;
            _post = p.PostProcess;
            _postState = MaterialState.Of(p.PostProcess);
            _materialPass = p.MaterialPass;
            _hasLight = p.HasMainLight;
            _lightDirection = p.MainLightDirection;
            _lightColor = p.MainLightColor;
            _ambient = p.AmbientLight;
        }

        public bool Equals(in PassStamp o) =>
            ReferenceEquals(_target, o._target) && _viewport.Equals(o._viewport) && _clear == o._clear &&
            _clearColor.Equals(o._clearColor) && _view == o._view && _projection == o._projection &&
            _overlay == o._overlay && ReferenceEquals(_post, o._post) && _postState == o._postState &&
            _materialPass == o._materialPass && _hasLight == o._hasLight && _lightDirection == o._lightDirection &&
            _lightColor.Equals(o._lightColor) && _ambient.Equals(o._ambient);
    }

    private readonly struct ItemStamp
    {
        private readonly MeshData? _mesh;
        private readonly int _meshVersion;
        private readonly Matrix4x4 _model;
        private readonly Material? _material;
        private readonly MaterialState _materialState;
        private readonly Texture? _texture;
        private readonly long _textureStamp;
        private readonly Color _tint;
        private readonly bool _hasClip;
        private readonly Rect _clip;
        private readonly int _order;

        public ItemStamp(in DrawItem d)
        {
            _mesh = d.Mesh;
            _meshVersion = d.Mesh?.Version ?? 0;
            _model = d.Model;
            _material = d.Material;
            _materialState = MaterialState.Of(d.Material);
            _texture = d.Texture;
            _textureStamp = TextureStamp(d.Texture);
            _tint = d.Tint;
            _hasClip = d.Clip.HasValue;
            _clip = d.Clip.GetValueOrDefault();
            _order = d.SortingOrder;
        }

        public bool Equals(in ItemStamp o) =>
            ReferenceEquals(_mesh, o._mesh) && _meshVersion == o._meshVersion && _model == o._model &&
            ReferenceEquals(_material, o._material) && _materialState == o._materialState &&
            ReferenceEquals(_texture, o._texture) && _textureStamp == o._textureStamp && _tint.Equals(o._tint) &&
            _hasClip == o._hasClip && _clip.Equals(o._clip) && _order == o._order;
    }
}

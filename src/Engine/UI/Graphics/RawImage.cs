/*
 * Draws one quad over the rectangle, showing a chosen part of a texture. A new texture dirties
 * only the material, while a new UV rectangle dirties the vertices, because OnPopulateMesh writes
 * the UVs into the quad.
 */
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws any texture (including a render texture) with a chosen UV rectangle.</summary>
public class RawImage : MaskableGraphic
{
    [SerializeField] private Texture? _texture;
    [SerializeField] private Rect _uvRect = new(0, 0, 1, 1);

    public Texture? Texture
    {
        get => _texture;
        set { if (ReferenceEquals(_texture, value)) return; _texture = value; SetMaterialDirty(); }
    }

    /// <summary>Part of the texture shown, in texture coordinates (0..1, origin bottom-left).</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set { if (_uvRect == value) return; _uvRect = value; SetVerticesDirty(); }
    }

    public override Texture MainTexture => _texture is not null && !_texture.IsDestroyed ? _texture : Texture2D.WhiteTexture;

    public void SetNativeSize()
    {
        if (_texture is null) return;
        var rt = RectTransform;
        // Closing the anchors to one point makes SizeDelta the full size rather than an addition
        // to a stretched span. A 256 wide texture with UV width 0.5 gives 128.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new System.Numerics.Vector2(_texture.Width * _uvRect.Width, _texture.Height * _uvRect.Height);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = RectTransform.Rect;
        AddQuad(vh, r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }
}

using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Shell.UI.Widgets;

/// <summary>
/// A maskable graphic drawn from a sprite, whose hit test can follow the sprite's alpha: with
/// <see cref="eventAlphaThreshold"/> below 1 only points where the sprite is at least that opaque hit.
/// </summary>
public class BaseImage : MaskableGraphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private Sprite? _overrideSprite;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public float eventAlphaThreshold;
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // names the game module uses
    public Sprite? sprite
    #pragma warning restore IDE1006
    {
        get => _sprite;
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    public Sprite? OverrideSprite
    {
        get => _overrideSprite is { IsDestroyed: false } ? _overrideSprite : _sprite;
        set { _overrideSprite = value; SetAllDirty(); }
    }

    public override Texture MainTexture => OverrideSprite is { IsDestroyed: false } s ? s.Texture : Texture2D.WhiteTexture;

    /// <summary>The sprite's texture coordinates (the whole texture without a sprite).</summary>
    protected (Vector2 Min, Vector2 Max) SpriteUv => OverrideSprite is { IsDestroyed: false } s ? s.UvRect : (Vector2.Zero, Vector2.One);

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (eventAlphaThreshold >= 1f) return true;
        var s = OverrideSprite;
        if (s is null || s.Texture is not Texture2D tex) return true;
        RectTransform.ScreenPointToLocalPoint(screenPoint, out var local);
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        float u = (local.X - r.X) / r.Width, v = (local.Y - r.Y) / r.Height;
        var (min, max) = s.UvRect;
        float x = (min.X + (max.X - min.X) * u) * tex.Width - 0.5f;
        float y = (min.Y + (max.Y - min.Y) * v) * tex.Height - 0.5f;
        return BilinearAlpha(tex, x, y) >= eventAlphaThreshold;
    }

    private static float BilinearAlpha(Texture2D t, float x, float y)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Clamping repeats the border texel, so x = -0.5 blends texel 0 with itself.
        float A(int px, int py) => t.GetPixel(Math.Clamp(px, 0, t.Width - 1), Math.Clamp(py, 0, t.Height - 1)).A / 255f;
        float bottom = A(x0, y0) + (A(x0 + 1, y0) - A(x0, y0)) * fx;
        float top = A(x0, y0 + 1) + (A(x0 + 1, y0 + 1) - A(x0, y0 + 1)) * fx;
        return bottom + (top - bottom) * fy;
    }
}

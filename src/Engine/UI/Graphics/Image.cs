/*
 * Turns a sprite into mesh data for a canvas, decides whether a pointer hits it by its alpha, and
 * reports its preferred size to layout. Changing a drawing property only marks the graphic dirty;
 * the inherited Rebuild later calls OnPopulateMesh, which reads the current fields and emits a
 * quad, a nine-slice grid or a partial fill. Positions and UVs are cut by the same proportions, so
 * the drawn part shows the matching part of the sprite. The ray caster calls
 * IsRaycastLocationValid separately, after its own rectangle and mask tests.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Draws a sprite: stretched (simple), nine-sliced, or partly filled.</summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum ImageType { Simple, Sliced, Filled }
    public enum FillMethodType { Horizontal, Vertical, Radial360 }
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public enum OriginType { Min = 0, Max = 1 }

    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private FillMethodType _fillMethod = FillMethodType.Horizontal;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillClockwise = true;
    /// <summary>
    /// Stored without a range check, and read differently by each fill: linear fills only ask
    /// whether it equals 1, while the radial fill uses its lowest two bits.
    /// </summary>
    [SerializeField] private int _fillOrigin;

    public Sprite? Sprite
    {
        get => _sprite;
        // A new sprite can change the preferred size and the texture as well as the UVs, so layout
        // and material are marked along with the vertices.
        set { if (ReferenceEquals(_sprite, value)) return; _sprite = value; SetAllDirty(); }
    }

    public ImageType Type
    {
        get => _type;
        set { if (_type == value) return; _type = value; SetVerticesDirty(); }
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); }
    }

    public bool FillCenter
    {
        get => _fillCenter;
        set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); }
    }

    public FillMethodType FillMethod
    {
        get => _fillMethod;
        set { if (_fillMethod == value) return; _fillMethod = value; SetVerticesDirty(); }
    }

    /// <summary>Part shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        // Clamping comes before the comparison, so setting 1.5 on an already full image counts as
        // no change and causes no rebuild.
        set { value = Mathf.Clamp01(value); if (_fillAmount == value) return; _fillAmount = value; SetVerticesDirty(); }
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); }
    }

    public int FillOrigin
    {
        get => _fillOrigin;
        set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); }
    }

    /// <summary>
    /// Pointer hits need at least this sprite alpha at the hit point (0 accepts every point of the
    /// rectangle; values above 1 accept none). Needs a CPU-side texture.
    /// </summary>
    public float AlphaHitTestMinimumThreshold;

    public override bool IsRaycastLocationValid(Vector2 screenPoint)
    {
        if (AlphaHitTestMinimumThreshold <= 0f) return true;
        if (AlphaHitTestMinimumThreshold > 1f) return false;
        // With no sprite, or a texture that is not a Texture2D, there are no pixels to read, so
        // the whole rectangle stays hittable.
        if (_sprite is null || _sprite.Texture is not Texture2D tex) return true;
        if (!RectTransform.ScreenPointToLocalPoint(screenPoint, out var local)) return false;
        var r = RectTransform.Rect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        // Simple mapping of the rectangle onto the sprite (sliced and filled images hit like simple ones).
        var sr = _sprite.Rect;
        // Example: with r.X = -100, width 200 and a sprite starting at texel 32 with width 64,
        // local.X = 0 gives 32 + 0.5 * 64 = 64.
        float px = sr.X + (local.X - r.X) / r.Width * sr.Width;
        float py = sr.Y + (local.Y - r.Y) / r.Height * sr.Height;
        // Half a texel is subtracted because SampleAlpha counts from texel centres: edge position
        // 64 becomes 63.5, an even blend of texels 63 and 64.
        return SampleAlpha(tex, px - 0.5f, py - 0.5f) >= AlphaHitTestMinimumThreshold;
    }

    /// <summary>Bilinear alpha at a texel position (texel centres at whole numbers).</summary>
    private static float SampleAlpha(Texture2D tex, float x, float y)
    {
        // Floor, not a plain cast, keeps the blend weights in 0..1 below zero: -0.5 gives texel -1
        // with weight 0.5, where a cast would give texel 0 with weight -0.5.
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        // Neighbours outside the texture repeat its edge texel, so positions on the border never
        // read out of range.
        float A(int xi, int yi) => tex.GetPixel(Math.Clamp(xi, 0, tex.Width - 1), Math.Clamp(yi, 0, tex.Height - 1)).A / 255f;
        float bottom = A(x0, y0) + (A(x0 + 1, y0) - A(x0, y0)) * fx;
        float top = A(x0, y0 + 1) + (A(x0 + 1, y0 + 1) - A(x0, y0 + 1)) * fx;
        return bottom + (top - bottom) * fy;
    }

    public override Texture MainTexture => _sprite is not null && !_sprite.IsDestroyed ? _sprite.Texture : Texture2D.WhiteTexture;

    public bool HasBorder => _sprite is not null && _sprite.Border != Vector4.Zero;

    /// <summary>Sizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null) return;
        var rt = RectTransform;
        // Bringing the anchors together makes SizeDelta the size itself instead of an offset from
        // a stretched anchor area.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(_sprite.Rect.Width, _sprite.Rect.Height);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var rect = RectTransform.Rect;
        // Without a usable sprite MainTexture is white, so this draws plain colour over the full
        // 0..1 UV range. Filled images still honour their fill amount, but there is no sprite
        // ratio to preserve.
        if (_sprite is null || _sprite.IsDestroyed)
        {
            if (_type == ImageType.Filled) PopulateFilled(vh, rect, new Rect(0, 0, 1, 1));
            else AddQuad(vh, rect.Min, rect.Max, Color, Vector2.Zero, Vector2.One);
            return;
        }
        var (uvMin, uvMax) = _sprite.UvRect;
        var uv = Rect.MinMax(uvMin.X, uvMin.Y, uvMax.X, uvMax.Y);
        switch (_type)
        {
            // A sliced image whose sprite has no border falls through to the default quad. Only
            // there can PreserveAspect affect it; the nine-slice path always uses the whole
            // rectangle.
            case ImageType.Sliced when HasBorder:
                PopulateSliced(vh, rect);
                break;
            case ImageType.Filled:
                // The aspect fit comes first, so the fill amount is a share of the fitted
                // rectangle, not of the empty space around it.
                PopulateFilled(vh, _preserveAspect ? FitAspect(rect) : rect, uv);
                break;
            default:
                var r = _preserveAspect ? FitAspect(rect) : rect;
                AddQuad(vh, r.Min, r.Max, Color, uv.Min, uv.Max);
                break;
        }
    }

    /// <summary>The largest rectangle with the sprite's aspect ratio inside r, placed by the pivot.</summary>
    private Rect FitAspect(Rect r)
    {
        var size = _sprite!.Rect.Size;
        if (size.X <= 0 || size.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float spriteRatio = size.X / size.Y;
        float rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        // A sprite relatively wider than the rectangle keeps the full width and loses height.
        // Example: a 200x100 sprite in a 100x100 rectangle gets h = 50, and a pivot.Y of 0.5
        // leaves 25 units free below and above.
        if (spriteRatio > rectRatio)
        {
            float h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        float w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    private void PopulateSliced(VertexHelper vh, Rect rect)
    {
        var s = _sprite!;
        var tex = new Vector2(s.Texture.Width, s.Texture.Height);
        var border = s.Border; // left, bottom, right, top in pixels
        // Borders shrink together when the rectangle is smaller than both borders.
        float sx = border.X + border.Z > rect.Width && border.X + border.Z > 0 ? rect.Width / (border.X + border.Z) : 1f;
        // Each axis has its own scale. Example: bottom and top borders of 30 in a height of 40
        // give sy = 2/3, so both become 20 and the middle row has no height.
        float sy = border.Y + border.W > rect.Height && border.Y + border.W > 0 ? rect.Height / (border.Y + border.W) : 1f;
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + border.X * sx, rect.XMax - border.Z * sx, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + border.Y * sy, rect.YMax - border.W * sy, rect.YMax };
        var sr = s.Rect;
        // The UV cuts use the unscaled borders, so a shrunken border still shows its whole
        // artwork, squeezed rather than cropped.
        Span<float> us = stackalloc float[] { sr.XMin / tex.X, (sr.XMin + border.X) / tex.X, (sr.XMax - border.Z) / tex.X, sr.XMax / tex.X };
        Span<float> vs = stackalloc float[] { sr.YMin / tex.Y, (sr.YMin + border.Y) / tex.Y, (sr.YMax - border.W) / tex.Y, sr.YMax / tex.Y };
        var color = Color;
        for (int x = 0; x < 3; x++)
        for (int y = 0; y < 3; y++)
        {
            if (!_fillCenter && x == 1 && y == 1) continue;
            // Drops cells without area, which arise from a side with no border or from a middle
            // squeezed out by the borders.
            if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
            AddQuad(vh, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color, new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
        }
    }

    private void PopulateFilled(VertexHelper vh, Rect rect, Rect uv)
    {
        // Besides drawing nothing for an empty fill, this return keeps the sweep in PopulateRadial
        // from being zero, which that method divides by.
        if (_fillAmount <= 0f) return;
        var color = Color;
        switch (_fillMethod)
        {
            case FillMethodType.Horizontal:
            case FillMethodType.Vertical:
            {
                var min = rect.Min; var max = rect.Max; var uvMin = uv.Min; var uvMax = uv.Max;
                int axis = _fillMethod == FillMethodType.Horizontal ? 0 : 1;
                bool fromMax = _fillOrigin == 1;
                float a = _fillAmount;
                if (axis == 0)
                {
                    // Position and UV lose the same share, so the picture is revealed, not
                    // squashed. Example: a = 0.25 on a width of 200 from the right keeps the last
                    // 50 units and the last quarter of the UV range.
                    if (fromMax) { min.X = max.X - rect.Width * a; uvMin.X = uvMax.X - uv.Width * a; }
                    else { max.X = min.X + rect.Width * a; uvMax.X = uvMin.X + uv.Width * a; }
                }
                else
                {
                    if (fromMax) { min.Y = max.Y - rect.Height * a; uvMin.Y = uvMax.Y - uv.Height * a; }
                    else { max.Y = min.Y + rect.Height * a; uvMax.Y = uvMin.Y + uv.Height * a; }
                }
                AddQuad(vh, min, max, color, uvMin, uvMax);
                break;
            }
            case FillMethodType.Radial360:
                PopulateRadial(vh, rect, uv, color);
                break;
        }
    }

    /// <summary>A pie from the centre: a fan through the start, the rectangle corners it passes, and the end.</summary>
    private void PopulateRadial(VertexHelper vh, Rect rect, Rect uv, Color32 color)
    {
        var c = rect.Center;
        // Start direction by origin: bottom, right, top, left (degrees from +X, counter-clockwise).
        float start = (_fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * _fillAmount * (_fillClockwise ? -1f : 1f);
        // Room for the start, at most four corners and the end, as fractions of the sweep.
        Span<float> ts = stackalloc float[6];
        int n = 0;
        ts[n++] = 0f;
        for (int k = 0; k < 4; k++)
        {
            // Visits the corners top right, top left, bottom left, bottom right. Using the real
            // width and height gives their true angles in rectangles that are not square.
            float cornerDeg = MathF.Atan2((k < 2 ? 1 : -1) * rect.Height, (k % 3 == 0 ? 1 : -1) * rect.Width) * 180f / MathF.PI;
            // Degrees travelled from the start to the corner in the fill direction, wrapped into
            // 0..360. Example: a square filled clockwise from the bottom by 0.5 has its bottom
            // left corner at 45 (t = 0.25) and its top left at 135 (t = 0.75); the right corners,
            // at 225 and 315, exceed the 180 sweep and are dropped.
            float d = ((cornerDeg - start) * MathF.Sign(sweep) % 360f + 360f) % 360f;
            float t = d / MathF.Abs(sweep);
            // The strict bounds leave out corners lying exactly on the start or end, which already
            // have their own entries.
            if (t > 0f && t < 1f) ts[n++] = t;
        }
        ts[n++] = 1f;
        // Corners were collected in a fixed order, not in sweep order; unsorted, the fan's
        // triangles would overlap.
        ts[..n].Sort();
        int centre = vh.CurrentVertCount;
        vh.AddVert(new Vector3(c, 0), color, MapUv(c, rect, uv));
        for (int i = 0; i < n; i++)
        {
            float ang = (start + sweep * ts[i]) * MathF.PI / 180f;
            var p = PointOnOutline(rect, new Vector2(MathF.Cos(ang), MathF.Sin(ang)));
            vh.AddVert(new Vector3(p, 0), color, MapUv(p, rect, uv));
            if (i == 0) continue;
            // Outline point i is vertex centre + 1 + i. Swapping the last two indices gives both
            // fill directions the same triangle winding.
            if (_fillClockwise) vh.AddTriangle(centre, centre + i + 1, centre + i);
            else vh.AddTriangle(centre, centre + i, centre + i + 1);
        }
    }

    private static Vector2 PointOnOutline(Rect r, Vector2 dir)
    {
        var half = r.Size * 0.5f;
        // Finds how far the ray from the centre goes before meeting a vertical or horizontal side;
        // the nearer one is the outline. A direction parallel to a side gets a huge distance
        // instead of a division by almost zero.
        float tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return r.Center + dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// A rectangle without width or height maps to the low UV edge on that axis, avoiding a
    /// division by zero.
    /// </summary>
    private static Vector2 MapUv(Vector2 p, Rect r, Rect uv) =>
        new(uv.X + (r.Width > 0 ? (p.X - r.X) / r.Width : 0) * uv.Width, uv.Y + (r.Height > 0 ? (p.Y - r.Y) / r.Height : 0) * uv.Height);

    // ----- layout element: the sprite's size is the preferred size -----
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    /// <summary>
    /// A sliced image asks only for its two side borders, the least width at which PopulateSliced
    /// does not shrink them; other types ask for the sprite's full width.
    /// </summary>
    public float PreferredWidth => _sprite is null ? 0f : _type == ImageType.Sliced ? _sprite.Border.X + _sprite.Border.Z : _sprite.Rect.Width;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => _sprite is null ? 0f : _type == ImageType.Sliced ? _sprite.Border.Y + _sprite.Border.W : _sprite.Rect.Height;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;
}

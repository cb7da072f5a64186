using Engine.Rendering;

namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// A space background that scrolls its texture layers as the camera moves: the accumulated
/// scroll, times each layer's speed, becomes the offsets of "_bg_Texture", "_stars_mask" and
/// "_Thestars" on the active background's own material.
/// </summary>
public class _SpaceScroll : Behaviour
#pragma warning restore IDE1006
{
    public const string BgTexture = "_bg_Texture", StarsMask = "_stars_mask", TheStars = "_Thestars";

    /// <summary>The background variants (at least two).</summary>
    public Renderer?[] Bgs = Array.Empty<Renderer?>();
    public Renderer? Bg;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public float _bgMoveScale = 1f;
    public float _speedValueBgTexture = 0.5f;
    public float _speedValueStarsMask = 1f;
    public float _speedValueTheStars = 1f;
    /// <summary>Per-axis scroll speed; zero scrolls nothing.</summary>
    public Vector2 spd_bg;
    public Vector2 dis_bg;
    #pragma warning restore IDE1006

    protected override void Awake() => Bg = Bgs.Length > 0 ? Bgs[0] : null;

    public void ScrollSpace(float dx, float dy)
    {
        if (Bg is null || Bg.IsDestroyed) return;
        dis_bg += new Vector2(spd_bg.X * dx, spd_bg.Y * dy) * _bgMoveScale;
        var material = Bg.Material;
        if (material is null) return;
        material.SetTextureOffset(BgTexture, _speedValueBgTexture * dis_bg);
        material.SetTextureOffset(StarsMask, _speedValueStarsMask * dis_bg);
        material.SetTextureOffset(TheStars, _speedValueTheStars * dis_bg);
    }

    /// <summary>Shows the second background when true, the first when false (the scroll so far is kept).</summary>
    public void SetBG(bool flag)
    {
        if (Bg is not null && !Bg.IsDestroyed) Bg.GameObject.SetActive(false);
        Bg = Bgs.Length > (flag ? 1 : 0) ? Bgs[flag ? 1 : 0] : null;
        Bg?.GameObject.SetActive(true);
    }
}

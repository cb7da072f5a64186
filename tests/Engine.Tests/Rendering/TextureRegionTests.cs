/*
 * Checks the change history a texture keeps, so that a backend can upload only what differs from
 * its copy. Each test notes a version number as the state of such a copy, applies changes, and
 * asks for the rectangles since then. A false result means that the history cannot answer and the
 * whole texture is needed. The last test follows the same path through text generation, where new
 * glyphs are written into an atlas page.
 */
using Engine.Rendering;
using Engine.Text;
using static Engine.Tests.Text.TextTestSupport;

namespace Engine.Tests.Rendering;

/// <summary>What a backend holding an older copy of a texture must upload again.</summary>
public sealed class TextureRegionTests
{
    /// <summary>
    /// Shared output list: a successful query replaces its contents, as the shrinking results from
    /// one call to the next show.
    /// </summary>
    private readonly List<TextureRegion> _changed = new();

    [Fact]
    public void Changed_rectangles_are_listed_for_a_copy_that_saw_every_change_before_them()
    {
        var t = new Texture2D(64, 64, TextureFormat.Alpha8);
        t.Apply();
        int uploaded = t.Version;
        t.Apply(new TextureRegion(1, 2, 3, 4));
        t.Apply(new TextureRegion(10, 10, 5, 5));

        Assert.True(t.TryGetChangedRegions(uploaded, _changed));
        Assert.Equal(new[] { new TextureRegion(1, 2, 3, 4), new TextureRegion(10, 10, 5, 5) }, _changed);
        // Each Apply raises the version by one, so one version back leaves just the second
        // rectangle.
        Assert.True(t.TryGetChangedRegions(t.Version - 1, _changed));
        Assert.Equal(new[] { new TextureRegion(10, 10, 5, 5) }, _changed);
        Assert.True(t.TryGetChangedRegions(t.Version, _changed));
        Assert.Empty(_changed);
    }

    [Fact]
    public void A_whole_change_or_a_copy_too_old_needs_the_whole_texture()
    {
        var t = new Texture2D(64, 64, TextureFormat.Alpha8);
        // Stands for a copy that was not uploaded yet, older than any version the texture can
        // have.
        int never = int.MinValue;
        Assert.False(t.TryGetChangedRegions(never, _changed));

        t.Apply(new TextureRegion(0, 0, 1, 1));
        int old = t.Version;
        // Apply without a rectangle marks everything, so a copy from before it cannot be patched
        // with rectangles.
        t.Apply();
        Assert.False(t.TryGetChangedRegions(old, _changed));

        int recent = t.Version;
        // The remainder keeps x between 0 and 63; a rectangle beyond the 64 pixel width would
        // throw.
        for (int i = 0; i < 300; i++) t.Apply(new TextureRegion(i % 64, 0, 1, 1));
        Assert.False(t.TryGetChangedRegions(recent, _changed));   // more rectangles than are remembered
        Assert.True(t.TryGetChangedRegions(t.Version - 10, _changed));
        Assert.Equal(10, _changed.Count);
    }

    [Fact]
    public void A_rectangle_outside_the_texture_is_refused()
    {
        var t = new Texture2D(8, 8);
        // 6 + 4 = 10 passes the right edge at 8. The next case fails on its negative start,
        // although its right edge at 1 is inside.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Apply(new TextureRegion(6, 6, 4, 1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Apply(new TextureRegion(-1, 0, 2, 2)));
    }

    [Fact]
    public void A_new_glyph_marks_only_its_rectangle_of_a_one_byte_page()
    {
        var font = NewFont();
        var g = new TextGenerator();
        g.Populate("ab", Settings(font));
        var page = font.Atlas.GetPage(0);
        Assert.Equal(TextureFormat.Alpha8, page.Format);
        Assert.Equal(page.Width * page.Height, page.Pixels.Length);
        // Taken after a and b are in the page, so W is the only glyph that can count as new.
        int uploaded = page.Version;

        g.Populate("abW", Settings(font));

        Assert.True(page.TryGetChangedRegions(uploaded, _changed));
        var region = Assert.Single(_changed);
        var v = g.Verts;
        // Each character has four vertices, so W, the third, starts at vertex 8. Its first two
        // corners give the left and right edges, scaled from texture coordinates to pixels.
        Assert.Equal((int)MathF.Round(v[8].Uv0.X * page.Width), region.X);
        Assert.Equal((int)MathF.Round(v[9].Uv0.X * page.Width) - region.X, region.Width);
        Assert.InRange(region.Area, 20, 40 * 40);
    }
}

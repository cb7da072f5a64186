/*
 * Checks how a sprite becomes a textured quad and how its renderer submits that quad. Most tests
 * share one sprite cut from an atlas, whose numbers make size, pivot and texture coordinates easy
 * to tell apart. Two tests ask the renderer for the quad directly, one steps the host and reads
 * the item from the camera's pass, and the last checks the arguments of sprite creation.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SpriteRendererTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rectangle spans x 16 to 48 of 64 and y 0 to 16 of 32, so its texture coordinates run
    /// from 0.25 to 0.75 and from 0 to 0.5.
    /// </summary>
    private static Sprite MakeSprite() =>
        Sprite.Create(new Texture2D(64, 32, "atlas"), new Rect(16, 0, 32, 16), new Vector2(0.25f, 0.5f), 16f);

    [Fact]
    public void Sprite_quad_uses_rect_pivot_and_pixels_per_unit()
    {
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = MakeSprite();
        var quad = sr.GetQuad(sr.Sprite);
        // 32x16 pixels at 16 per unit = 2x1 units, pivot a quarter from the left, half way up.
        VectorAssert.Near(new Vector3(-0.5f, -0.5f, 0), quad.Positions[0]);
        // The far corner lies at (1 - 0.25) * 2 = 1.5 and (1 - 0.5) * 1 = 0.5 units from the
        // pivot.
        VectorAssert.Near(new Vector3(1.5f, 0.5f, 0), quad.Positions[2]);
        VectorAssert.Near(new Vector2(0.25f, 0f), quad.Uv0[0]);
        VectorAssert.Near(new Vector2(0.75f, 0.5f), quad.Uv0[2]);
        Assert.Equal(new[] { 0, 1, 2, 0, 2, 3 }, quad.Indices);
    }

    [Fact]
    public void FlipX_mirrors_about_the_pivot_and_keeps_clockwise_winding()
    {
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = MakeSprite();
        sr.FlipX = true;
        var quad = sr.GetQuad(sr.Sprite);
        VectorAssert.Near(new Vector3(0.5f, -0.5f, 0), quad.Positions[0]);
        // The position changes sign but the texture coordinate stays with its vertex; that is what
        // mirrors the image.
        VectorAssert.Near(new Vector2(0.25f, 0f), quad.Uv0[0]);
        var p = quad.Positions;
        var i = quad.Indices;
        // Negating x alone would reverse the triangles and turn the face away from a camera at
        // negative z, so the normal of the first triangle is worked out from the indices.
        var normal = Vector3.Cross(p[i[1]] - p[i[0]], p[i[2]] - p[i[0]]);
        Assert.True(normal.Z < 0, "front face must point to -Z");
    }

    [Fact]
    public void Sprite_renderer_draws_with_its_texture_tint_and_default_transparent_material()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var sr = new GameObject("s").AddComponent<SpriteRenderer>();
        sr.Sprite = MakeSprite();
        sr.Color = new Color(1, 0, 0, 0.5f);
        sr.SortingOrder = 7;

        _host.Step(1 / 30f);
        var item = FrameRenderer.Frame.GetPass(0).Items.Single();
        Assert.Same(sr.Sprite.Texture, item.Texture);
        Assert.Equal(sr.Color, item.Tint);
        Assert.Equal(7, item.SortingOrder);
        Assert.Same(SpriteRenderer.DefaultMaterial, item.Material);
        Assert.Equal(3000, item.Material!.RenderQueue);
    }

    [Fact]
    public void Sprite_rect_must_lie_inside_the_texture()
    {
        var tex = new Texture2D(8, 8);
        // 4 + 8 = 12 exceeds the texture's 8 pixels. Assert.Throws wants the exact type, so a
        // derived exception would fail here.
        Assert.Throws<ArgumentException>(() => Sprite.Create(tex, new Rect(4, 4, 8, 8), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(tex, 0f));
    }
}

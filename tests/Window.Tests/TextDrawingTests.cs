/*
 * Checks text from layout to screen: a TextGenerator lays out a string, MeshOf turns its vertices
 * into a mesh, and that mesh is drawn with the generator's atlas texture in a WindowRun overlay
 * pass. Verts and Texture are read only after Populate has succeeded for the string. The
 * assertions then count bright pixels in bands of screenshot rows, with y measured from the
 * bottom, or compare the backend's running count of uploaded texture bytes between frames. Each
 * test is skipped when no window can be opened.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;

namespace Window.Tests;

/// <summary>Text laid out by the text generator and drawn from the font's glyph atlas.</summary>
public class TextDrawingTests
{
    /// <summary>
    /// Takes the vertices in groups of four, one quad per glyph, and splits each along the diagonal
    /// from corner q to q + 2. With 8 vertices, q is 0 and then 4, giving four triangles; a
    /// trailing group of fewer than four gets none.
    /// </summary>
    private static MeshData MeshOf(TextGenerator generator)
    {
        var mesh = new MeshData();
        var verts = generator.Verts;
        for (int i = 0; i < verts.Count; i++) mesh.AddVertex(verts[i].Position, verts[i].Color, verts[i].Uv0);
        for (int q = 0; q + 3 < verts.Count; q += 4)
        {
            mesh.AddTriangle(q, q + 1, q + 2);
            mesh.AddTriangle(q + 2, q + 3, q);
        }
        return mesh;
    }

    /// <summary>White pixels in a row of the box from x0 to x1.</summary>
    private static int WhiteInRow(Screenshot shot, int y, int x0, int x1)
    {
        int n = 0;
        // Only red is read, which is enough for white text on black. Dim edge pixels of 200 or
        // less don't count, and x1 itself is excluded.
        for (int x = x0; x < x1; x++) if (shot.At(x, y).R > 200) n++;
        return n;
    }

    [SkippableFact]
    public void A_glyph_from_the_default_font_draws_upright_where_it_was_laid_out()
    {
        WindowRun.SkipWithoutDisplay();
        var font = Font.Default;
        Assert.NotNull(font);
        var generator = new TextGenerator();
        MeshData? mesh = null;
        Texture2D? atlas = null;
        var shot = WindowRun.Capture(frame =>
        {
            // The callback runs once per frame, so layout happens on the first one and later
            // frames reuse the mesh and atlas.
            if (mesh is null)
            {
                var settings = new TextGenerationSettings
                {
                    Font = font, FontSize = 200, Color = Color.White, Alignment = TextAnchor.MiddleCenter,
                    Extents = new Vector2(400, 300), Pivot = new Vector2(0.5f, 0.5f), RichText = false,
                    HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow,
                };
                Assert.True(generator.Populate("T", settings));
                mesh = MeshOf(generator);
                atlas = generator.Texture;
            }
            // The translation puts the layout's origin at (270, 480), the centre of the 540 by 960
            // window.
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            pass.Items.Add(new DrawItem
            {
                Mesh = mesh, Model = Matrix4x4.CreateTranslation(270, 480, 0), Texture = atlas, Tint = Color.White,
            });
        });

        Assert.NotNull(atlas);
        // Find the glyph's rows on screen, then compare its top (the bar of the T) with its bottom (the stem).
        var rows = Enumerable.Range(280, 400).Where(y => WhiteInRow(shot, y, 120, 420) > 0).ToList();
        Assert.True(rows.Count > 50, $"the glyph covers {rows.Count} rows");
        // Rows count upwards from the bottom of the window, so the largest is the top of the
        // glyph.
        int top = rows.Max(), bottom = rows.Min();
        // Sampling five rows inside each end avoids the soft edge rows. An upside-down T would
        // swap the two widths and fail the comparison.
        int barWidth = WhiteInRow(shot, top - 5, 120, 420);
        int stemWidth = WhiteInRow(shot, bottom + 5, 120, 420);
        Assert.True(barWidth > 2 * stemWidth, $"top row {barWidth} px wide, bottom row {stemWidth} px: the T is not upright");
        // Laid out around the centre of the screen.
        Assert.InRange((top + bottom) / 2, 380, 580);
    }

    [SkippableFact]
    public void Chinese_text_from_the_default_font_is_drawn()
    {
        WindowRun.SkipWithoutDisplay();
        var generator = new TextGenerator();
        var settings = new TextGenerationSettings
        {
            Font = Font.Default, FontSize = 64, Color = Color.White, Alignment = TextAnchor.MiddleCenter,
            Extents = new Vector2(500, 100), RichText = false,
        };
        Assert.True(generator.Populate("星际舰队", settings));
        var mesh = MeshOf(generator);
        var atlas = generator.Texture;
        var shot = WindowRun.Capture(frame =>
        {
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            pass.Items.Add(new DrawItem { Mesh = mesh, Model = Matrix4x4.CreateTranslation(270, 480, 0), Texture = atlas, Tint = Color.White });
        });
        // Covers rows 430 to 529, the 100-pixel layout height centred on 480.
        int lit = Enumerable.Range(430, 100).Sum(y => WhiteInRow(shot, y, 20, 520));
        Assert.True(lit > 1000, $"only {lit} text pixels drawn");
        // Rows 600 to 649 lie above the text and must stay black, so stray or misplaced drawing
        // fails here.
        Assert.Equal(0, Enumerable.Range(600, 50).Sum(y => WhiteInRow(shot, y, 20, 520)));
    }

    [SkippableFact]
    public void A_new_glyph_uploads_only_its_own_rectangle_of_the_atlas_page_one_byte_per_pixel()
    {
        WindowRun.SkipWithoutDisplay();
        var font = Font.Load(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        var generator = new TextGenerator();
        var settings = new TextGenerationSettings
        {
            Font = font, FontSize = 96, Color = Color.White, Alignment = TextAnchor.MiddleCenter,
            Extents = new Vector2(500, 200), RichText = false,
            HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow,
        };
        var uploadedBefore = new List<long>();
        int frameNo = 0;
        (int w, int h) newGlyph = default;
        var shot = WindowRun.Capture(frame =>
        {
            // The counter is read before this frame is drawn, so the difference between entries 0
            // and 1 is what the first frame uploaded, and between 1 and 2 what the second did.
            uploadedBefore.Add(((Engine.Raylib.RaylibRenderBackend)FrameRenderer.Backend).TextureBytesUploaded);
            // Frame 1 draws "T" (the page is made), frame 2 adds the new glyph "W", frame 3 only draws.
            string text = frameNo++ == 0 ? "T" : "TW";
            Assert.True(generator.Populate(text, settings));
            var page = generator.Texture!;
            var v = generator.Verts;
            // Vertices 4 to 7 belong to the second glyph, W. Its UV span times the page size gives
            // its size in atlas pixels; rounding keeps float error from losing a pixel.
            if (text == "TW") newGlyph = ((int)MathF.Round((v[5].Uv0.X - v[4].Uv0.X) * page.Width), (int)MathF.Round((v[4].Uv0.Y - v[7].Uv0.Y) * page.Height));
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            pass.Items.Add(new DrawItem { Mesh = MeshOf(generator), Model = Matrix4x4.CreateTranslation(270, 480, 0), Texture = page, Tint = Color.White });
        });

        Assert.Equal(3, uploadedBefore.Count);
        long pageUpload = uploadedBefore[1] - uploadedBefore[0];
        long glyphUpload = uploadedBefore[2] - uploadedBefore[1];
        Assert.True(newGlyph.w > 20 && newGlyph.h > 20, $"the new glyph is {newGlyph.w}x{newGlyph.h}");
        // Equality pins both the area and the format: a 60 by 70 glyph must cost exactly 4200
        // bytes, where four bytes per pixel would cost 16800. It also needs W to be absent from
        // the atlas until the second frame.
        Assert.Equal(newGlyph.w * newGlyph.h, glyphUpload);
        Assert.True(pageUpload <= font.Atlas.PageSize * font.Atlas.PageSize + 16, $"the first frame uploaded {pageUpload} bytes");
        // The glyphs still draw as white coverage on black.
        int lit = Enumerable.Range(400, 160).Sum(y => WhiteInRow(shot, y, 20, 520));
        Assert.True(lit > 2000, $"only {lit} text pixels drawn");
    }
}

/*
 * Measures where the glyph quads of a UI label end up on the screen. Each case builds a canvas
 * that scales with the window, gives the label a fractional position, and steps the host so that
 * layout and text are ready. The overlay passes are then built into a separate frame, and each
 * quad is moved through its item's model matrix and compared with its area in the atlas page.
 * Window shapes, offsets and font sizes vary, so rounding that only works at one scale would show.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.Text;

/// <summary>
/// Text on a scaled screen canvas is drawn pixel for pixel: each glyph image covers exactly as many
/// screen pixels as it was rasterised with, starting on a whole pixel, at any window size.
/// </summary>
public sealed class CrispTextTests
{
    [Theory]
    [InlineData(900, 700, 13.3f, 7.7f, 22)]
    [InlineData(540, 960, 0.4f, -3.35f, 18)]
    [InlineData(1280, 720, 101.05f, 55.5f, 26)]
    [InlineData(750, 1334, 2.5f, 2.5f, 24)]
    public void Glyphs_land_on_whole_pixels_at_their_raster_size(int width, int height, float x, float y, int fontSize)
    {
        using var host = HeadlessHost.CreateTemp(width, height);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(750, 1334);
        // Wide windows follow the reference height and tall ones the reference width.
        scaler.MatchWidthOrHeight = width > height ? 1f : 0f;
        var labelGo = new GameObject("Label", typeof(RectTransform));
        var rt = (RectTransform)labelGo.Transform;
        rt.SetParent(canvasGo.Transform, false);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(600, 200);
        var label = labelGo.AddComponent<Engine.UI.Text>();
        label.FontSize = fontSize;
        label.Value = "Scouts report 银河系边缘 at the edge, 7th";
        host.Step(1 / 30f);
        host.Step(1 / 30f);

        var frame = new RenderFrame();
        CanvasRenderer.BuildOverlayPasses(frame);
        // Finds the label by the identity of its mesh; Single also fails if the label is drawn
        // twice or not at all.
        var item = frame.GetPass(0).Items.Single(i => ReferenceEquals(i.Mesh, label.Mesh));
        var page = (Texture2D)label.MainTexture;
        var mesh = item.Mesh;
        int glyphs = 0;
        // Four vertices make one glyph: q is the top left corner, q + 1 holds the largest texture
        // coordinates, q + 2 is the bottom right and q + 3 holds the smallest.
        for (int q = 0; q + 3 < mesh.Positions.Count; q += 4)
        {
            var uvMin = mesh.Uv0[q + 3];
            var uvMax = mesh.Uv0[q + 1];
            if (uvMax.X <= uvMin.X) continue; // blanks and tags
            glyphs++;
            var topLeft = Vector3.Transform(mesh.Positions[q], item.Model);
            var bottomRight = Vector3.Transform(mesh.Positions[q + 2], item.Model);
            AssertWhole(topLeft.X, "left", q);
            AssertWhole(topLeft.Y, "top", q);
            // The texture span times the page size is the raster size in pixels. A glyph 12 texels
            // wide must cover 12 screen pixels, or it would be resampled and blurred.
            Assert.Equal((uvMax.X - uvMin.X) * page.Width, bottomRight.X - topLeft.X, 2);
            Assert.Equal((uvMax.Y - uvMin.Y) * page.Height, topLeft.Y - bottomRight.Y, 2);
        }
        // Stops the test from passing when the loop skips its quads; the label has 30 characters
        // that are not blanks.
        Assert.True(glyphs > 20);
    }

    /// <summary>
    /// The 0.01 allows for float error in the transform. Dividing the vertex index by 4 gives the
    /// glyph's number for the message.
    /// </summary>
    private static void AssertWhole(float value, string edge, int quad) =>
        Assert.True(MathF.Abs(value - MathF.Round(value)) < 0.01f, $"the {edge} edge of quad {quad / 4} is at {value}, between pixels");
}

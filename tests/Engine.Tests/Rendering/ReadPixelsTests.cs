/*
 * Checks the two ways pixels leave the renderer: reading a rendered surface back into a texture,
 * and encoding a texture as PNG. The readback tests clear cameras to known colours, then compare
 * single pixels; a stub backend covers the refusal path. The source of a read is the screen until
 * RenderTexture.Active names a target, so the order of the assignments matters. The PNG test
 * decodes its own output with a separate library.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ReadPixelsTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Reads_back_what_the_headless_backend_cleared_the_screen_and_targets_to()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Red;
        var offscreen = new GameObject("off").AddComponent<Camera>();
        offscreen.TargetTexture = new RenderTexture(32, 32);
        offscreen.ClearFlags = CameraClearFlags.SolidColor;
        offscreen.BackgroundColor = Color.Blue;
        _host.Step(1 / 30f);

        var shot = new Texture2D(200, 100);
        Assert.True(shot.ReadPixels(new Rect(0, 0, 200, 100), 0, 0));
        // (199, 99) is the last pixel of the 200 x 100 screen, so the copy must reach the far
        // corner.
        Assert.Equal(new Color32(255, 0, 0, 255), shot.GetPixel(199, 99));

        // From here on reads come from the blue 32 x 32 target instead of the red screen.
        RenderTexture.Active = offscreen.TargetTexture;
        var small = new Texture2D(8, 8);
        Assert.True(small.ReadPixels(new Rect(4, 4, 4, 4), 2, 2));
        // The 4 x 4 block lands on pixels 2 to 5 in both directions, so (3, 3) is blue while (0,
        // 0) keeps its initial value.
        Assert.Equal(new Color32(0, 0, 255, 255), small.GetPixel(3, 3));
        Assert.Equal(new Color32(0, 0, 0, 0), small.GetPixel(0, 0));

        // Outside the source: nothing is read.
        Assert.False(small.ReadPixels(new Rect(30, 30, 4, 4), 0, 0));
        Assert.Equal(new Color32(0, 0, 0, 0), small.GetPixel(0, 0));
    }

    [Fact]
    public void A_backend_without_readback_leaves_the_pixels()
    {
        FrameRenderer.Backend = new NoReadback();
        var t = new Texture2D(4, 4);
        t.SetPixel(1, 1, new Color32(1, 2, 3, 4));
        Assert.False(t.ReadPixels(new Rect(0, 0, 4, 4), 0, 0));
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel(1, 1));
    }

    private sealed class NoReadback : IRenderBackend
    {
        /// <summary>
        /// Implements only Execute, so ReadPixels has to report false and leave the texture as it
        /// was.
        /// </summary>
        public void Execute(RenderFrame frame) { }
    }

    [Fact]
    public void Png_stores_the_top_row_first()
    {
        var t = new Texture2D(3, 2);
        t.SetPixel(0, 1, new Color32(255, 0, 0, 255)); // top left
        t.SetPixel(2, 0, new Color32(0, 255, 0, 128)); // bottom right
        var png = t.EncodeToPNG();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png.Take(4).ToArray());
        var img = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (img.Width, img.Height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, img.Data.Take(4).ToArray());
        // Texture row 0 is the bottom, so it becomes image row 1: (1 * 3 + 2) * 4 = 20 is the byte
        // offset of the bottom right pixel.
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, img.Data.Skip((1 * 3 + 2) * 4).Take(4).ToArray());
    }
}

/*
 * Draws coloured and textured quads through a screen pass in a real window and reads single pixels
 * back from the screenshot. Coordinates have their origin at the bottom left, with y pointing up,
 * for the quads as well as for the pixels read. Each test builds its pass anew in the frame
 * callback and places its sample points well inside or outside the quads, so edge pixels do not
 * matter.
 */
using Engine;
using Engine.Rendering;

namespace Window.Tests;

public class OverlayDrawingTests
{
    private static readonly Color Background = new(0.1f, 0.2f, 0.4f, 1f);
    /// <summary>
    /// Derived from the float colour by the engine's own conversion, so the expected bytes follow
    /// if Background is changed.
    /// </summary>
    private static readonly Color32 BackgroundBytes = Background.ToColor32();
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);

    /// <summary>2x2 texture: bottom row green, top row blue (rows are stored bottom-up).</summary>
    private static Texture2D GreenBottomBlueTop()
    {
        // Point filtering keeps the two rows as flat bands; smoothing would mix green and blue
        // where they meet.
        var t = new Texture2D(2, 2, "two rows") { FilterMode = FilterMode.Point };
        t.SetPixel(0, 0, Green); t.SetPixel(1, 0, Green);
        t.SetPixel(0, 1, Blue); t.SetPixel(1, 1, Blue);
        // SetPixel changes go to the texture's pixel data; Apply is what hands them on for
        // drawing.
        t.Apply();
        return t;
    }

    [SkippableFact]
    public void Red_and_textured_quads_appear_where_drawn_with_y_up()
    {
        WindowRun.SkipWithoutDisplay();
        Texture2D texture = null!;
        var shot = WindowRun.Capture(frame =>
        {
            // The callback runs once per frame, so the texture is created in the first and reused
            // after that.
            texture ??= GreenBottomBlueTop();
            var pass = WindowRun.AddScreenPass(frame, Background);
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(20, 20, 120, 120, Red)));
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(300, 700, 400, 800), texture));
        });

        Assert.Equal((WindowRun.Width, WindowRun.Height), (shot.Width, shot.Height));
        shot.AssertColor(70, 70, Red);                       // near the bottom-left corner
        // If y were flipped, the red quad would turn up here instead.
        shot.AssertColor(70, WindowRun.Height - 70, BackgroundBytes); // the same x near the top is background
        shot.AssertColor(350, 725, Green);                   // texture's bottom row at the quad's bottom
        shot.AssertColor(350, 775, Blue);                    // and its top row at the top
        shot.AssertColor(250, 500, BackgroundBytes);
        shot.AssertColor(10, 10, BackgroundBytes);           // just outside the red quad
    }

    [SkippableFact]
    public void Tint_and_clip_rectangle_apply_and_later_items_draw_on_top()
    {
        WindowRun.SkipWithoutDisplay();
        // White times the green tint gives pure green. The quad spans x 100 to 300 but the clip
        // ends at 200, so x = 250 must show background.
        var shot = WindowRun.Capture(frame =>
        {
            var pass = WindowRun.AddScreenPass(frame, Background);
            // White quad tinted green, cut by a clip rectangle to its left half.
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(100, 300, 300, 400), tint: Color.Green, clip: new Rect(100, 300, 100, 100)));
            // Two overlapping quads: the later (blue) covers the earlier (red) where they overlap.
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(100, 500, 300, 600, Red)));
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(200, 500, 400, 600, Blue)));
        });

        shot.AssertColor(150, 350, Green);
        shot.AssertColor(250, 350, BackgroundBytes);
        shot.AssertColor(150, 550, Red);
        shot.AssertColor(250, 550, Blue);
        shot.AssertColor(350, 550, Blue);
    }

    [SkippableFact]
    public void Half_transparent_colour_blends_over_the_background()
    {
        WindowRun.SkipWithoutDisplay();
        var shot = WindowRun.Capture(frame =>
        {
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(0, 0, 200, 200, new Color32(255, 255, 255, 128))));
        });
        // White at alpha 128 over black gives 255 * 128 / 255 = 128 in each colour channel; the
        // tolerance leaves room for rounding in the blend.
        shot.AssertColor(100, 100, new Color32(128, 128, 128, 255), tolerance: 3);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Texture_changes_after_apply_reach_the_screen(bool resize)
    {
        WindowRun.SkipWithoutDisplay();
        var texture = new Texture2D(2, 2, "changing") { FilterMode = FilterMode.Point };
        int frameNo = 0;
        var shot = WindowRun.Capture(frame =>
        {
            frameNo++;
            // The first frame draws the texture red, so it has been used once before it changes.
            // If the second Apply did not reach the screen, the screenshot would still be red.
            if (frameNo == 2)
            {
                // Resizing comes before the loops because they read the new Width and Height: 16
                // pixels are then filled instead of 4.
                if (resize) texture.Resize(4, 4);
                for (int y = 0; y < texture.Height; y++)
                    for (int x = 0; x < texture.Width; x++) texture.SetPixel(x, y, Green);
                texture.Apply();
            }
            else if (frameNo == 1)
            {
                for (int y = 0; y < 2; y++)
                    for (int x = 0; x < 2; x++) texture.SetPixel(x, y, Red);
                texture.Apply();
            }
            var pass = WindowRun.AddScreenPass(frame, Background);
            pass.Items.Add(WindowRun.Item(WindowRun.Quad(0, 0, 100, 100), texture));
        });
        // The sample lies at the middle of the quad, which is covered in both the 2x2 and the 4x4
        // case.
        shot.AssertColor(50, 50, Green);
    }
}

using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>Frames that draw what the last one drew are left undrawn; the picture and screenshots stay right.</summary>
public class UnchangedFrameTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Green = new(0, 255, 0, 255);

    [SkippableFact]
    public void A_still_frame_is_drawn_once_and_its_screenshot_still_shows_it()
    {
        WindowRun.SkipWithoutDisplay();
        var quad = WindowRun.Quad(0, 0, 100, 100, Red);
        long skipped = 0;
        var shot = WindowRun.Capture(frame =>
        {
            if (FrameRenderer.Backend is RaylibRenderBackend b) skipped = b.FramesSkipped;
            var pass = WindowRun.AddScreenPass(frame, Color.Blue);
            pass.Items.Add(WindowRun.Item(quad));
        }, frames: 8);
        // Read in the last frame: frames 2 to 7 were left undrawn (the last one is drawn again for the screenshot).
        Assert.Equal(6, skipped);
        shot.AssertColor(50, 50, Red);
        shot.AssertColor(300, 300, new Color32(0, 0, 255, 255));
    }

    [SkippableFact]
    public void A_change_after_still_frames_is_drawn()
    {
        WindowRun.SkipWithoutDisplay();
        var quad = WindowRun.Quad(0, 0, 100, 100, Red);
        int built = 0;
        var skippedAt = new List<bool>();
        var shot = WindowRun.Capture(frame =>
        {
            if (FrameRenderer.Backend is RaylibRenderBackend b) skippedAt.Add(b.LastFrameSkipped);
            built++;
            if (built == 6)
            {
                quad.Colors[0] = Green; quad.Colors[1] = Green; quad.Colors[2] = Green; quad.Colors[3] = Green;
                quad.MarkChanged();
            }
            var pass = WindowRun.AddScreenPass(frame, Color.Black);
            pass.Items.Add(WindowRun.Item(quad));
        }, frames: 10);
        // skippedAt[i] tells about frame i (read in frame i + 1): frame 5 (the change) is drawn, 6 and after are not.
        Assert.Equal(new[] { false, true, true, true, true, false, true, true, true }, skippedAt.Skip(1).ToArray());
        shot.AssertColor(50, 50, Green);
    }
}

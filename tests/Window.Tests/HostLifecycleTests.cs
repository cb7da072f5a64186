/*
 * Drives the desktop host through short window runs and checks what comes out: the number of
 * frames built, the reported screen size and the pixels of the final screenshot. Most tests hand a
 * frame callback to WindowRun.Capture and count or draw inside it. The last one creates the host
 * directly, because there the run itself has to fail.
 */
using Engine;
using Engine.Rendering;

namespace Window.Tests;

/// <summary>How the desktop host's loop starts, follows the window and ends.</summary>
public class HostLifecycleTests
{
    [SkippableFact]
    public void Quitting_from_a_frame_ends_the_loop_after_that_frame_with_its_screenshot()
    {
        WindowRun.SkipWithoutDisplay();
        int built = 0;
        var shot = WindowRun.Capture(frame =>
        {
            built++;
            // Only the frame that quits is green, so a green screenshot proves that this frame was
            // still drawn and captured.
            WindowRun.AddScreenPass(frame, built == 2 ? Color.Green : Color.Red);
            if (built == 2) Application.Quit();
        }, frames: 50, expectedFrames: 2);
        Assert.Equal(2, built);
        shot.AssertColor(10, 10, new Color32(0, 255, 0, 255));
    }

    [SkippableFact]
    public void Window_resize_is_reported_as_the_screen_size()
    {
        WindowRun.SkipWithoutDisplay();
        var sizes = new List<(int, int)>();
        WindowRun.Capture(frame =>
        {
            sizes.Add((Screen.Width, Screen.Height));
            if (sizes.Count == 1) Raylib_cs.Raylib.SetWindowSize(400, 500);
            WindowRun.AddScreenPass(frame, Color.Black);
        }, frames: 8);
        Assert.Equal((WindowRun.Width, WindowRun.Height), sizes[0]);
        // The window system may take a few frames to apply the new size, so only the first and the
        // last of the eight frames are checked.
        Assert.Equal((400, 500), sizes[^1]);
    }

    [SkippableFact]
    public void Frames_without_any_pass_show_black()
    {
        WindowRun.SkipWithoutDisplay();
        var shot = WindowRun.Capture(_ => { });
        shot.AssertColor(WindowRun.Width / 2, WindowRun.Height / 2, new Color32(0, 0, 0, 255));
    }

    [SkippableFact]
    public void Screenshot_is_opaque_even_where_the_frame_cleared_with_alpha_zero()
    {
        WindowRun.SkipWithoutDisplay();
        // The clear colour has alpha 0; the green must survive unchanged while the screenshot's
        // alpha becomes 255.
        var shot = WindowRun.Capture(frame => WindowRun.AddScreenPass(frame, new Color(0, 1, 0, 0)));
        var pixel = shot.At(100, 100);
        Assert.Equal(new Color32(0, 255, 0, 255), pixel);
    }

    [SkippableFact]
    public void Without_a_display_run_fails_with_a_clear_message_instead_of_crashing()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The display check is for X11/Wayland systems.");
        // These variables belong to the whole process, so they are saved here and put back in the
        // finally block; otherwise later window tests would find no display.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            string dir = Path.Combine(Path.GetTempPath(), "window-test-" + Guid.NewGuid().ToString("N"));
            using var host = new Engine.Raylib.DesktopHost(new HostOptions { DataDir = dir, EchoLogToConsole = false, WritePlayerLog = false });
            var e = Assert.ThrowsAny<InvalidOperationException>(host.Run);
            Assert.Contains("DISPLAY", e.Message);
            // Zero frames shows that the failure came before the loop began.
            Assert.Equal(0, host.FramesRun);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}

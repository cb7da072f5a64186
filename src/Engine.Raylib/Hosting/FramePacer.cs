namespace Engine.Raylib;

/// <summary>
/// Paces the window's frames at <see cref="TargetFrameRate"/> and measures the time between frame
/// starts. It does what raylib's end of frame does for its frame rate, but also for frames that are
/// not drawn, so a drawn frame after undrawn ones keeps the pace.
/// </summary>
internal sealed class FramePacer
{
    private double _frameStart = -1;

    /// <summary>Frames a second to wait for; 0 or less runs as fast as it can (or as vertical sync lets).</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Starts a frame; returns the seconds since the last frame started (0 for the first).</summary>
    public float StartFrame()
    {
        double now = Raylib_cs.Raylib.GetTime();
        double dt = _frameStart < 0 ? 0 : now - _frameStart;
        _frameStart = now;
        return (float)dt;
    }

    /// <summary>Waits until the next frame is due (raylib's wait: sleep, then a short busy wait for precision).</summary>
    public void WaitForNextFrame()
    {
        if (TargetFrameRate <= 0 || _frameStart < 0) return;
        double left = _frameStart + 1.0 / TargetFrameRate - Raylib_cs.Raylib.GetTime();
        if (left > 0) Raylib_cs.Raylib.WaitTime(left);
    }
}

using Engine.Rendering;

namespace Engine.Raylib;

/// <summary>How a <see cref="DesktopHost"/> runs its window.</summary>
public sealed class DesktopHostSettings
{
    /// <summary>Quit after this many frames (0 or less: run until the window closes or the application quits).</summary>
    public int MaxFrames { get; set; }

    /// <summary>When set, the last frame drawn is saved there as a PNG before the window closes.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Window title; default: <see cref="Application.ProductName"/>.</summary>
    public string? WindowTitle { get; set; }

    /// <summary>Lets the window be resized by the user (the screen size follows).</summary>
    public bool Resizable { get; set; } = true;

    /// <summary>Leaves a frame that draws exactly what the last one drew undrawn (the picture stays); on by default.</summary>
    public bool SkipUnchangedFrames { get; set; } = true;

    /// <summary>Plays through the silent device without opening the audio device.</summary>
    public bool Silent { get; set; }

    /// <summary>
    /// Called in the render phase after the cameras and other overlays added their passes (an
    /// overlay producer of the highest order), to add passes by hand; for tools and window tests.
    /// </summary>
    public Action<RenderFrame>? BuildFrame { get; set; }
}

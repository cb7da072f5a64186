namespace Engine.Raylib;

/// <summary>The game window cannot be opened here (no display, or no usable GL context); the message says why and what to do.</summary>
public sealed class WindowUnavailableException : InvalidOperationException
{
    public WindowUnavailableException(string reason)
        : base($"The game window cannot be opened: {reason}. Run with --headless to play without a window.") { }
}

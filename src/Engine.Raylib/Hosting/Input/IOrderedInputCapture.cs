namespace Engine.Raylib;

/// <summary>
/// Receives the window's input one event at a time, in the order the system delivered it, so a
/// press and release that both fall between two frames are both seen. One form per desktop
/// system (<see cref="OrderedInputCaptures.ForThisSystem"/>); where none can be installed the host
/// samples raylib's state once per frame instead.
/// </summary>
internal interface IOrderedInputCapture
{
    /// <summary>A short name for the log.</summary>
    string Name { get; }

    bool Installed { get; }

    /// <summary>Starts capturing on the open window; false when this system's hook cannot be reached.</summary>
    bool TryInstall();

    /// <summary>Stops capturing (the window is closing).</summary>
    void Uninstall();

    /// <summary>Hands the recorded events to <paramref name="sink"/> in order and forgets them.</summary>
    void Drain(List<RawInput> sink);
}

/// <summary>The capture of the system the game runs on.</summary>
internal static class OrderedInputCaptures
{
    public static IOrderedInputCapture ForThisSystem()
    {
        if (OperatingSystem.IsWindows()) return new WindowsMessageCapture();
        if (OperatingSystem.IsMacOS()) return new MacEventMonitorCapture();
        return new GlfwCallbackCapture();
    }
}

/// <summary>Linux: the windowing library's own callbacks, chained (<see cref="GlfwEventTap"/>).</summary>
internal sealed class GlfwCallbackCapture : IOrderedInputCapture
{
    public string Name => "window library callbacks";
    public bool Installed => GlfwEventTap.Installed;
    public bool TryInstall() => GlfwEventTap.TryInstall();
    public void Uninstall() => GlfwEventTap.Uninstall();
    public void Drain(List<RawInput> sink) => GlfwEventTap.Drain(sink);
}

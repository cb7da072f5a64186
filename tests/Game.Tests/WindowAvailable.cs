namespace Game.Tests;

/// <summary>Skips a test that needs the game's window when there is no display, or when it cannot give a window.</summary>
internal static class WindowAvailable
{
    private static readonly Lazy<string?> WhyNot = new(Engine.Raylib.DesktopHost.WhyWindowCannotOpen);

    public static void OrSkip()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "No X display (run the tests under xvfb-run).");
        Skip.If(WhyNot.Value is not null, "No window can be opened: " + WhyNot.Value);
    }
}

namespace Shell.Platform.Desktop;

/// <summary>
/// Desktop builds have no native splash screen: once the start-up scene's callback receiver is
/// there, the platform layer reports the splash as done, as a native SDK would.
/// </summary>
public static class DesktopSplash
{
    private static bool _pending;
    private static readonly Action Step = TryReport;

    static DesktopSplash() => EngineRuntime.OnReset(() => _pending = false);

    /// <summary>Reports the splash as done at the first frame that has an <see cref="SDKCallback"/>.</summary>
    public static void ReportAtStartUp()
    {
        if (_pending) return;
        _pending = true;
        PlayerLoop.Current.AddPreUpdate(Step);
    }

    private static void TryReport()
    {
        // The step stays registered once done (removing it while the loop runs its steps would
        // make the loop skip the next one for a frame); it is a flag test from then on.
        if (!_pending) return;
        var receiver = SDKCallback.Instance;
        if (receiver == null) return;
        _pending = false;
        receiver!.SplashViewCompleted("");
    }
}

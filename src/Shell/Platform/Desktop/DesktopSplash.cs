namespace Shell.Platform.Desktop;

/// <summary>
/// Desktop builds have no native splash screen: once the start-up scene's callback receiver is
/// there, the platform layer reports the splash as done, as a native SDK would.
/// </summary>
public static class DesktopSplash
{
    private static readonly Action Step = TryReport;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal bool _pending;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Reports the splash as done at the first frame that has an <see cref="SDKCallback"/>.</summary>
    public static void ReportAtStartUp()
    {
        if (S._pending) return;
        S._pending = true;
        PlayerLoop.Current.AddPreUpdate(Step);
    }

    private static void TryReport()
    {
        // The step stays registered once done (removing it while the loop runs its steps would
        // make the loop skip the next one for a frame); it is a flag test from then on.
        if (!S._pending) return;
        var receiver = SDKCallback.Instance;
        if (receiver == null) return;
        S._pending = false;
        receiver!.SplashViewCompleted("");
    }
}

namespace Shell.Base;

/// <summary>Logs each step of the start-up as it begins, so a run that stops tells where.</summary>
internal static class StartupSteps
{
    public const string Prefix = "Start-up: ";

    public static void Begin(string step) => EngineLog.Log(Prefix + step);
}

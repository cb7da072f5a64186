namespace Shell.Login;

/// <summary>
/// How the developer panel reaches the update check. The update subsystem sets these when it is
/// part of the build; until then each call logs one line saying the check is not there.
/// </summary>
public static class UpdateCheckHooks
{
    public static Action CheckUpdate = () => EngineLog.LogWarning("The update check is not part of this build; the test switch is set for the next check.");

    public static Action ResetVersion = () => EngineLog.LogWarning("The version record is not part of this build; nothing to reset.");
}

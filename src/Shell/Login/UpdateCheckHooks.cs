using Shell.Update;

namespace Shell.Login;

/// <summary>
/// How the developer panel reaches the update check: the version manager's query and version
/// reset, replaceable so tests can count the calls.
/// </summary>
public static class UpdateCheckHooks
{
    public static Action CheckUpdate = VersionManager.CheckUpdate;

    public static Action ResetVersion = VersionManager.ResetVersion;

    /// <summary>Runs once with the outcome of the next check (error or empty, and the kind of update).</summary>
    public static Action<Action<string, UpdateType>> OnNextAnswer = VersionManager.OnNextAnswer;

    static UpdateCheckHooks() => EngineRuntime.OnReset(() =>
    {
        CheckUpdate = VersionManager.CheckUpdate;
        ResetVersion = VersionManager.ResetVersion;
        OnNextAnswer = VersionManager.OnNextAnswer;
    });
}

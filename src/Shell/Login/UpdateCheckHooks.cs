using Shell.Update;

namespace Shell.Login;

/// <summary>
/// How the developer panel reaches the update check: the version manager's query and version
/// reset, replaceable so tests can count the calls.
/// </summary>
public static class UpdateCheckHooks
{
    public static Action CheckUpdate { get => S.CheckUpdate; set => S.CheckUpdate = value; }

    public static Action ResetVersion { get => S.ResetVersion; set => S.ResetVersion = value; }

    /// <summary>Runs once with the outcome of the next check (error or empty, and the kind of update).</summary>
    public static Action<Action<string, UpdateType>> OnNextAnswer { get => S.OnNextAnswer; set => S.OnNextAnswer = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Action CheckUpdate = VersionManager.CheckUpdate;
        internal Action ResetVersion = VersionManager.ResetVersion;
        internal Action<Action<string, UpdateType>> OnNextAnswer = VersionManager.OnNextAnswer;
    }

    private static HostStatics S => HostState<HostStatics>.Current;
}

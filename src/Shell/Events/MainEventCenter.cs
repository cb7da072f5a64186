namespace Shell.Events;

/// <summary>The process-wide holder of the shell's named global events.</summary>
public sealed class MainEventCenter
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal MainEventCenter? _instance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>A dialog of the game module opened.</summary>
    public readonly ZxEvent DialogShow = new("");
    /// <summary>A dialog of the game module closed.</summary>
    public readonly ZxEvent DialogClose = new("");
    public readonly ZxEvent LoadingFinish = new("");
    /// <summary>The game module switched scenes: (from scene, to scene).</summary>
    public readonly ZxEvent<string, string> SceneSwitch = new("");
    public readonly ZxEvent Logout = new("");
    /// <summary>The server-switch panel changed the platform or the server list.</summary>
    public readonly ZxEvent RefreshServerList = new("");
    /// <summary>A payment result from the native SDK: (result code, message).</summary>
    public readonly ZxEvent<int, string> ClientRechargeCallback = new("");
    /// <summary>Toggles the frame-rate display.</summary>
    public readonly ZxEvent SwitchFpsShown = new("");

    /// <summary>The instance, created with all eight events on first use.</summary>
    public static MainEventCenter Instance => S._instance ??= new MainEventCenter();

    /// <summary>Forgets the instance; the next <see cref="Instance"/> creates a fresh one.</summary>
    public static void Destroy() => S._instance = null;
}

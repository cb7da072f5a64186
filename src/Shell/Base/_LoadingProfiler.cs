using System.Globalization;
using Engine.UI;

namespace Shell.Base;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>An optional on-screen panel with how long the login steps took, in milliseconds.</summary>
public sealed class _LoadingProfiler : Behaviour
#pragma warning restore IDE1006
{
    public Text? TimeConnect;
    public Text? TimeLogin;
    public Text? TimeEntryLoading;
    public Text? TimeUinfo;
    public Text? TimeLoadScene;
    /// <summary>Shown on the panel; nothing writes it.</summary>
    public Text? TimeDelay;

    public static _LoadingProfiler? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal _LoadingProfiler? Instance;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public static void SetTimeConnect(float seconds) => Set(Instance?.TimeConnect, "ConnectTime: {0}ms", seconds);
    public static void SetTimeLogin(float seconds) => Set(Instance?.TimeLogin, "LoginTime: {0}ms", seconds);
    public static void SetTimeEntryLoading(float seconds) => Set(Instance?.TimeEntryLoading, "EntryLoadingTime: {0}ms", seconds);
    public static void SetTimeUinfo(float seconds) => Set(Instance?.TimeUinfo, "UinfoInitTime: {0}ms", seconds);
    public static void SetTimeLoadScene(float seconds) => Set(Instance?.TimeLoadScene, "LoadSceneTime: {0}ms", seconds);

    private static void Set(Text? label, string format, float seconds)
    {
        if (Instance == null || label is null) return;
        label.Value = string.Format(CultureInfo.InvariantCulture, format, seconds * 1000f);
    }
}

/// <summary>Answers a file-open request without a dialog.</summary>
public static class ZxFileOpenHelper
{
    public const string FixedPath = "BattleLog/4192496.txt";

    public static string OpenFilePanel(string title, string dir, string fileExt) => FixedPath;
}

using Shell.Localisation;
using Shell.Net;
using Shell.UI;
using Shell.Events;

namespace Shell.Platform;

/// <summary>
/// Receives the native SDK's answers, which arrive as engine messages (one text each, usually
/// JSON) to this component on the scene object "Main". It fills the account record
/// <see cref="User"/>, shows a dialog for a failed login, and passes results on through the
/// static slots that the game module sets, or through <see cref="MainEventCenter.ClientRechargeCallback"/>.
/// </summary>
public sealed class SDKCallback : Behaviour
{
    /// <summary>Name of the scene object the native side sends its messages to.</summary>
    public const string ReceiverName = "Main";

    public static SDKCallback? Instance { get => S.Instance; private set => S.Instance = value; }

    /// <summary>One-shot: called by the next successful channel-account change, then emptied.</summary>
    public static Action? OnChannelAccountChange { get => S.OnChannelAccountChange; set => S.OnChannelAccountChange = value; }
    public static Action? OnSdkAccountChange { get => S.OnSdkAccountChange; set => S.OnSdkAccountChange = value; }
    public static Action? OnExitGame { get => S.OnExitGame; set => S.OnExitGame = value; }
    public static Action<P_LoginData>? OnLoginCallback { get => S.OnLoginCallback; set => S.OnLoginCallback = value; }
    public static Action? OnShareScreenshots { get => S.OnShareScreenshots; set => S.OnShareScreenshots = value; }
    public static Action<string, string>? OnCommonCallback { get => S.OnCommonCallback; set => S.OnCommonCallback = value; }
    public static Action? OnSplashViewCompleted { get => S.OnSplashViewCompleted; set => S.OnSplashViewCompleted = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal SDKCallback? Instance;
        internal Action? OnChannelAccountChange;
        internal Action? OnSdkAccountChange;
        internal Action? OnExitGame;
        internal Action<P_LoginData>? OnLoginCallback;
        internal Action? OnShareScreenshots;
        internal Action<string, string>? OnCommonCallback;
        internal Action? OnSplashViewCompleted;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Empties the account-change and exit slots; the others stay.</summary>
    public static void Clear()
    {
        OnSdkAccountChange = null;
        OnExitGame = null;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OnLogin(string json)
    {
        var data = Parse<P_LoginData>(json);
        if (!Succeeded(data.code, data.msg)) return;
        StoreLogin(data);
        OnLoginCallback?.Invoke(data);
    }

    public void OnRelogin(string json)
    {
        var data = Parse<P_LoginData>(json);
        if (!Succeeded(data.code, data.msg)) return;
        User.login_id = User.login_session = User.login_account = "";
        User.AutoLogin = true;
        User.AutoEntryGame = false;
        User.ReloginServer = null;
        OnSdkAccountChange?.Invoke();
    }

    public void OnAccountChangeInGame(string json)
    {
        var data = Parse<P_LoginData>(json);
        if (!Succeeded(data.code, data.msg)) return;
        StoreLogin(data);
        User.AutoLogin = false;
        User.AutoEntryGame = false;
        User.ReloginServer = null;
        OnSdkAccountChange?.Invoke();
    }

    public void OnChannelAccountChangeInGame(string json)
    {
        var data = Parse<P_LoginData>(json);
        if (data.code != (int)CodeType.SUCCESS)
        {
            OnChannelAccountChange = null;
            ShowFailure(data.msg);
            return;
        }
        User.login_id_temp = data.login_id;
        User.login_session_temp = data.login_session;
        User.login_channel_temp = data.login_channel;
        var once = OnChannelAccountChange;
        OnChannelAccountChange = null;
        once?.Invoke();
    }

    public void DoClearLoginInfo(string _) => User.login_id = User.login_session = User.login_account = User.login_channel = "";

    /// <summary>Broadcasts the payment result as it came (no dialog, whatever the code).</summary>
    public void OnPay(string json)
    {
        var data = Parse<P_ReceiveCodeData>(json);
        MainEventCenter.Instance.ClientRechargeCallback.Broadcast(data.code, data.msg);
    }

    public void DoExitGame(string _) => OnExitGame?.Invoke();

    public void PlatformShareScreenshots(string _) => OnShareScreenshots?.Invoke();

    public void SplashViewCompleted(string _) => OnSplashViewCompleted?.Invoke();

    public void CommonCallback(string json)
    {
        var data = Parse<P_CommonCallbackData>(json);
        OnCommonCallback?.Invoke(data.methodName, data.msg);
    }

    private static void StoreLogin(P_LoginData data)
    {
        User.login_id = data.login_id;
        User.login_session = data.login_session;
        User.login_account = data.login_account;
        User.login_channel = data.login_channel;
    }

    private static bool Succeeded(int code, string msg)
    {
        if (code == (int)CodeType.SUCCESS) return true;
        ShowFailure(msg);
        return false;
    }

    private static void ShowFailure(string msg) => Alert.Ok(Lang.Get(msg ?? ""), "");

    /// <summary>A text that is not a JSON object of the record fails here, before anything changes.</summary>
    private static T Parse<T>(string json) where T : class =>
        ShellJson.FromJson<T>(json) ?? throw new FormatException("The SDK answer is empty: " + json);

    /// <summary>A payment answer.</summary>
    public sealed class P_ReceiveCodeData
    {
        #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
        public int code;
        public string msg = "";
        #pragma warning restore IDE1006
    }

    /// <summary>An answer to a generic native call.</summary>
    public sealed class P_CommonCallbackData
    {
        #pragma warning disable IDE1006 // JSON keys of the native SDK's messages
        public string methodName = "";
        public string msg = "";
        #pragma warning restore IDE1006
    }
}

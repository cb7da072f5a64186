using System.Diagnostics;
using Engine.UI;
using Shell.Localisation;
using Shell.Platform.Android;
using Shell.UI;
using Shell.Resources;

namespace Shell.Platform.Desktop;

/// <summary>
/// <see cref="IPlatform"/> for desktop runs without a native SDK: login through the local account
/// window, payment through the test payment endpoint, placeholders for device queries. Login
/// answers go straight to the <see cref="SDKCallback"/> on "Main", as a native SDK's would.
/// </summary>
public sealed class PlatformLocal : IPlatform
{
    public const string DefaultValueString = "null";
    public const string AccountTemplate = "pfb_LocalAccount";

    /// <summary>Which store platform the run imitates; selects the directory host and the country source.</summary>
    public static string TestPlatformName { get => S.TestPlatformName; set => S.TestPlatformName = value; }

    /// <summary>Game money per product id, for the payment simulation.</summary>
    public static readonly IReadOnlyDictionary<int, int> RechargeMap = new Dictionary<int, int>
    {
        [20071] = 300,
        [20077] = 100,
        [20078] = 500,
        [20079] = 1000,
        [20080] = 3000,
        [20081] = 5000,
        [20091] = 60,
        [20092] = 300,
        [20093] = 980,
        [20095] = 3280,
        [20096] = 6480,
    };

    private readonly SDKCallback _sdkCallback;
    private LocalAccount? _localAccount;
    private PlatformAndroid? _readPlatform;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal string TestPlatformName = "";
        internal Action<string> UrlOpener = DefaultUrlOpener;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public PlatformLocal()
    {
        var main = GameObject.Find(SDKCallback.ReceiverName)
                   ?? throw new InvalidOperationException("Can't find the scene object \"Main\" that carries the SDKCallback.");
        _sdkCallback = main.GetComponent<SDKCallback>() ?? throw new InvalidOperationException("Can't find the SDKCallback Component: Main");
    }

    /// <summary>The account window, if it was made.</summary>
    public LocalAccount? AccountWindow => _localAccount;

    public string getPlatformName() => "local";
    public string GetChannel() => "local";

    /// <summary>The server-directory host of the imitated platform (settings "MainServerUrl.&lt;platform&gt;").</summary>
    public string GetMainServerUrl() => ShellSettings.Get("MainServerUrl." + (TestPlatformName is "googleplay" or "googleplaynew" ? TestPlatformName : "tovika"));

    public string GetPlatformOSType() => "android";
    public void DoLoginWithChannel(string channel) => DoLogin();
    public void SwitchAccountWithChannel(string channel) => ShowSwitchAccount(_sdkCallback.OnLogin);
    public void SwitchChannelAccountInGame(string channel) => ShowSwitchAccount(_sdkCallback.OnChannelAccountChangeInGame);
    public void LogoutChannelAccount(string channel) { }

    /// <summary>Answers at once with the remembered account when both its name and password are there; else asks in the window.</summary>
    public void DoLogin()
    {
        string name = LocalCredentials.Name, password = LocalCredentials.Password;
        if (name.Length > 0 && password.Length > 0) _sdkCallback.OnLogin(LoginAnswer(name, password));
        else ShowSwitchAccount(_sdkCallback.OnLogin);
    }

    public void SwitchAccount() => ShowSwitchAccount(_sdkCallback.OnLogin);

    public void DoPay(P_PaymentSendData data) => _sdkCallback.StartCoroutine(PaymentSimulation.Run(data, _sdkCallback));

    public string GetDeviceModel() => DefaultValueString;
    public string GetDevicePushId() => DefaultValueString;
    public string GetDeviceId() => LastTen(SystemInfo.DeviceUniqueIdentifier);
    public string GetPackageName() => Application.Identifier;
    public string GetDeviceIdIMEI() => DefaultValueString;
    public string GetDeviceIdfa() => DefaultValueString;

    /// <summary>Shows the update url in an OK dialog; closing it calls <paramref name="callback"/>.</summary>
    public void DoPackageUpdate(string url, int mode, int force, Action? callback) => Alert.Ok(Lang.Get("包更：") + url, "")?.SetCallback(callback);

    public void SubmitUinfo(P_DTData data) { }
    public void CreateUinfo(P_DTData data) { }
    public void CompleteGuide() { }
    public void GameInitSuccess() { }
    public string GetLanguage() => LangManager.GetCurrentLangCode();
    public void OpenCustomerService(P_ServiceParams data) { }
    public void PlatformLogEvent(string eventName, string extra) { }
    public void AFLogEvent(string eventName, string extra) { }
    public string GetInitTime() => "0";

    public string GetAppCountry() => TestPlatformName.Length == 0 ? "US" : (_readPlatform ??= new PlatformAndroid()).GetAppCountry();

    public bool IsNeedSdkExit() => false;
    public void DoSdkExit() { }
    public string GetClipBoardString() => Clipboard.Current.GetText() ?? "";
    public void WriteClipBoardString(string? str) => Clipboard.Current.SetText(str ?? "");
    public string GetLogoType() => "1";
    public P_SDKConfig GetSDKConfig() => new() { DefaultLang = "zh", LangMode = 0 };
    public void OnGameLogout() { }
    public bool IsCoverRelogin() => false;
    public bool IsOversea() => false;
    public void CopyAssetBundleZip(string path) { }
    public void InitNaverCafe() { }
    public void ShareScreenshots(string imgPath) { }
    public void OpenNaverCafe() { }
    public string InvokeNativeCommon(string method, string param) => "";

    /// <summary>Opens a web page (http, https or mail) with the system's handler; other kinds of location are refused.</summary>
    public void OpenUrlInApp(string url)
    {
        if (string.IsNullOrEmpty(url)) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            EngineLog.LogWarning("Not opening a location that is not a web page: " + url);
            return;
        }
        UrlOpener(uri.AbsoluteUri);
    }

    /// <summary>Hands a checked web address to the system (replaceable for tests).</summary>
    public static Action<string> UrlOpener { get => S.UrlOpener; set => S.UrlOpener = value; }

    private static void DefaultUrlOpener(string url)
    {
        try { Process.Start(new ProcessStartInfo(url) { UseShellExecute = true })?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            EngineLog.LogWarning("No program to open " + url + ": " + e.Message);
        }
    }

    /// <summary>The last ten characters of a device id (all of it when shorter).</summary>
    public static string LastTen(string id) => id.Length > 10 ? id[^10..] : id;

    /// <summary>The login answer the window (or the remembered account) gives, as the native SDK writes it.</summary>
    public static string LoginAnswer(string account, string password) => ShellJson.ToJson(new P_LoginData
    {
        code = (int)CodeType.SUCCESS,
        login_id = account,
        login_session = password,
        login_account = account,
        login_channel = "local",
    });

    /// <summary>Shows the account window; its login button passes the answer to <paramref name="completion"/>.</summary>
    public void ShowSwitchAccount(Action<string> completion)
    {
        if (_localAccount == null)
        {
            ShellUiArt.EnsureRegistered();
            ShellUiArt.EnsureEventSystem();
            var go = ZxResources.LoadInstance(AccountTemplate);
            EngineObject.DontDestroyOnLoad(go);
            _localAccount = go.GetComponent<LocalAccount>() ?? throw new InvalidOperationException("The template '" + AccountTemplate + "' has no LocalAccount.");
        }
        _localAccount!.OnClose = (account, password) => completion(LoginAnswer(account, password));
        _localAccount.GameObject.SetActive(true);
    }
}

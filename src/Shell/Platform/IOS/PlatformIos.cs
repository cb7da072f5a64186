/*
 * Turns platform requests into text calls on the gateway of the current native bridge: plain
 * arguments go as they are, records go as JSON, and the returned text is the immediate answer.
 * Login, account switching and exit also name a receiver through WithCallback; their outcome
 * arrives later as a message to SDKCallback, so a return from these methods does not mean success.
 * On/off settings are read through Config and interpreted by the Android class's IsOn, which keeps
 * both platforms to one reading. The class holds no state of its own.
 */
using Shell.Platform.Android;

namespace Shell.Platform.IOS;

/// <summary>
/// <see cref="IPlatform"/> on iOS: every request goes through the one native gateway, named
/// after the Android entry and with the same argument text, so one native contract serves both.
/// </summary>
public sealed class PlatformIos : IPlatform
{
    /// <summary>
    /// The bridge is looked up on every call, so one installed later takes effect at once; a null
    /// answer becomes empty text, so callers get a non-null string.
    /// </summary>
    private static string NativeGateway(string funcName, string param) => NativeBridge.Current.Gateway(funcName, param) ?? "";

    /// <summary>
    /// Packs the receiver and the real argument into one text: channel "abc" for a login gives
    /// callback "Main:OnLogin" and otherParams "abc". The part after the colon must match a method
    /// of SDKCallback.
    /// </summary>
    private static string WithCallback(string callback, string otherParams = "") =>
        ShellJson.ToJson(new P_SdkParamWithFunc { callback = callback, otherParams = otherParams });

    private static string Config(string key) => NativeGateway("getGameConfig", key);

    public string getPlatformName() => NativeGateway("PlatformGetName", "");
    public string GetChannel() => NativeGateway("PlatformGetChannel", "");
    public string GetMainServerUrl() => NativeGateway("getMainServerUrl", "");
    public string GetPlatformOSType() => NativeGateway("getPlatformOS", "");
    public void DoLoginWithChannel(string channel) => NativeGateway("PlatformLoginWithChannel", WithCallback("Main:OnLogin", channel));
    /// <summary>
    /// The answer goes to OnLogin, which on success overwrites the stored account and runs
    /// OnLoginCallback.
    /// </summary>
    public void SwitchAccountWithChannel(string channel) => NativeGateway("PlatfromSwitchAccountWithChannel", WithCallback("Main:OnLogin", channel));
    /// <summary>
    /// Calls the same native entry as SwitchAccountWithChannel; only the receiver differs. This one
    /// puts the new login in User's temporary fields and runs the one-shot OnChannelAccountChange,
    /// so that slot must be set before the answer arrives.
    /// </summary>
    public void SwitchChannelAccountInGame(string channel) => NativeGateway("PlatfromSwitchAccountWithChannel", WithCallback("Main:OnChannelAccountChangeInGame", channel));
    /// <summary>
    /// The channel is the whole argument here, with no receiver named.
    /// </summary>
    public void LogoutChannelAccount(string channel) => NativeGateway("doChannelLogout", channel);
    public void DoLogin() => NativeGateway("PlatformLogin", WithCallback("Main:OnLogin"));
    public void SwitchAccount() => NativeGateway("PlatformSwitchAccount", WithCallback("Main:OnLogin"));
    /// <summary>
    /// The argument is built by the Android class, so a purchase has the same text on both
    /// platforms.
    /// </summary>
    public void DoPay(P_PaymentSendData data) => NativeGateway("PlatformPay", PlatformAndroid.PayArgument(data));
    public string GetDeviceModel() => NativeGateway("getDeviceModel", "");
    public string GetDevicePushId() => NativeGateway("getDevicePushId", "");
    public string GetDeviceId() => NativeGateway("getDeviceId", "");
    public string GetPackageName() => NativeGateway("getPackageName", "");
    public string GetDeviceIdIMEI() => NativeGateway("getDeviceImei", "");
    public string GetDeviceIdfa() => NativeGateway("getDeviceIdfa", "");

    public void DoPackageUpdate(string url, int mode, int force, Action? callback) =>
        NativeGateway("doPackageUpdate", ShellJson.ToJson(new P_UpdateParams { url = url, mode = mode, force = force }));

    public void SubmitUinfo(P_DTData data) => NativeGateway("PlatformSubmitUinfo", ShellJson.ToJson(data));
    public void CreateUinfo(P_DTData data) => NativeGateway("PlatformCreateUinfo", ShellJson.ToJson(data));
    public void CompleteGuide() => NativeGateway("PlatformCompleteGuide", "");
    public void GameInitSuccess() => NativeGateway("gameInitSuccess", ShellJson.ToJson(PlatformAndroid.GetDeviceInfo()));
    public string GetLanguage() => NativeGateway("getLanguage", "");
    public void OpenCustomerService(P_ServiceParams data) => NativeGateway("PlatformOpenKefu", ShellJson.ToJson(data));
    public void PlatformLogEvent(string eventName, string extra) => NativeGateway("PlatformLogEvent", ShellJson.ToJson(new P_PlatformLogEvent { eventName = eventName, extra = extra }));
    public void AFLogEvent(string eventName, string extra) => NativeGateway("afLogEvent", ShellJson.ToJson(new P_PlatformLogEvent { eventName = eventName, extra = extra }));

    /// <summary>"0" without asking the native side.</summary>
    public string GetInitTime() => "0";

    public string GetAppCountry() => NativeGateway("getAppCountry", "");
    public bool IsNeedSdkExit() => PlatformAndroid.IsOn(Config(SDKConfigKey.NeedSdkExit));
    /// <summary>
    /// Only asks the native side; OnExitGame runs when the DoExitGame message comes back.
    /// </summary>
    public void DoSdkExit() => NativeGateway("PlatformDoSdkExit", WithCallback("Main:DoExitGame"));
    public string GetClipBoardString() => NativeGateway("getClipBoardString", "");
    public void WriteClipBoardString(string? str) => NativeGateway("writeClipBoardString", str ?? "");
    public string GetLogoType() => Config(SDKConfigKey.LogoType);
    public P_SDKConfig GetSDKConfig() => ShellJson.FromJson<P_SDKConfig>(NativeGateway("getSDKConfig", ""))!;
    public void OnGameLogout() => NativeGateway("onGameLogout", "");
    public bool IsCoverRelogin() => PlatformAndroid.IsOn(Config(SDKConfigKey.CoverRelogin));
    public bool IsOversea() => PlatformAndroid.IsOn(Config(SDKConfigKey.Oversea));

    /// <summary>Nothing to do: the packaged archive is readable as a file on iOS.</summary>
    public void CopyAssetBundleZip(string path) { }

    public void InitNaverCafe() => NativeGateway("PlatformInitNaverCafe", "");
    public void ShareScreenshots(string imgPath) => NativeGateway("PlatformShareScreenshots", imgPath);
    public void OpenNaverCafe() => NativeGateway("PlatformOpenNaverCafe", "");
    public string InvokeNativeCommon(string method, string param) => NativeGateway("invokeNativeCommon", ShellJson.ToJson(new P_CommonParam(method, param)));

    public void OpenUrlInApp(string url)
    {
        // An empty or null address stops here, so the native side is not called at all.
        if (string.IsNullOrEmpty(url)) return;
        NativeGateway("openUrlInApp", url);
    }
}

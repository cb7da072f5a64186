/*
 * Turns each platform operation into a static native call picked by an entry name, with an
 * argument that is empty, a bare string or JSON. Queries return the native answer straight to the
 * caller. Login, account switching, payment and SDK exit drop that answer and instead send the
 * name of a "Main:..." callback inside the argument. The class name used for the calls sits in
 * per-host state that the constructor fills, so instances hold nothing of their own.
 */
using System.Globalization;
using System.Runtime.InteropServices;

namespace Shell.Platform.Android;

/// <summary>
/// <see cref="IPlatform"/> on Android: every operation is one static call, with one text
/// argument, of the native class "com.vornsoft.MyPlatform" through <see cref="NativeBridge"/>.
/// </summary>
public sealed class PlatformAndroid : IPlatform
{
    public const string NativeClassName = "com.vornsoft.MyPlatform";

    /// <summary>The native class handle, shared by all instances (the newest one's).</summary>

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        /// <summary>
        /// Null until a PlatformAndroid is constructed under the current host; Text and Void fall
        /// back to NativeClassName until then.
        /// </summary>
        internal string? jc;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>
    /// Writes to the host's state, not to the instance. The value is a constant, so constructing a
    /// second instance changes nothing.
    /// </summary>
    public PlatformAndroid() => S.jc = NativeClassName;

    /// <summary>
    /// A null answer becomes "", so string getters return text without a null check and a flag with
    /// no answer reads as off.
    /// </summary>
    private static string Text(string entry, string argument = "") => NativeBridge.Current.CallStaticText(S.jc ?? NativeClassName, entry, argument) ?? "";

    /// <summary>
    /// Goes through CallStatic, not CallStaticText: moving an entry between Void and Text changes
    /// which bridge call is made, not only whether an answer is read.
    /// </summary>
    private static void Void(string entry, string argument = "") => NativeBridge.Current.CallStatic(S.jc ?? NativeClassName, entry, argument);

    /// <summary>
    /// Packs the callback name and one extra text into a single JSON argument.
    /// DoLoginWithChannel("abc") sends callback "Main:OnLogin" with otherParams "abc"; DoLogin
    /// sends the same callback with otherParams "".
    /// </summary>
    private static string WithCallback(string callback, string otherParams = "") =>
        ShellJson.ToJson(new P_SdkParamWithFunc { callback = callback, otherParams = otherParams });

    /// <summary>
    /// The payment data is serialised twice: first to a JSON string, which then becomes the
    /// otherParams value of the outer object. A reader has to parse the outer object, then parse
    /// otherParams again.
    /// </summary>
    internal static string PayArgument(P_PaymentSendData data) =>
        ShellJson.ToJson(new P_PayParams { callback = "Main:OnPay", otherParams = ShellJson.ToJson(data) });

    /// <summary>
    /// Exact match only: "1" is on, while "", "0", "true" and " 1" are all off.
    /// </summary>
    internal static bool IsOn(string answer) => answer == "1";

    public string getPlatformName() => Text("PlatformGetName");
    public string GetChannel() => Text("PlatformGetChannel");
    public string GetMainServerUrl() => Text("getMainServerUrl");
    public string GetPlatformOSType() => Text("getPlatformOS");
    public void DoLoginWithChannel(string channel) => Text("PlatformLoginWithChannel", WithCallback("Main:OnLogin", channel));
    /// <summary>
    /// The entry name is a runtime string that the compiler can't check, so it is passed on exactly
    /// as spelled here. SwitchChannelAccountInGame uses the same entry and differs only in the
    /// callback it names.
    /// </summary>
    public void SwitchAccountWithChannel(string channel) => Text("PlatfromSwitchAccountWithChannel", WithCallback("Main:OnLogin", channel));
    public void SwitchChannelAccountInGame(string channel) => Text("PlatfromSwitchAccountWithChannel", WithCallback("Main:OnChannelAccountChangeInGame", channel));
    /// <summary>
    /// Sends the bare channel rather than the JSON wrapper, so no callback is named.
    /// </summary>
    public void LogoutChannelAccount(string channel) => Text("doChannelLogout", channel);
    public void DoLogin() => Text("PlatformLogin", WithCallback("Main:OnLogin"));
    public void SwitchAccount() => Text("PlatformSwitchAccount", WithCallback("Main:OnLogin"));
    public void DoPay(P_PaymentSendData data) => Text("PlatformPay", PayArgument(data));
    public string GetDeviceModel() => Text("getDeviceModel");
    public string GetDevicePushId() => Text("getDevicePushId");
    public string GetDeviceId() => Text("getDeviceId");
    public string GetPackageName() => Text("getPackageName");
    public string GetDeviceIdIMEI() => Text("getDeviceImei");
    public string GetDeviceIdfa() => Text("getDeviceIdfa");

    /// <summary>The completion callback is not used: the native side takes over the update.</summary>
    public void DoPackageUpdate(string url, int mode, int force, Action? callback) =>
        Text("doPackageUpdate", ShellJson.ToJson(new P_UpdateParams { url = url, mode = mode, force = force }));

    public void SubmitUinfo(P_DTData data) => Text("PlatformSubmitUinfo", ShellJson.ToJson(data));
    public void CreateUinfo(P_DTData data) => Text("PlatformCreateUinfo", ShellJson.ToJson(data));
    public void CompleteGuide() => Text("PlatformCompleteGuide");
    /// <summary>
    /// The device record is built first, which itself queries the platform for channel and name, so
    /// those calls finish before gameInitSuccess is made.
    /// </summary>
    public void GameInitSuccess() => Text("gameInitSuccess", ShellJson.ToJson(GetDeviceInfo()));
    public string GetLanguage() => Text("getLanguage");
    public void OpenCustomerService(P_ServiceParams data) => Text("PlatformOpenKefu", ShellJson.ToJson(data));
    public void PlatformLogEvent(string eventName, string extra) => Text("PlatformLogEvent", ShellJson.ToJson(new P_PlatformLogEvent { eventName = eventName, extra = extra }));
    public void AFLogEvent(string eventName, string extra) => Text("afLogEvent", ShellJson.ToJson(new P_PlatformLogEvent { eventName = eventName, extra = extra }));
    public string GetInitTime() => Text("getInitTimeMillis");
    public string GetAppCountry() => Text("getAppCountry");
    /// <summary>
    /// getGameConfig takes the setting's key as its argument. The yes/no settings pass through
    /// IsOn, while GetLogoType returns the answer as it comes.
    /// </summary>
    public bool IsNeedSdkExit() => IsOn(Text("getGameConfig", SDKConfigKey.NeedSdkExit));
    public void DoSdkExit() => Text("PlatformDoSdkExit", WithCallback("Main:DoExitGame"));
    public string GetClipBoardString() => Text("getClipBoardString");
    /// <summary>
    /// Null is sent as "", so the bridge gets a text argument either way.
    /// </summary>
    public void WriteClipBoardString(string? str) => Text("writeClipBoardString", str ?? "");
    public string GetLogoType() => Text("getGameConfig", SDKConfigKey.LogoType);
    /// <summary>
    /// Asks and parses anew on each call; nothing is cached here.
    /// </summary>
    public P_SDKConfig GetSDKConfig() => ShellJson.FromJson<P_SDKConfig>(Text("getSDKConfig"))!;
    public void OnGameLogout() => Text("onGameLogout");
    public bool IsCoverRelogin() => IsOn(Text("getGameConfig", SDKConfigKey.CoverRelogin));
    public bool IsOversea() => IsOn(Text("getGameConfig", SDKConfigKey.Oversea));
    public void CopyAssetBundleZip(string path) => Void("copyAssetBundleZip", path);
    public void InitNaverCafe() => Void("PlatformInitNaverCafe");
    public void ShareScreenshots(string imgPath) => Void("PlatformShareScreenshots", imgPath);
    public void OpenNaverCafe() => Void("PlatformOpenNaverCafe");
    /// <summary>
    /// The entry stays the same and the wanted method travels inside the JSON, so a caller can name
    /// another native method without a new member here.
    /// </summary>
    public string InvokeNativeCommon(string method, string param) => Text("invokeNativeCommon", ShellJson.ToJson(new P_CommonParam(method, param)));

    public void OpenUrlInApp(string url)
    {
        // A null or empty address ends here without a native call.
        if (string.IsNullOrEmpty(url)) return;
        Text("openUrlInApp", url);
    }

    /// <summary>The device record sent with <see cref="GameInitSuccess"/>.</summary>
    public sealed class DeviceInfo
    {
        /// <summary>
        /// The fields start as "" so that one left unset is empty text, not null. Numbers are
        /// stored as text too.
        /// </summary>
        public string Device = "";
        public string Gpu = "";
        public string GLESVersion = "";
        public string Cpu = "";
        public string TotalMemory = "";
        public string OS = "";
        public string Screen = "";
        public string Channel = "";
        public string Platform = "";
    }

    /// <summary>
    /// GLESVersion is derived, not queried: a graphics device named "headless" gives "Null", any
    /// other name gives "OpenGLCore". Cpu is the architecture of the running process, such as
    /// Arm64, not a processor model. Invariant formatting keeps the numbers independent of the
    /// device's language; a 1920 by 1080 screen gives "1920x1080".
    /// </summary>
    public static DeviceInfo GetDeviceInfo()
    {
        // This method is static, so channel and platform name come from the instance PlatformSdk
        // holds.
        var platform = PlatformSdk.GetInstance();
        return new DeviceInfo
        {
            Device = SystemInfo.DeviceModel,
            Gpu = SystemInfo.GraphicsDeviceName,
            GLESVersion = SystemInfo.GraphicsDeviceName == "headless" ? "Null" : "OpenGLCore",
            Cpu = RuntimeInformation.ProcessArchitecture.ToString(),
            TotalMemory = SystemInfo.SystemMemorySize.ToString(CultureInfo.InvariantCulture),
            OS = SystemInfo.OperatingSystem,
            Screen = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", Engine.Screen.Width, Engine.Screen.Height),
            Channel = platform.GetChannel(),
            Platform = platform.getPlatformName(),
        };
    }
}

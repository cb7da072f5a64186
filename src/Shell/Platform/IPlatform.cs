namespace Shell.Platform;

/// <summary>
/// The native platform SDK as the shell sees it: login, payment, device identity, analytics,
/// configuration, clipboard, sharing, customer service and package update. The members are in
/// slot order; asynchronous answers come back as messages to <see cref="SDKCallback"/>.
/// </summary>
public interface IPlatform
{
    #pragma warning disable IDE1006 // names the game module uses
    string getPlatformName();
    #pragma warning restore IDE1006
    string GetChannel();
    string GetMainServerUrl();
    string GetPlatformOSType();
    void DoLoginWithChannel(string channel);
    void SwitchAccountWithChannel(string channel);
    void SwitchChannelAccountInGame(string channel);
    void LogoutChannelAccount(string channel);
    void DoLogin();
    void SwitchAccount();
    void DoPay(P_PaymentSendData data);
    string GetDeviceModel();
    string GetDevicePushId();
    string GetDeviceId();
    string GetPackageName();
    string GetDeviceIdIMEI();
    string GetDeviceIdfa();
    void DoPackageUpdate(string url, int mode, int force, Action? callback);
    void SubmitUinfo(P_DTData data);
    void CreateUinfo(P_DTData data);
    void CompleteGuide();
    void GameInitSuccess();
    string GetLanguage();
    void OpenCustomerService(P_ServiceParams data);
    void PlatformLogEvent(string eventName, string extra);
    void AFLogEvent(string eventName, string extra);
    string GetInitTime();
    string GetAppCountry();
    bool IsNeedSdkExit();
    void DoSdkExit();
    string GetClipBoardString();
    void WriteClipBoardString(string? str);
    string GetLogoType();
    P_SDKConfig GetSDKConfig();
    void OnGameLogout();
    bool IsCoverRelogin();
    bool IsOversea();
    void CopyAssetBundleZip(string path);
    void InitNaverCafe();
    void ShareScreenshots(string imgPath);
    void OpenNaverCafe();
    string InvokeNativeCommon(string method, string param);
    void OpenUrlInApp(string url);
}

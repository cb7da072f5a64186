/*
 * Lets a developer switch the server list or force an update check from the login screen. Start
 * fills the drop-down and wires the buttons; the server-list and update handlers first compare the
 * typed text with a configured password, then set FrameConfig flags or switch the platform.
 * Results leave the panel through MainEventCenter broadcasts or UpdateCheckHooks, so it keeps no
 * outcome of its own.
 */
using Engine.UI;
using Shell.Platform;
using Shell.Platform.Desktop;
using Shell.UI;
using Shell.Events;

namespace Shell.Login;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// The password-protected developer panel: test or live server list, test updates, the frame-rate
/// display. Every successful action and the "no" button close the panel; a wrong password only says so.
/// </summary>
public sealed class _SwitchServerList : Behaviour
#pragma warning restore IDE1006
{
    /// <summary>
    /// Order matters: the drop-down's value is used as an index into this array.
    /// </summary>
    public static readonly string[] Platforms = { "local", "googleplay", "tovika", "googleplaynew" };

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Dropdown? _ddPlatform;
    public InputField? _input;
    public Button? _btnTest;
    public Button? _btnNormal;
    public Button? _btnPackageUpdate;
    public Button? _btnHotUpdate;
    public Button? _btnShowFps;
    public Button? _btnNo;
    #pragma warning restore IDE1006

    protected override void Start()
    {
        if (_ddPlatform is not null)
        {
            if (_ddPlatform.Options.Count == 0) _ddPlatform.AddOptions(Platforms);
            // Selects the running platform, for example 1 for "googleplay"; a name outside the
            // list gives -1.
            _ddPlatform.SetValueWithoutNotify(Array.IndexOf(Platforms, PlatformSdk.GetInstance().getPlatformName()));
        }
        _btnTest?.OnClick.AddListener(OnTest);
        _btnNormal?.OnClick.AddListener(OnNormal);
        _btnPackageUpdate?.OnClick.AddListener(OnPackageUpdate);
        _btnHotUpdate?.OnClick.AddListener(OnHotUpdate);
        _btnShowFps?.OnClick.AddListener(OnShowFps);
        _btnNo?.OnClick.AddListener(Close);
    }

    /// <summary>
    /// A missing input field reads as "", which Matches never accepts, so the password checks fail.
    /// </summary>
    private string Input => _input?.Text ?? "";

    /// <summary>The entry of <see cref="Platforms"/> the drop-down shows ("" when it shows none).</summary>
    private string SelectedPlatform
    {
        get
        {
            int i = _ddPlatform?.Value ?? -1;
            // Options already present in the drop-down are kept and may outnumber Platforms, hence
            // the upper bound.
            return i >= 0 && i < Platforms.Length ? Platforms[i] : "";
        }
    }

    private bool PasswordA()
    {
        if (SwitchServerListSettings.Matches(Input, SwitchServerListSettings.Passwords)) return true;
        MessageManagerOld.Show(Localisation.Lang.Get("密码错误！"));
        return false;
    }

    public void OnTest()
    {
        if (!PasswordA()) return;
        FrameConfig.ForceGetRealServerList = false;
        MessageManagerOld.Show(Localisation.Lang.Get("切换到测试服列表"));
        // The name is set before the switch and the broadcast, so code run by either sees the new
        // choice.
        PlatformLocal.TestPlatformName = SelectedPlatform;
        PlatformSdk.Switch(PlatformType.Local);
        MainEventCenter.Instance.RefreshServerList.Broadcast();
        Close();
    }

    /// <summary>
    /// The current platform decides which password applies: Passwords normally, Passwords2 on
    /// Local. Only the Local branch sets ForceGetRealServerList, since there the platform stays
    /// Local and the flag alone asks for the live list.
    /// </summary>
    public void OnNormal()
    {
        if (PlatformSdk.PlatformType != PlatformType.Local)
        {
            if (!SwitchServerListSettings.Matches(Input, SwitchServerListSettings.Passwords))
            {
                MessageManagerOld.Show(Localisation.Lang.Get("密码错误"));
                return;
            }
            MessageManagerOld.Show(Localisation.Lang.Get("切换到线上服列表"));
            PlatformSdk.Switch(PlatformSdk.PlatformType);
        }
        else
        {
            if (!SwitchServerListSettings.Matches(Input, SwitchServerListSettings.Passwords2))
            {
                MessageManagerOld.Show(Localisation.Lang.Get("内部测试包不允许切换到线上服!"));
                return;
            }
            MessageManagerOld.Show(Localisation.Lang.Get("切换到线上服列表"));
            FrameConfig.ForceGetRealServerList = true;
        }
        MainEventCenter.Instance.RefreshServerList.Broadcast();
        Close();
    }

    public void OnPackageUpdate()
    {
        if (!PasswordA()) return;
        FrameConfig.TestPackagetUpdate = true;
        // Registered before the check starts, so even an immediate answer reaches it. The handler
        // is static and uses nothing of the panel, so it can still run after Close has destroyed
        // it.
        UpdateCheckHooks.OnNextAnswer(SayWhenNothingToDo);
        UpdateCheckHooks.CheckUpdate();
        Close();
    }

    public void OnHotUpdate()
    {
        if (!PasswordA()) return;
        FrameConfig.TestHotUpdate = true;
        // The reset comes before CheckUpdate so that the check starts from the reset version.
        UpdateCheckHooks.ResetVersion();
        UpdateCheckHooks.OnNextAnswer(SayWhenNothingToDo);
        UpdateCheckHooks.CheckUpdate();
        Close();
    }

    public const string NothingToDoTerm = "没有可用的更新";

    /// <summary>An update found shows its own dialogs; a check with nothing to do would otherwise show nothing at all.</summary>
    private static void SayWhenNothingToDo(string error, Shell.Update.UpdateType type)
    {
        // Both conditions are needed: a failed check carries a non-empty error, and reporting it
        // as "no update" would mislead.
        if (error.Length == 0 && type == Shell.Update.UpdateType.NONE) MessageManagerOld.Show(Localisation.Lang.Get(NothingToDoTerm));
    }

    public void OnShowFps()
    {
        MainEventCenter.Instance.SwitchFpsShown.Broadcast();
        Close();
    }

    public void Close() => Destroy(GameObject);
}

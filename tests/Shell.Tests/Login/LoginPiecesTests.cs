/*
 * Checks the pieces of the login screen in a headless engine host: logo selection, head icon
 * picker, start animation, background, logo object and the server list panel. The tests build game
 * objects in code, fill the fields the components work with, call a method or press a button, then
 * step frames so that deferred work such as destruction takes effect. Much of the observed state
 * is static (platform type, language, frame switches, shell settings, event center), so it is set
 * before the component is used and put back afterwards. xUnit creates a new instance for each
 * case, so instance counters start at zero.
 */
using Engine.UI;
using Shell.Localisation;
using Shell.Login;
using Shell.Platform;
using Shell.Platform.Desktop;
using Shell.UI;

namespace Shell.Tests.Login;

public sealed class LogoChoiceTests
{
    /// <summary>
    /// The rows pin the order of the rules. A type of 3 or more wins over the language ("en" with
    /// "3" and "zh" with "17" give the same template). Below that the language decides, and only
    /// plain "zh" is seen to split by type: "2" gives logo_cn, while "02" does not, so the type is
    /// not simply compared as a number there. A language without a template of its own, such as
    /// "ko", gets the English one.
    /// </summary>
    [Theory]
    [InlineData("zh-TW", "1", "Logo_tw")]
    [InlineData("zh", "02", "Logo_velmora")]
    [InlineData("zh", "2", "logo_cn")]
    [InlineData("zh", "1", "Logo_velmora")]
    [InlineData("zh", "abc", "Logo_velmora")]
    [InlineData("en", "2", "Logo_en")]
    [InlineData("th", "0", "Logo_th")]
    [InlineData("vi", "", "Logo_vn")]
    [InlineData("ja", "1", "Logo_jp")]
    [InlineData("ko", "1", "Logo_en")]
    [InlineData("en", "3", "Logo_majia")]
    [InlineData("zh", "17", "Logo_majia")]
    public void The_template_follows_language_and_logo_type(string lang, string logoType, string expected) =>
        Assert.Equal(expected, LogoChoice.TemplateName(lang, logoType));

    /// <summary>
    /// The boundary lies between "2" and "3". Text that is no number, an empty string and null
    /// answer false instead of throwing, and so does a negative number.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("2", false)]
    [InlineData("3", true)]
    [InlineData("-5", false)]
    public void Only_a_logo_type_of_three_or_more_is_an_alternate_brand(string? logoType, bool alternate) =>
        Assert.Equal(alternate, LogoChoice.IsAlternateBrand(logoType));
}

public sealed class LoginComponentTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(540, 960);

    /// <summary>
    /// The desktop platform's constructor throws when the receiver object or its component is
    /// missing, so both exist before a test can ask for the platform.
    /// </summary>
    public LoginComponentTests() => new GameObject(Shell.Platform.SDKCallback.ReceiverName).AddComponent<Shell.Platform.SDKCallback>();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds the two children that the picker test later finds by name. Renaming "Busy" or "Free"
    /// here breaks those lookups.
    /// </summary>
    private static GameObject Icon(int i)
    {
        var icon = new GameObject("Icon" + i);
        new GameObject("Busy").Transform.SetParent(icon.Transform, false);
        new GameObject("Free").Transform.SetParent(icon.Transform, false);
        return icon;
    }

    [Fact]
    public void Picking_a_head_icon_marks_only_that_one_and_reports_it()
    {
        // The static Instance is set as soon as the component is added, before a frame has run.
        var panel = new GameObject("Picker").AddComponent<_ChangePlayerImg>();
        Assert.Same(panel, _ChangePlayerImg.Instance);
        // Icons and buttons are matched by index: button i selects icon i, so both lists must be
        // filled in the same order and to the same length.
        for (int i = 0; i < 4; i++)
        {
            panel._headIcons.Add(Icon(i));
            panel._selectBtns.Add(new GameObject("Select" + i).AddComponent<Button>());
        }
        panel._btnClose = new GameObject("Close").AddComponent<Button>();
        _host.Step(0.02f);
        // Nullable, so that a callback that did not run (null) can be told from one that reported
        // index 0.
        int? picked = null;
        // The panel is shown with 0 and the click goes to 2, so the marks checked below must come
        // from the click and not from the initial value.
        panel.OnShow(0, i => picked = i);
        panel._selectBtns[2].OnClick.Invoke();
        Assert.Equal(2, picked);
        // Both children are checked on each icon: number 2 shows "Free" and hides "Busy", the
        // other three do the opposite. A picker that forgot to reset an earlier choice would fail
        // here.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == 2, panel._headIcons[i].Transform.Find("Free")!.GameObject.ActiveSelf);
            Assert.Equal(i != 2, panel._headIcons[i].Transform.Find("Busy")!.GameObject.ActiveSelf);
        }
        panel._btnClose.OnClick.Invoke();
        Assert.False(panel.GameObject.ActiveSelf);
        // Destroy takes effect with the following step, after which the static Instance must not
        // keep pointing to the dead panel.
        EngineObject.Destroy(panel.GameObject);
        _host.Step(0.02f);
        Assert.Null(_ChangePlayerImg.Instance);
    }

    [Fact]
    public void The_start_animation_replaces_itself_with_the_next_view_once()
    {
        var template = GameObject.CreateTemplate("NextView");
        var anim = new GameObject("Anim").AddComponent<_StartAnimation>();
        anim.nextView = template;
        _host.Step(0.02f);
        _host.Step(0.02f);
        // The variable still holds a reference. The comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(anim == null);
        // Assert.Single fails on zero and on two copies, so a second spawn in the second frame
        // would be caught. The prefix match tolerates a suffix on the copy's name.
        Assert.Single(SceneManager.ActiveScene.GetRootGameObjects(), g => g.Name.StartsWith("NextView"));
    }

    [Fact]
    public void The_login_background_survives_scene_loads_until_destroyed()
    {
        var bg = new GameObject("LoginBg").AddComponent<_LoginBg>();
        Assert.Same(bg, _LoginBg.Instance);
        bg.SetVisible(false);
        Assert.False(bg.GameObject.ActiveSelf);
        bg.SetVisible(true);
        // Objects in the persistent scene are not unloaded with the active one, which is how the
        // background outlives a scene load. No load is performed here; membership of that scene is
        // what is checked.
        Assert.Contains(bg.GameObject, SceneManager.PersistentScene.GetRootGameObjects());
        // Instance is cleared at once, while the object itself is compared with null only after a
        // step has carried out the destruction.
        bg.Destroy();
        Assert.Null(_LoginBg.Instance);
        _host.Step(0.02f);
        Assert.True(bg == null);
    }

    [Fact]
    public void The_logo_is_made_from_the_template_of_the_language_on_the_next_frame()
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        // The name has to match what the language and logo type resolve to. The canvas sits on a
        // child, so the component has to search below the root of the copy to configure it.
        var logoTemplate = GameObject.CreateTemplate("Logo_en");
        new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>().Transform.SetParent(logoTemplate.Transform, false);
        Engine.Resources.Register("Logo_en", () => logoTemplate);
        LangManager.SetLanguage(LangCode.En);
        var camera = new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
        var holder = new GameObject("Logo");
        // A component added to an inactive object does not wake up until the object is activated.
        // This leaves time to assign the camera and the static background that its start-up code
        // uses.
        holder.SetActive(false);
        var logo = holder.AddComponent<_LoginLogo>();
        logo._camera = camera;
        logo._staticBG = new GameObject("StaticBg");
        holder.SetActive(true);
        // The desktop platform's logo type is "1": no alternate brand, the static background hides.
        Assert.False(logo._usingMajia);
        Assert.False(logo._staticBG.ActiveSelf);
        // Waking up hides the background but does not create the logo yet; that happens in the
        // frames stepped next.
        Assert.Null(logo.Logo);
        _host.Step(0.02f);
        _host.Step(0.02f);
        Assert.Equal("Logo_en", logo.TemplateName);
        Assert.NotNull(logo.Logo);
        Assert.Same(holder.Transform, logo.Logo!.Transform.Parent);
        // The copy's canvas must render through the camera given to the component, which needs
        // both the render mode and the camera reference to be set.
        var canvas = logo.Logo.GetComponentInChildren<Canvas>()!;
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
        Assert.Same(camera, canvas.WorldCamera);
    }
}

public sealed class SwitchServerListTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(540, 960);
    private readonly _SwitchServerList _panel;
    private int _refreshes, _fpsSwitches, _checks;

    /// <summary>
    /// Subscribes counters to the events and replaces the update check with a counter, so tests can
    /// tell how often each action fired without a real server list or update. The closing step lets
    /// the panel fill its drop-down before a test reads or changes it.
    /// </summary>
    public SwitchServerListTests()
    {
        PlatformSdk.PlatformType = PlatformType.Local;
        new GameObject(SDKCallback.ReceiverName).AddComponent<SDKCallback>();
        LangManager.SetLanguage(LangCode.En);
        MainEventCenter.Instance.RefreshServerList.AddListener(() => _refreshes++);
        MainEventCenter.Instance.SwitchFpsShown.AddListener(() => _fpsSwitches++);
        UpdateCheckHooks.CheckUpdate = () => _checks++;
        var go = new GameObject("SwitchServerList");
        _panel = go.AddComponent<_SwitchServerList>();
        _panel._ddPlatform = new GameObject("Platform", typeof(RectTransform)).AddComponent<Dropdown>();
        _panel._input = new GameObject("Input", typeof(RectTransform)).AddComponent<InputField>();
        _host.Step(0.02f);
    }

    /// <summary>
    /// The event center is dropped so that listeners capturing this instance do not reach the next
    /// test, and the static switches go back to false for the same reason.
    /// </summary>
    public void Dispose()
    {
        MainEventCenter.Destroy();
        FrameConfig.ForceGetRealServerList = FrameConfig.TestHotUpdate = FrameConfig.TestPackagetUpdate = false;
        PlatformSdk.PlatformType = PlatformType.Local;
        _host.Dispose();
    }

    /// <summary>
    /// Closing destroys the panel, which shows after a step as equality with null. Passing false
    /// checks that the panel survived the same step.
    /// </summary>
    private void Closes(bool closed)
    {
        _host.Step(0.02f);
        Assert.Equal(closed, _panel == null);
    }

    /// <summary>
    /// Reads the newest message, the last in the list. It throws when no message is showing, so a
    /// missing hint fails the test too.
    /// </summary>
    private static string LastHint => MessageManagerOld.Showing[^1].Text!.Value;

    [Fact]
    public void The_drop_down_starts_on_the_current_platform()
    {
        Assert.Equal(0, _panel._ddPlatform!.Value);
        // The options must have the order of the Platforms list, because the selected index is
        // what picks the platform.
        Assert.Equal(_SwitchServerList.Platforms, _panel._ddPlatform.Options.Select(o => o.Text));
    }

    [Fact]
    public void A_wrong_password_changes_nothing_says_so_and_keeps_the_panel()
    {
        // One letter short of an accepted password, so a prefix or partial match would be noticed.
        _panel._input!.Text = "plumtid";
        PlatformLocal.TestPlatformName = "before";
        _panel.OnTest();
        _panel.OnPackageUpdate();
        _panel.OnHotUpdate();
        Assert.Equal("Wrong password!", LastHint);
        Assert.Equal(3, MessageManagerOld.Showing.Count);
        Assert.Equal("before", PlatformLocal.TestPlatformName);
        Assert.False(FrameConfig.TestPackagetUpdate || FrameConfig.TestHotUpdate);
        // Neither counter can go below zero, so a sum of zero proves that both stayed untouched.
        Assert.Equal(0, _refreshes + _checks);
        Closes(false);
    }

    [Fact]
    public void The_test_list_sets_the_chosen_test_platform_and_refreshes_the_server_list()
    {
        // Set to true first, so that the assertion shows the test list switching it off and not
        // merely leaving the default.
        FrameConfig.ForceGetRealServerList = true;
        _panel._input!.Text = "plumtide";
        // Index 3 stands for "googleplaynew", the name expected in the platform below.
        _panel._ddPlatform!.Value = 3;
        _panel.OnTest();
        Assert.False(FrameConfig.ForceGetRealServerList);
        Assert.Equal("googleplaynew", PlatformLocal.TestPlatformName);
        Assert.IsType<PlatformLocal>(PlatformSdk.GetInstance());
        Assert.Equal("Switch to the test server list", LastHint);
        Assert.Equal(1, _refreshes);
        Closes(true);
    }

    /// <summary>
    /// The same panel refuses the earlier password and accepts the new one, so the setting is read
    /// at each attempt and not kept from creation. The last line restores the value for the tests
    /// that follow.
    /// </summary>
    [Fact]
    public void The_passwords_are_settings()
    {
        ShellSettings.Set(SwitchServerListSettings.PasswordsKey, "another");
        _panel._input!.Text = "plumtide";
        _panel.OnTest();
        Assert.Equal(0, _refreshes);
        _panel._input.Text = "another";
        _panel.OnTest();
        Assert.Equal(1, _refreshes);
        ShellSettings.Set(SwitchServerListSettings.PasswordsKey, "plumtide");
    }

    [Theory]
    [InlineData("")]
    [InlineData("plumtide")]
    public void Without_passwords_in_the_settings_nothing_opens_the_panel(string typed)
    {
        // A player package carries neither password: an empty setting must not match an empty field.
        ShellSettings.Set(SwitchServerListSettings.PasswordsKey, "");
        ShellSettings.Set(SwitchServerListSettings.Passwords2Key, "");
        _panel._input!.Text = typed;
        _panel.OnTest();
        _panel.OnNormal();
        Assert.Equal(0, _refreshes);
        Assert.False(FrameConfig.ForceGetRealServerList);
        // Settings are static and outlive this test, so both values are put back for the others.
        ShellSettings.Set(SwitchServerListSettings.PasswordsKey, "plumtide");
        ShellSettings.Set(SwitchServerListSettings.Passwords2Key, "lanternox");
    }

    /// <summary>
    /// The two builds swap the roles of the passwords. On the internal build the first one is
    /// recognised but refused with its own hint, whereas on a device the second one counts as
    /// plainly wrong. This hint has no exclamation mark, unlike the one for the test actions.
    /// </summary>
    [Theory]
    [InlineData(PlatformType.Local, "lanternox", true, "Switch to the live server list")]
    [InlineData(PlatformType.Local, "plumtide", false, "Internal test builds cannot switch to the live servers!")]
    [InlineData(PlatformType.Android, "lanternox", false, "Wrong password")]
    [InlineData(PlatformType.Android, "plumtide", true, "Switch to the live server list")]
    public void The_live_list_needs_the_second_password_on_the_internal_build_and_the_first_on_a_device(PlatformType build, string input, bool switches, string hint)
    {
        PlatformSdk.PlatformType = build;
        _panel._input!.Text = input;
        _panel.OnNormal();
        Assert.Equal(hint, LastHint);
        Assert.Equal(switches ? 1 : 0, _refreshes);
        // Only the internal build raises the force switch; on Android the platform instance itself
        // becomes the Android one. Refused attempts must leave the switch false.
        Assert.Equal(switches && build == PlatformType.Local, FrameConfig.ForceGetRealServerList);
        if (switches && build == PlatformType.Android) Assert.IsType<Shell.Platform.Android.PlatformAndroid>(PlatformSdk.GetInstance());
        Closes(switches);
        PlatformSdk.PlatformType = PlatformType.Local;
    }

    /// <summary>
    /// Each action must set its own switch and leave the other false, then start exactly one check
    /// and close the panel.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Test_updates_set_their_switch_and_start_the_check(bool hot)
    {
        _panel._input!.Text = "plumtide";
        if (hot) _panel.OnHotUpdate();
        else _panel.OnPackageUpdate();
        Assert.Equal(hot, FrameConfig.TestHotUpdate);
        Assert.Equal(!hot, FrameConfig.TestPackagetUpdate);
        Assert.Equal(1, _checks);
        Closes(true);
    }

    [Fact]
    public void The_frame_rate_switch_needs_no_password_and_no_closes_without_action()
    {
        // The password field was not filled, so the event has to be raised without regard to its
        // content.
        _panel.OnShowFps();
        Assert.Equal(1, _fpsSwitches);
        Closes(true);
    }
}

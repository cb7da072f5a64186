/*
 * Shows the login screen from two roots: the bundle's template with the texts and the language
 * button, and a canvas built in code with the login, account and head-icon buttons. Both survive
 * scene loads, belong to the module's scope and are shown or hidden together by SetVisible. The
 * captions are bound once to a shared LocalisedTexts and read their values again at each refresh.
 * What login and account switching do is left to the callbacks given to the constructor.
 */
using Engine;
using Engine.UI;
using HotFix.Demo;
using Shell.Localisation;
using Shell.Login;
using Shell.Resources;
using Shell.UI;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>
/// The login screen: the page template from the module's bundle (title, welcome text, language,
/// the language button), the shell's login background with its logo, a head-icon button that
/// opens the picker (the choice is kept in the settings store), the login button that asks the
/// platform for the account and the button that asks it for another account.
/// </summary>
internal sealed class LoginPage
{
    public const string TemplateName = "ui/hotfix/pfb_WelcomePage";
    /// <summary>
    /// The order is the one in which the language button cycles.
    /// </summary>
    public static readonly string[] Languages = { LangCode.En, LangCode.Zh_CN };
    public const int HeadIconCount = 4;

    private readonly GameObject _root;
    private readonly ObjectGroup _group;
    private readonly Canvas _controls;
    private readonly LocalisedTexts _texts = new();
    private readonly _ChangePlayerImg _picker;

    public LoginPage(Action onLogin, Action switchAccount)
    {
        _root = ZxResources.LoadInstance(TemplateName);
        EngineObject.DontDestroyOnLoad(_root);
        Shell.App.ModuleScope.Own(_root);
        // Fails here with the template's name when the group is missing. The parts looked up below
        // are taken as present, so renaming one in the template breaks this constructor.
        _group = _root.GetComponent<ObjectGroup>() ?? throw new InvalidOperationException($"The template '{TemplateName}' has no ObjectGroup.");
        _group.Button("SwitchButton")!.OnClick.SetListener(() => { Sounds.Click(); SwitchLanguage(); });
        _texts.Bind(_group.Text("Title")!, "星际指挥部");
        // Bound as code because the wording itself, not just an argument, depends on whether an
        // account is known.
        _texts.Bind(_group.Text("Body")!, () => DemoState.Account.Length == 0
            ? Lang.Get("欢迎，指挥官！")
            : Lang.Get("账号：{0}", DemoState.Account));
        _texts.Bind(_group.Text("Language")!, "当前语言：{0}", () => LangManager.GetCurrentLangCode());
        _texts.Bind(_group.Text("ButtonLabel")!, "切换语言");
        EngineLog.Log("HotFix: the login page was loaded from the module's asset bundle");

        _controls = UiBuild.Canvas("LoginControls", 110);
        EngineObject.DontDestroyOnLoad(_controls.GameObject);
        Shell.App.ModuleScope.Own(_controls.GameObject);
        var page = _controls.Page();
        var login = UiBuild.Button(page, "LoginButton", "", new Color(0.2f, 0.55f, 0.95f, 1f), 28);
        ((RectTransform)login.Transform).At(0, -212, 300, 60);
        _texts.Bind(login.Caption(), "登录游戏");
        login.OnClick.AddListener(() => { Sounds.Click(); onLogin(); });
        var other = UiBuild.Button(page, "SwitchAccountButton", "", new Color(0.3f, 0.35f, 0.6f, 1f), 22);
        ((RectTransform)other.Transform).At(0, -300, 300, 50);
        _texts.Bind(other.Caption(), "切换账号");
        other.OnClick.AddListener(() => { Sounds.Click(); switchAccount(); });

        var head = UiBuild.Button(page, "HeadIconButton", "", new Color(0.3f, 0.35f, 0.6f, 1f), 20);
        ((RectTransform)head.Transform).At(-190, 330, 120, 70);
        // HeadIcon counts from 0 and the caption from 1, so index 0 shows as 1.
        _texts.Bind(head.Caption(), "头像 {0}", () => DemoState.HeadIcon + 1);
        _picker = HeadIconPanel.Build(page, _texts);
        head.OnClick.AddListener(() =>
        {
            Sounds.Click();
            // Refreshes at once, so the caption shows the new number without waiting for Tick.
            _picker.OnShow(DemoState.HeadIcon, i => { DemoState.HeadIcon = i; _texts.Refresh(); });
        });
    }

    public void Tick(int frames)
    {
        // Picks up values that change without a notice, such as the account name; it runs for
        // counts 0, 15, 30 and so on.
        if (frames % 15 == 0) _texts.Refresh();
    }

    public void SetVisible(bool visible)
    {
        _root.SetActive(visible);
        _controls.GameObject.SetActive(visible);
        _LoginBg.Instance?.SetVisible(visible);
        if (visible) _texts.Refresh();
    }

    /// <summary>The next language of <see cref="Languages"/>.</summary>
    public static void SwitchLanguage()
    {
        // A current language outside the list gives -1, and (-1 + 1) % 2 = 0 picks English; from
        // Chinese, (1 + 1) % 2 wraps to English too.
        int i = Array.IndexOf(Languages, LangManager.GetCurrentLangCode());
        LangManager.SetLanguage(Languages[(i + 1) % Languages.Length]);
    }
}

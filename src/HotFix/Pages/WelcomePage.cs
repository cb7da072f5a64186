using Engine;
using Engine.UI;
using Shell.Localisation;
using Shell.Resources;

namespace HotFix.Pages;

/// <summary>
/// The module's first page: its template comes from a bundle through <see cref="ZxResources"/>, its
/// parts are reached through the template's <see cref="ObjectGroup"/>, every text goes through
/// <see cref="Lang"/>, and its button switches the language (texts refresh at once).
/// </summary>
public sealed class WelcomePage
{
    public const string TemplateName = "ui/hotfix/pfb_WelcomePage";

    /// <summary>The languages the button steps through.</summary>
    public static readonly string[] Languages = { LangCode.En, LangCode.Zh_CN };

    private readonly GameObject _root;
    private readonly ObjectGroup _group;
    private int _frames;

    private WelcomePage(GameObject root)
    {
        _root = root;
        _group = root.GetComponent<ObjectGroup>() ?? throw new InvalidOperationException($"The template '{TemplateName}' has no ObjectGroup.");
        _group.Button("SwitchButton")!.OnClick.SetListener(SwitchLanguage);
        LocalisationPackage.LanguageChanged += Refresh;
        Refresh();
    }

    public GameObject Root => _root;

    public static WelcomePage Open()
    {
        // Pointer input reaches canvases through an event system; the boot scene has none.
        if (EventSystem.Current == null)
            EngineObject.DontDestroyOnLoad(new GameObject("EventSystem").AddComponent<EventSystem>().GameObject);
        var root = ZxResources.LoadInstance(TemplateName);
        EngineObject.DontDestroyOnLoad(root);
        return new WelcomePage(root);
    }

    public void Tick(int frames)
    {
        _frames = frames;
        if (frames % 15 == 0) RefreshFrames();
    }

    /// <summary>The next language of <see cref="Languages"/>.</summary>
    public void SwitchLanguage()
    {
        int i = Array.IndexOf(Languages, LangManager.GetCurrentLangCode());
        LangManager.SetLanguage(Languages[(i + 1) % Languages.Length]);
    }

    private void Refresh()
    {
        if (_root == null)
        {
            LocalisationPackage.LanguageChanged -= Refresh;
            return;
        }
        _group.Text("Title")!.Value = Lang.Get("星际指挥部");
        _group.Text("Body")!.Value = Lang.Get("欢迎，指挥官！游戏模块已从资源包中载入。");
        _group.Text("Language")!.Value = Lang.Get("当前语言：{0}", LangManager.GetCurrentLangCode());
        _group.Text("ButtonLabel")!.Value = Lang.Get("切换语言");
        RefreshFrames();
    }

    private void RefreshFrames() => _group.Text("Frames")!.Value = Lang.Get("已运行 {0} 帧", _frames);
}

using Engine;
using Engine.UI;
using HotFix.Demo;
using Shell.Audio;
using Shell.Localisation;
using Shell.UI;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>The settings dialog: the language (English or Chinese, every shown text follows at once) and the music.</summary>
internal sealed class SettingsDialog
{
    private readonly Canvas _canvas;
    private readonly LocalisedTexts _texts = new();
    private bool _musicOn = true;

    public SettingsDialog()
    {
        _canvas = UiBuild.Canvas("SettingsDialog", 400);
        EngineObject.DontDestroyOnLoad(_canvas.GameObject);
        Shell.App.ModuleScope.Own(_canvas.GameObject);
        var shade = UiBuild.Image(_canvas.Transform, "Shade", new Color(0, 0, 0, 0.55f));
        ((RectTransform)shade.Transform).Stretch();
        var panel = UiBuild.Panel(_canvas.Transform, "Panel");
        ((RectTransform)panel.Transform).At(0, 0, 440, 420);
        var title = UiBuild.Label(panel.Transform, "Title", "", 30, UiBuild.Gold);
        ((RectTransform)title.Transform).At(0, 165, 400, 44);
        _texts.Bind(title, "设置");
        var langLabel = UiBuild.Label(panel.Transform, "LanguageLabel", "", 22, UiBuild.TextDim);
        ((RectTransform)langLabel.Transform).At(0, 110, 400, 32);
        _texts.Bind(langLabel, "语言");
        var en = UiBuild.Button(panel.Transform, "EnglishButton", "English", new Color(0.2f, 0.5f, 0.9f, 1f));
        ((RectTransform)en.Transform).At(-100, 60, 180, 60);
        en.OnClick.AddListener(() => { Sounds.Click(); LangManager.SetLanguage(LangCode.En); });
        var zh = UiBuild.Button(panel.Transform, "ChineseButton", "中文", new Color(0.2f, 0.5f, 0.9f, 1f));
        ((RectTransform)zh.Transform).At(100, 60, 180, 60);
        zh.OnClick.AddListener(() => { Sounds.Click(); LangManager.SetLanguage(LangCode.Zh_CN); });
        var current = UiBuild.Label(panel.Transform, "CurrentLanguage", "", 20, UiBuild.TextMain);
        ((RectTransform)current.Transform).At(0, 10, 400, 30);
        _texts.Bind(current, "当前语言：{0}", () => LangManager.GetCurrentLangCode());
        var music = UiBuild.Button(panel.Transform, "MusicButton", "", new Color(0.3f, 0.4f, 0.6f, 1f));
        ((RectTransform)music.Transform).At(0, -60, 300, 60);
        _texts.Bind(music.Caption(), () => Lang.Get(_musicOn ? "音乐：开" : "音乐：关"));
        music.OnClick.AddListener(() =>
        {
            Sounds.Click();
            _musicOn = !_musicOn;
            if (AudioManager.Instace is { } audio) audio.BgmVolume = _musicOn ? 1f : 0f;
            _texts.Refresh();
        });
        var close = UiBuild.Button(panel.Transform, "CloseButton", "", new Color(0.75f, 0.24f, 0.3f, 1f));
        ((RectTransform)close.Transform).At(0, -155, 200, 60);
        _texts.Bind(close.Caption(), "关闭");
        close.OnClick.AddListener(() => { Sounds.Click(); Hide(); });
        _canvas.GameObject.SetActive(false);
    }

    public bool IsVisible => _canvas.GameObject.ActiveSelf;

    public void Show() => _canvas.GameObject.SetActive(true);

    public void Hide() => _canvas.GameObject.SetActive(false);
}

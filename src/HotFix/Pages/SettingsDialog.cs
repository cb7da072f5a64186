/*
 * Builds the settings dialog once, hidden, with buttons that apply each change at once, so closing
 * has nothing to save or undo. Whether music and sounds are on is not stored here: it is read from
 * the audio manager, where a volume of 0 counts as off. Only the music level is remembered in
 * _musicVolume, so that it survives switching the music off. The setters write to the manager and
 * then refresh the captions, and Show takes over the manager's current level before the dialog is
 * displayed.
 */
using Engine;
using Engine.UI;
using HotFix.Demo;
using Shell.Audio;
using Shell.Localisation;
using Shell.UI;
using System.Numerics;

namespace HotFix.Pages;

/// <summary>
/// The settings dialog: the language (English or Chinese, every shown text follows at once), music
/// and sounds on or off and the music volume (the shell's audio manager keeps them in the settings
/// store). Return and Escape close it.
/// </summary>
internal sealed class SettingsDialog
{
    private readonly Canvas _canvas;
    private readonly LocalisedTexts _texts = new();
    /// <summary>
    /// Serves as the distance between levels and as the lowest level, which gives 0.25, 0.5, 0.75
    /// and 1.
    /// </summary>
    public const float VolumeStep = 0.25f;

    /// <summary>The music volume the music comes back at when switched on again (the factor while on).</summary>
    private float _musicVolume = 1f;

    public SettingsDialog()
    {
        _canvas = UiBuild.Canvas("SettingsDialog", 400);
        EngineObject.DontDestroyOnLoad(_canvas.GameObject);
        Shell.App.ModuleScope.Own(_canvas.GameObject);
        UiBuild.Backdrop(_canvas, "Shade", new Color(0, 0, 0, 0.55f));
        var panel = UiBuild.Panel(_canvas.Page(), "Panel");
        ((RectTransform)panel.Transform).At(0, 0, 460, 480);
        var title = UiBuild.Label(panel.Transform, "Title", "", 30, UiBuild.Gold);
        ((RectTransform)title.Transform).At(0, 195, 400, 44);
        _texts.Bind(title, "设置");
        var langLabel = UiBuild.Label(panel.Transform, "LanguageLabel", "", 22, UiBuild.TextDim);
        ((RectTransform)langLabel.Transform).At(0, 140, 400, 32);
        _texts.Bind(langLabel, "语言");
        var en = UiBuild.Button(panel.Transform, "EnglishButton", "English", new Color(0.2f, 0.5f, 0.9f, 1f));
        ((RectTransform)en.Transform).At(-100, 90, 180, 56);
        en.OnClick.AddListener(() => { Sounds.Click(); LangManager.SetLanguage(LangCode.En); });
        var zh = UiBuild.Button(panel.Transform, "ChineseButton", "中文", new Color(0.2f, 0.5f, 0.9f, 1f));
        ((RectTransform)zh.Transform).At(100, 90, 180, 56);
        zh.OnClick.AddListener(() => { Sounds.Click(); LangManager.SetLanguage(LangCode.Zh_CN); });
        var current = UiBuild.Label(panel.Transform, "CurrentLanguage", "", 20, UiBuild.TextMain);
        ((RectTransform)current.Transform).At(0, 36, 400, 30);
        // The language code is passed as a function so that it is read again when the text is
        // refreshed.
        _texts.Bind(current, "当前语言：{0}", () => LangManager.GetCurrentLangCode());
        var music = UiBuild.Button(panel.Transform, "MusicButton", "", new Color(0.3f, 0.4f, 0.6f, 1f));
        ((RectTransform)music.Transform).At(-105, -50, 190, 56);
        _texts.Bind(music.Caption(), () => Lang.Get(MusicOn ? "音乐：开" : "音乐：关"));
        music.OnClick.AddListener(() => { Sounds.Click(); SetMusic(!MusicOn); });
        var sound = UiBuild.Button(panel.Transform, "SoundButton", "", new Color(0.3f, 0.4f, 0.6f, 1f));
        ((RectTransform)sound.Transform).At(105, -50, 190, 56);
        _texts.Bind(sound.Caption(), () => Lang.Get(SoundOn ? "音效：开" : "音效：关"));
        // The setting changes before the click is requested, unlike on the other buttons, so the
        // click comes under the new sound volume.
        sound.OnClick.AddListener(() => { SetSound(!SoundOn); Sounds.Click(); });
        var volume = UiBuild.Label(panel.Transform, "MusicVolume", "", 20, UiBuild.TextMain);
        ((RectTransform)volume.Transform).At(0, -112, 200, 30);
        // Shows the remembered level, not the manager's: with music off at 0.75 it still reads
        // 75%, the level the music returns to.
        _texts.Bind(volume, "音乐音量 {0}%", () => MathF.Round(_musicVolume * 100f));
        var quieter = UiBuild.Button(panel.Transform, "QuieterButton", "−", new Color(0.25f, 0.35f, 0.65f, 1f), 28);
        ((RectTransform)quieter.Transform).At(-150, -112, 60, 44);
        quieter.OnClick.AddListener(() => { Sounds.Click(); StepMusicVolume(-VolumeStep); });
        var louder = UiBuild.Button(panel.Transform, "LouderButton", "+", new Color(0.25f, 0.35f, 0.65f, 1f), 28);
        ((RectTransform)louder.Transform).At(150, -112, 60, 44);
        louder.OnClick.AddListener(() => { Sounds.Click(); StepMusicVolume(VolumeStep); });
        var close = UiBuild.Button(panel.Transform, "CloseButton", "", new Color(0.75f, 0.24f, 0.3f, 1f));
        ((RectTransform)close.Transform).At(0, -185, 200, 56);
        _texts.Bind(close.Caption(), "关闭");
        close.OnClick.AddListener(() => { Sounds.Click(); Hide(); });
        var keys = DialogKeys.Hold(_canvas.GameObject);
        // Both keys can simply hide the dialog because no change is pending.
        keys.Submit = keys.Cancel = Hide;
        _canvas.GameObject.SetActive(false);
    }

    /// <summary>
    /// Read afresh on each use and may be null; MusicOn and SoundOn are then false and the setters
    /// do nothing.
    /// </summary>
    private static AudioManager? Audio => AudioManager.Instace;
    private static bool MusicOn => Audio is { BgmVolume: > 0f };
    private static bool SoundOn => Audio is { SoundVolume: > 0f };

    /// <summary>
    /// Switching off writes 0 to the manager but leaves _musicVolume alone, so music switched off
    /// at 0.5 comes back at 0.5.
    /// </summary>
    private void SetMusic(bool on)
    {
        if (Audio is not { } audio) return;
        audio.BgmVolume = on ? _musicVolume : 0f;
        _texts.Refresh();
    }

    /// <summary>
    /// Unlike music, sounds have no remembered level: switching on sets full volume.
    /// </summary>
    private void SetSound(bool on)
    {
        if (Audio is not { } audio) return;
        audio.SoundVolume = on ? 1f : 0f;
        _texts.Refresh();
    }

    private void StepMusicVolume(float step)
    {
        // Rounds to a whole number of steps, which brings a level from elsewhere onto the grid:
        // 0.6 plus 0.25 is 0.85, or 3.4 steps, rounded to 3, giving 0.75. The lower bound keeps
        // the result above 0, so stepping down never mutes; at 0.25 it stays 0.25.
        _musicVolume = Math.Clamp(MathF.Round((_musicVolume + step) / VolumeStep) * VolumeStep, VolumeStep, 1f);
        // Either volume button also switches the music on if it was off.
        SetMusic(true);
    }

    public bool IsVisible => _canvas.GameObject.ActiveSelf;

    public void Show()
    {
        // Skipped when the volume is 0, or the remembered level would be lost while music is off.
        // A level of 0.1 is remembered as 0.25, but the manager keeps 0.1 until a button changes
        // it.
        if (Audio is { BgmVolume: > 0f } audio) _musicVolume = Math.Clamp(audio.BgmVolume, VolumeStep, 1f);
        _canvas.GameObject.SetActive(true);
        // Needed after the level is taken over, since the volume and on/off captions may have
        // changed while the dialog was closed.
        _texts.Refresh();
    }

    public void Hide() => _canvas.GameObject.SetActive(false);
}

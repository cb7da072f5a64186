/*
 * Builds the audio card of the shell gallery, whose buttons and sliders act directly on the
 * AudioManager passed in. Music and ambient are played as the same audio type, so one replaces the
 * other and a single fade-out button serves both. A small component on the status label reads the
 * audio state back each frame and shows it.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Game.Gallery;
using Shell.Audio;

namespace Game.ShellGallery;

/// <summary>The audio card: music and ambient with cross-fades, a click, a fading stop and the volume factors.</summary>
internal static class AudioCard
{
    /// <summary>
    /// The sound ids handed to PlaySound.
    /// </summary>
    private const int Music = 1, Ambient = 2, Chime = 10;

    public static void Build(RectTransform page, AudioManager audio)
    {
        var card = UiFactory.Card(page, "AudioCard").TopLeft(30, 700, 690, 400);
        GalleryScene.Heading(card, "音频 Audio");
        ShellGalleryScene.Button(card, "PlayMusic", "音乐 Music", ShellGalleryScene.Blue, 24, 70).OnClick.AddListener(() =>
            audio.PlaySound(AudioType.AS_Bgm, Music, 0.7f, 0f, 1.5f));
        ShellGalleryScene.Button(card, "PlayAmbient", "环境 Ambient", ShellGalleryScene.Blue, 245, 70).OnClick.AddListener(() =>
            audio.PlaySound(AudioType.AS_Bgm, Ambient, 0.8f, 0.3f, 1.5f));
        ShellGalleryScene.Button(card, "StopMusic", "淡出 Fade out", ShellGalleryScene.Grey, 466, 70).OnClick.AddListener(() =>
            audio.StopSound(AudioType.AS_Bgm, 2f));
        ShellGalleryScene.Button(card, "PlayChime", "提示音 Chime", ShellGalleryScene.Green, 24, 140).OnClick.AddListener(() =>
            audio.PlaySound(AudioType.AS_Tip, Chime));
        ShellGalleryScene.Button(card, "StopAll", "全停 Stop all", ShellGalleryScene.Red, 245, 140).OnClick.AddListener(audio.StopAll);

        Volume(card, "MusicVolume", "音乐 Music", 214, v => audio.BgmVolume = v);
        Volume(card, "SoundVolume", "音效 Sounds", 270, v => audio.SoundVolume = v);

        var status = UiFactory.Label(card, "AudioStatus", "", 20, UiFactory.TextDim);
        ((RectTransform)status.Transform).TopLeft(24, 326, 640, 60);
        status.GameObject.AddComponent<AudioStatus>().Bind(audio, status);
    }

    /// <summary>
    /// Makes one row: a caption with the percentage on the left and a slider from 0 to 1 on the
    /// right, which passes its value to the given setter.
    /// </summary>
    private static void Volume(RectTransform card, string name, string caption, float y, Action<float> set)
    {
        var label = UiFactory.Label(card, name + "Label", "", 22, UiFactory.TextMain);
        ((RectTransform)label.Transform).TopLeft(24, y, 200, 40);
        var slider = UiFactory.Slider(card, name);
        ((RectTransform)slider.Transform).TopLeft(230, y + 2, 430, 36);
        slider.MinValue = 0;
        slider.MaxValue = 1;
        // Attached before the value is set to 1 below, because this listener writes the caption,
        // which starts empty, and passes the volume on. In the other order the caption would stay
        // blank until the slider moved. A value of 0.5 reads "50%".
        slider.OnValueChanged.AddListener(v =>
        {
            label.Value = caption + " " + (v * 100).ToString("0", CultureInfo.InvariantCulture) + "%";
            set(v);
        });
        slider.Value = 1;
    }

    /// <summary>Shows what plays, once per frame.</summary>
    private sealed class AudioStatus : Behaviour
    {
        private AudioManager? _audio;
        private Text? _label;
        private string _last = "";

        public void Bind(AudioManager audio, Text label)
        {
            _audio = audio;
            _label = label;
        }

        protected override void Update()
        {
            // Update does nothing until Bind has supplied both references.
            if (_audio == null || _label is null) return;
            // The enum value serves as an index, so this relies on the manager's object holding
            // its AudioSource components in the order of AudioType.
            var bgm = _audio!.GameObject.GetComponents<AudioSource>()[(int)AudioType.AS_Bgm];
            string text = "设备 device: " + AudioOutput.Device.Name + " · 音乐 music: " +
                          (bgm.IsPlaying ? (bgm.Clip?.Name ?? "") + " " + (bgm.Volume * 100).ToString("0", CultureInfo.InvariantCulture) + "%" : "—") +
                          " · 提示 tip: " + (_audio.IsPlaying(AudioType.AS_Tip) ? "♪" : "—");
            // The text is put together every frame but given to the label only when it has
            // changed.
            if (text == _last) return;
            _last = text;
            _label.Value = text;
        }
    }
}

using Engine.UI;

namespace Shell.Audio;

/// <summary>Plays a click sound on the operation channel when the button on its object is pressed.</summary>
public sealed class SoundTrigger : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public int _soundType = AudioManager.NormalButtonSound;
    public float m_volume = 1f;
    public float m_pitch = 1f;
    #pragma warning restore IDE1006

    private Action? _play;
    private Button? _button;

    protected override void OnEnable()
    {
        _button = GameObject.GetComponent<Button>();
        if (_button is null) return;
        // Created once and kept, so OnDisable removes the same delegate that was added here.
        _play ??= Play;
        _button.OnClick.AddListener(_play);
    }

    protected override void OnDisable()
    {
        if (_button is not null && _play is not null) _button.OnClick.RemoveListener(_play);
        _button = null;
    }

    /// <summary>
    /// With a fade of 0 a repeat click restarts the clip, and the last argument has no effect
    /// because only a cross-fade reads it; without a live manager the click is silent.
    /// </summary>
    public void Play() => AudioManager.Instace?.PlaySound(AudioType.AS_Operation, _soundType, m_volume, 0f, 0f, m_pitch, true);
}

namespace Engine;

/// <summary>
/// Plays one clip at a time with a volume, pitch and looping. The engine keeps the playback
/// time itself (advanced every frame by real time × pitch), so a source behaves the same on the
/// silent device as on a real one; the device only makes the sound.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] private AudioClip? _clip;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;
    [SerializeField] private bool _loop;
    [SerializeField] private bool _mute;

    private bool _playing;
    private bool _paused;
    private float _time;

    /// <summary>The device's handle for this source, if it made one (the device owns it).</summary>
    internal object? DeviceData { get; set; }

    /// <summary>The clip; changing it stops the source.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>Volume from 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set { float v = Mathf.Clamp01(value); if (v == _volume) return; _volume = v; Changed(); }
    }

    /// <summary>Playback speed (and so pitch); -3 to 3.</summary>
    public float Pitch
    {
        get => _pitch;
        set { float v = Math.Clamp(value, -3f, 3f); if (v == _pitch) return; _pitch = v; Changed(); }
    }

    public bool Loop { get => _loop; set => _loop = value; }

    public bool Mute
    {
        get => _mute;
        set { if (value == _mute) return; _mute = value; Changed(); }
    }

    /// <summary>Whether the clip is playing now (not paused, not stopped, not ended).</summary>
    public bool IsPlaying => _playing && !_paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time => _time;

    /// <summary>Volume as heard: volume × listener volume, 0 when muted.</summary>
    public float EffectiveVolume => _mute ? 0f : _volume * AudioListener.Volume;

    /// <summary>Plays the clip from the start (also when it was paused or playing).</summary>
    public void Play()
    {
        if (_clip is null || !IsActiveAndEnabled) return;
        if (_playing) AudioOutput.Device.Stop(this);
        _time = 0f;
        _playing = true;
        _paused = false;
        AudioOutput.Track(this);
        AudioOutput.Device.Start(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        AudioOutput.Device.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        AudioOutput.Device.Resume(this);
    }

    /// <summary>Whether the source is paused in the middle of its clip.</summary>
    public bool IsPaused => _playing && _paused;

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        _time = 0f;
        AudioOutput.Device.Stop(this);
    }

    /// <summary>Advances playback by real seconds; called once per frame by the audio output.</summary>
    internal void Advance(float realDelta)
    {
        if (!IsPlaying || _clip is null) return;
        float length = _clip.Length;
        _time += realDelta * MathF.Abs(_pitch);
        if (_time < length) return;
        if (_loop && length > 0f)
        {
            _time %= length;
            AudioOutput.Device.Restart(this);
        }
        else
        {
            _playing = false;
            _time = 0f;
            AudioOutput.Device.Stop(this);
        }
    }

    private void Changed()
    {
        if (_playing) AudioOutput.Device.Apply(this);
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        AudioOutput.Untrack(this);
        AudioOutput.Device.ReleaseSource(this);
    }
}

namespace Engine;

/// <summary>
/// The simple player of one clip on its object: <see cref="Play"/> starts it from the beginning and
/// each frame poses the object; a clip that runs once stops at its end, holding its last pose.
/// </summary>
public sealed class Animation : Behaviour
{
    public AnimationClip? Clip;
    /// <summary>Overrides the clip's own wrap mode unless <see cref="WrapMode.Default"/>.</summary>
    public WrapMode WrapMode = WrapMode.Default;
    public bool PlayAutomatically = true;
    public float Speed = 1f;

    private float _time;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds since the clip started.</summary>
    public float Time => _time;

    protected override void Start()
    {
        if (PlayAutomatically && Clip is not null && !IsPlaying) Play();
    }

    public bool Play()
    {
        if (Clip is null) return false;
        _time = 0f;
        IsPlaying = true;
        Clip.SampleAnimation(GameObject, 0f);
        return true;
    }

    public void Stop()
    {
        IsPlaying = false;
        _time = 0f;
    }

    protected override void OnDisable() => IsPlaying = false;

    protected override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        _time += Engine.Time.DeltaTime * Speed;
        var mode = WrapMode == WrapMode.Default ? Clip.WrapMode : WrapMode;
        Clip.SampleAnimation(GameObject, Clip.WrapTime(_time, mode));
        if (mode is WrapMode.Once or WrapMode.Default && _time >= Clip.Length) IsPlaying = false;
    }
}

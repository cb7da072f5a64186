namespace Engine;

/// <summary>A state of an animator: a named clip that loops or plays once.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;
    public bool Loop = true;
    public float Speed = 1f;

    public int NameHash => Animator.StringToHash(Name);
}

/// <summary>Where an animator's layer stands: its state and how far into it (1 = one whole length).</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}

/// <summary>
/// Plays named states (one layer). Enabled, it starts over in its default state, as a fresh
/// animator does, unless it is told to play a state first; <see cref="Play(int, int, float)"/> jumps to a state at a normalised time.
/// </summary>
public sealed class Animator : Behaviour
{
    public List<AnimatorState> States = new();
    /// <summary>The state entered when the animator is enabled (the first state when empty).</summary>
    public string DefaultState = "";
    public float Speed = 1f;

    private AnimatorState? _current;
    private float _seconds;

    public static int StringToHash(string name)
    {
        unchecked
        {
            int h = (int)2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return h;
        }
    }

    // Enabling starts over in the default state at the next frame unless a Play comes first (or
    // came in this frame), so a component that restores a state when enabled works whatever order
    // the two are enabled in.
    private bool _restartPending = true;
    private int _playFrame = -1;

    protected override void OnEnable()
    {
        if (_playFrame != Time.FrameCount) _restartPending = true;
    }

    private void Restart()
    {
        _restartPending = false;
        _current = Find(DefaultState.Length > 0 ? StringToHash(DefaultState) : null) ?? (States.Count > 0 ? States[0] : null);
        _seconds = 0f;
        Sample();
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), "This animator has one layer (0).");
        if (_restartPending) Restart();
        if (_current is null) return default;
        float length = _current.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(_current.NameHash, length > 0f ? _seconds / length : 0f, length);
    }

    public void Play(string stateName, int layer = 0, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    /// <summary>Jumps to the state at <paramref name="normalizedTime"/>; an unknown state is reported and changes nothing.</summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), "This animator has one layer (0).");
        var state = Find(stateNameHash);
        if (state is null)
        {
            EngineLog.LogWarning($"Animator on '{GameObject.Name}': no state with hash {stateNameHash}.");
            return;
        }
        _restartPending = false;
        _playFrame = Time.FrameCount;
        _current = state;
        _seconds = (state.Clip?.Length ?? 0f) * normalizedTime;
        Sample();
    }

    private AnimatorState? Find(int? hash)
    {
        if (hash is null) return null;
        foreach (var s in States) if (s.NameHash == hash) return s;
        return null;
    }

    protected override void Update()
    {
        if (_restartPending)
        {
            Restart();
            return;
        }
        if (_current?.Clip is null) return;
        _seconds += Time.DeltaTime * Speed * _current.Speed;
        Sample();
    }

    private void Sample()
    {
        if (_current?.Clip is not { } clip) return;
        clip.SampleAnimation(GameObject, clip.WrapTime(_seconds, _current.Loop ? WrapMode.Loop : WrapMode.ClampForever));
    }
}

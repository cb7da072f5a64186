namespace Shell.Effects;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// Plays the object's animation once, again and again, with a random pause of
/// [<see cref="_minRandom"/>, <see cref="_maxRandom"/>] seconds before each play.
/// </summary>
public sealed class _AnimationRandomDelay : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public float _minRandom = 2f;
    public float _maxRandom = 4f;
    #pragma warning restore IDE1006

    private Animation? _animation;
    private float _countdown;
    private bool _counting;

    /// <summary>Where the pauses come from; tests put a fixed source here.</summary>
    internal Func<float, float, float> RandomRange = (min, max) => min + (float)Random.Shared.NextDouble() * (max - min);

    protected override void Awake()
    {
        _animation = GameObject.GetComponent<Animation>();
        if (_animation is not null)
        {
            _animation.WrapMode = WrapMode.Once;
            _animation.PlayAutomatically = false;
        }
    }

    protected override void Update()
    {
        if (_animation is null) return;
        if (!_counting)
        {
            if (_animation.IsPlaying) return;
            _countdown = RandomRange(_minRandom, _maxRandom);
            _counting = true;
            return;
        }
        _countdown -= Time.DeltaTime;
        if (_countdown > 0f) return;
        _counting = false;
        _animation.Play();
    }

    protected override void OnDisable() => _counting = false;
}

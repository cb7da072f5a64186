namespace Shell.Effects;

/// <summary>Hides its first child when it starts and shows it once <see cref="delayTime"/> seconds have passed.</summary>
public sealed class Delay : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public float delayTime = 1f;
    #pragma warning restore IDE1006
    private float _time;
    private GameObject? _obj;
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public bool finish;
    #pragma warning restore IDE1006

    protected override void Start() => Restart();

    /// <summary>Hides the first child again and starts the wait over (a page shown again plays its delay again).</summary>
    public void Restart()
    {
        _obj = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        _obj?.SetActive(false);
        _time = 0f;
        finish = false;
    }

    protected override void Update()
    {
        if (finish) return;
        if (_time >= delayTime)
        {
            _obj?.SetActive(true);
            finish = true;
        }
        _time += Time.DeltaTime;
    }
}

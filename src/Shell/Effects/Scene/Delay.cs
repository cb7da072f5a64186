namespace Shell.Effects;

/// <summary>Hides its first child when it starts and shows it once <see cref="delayTime"/> seconds have passed.</summary>
public sealed class Delay : Behaviour
{
    public float delayTime = 1f;
    private float _time;
    private GameObject? _obj;
    public bool finish;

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

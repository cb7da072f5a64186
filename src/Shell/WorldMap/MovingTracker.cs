namespace Shell.WorldMap;

/// <summary>Records its object's world position every <see cref="SampleRate"/> frames, for drawing its trail while debugging.</summary>
public class MovingTracker : Behaviour
{
    /// <summary>Frames between samples (smaller gives a smoother curve).</summary>
    public int SampleRate = 10;

    private readonly List<Vector3> _positions = new(256);

    /// <summary>The recorded positions, oldest first (never trimmed).</summary>
    public IReadOnlyList<Vector3> Positions => _positions;

    protected override void OnEnable() => _positions.Clear();

    protected override void Start() => _positions.Clear();

    protected override void Update()
    {
        if (SampleRate > 0 && Time.FrameCount % SampleRate == 0) _positions.Add(Transform.Position);
    }
}

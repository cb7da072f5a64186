namespace Shell.WorldMap;

/// <summary>Turns its object to face the direction it travels (keeps its facing while it stands still).</summary>
public class AlwaysLookAtNextPosition : Behaviour
{
    private Vector3 _lastPosition;

    protected override void OnEnable() => _lastPosition = Transform.Position;

    protected override void Update()
    {
        var p = Transform.Position;
        if (Vector3.DistanceSquared(p, _lastPosition) < 1e-10f) return;
        Transform.LookAt(2f * p - _lastPosition);
        _lastPosition = p;
    }

    public void Reset() => _lastPosition = Transform.Position;
}

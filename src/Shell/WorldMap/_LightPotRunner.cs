namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// One marker of a <see cref="_FleetLine"/>: runs from the start to the end of its path at
/// <see cref="_speed"/> units per second and wraps around to the start, keeping its overshoot.
/// </summary>
public class _LightPotRunner : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public float _speed = 2f;
    public Vector2 _startPos;
    public Vector2 _endPos;
    public Vector2 _direct;
    public Vector2 _pos;
    public Vector3 _localPos;
    /// <summary>Extra distance added at the next step.</summary>
    public float deltaLen;
    /// <summary>Distance of the last step.</summary>
    public float _frameDis;
    #pragma warning restore IDE1006

    /// <summary>Starts the marker on the path from start to end, dLen along it (plus one frame's travel).</summary>
    public void RunBabyRun(Vector2 startPos, Vector2 endPos, float dLen)
    {
        var t = Transform;
        t.LookAt(t.Position + new Vector3(endPos.X - startPos.X, 0f, endPos.Y - startPos.Y));
        _endPos = endPos - startPos;
        _direct = FleetPath.Unit(_endPos);
        deltaLen = dLen;
        _startPos = _pos = Vector2.Zero;
        _localPos = Vector3.Zero;
        Step();
    }

    protected override void Update()
    {
        Step();
        if (!FleetPath.HasPassedEnd(_pos, _startPos, _endPos)) return;
        deltaLen = Vector2.Distance(_pos, _endPos);
        _pos = _startPos;
        _localPos = new Vector3(_startPos.X, _startPos.Y, 0f);
        Step();
    }

    private void Step()
    {
        float d = _speed * Time.DeltaTime + deltaLen;
        _frameDis = d;
        deltaLen = 0f;
        _pos += _direct * d;
        Transform.LocalPosition = new Vector3(_pos.X, _localPos.Y, _pos.Y);
    }
}

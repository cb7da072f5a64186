namespace Shell.Guide;

/// <summary>
/// A ship that flies along a straight line from its parent in a given game time. It is not
/// stopped at the end: after its window it keeps going at the same speed.
/// </summary>
public sealed class _SBG_fleetShip : Behaviour
{
    public Transform? _ship;
    public Vector3 pstart;
    public Vector3 pend;
    public float _startTs;
    public float _endTs;

    protected override void Awake()
    {
        if (_ship is null && Transform.ChildCount > 0) _ship = Transform.GetChild(0);
    }

    public void SetPath(Vector3 _pend, Vector3 _pstart, float _time)
    {
        pend = _pend;
        pstart = _pstart;
        _startTs = Time.ScaledTime;
        _endTs = Time.ScaledTime + _time;
    }

    protected override void Update()
    {
        if (_ship is null || _endTs <= _startTs) return;
        var way = pend - pstart;
        var parent = _ship.Parent;
        if (parent is not null) _ship.LookAt(parent.Position + way);
        _ship.LocalPosition = way * ((Time.ScaledTime - _startTs) / (_endTs - _startTs));
    }
}

namespace Shell.Guide;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// A ship that flies along a straight line from its parent in a given game time. It is not
/// stopped at the end: after its window it keeps going at the same speed.
/// </summary>
public sealed class _SBG_fleetShip : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Transform? _ship;
    public Vector3 pstart;
    public Vector3 pend;
    public float _startTs;
    public float _endTs;
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        if (_ship is null && Transform.ChildCount > 0) _ship = Transform.GetChild(0);
    }

    #pragma warning disable IDE1006 // parameter names of calls the game module makes
    public void SetPath(Vector3 _pend, Vector3 _pstart, float _time)
    #pragma warning restore IDE1006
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

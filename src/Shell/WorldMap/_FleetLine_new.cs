namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// A fleet route whose markers are data (<see cref="_LightPotRunner_new"/>), advanced by the
/// owner's call of <see cref="FrameUpdate"/> once per frame. Only markers inside a box around the
/// focus point get an arrow object; arrow objects are reused and only created when more markers
/// are in the box than ever before.
/// </summary>
public sealed class _FleetLine_new
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // names the game module uses
    public Transform? _Root;
    public GameObject? _ligthPot;
    public float dis = 6f;
    public float _speed = 5f;
    public readonly List<_LightPotRunner_new> _lightPotList = new();
    public Vector2 _startPos;
    public Vector2 _endPos;
    public Vector2 _direct;
    public Vector3 _arrowLookAt;
    public readonly List<Transform> _arrowObjs = new();
    public int _showRangeX = 60;
    public int _showRangeY = 110;
    #pragma warning restore IDE1006

    // Arrows shown by the frame being updated: the first ones of _arrowObjs (see FrameUpdate).
    private int _shownThisFrame;
    private bool _inFrame;

    /// <summary>Takes the line's parent object; its first child is the arrow template.</summary>
    public void Init(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.ChildCount == 0) throw new ArgumentException("The fleet line's root needs the arrow template as its first child.", nameof(root));
        _Root = root;
        _ligthPot = root.GetChild(0).GameObject;
    }

    /// <summary>The root's scene object, or null before <see cref="Init"/>.</summary>
    public GameObject? GetGameObject() => _Root?.GameObject;

    /// <summary>Lays the markers out on the route from pstart to pend; rootPos is not used.</summary>
    public void SetPath(Vector3 pend, Vector3 pstart, float[]? rootPos)
    {
        var delta = FleetPath.Delta(pstart, pend);
        _endPos = delta;
        _startPos = Vector2.Zero;
        _direct = FleetPath.Unit(delta);
        _arrowLookAt = new Vector3(delta.X, 0f, delta.Y);
        foreach (var arrow in _arrowObjs)
        {
            arrow.GameObject.SetActive(false);
            arrow.LookAt(_arrowLookAt);
        }
        int n = FleetPath.MarkerCount(pstart, pend, dis);
        float frame = _speed * Time.DeltaTime;
        for (int i = 0; i < n; i++)
        {
            if (_lightPotList.Count < i + 1) _lightPotList.Add(new _LightPotRunner_new());
            var pot = _lightPotList[i];
            pot.SetActive(true);
            pot._pos = _startPos + _direct * (frame + dis * i);
        }
        for (int i = n; i < _lightPotList.Count; i++) _lightPotList[i].SetActive(false);
    }

    /// <summary>
    /// Advances every running marker by one frame (a marker past the end restarts from the start
    /// with its overshoot) and shows an arrow on those within the box around the focus point
    /// (world_focus[0], world_focus[1]) in marker coordinates.
    /// </summary>
    public void FrameUpdate(float[] world_focus)
    {
        float step = _speed * Time.DeltaTime;
        // Every arrow is hidden and the shown ones are taken from the front again; only arrows
        // whose visibility really changes are switched at the end, which looks the same.
        _shownThisFrame = 0;
        _inFrame = true;
        try
        {
            for (int i = 0; i < _lightPotList.Count; i++)
            {
                var pot = _lightPotList[i];
                if (!pot.isActive) continue;
                if (FleetPath.HasPassedEnd(pot._pos, _startPos, _endPos))
                    pot._pos = _startPos + _direct * (step + Vector2.Distance(pot._pos, _endPos));
                else
                    pot._pos += _direct * step;
                if (MathF.Abs(world_focus[0] - pot._pos.X) < _showRangeX && MathF.Abs(world_focus[1] - pot._pos.Y) < _showRangeY)
                    ShowArrow(pot._pos);
            }
        }
        finally { _inFrame = false; }
        for (int i = _shownThisFrame; i < _arrowObjs.Count; i++)
        {
            var go = _arrowObjs[i].GameObject;
            if (go.ActiveSelf) go.SetActive(false);
        }
    }

    /// <summary>Puts the first hidden arrow (a new copy when all are shown) on a marker position.</summary>
    public void ShowArrow(Vector2 pos)
    {
        if (_ligthPot is null || _Root is null) throw new InvalidOperationException("The fleet line needs Init before it shows arrows.");
        int index = _inFrame ? _shownThisFrame : FirstHiddenArrow();
        if (index == _arrowObjs.Count)
        {
            var copy = EngineObject.Instantiate(_ligthPot).Transform;
            _arrowObjs.Add(copy);
            copy.SetParent(_Root, false);
            copy.LookAt(_arrowLookAt);
        }
        var arrow = _arrowObjs[index];
        if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
        arrow.LocalPosition = new Vector3(pos.X, 0f, pos.Y);
        if (_inFrame) _shownThisFrame++;
    }

    private int FirstHiddenArrow()
    {
        for (int i = 0; i < _arrowObjs.Count; i++)
            if (!_arrowObjs[i].GameObject.ActiveSelf) return i;
        return _arrowObjs.Count;
    }
}

namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>
/// A fleet route drawn as evenly spaced marker objects (<see cref="_LightPotRunner"/>) that flow
/// from the start to the end and wrap around. Marker copies are reused across paths.
/// </summary>
public class _FleetLine : Behaviour
#pragma warning restore IDE1006
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    /// <summary>Template marker.</summary>
    public _LightPotRunner? _ligthPot;
    /// <summary>Parent of the marker copies.</summary>
    public Transform? _lineRoot;
    /// <summary>Spacing between markers along the path (positive).</summary>
    public float dis;
    public readonly List<_LightPotRunner> _lightPotList = new();
    #pragma warning restore IDE1006

    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    /// <summary>Shows the route from pstart to pend (the line's object stands at pstart).</summary>
    public void SetPath(Vector3 pend, Vector3 pstart)
    {
        foreach (var pot in _lightPotList) pot.GameObject.SetActive(false);
        int n = FleetPath.MarkerCount(pstart, pend, dis);
        if (n > 0 && _ligthPot is null) throw new InvalidOperationException("The fleet line has no template marker.");
        for (int i = 0; i < n; i++)
        {
            if (_lightPotList.Count < i + 1)
            {
                var copy = EngineObject.Instantiate(_ligthPot!.GameObject);
                copy.Transform.SetParent(_lineRoot ?? Transform, false);
                _lightPotList.Add(copy.GetComponent<_LightPotRunner>()!);
            }
            var pot = _lightPotList[i];
            pot.RunBabyRun(new Vector2(pstart.X, pstart.Z), new Vector2(pend.X, pend.Z), dis * i);
            pot.GameObject.SetActive(true);
        }
    }
}

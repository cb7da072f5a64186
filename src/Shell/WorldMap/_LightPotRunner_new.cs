namespace Shell.WorldMap;

/// <summary>A marker of a <see cref="_FleetLine_new"/> kept as data: whether it runs, and where it is.</summary>
public sealed class _LightPotRunner_new
{
    private bool _active;
    public Vector2 _pos;

    public bool isActive => _active;

    public void SetActive(bool active) => _active = active;
}

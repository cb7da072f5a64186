namespace Shell.WorldMap;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>A marker of a <see cref="_FleetLine_new"/> kept as data: whether it runs, and where it is.</summary>
public sealed class _LightPotRunner_new
#pragma warning restore IDE1006
{
    private bool _active;
    #pragma warning disable IDE1006 // names the game module uses
    public Vector2 _pos;
    #pragma warning restore IDE1006

    #pragma warning disable IDE1006 // names the game module uses
    public bool isActive => _active;
    #pragma warning restore IDE1006

    public void SetActive(bool active) => _active = active;
}

namespace Shell.Guide;

/// <summary>Destroys its object once it has lived <see cref="ShipDestroyDelay"/> seconds.</summary>
public sealed class ShipDie : Behaviour
{
    public float ShipDestroyDelay = 1f;
    private float _time;

    protected override void Update()
    {
        if (_time >= ShipDestroyDelay) Destroy(GameObject);
        _time += Time.DeltaTime;
    }
}

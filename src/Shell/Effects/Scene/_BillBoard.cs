using Engine.Rendering;

namespace Shell.Effects;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Faces the main camera every frame (the camera is looked up when first needed).</summary>
public sealed class _BillBoard : Behaviour
#pragma warning restore IDE1006
{
    public BillBoardType Type;
    private Camera? _camera;

    protected override void Update()
    {
        _camera = _camera is { IsDestroyed: false } ? _camera : Camera.Main;
        if (_camera is not null) BillBoardFacing.Face(Transform, _camera.Transform, Type);
    }
}

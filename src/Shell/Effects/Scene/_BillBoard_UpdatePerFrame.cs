using Engine.Rendering;

namespace Shell.Effects;

#pragma warning disable IDE1006 // type name that templates and the game module use
/// <summary>Faces the main camera every frame; the camera is taken once when the component starts.</summary>
public sealed class _BillBoard_UpdatePerFrame : Behaviour
#pragma warning restore IDE1006
{
    public BillBoardType Type;
    private Camera? _camera;

    protected override void Start() => _camera = Camera.Main;

    protected override void Update()
    {
        if (_camera is { IsDestroyed: false }) BillBoardFacing.Face(Transform, _camera.Transform, Type);
    }
}

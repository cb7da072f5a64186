using Engine.Rendering;

namespace Shell.Effects;

/// <summary>Faces the main camera every frame; the camera is taken once when the component starts.</summary>
public sealed class _BillBoard_UpdatePerFrame : Behaviour
{
    public BillBoardType Type;
    private Camera? _camera;

    protected override void Start() => _camera = Camera.Main;

    protected override void Update()
    {
        if (_camera is { IsDestroyed: false }) BillBoardFacing.Face(Transform, _camera.Transform, Type);
    }
}

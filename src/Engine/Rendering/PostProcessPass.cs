namespace Engine.Rendering;

/// <summary>
/// Post-processing on a camera: the camera draws into a temporary texture, which is then drawn
/// through <see cref="Material"/> onto the camera's real target. Several passes on one camera
/// chain in component order.
/// </summary>
[RequireComponent(typeof(Camera))]
public sealed class PostProcessPass : Behaviour
{
    public Material? Material;
}

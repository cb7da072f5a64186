namespace Engine.Rendering;

/// <summary>
/// The simplest image effect: draws the camera's image through <see cref="Material"/> (its
/// <see cref="MaterialPass"/>, -1 for all passes) onto the next destination.
/// </summary>
public sealed class PostProcessPass : ImageEffect
{
    public Material? Material;
    public int MaterialPass = -1;

    public override bool IsReady => EngineObject.IsAlive(Material);

    protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
        Graphics.Blit(source, destination, Material, MaterialPass);
}

namespace Engine.Rendering;

/// <summary>
/// A component on a camera that processes the camera's image. When a camera has enabled
/// effects it draws into a temporary texture; then, in component order, each effect gets that
/// image as source and a destination (a temporary texture, or for the last effect the camera's
/// own target, null meaning the screen) and draws into it, usually with
/// <see cref="Graphics.Blit(Texture, RenderTexture?, Material?)"/>. Blits into the destination
/// cover the camera's viewport. An effect that draws nothing into its destination leaves it
/// unchanged.
/// </summary>
[RequireComponent(typeof(Camera))]
public abstract class ImageEffect : Behaviour
{
    /// <summary>False skips the effect this frame (e.g. a missing material).</summary>
    public virtual bool IsReady => true;

    /// <summary>Called in the render phase, after the camera's items and producers were recorded.</summary>
    protected internal abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);
}

using System.Numerics;

namespace Engine.Rendering;

/// <summary>Immediate drawing requests recorded into the render frame.</summary>
public static class Graphics
{
    private static MeshData? _fullScreenQuad;
    private static Material? _blitMaterial;

    /// <summary>
    /// Draws source over all of dest (null = the screen) through material (default: a plain
    /// copy with the "Hidden/BlitCopy" shader). Inside the render phase it becomes the next pass
    /// of the frame; at other times it is queued and becomes a pass before the cameras' passes
    /// of the next frame.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? material = null) => Blit(source, dest, material, -1);

    /// <summary>As <see cref="Blit(Texture, RenderTexture?, Material?)"/>, drawing only the given pass of the material's shader (-1: all).</summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? material, int pass)
    {
        ArgumentNullException.ThrowIfNull(source);
        FrameRenderer.AddBlit(source, dest, material, pass);
    }

    public static Material BlitMaterial => _blitMaterial is { IsDestroyed: false } m ? m : _blitMaterial = new Material(Shader.Find("Hidden/BlitCopy"));

    /// <summary>Two triangles covering clip space (x, y in -1..1, z = 0.5) with uv 0..1; drawn with identity matrices.</summary>
    public static MeshData FullScreenQuad
    {
        get
        {
            if (_fullScreenQuad is not null) return _fullScreenQuad;
            var q = new MeshData();
            var white = new Color32(255, 255, 255, 255);
            q.AddVertex(new Vector3(-1, -1, 0.5f), white, new Vector2(0, 0));
            q.AddVertex(new Vector3(-1, 1, 0.5f), white, new Vector2(0, 1));
            q.AddVertex(new Vector3(1, 1, 0.5f), white, new Vector2(1, 1));
            q.AddVertex(new Vector3(1, -1, 0.5f), white, new Vector2(1, 0));
            q.AddTriangle(0, 1, 2);
            q.AddTriangle(0, 2, 3);
            q.MarkChanged();
            return _fullScreenQuad = q;
        }
    }
}

using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One draw call produced by <see cref="DrawBatcher"/>: either a single item drawn as it is (its own
/// mesh and model matrix), or several consecutive items merged into one world-space mesh.
/// </summary>
public struct DrawBatch
{
    public MeshData Mesh;
    /// <summary>The item's model matrix for a single item; identity for merged items (already transformed).</summary>
    public Matrix4x4 Model;
    public Material? Material;
    /// <summary>The texture the items sample (the item's texture, else the material's main texture).</summary>
    public Texture? Texture;
    /// <summary>Applied on top of the vertex colours; white when the items' tints were baked in.</summary>
    public Color Tint;
    public Rect? Clip;
    /// <summary>Index of the first merged item in the pass.</summary>
    public int FirstItem;
    public int ItemCount;
}

namespace Engine;

/// <summary>What an asset inside a bundle is; stored as one byte in the bundle's table of contents.</summary>
public enum BundleAssetKind : byte
{
    /// <summary>An object template in its JSON form (docs/object-templates.md).</summary>
    Template = 1,
    /// <summary>A scene template: a container whose children become the scene's roots.</summary>
    Scene = 2,
    /// <summary>A PNG or JPEG image; loads as a texture, or as a sprite of the whole texture.</summary>
    Texture = 3,
    /// <summary>A mesh in JSON (vertices, triangles, uv, normals, colors).</summary>
    Mesh = 4,
    /// <summary>A material in JSON (shader name, colours, floats, textures by asset name).</summary>
    Material = 5,
    /// <summary>A shader: its source text; loads as the shader of the asset's name.</summary>
    Shader = 6,
    /// <summary>A TrueType or OpenType font file.</summary>
    Font = 7,
    /// <summary>An audio clip's file bytes; a reader registered for this kind turns them into a clip.</summary>
    AudioClip = 8,
    /// <summary>A UTF-8 text; loads as a text asset.</summary>
    Text = 9,
    /// <summary>Any bytes; loads as a text asset whose bytes are the content.</summary>
    Binary = 10,
    /// <summary>A term table (CSV, one row per term, one column per language); loads as a text asset.</summary>
    TermTable = 11,
    /// <summary>A data object in JSON: {"type": class name, "fields": {...}}; loads as that <see cref="DataAsset"/> type.</summary>
    Data = 12,
    /// <summary>The bundle manifest: bundle names, dependencies and content hashes.</summary>
    Manifest = 13,
}

namespace Engine.Rendering;

/// <summary>One baked lightmap of the scene: its colour texture and its direction texture.</summary>
public sealed class LightmapData
{
    public Texture2D? LightmapColor;
    public Texture2D? LightmapDir;
}

/// <summary>
/// The lightmaps of the loaded scene, which renderers refer to by <see cref="Renderer.LightmapIndex"/>.
/// The built-in shaders light with the main light only; the maps are carried for content that bakes them.
/// </summary>
public static class LightmapSettings
{
    static LightmapSettings() => EngineRuntime.OnReset(() => Lightmaps = Array.Empty<LightmapData>());

    public static LightmapData[] Lightmaps { get; set; } = Array.Empty<LightmapData>();
}

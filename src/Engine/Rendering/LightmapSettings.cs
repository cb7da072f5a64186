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
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal LightmapData[] Lightmaps = Array.Empty<LightmapData>();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static LightmapData[] Lightmaps { get => S.Lightmaps; set => S.Lightmaps = value; }
}

using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// Carries baked lightmaps with an object template: when an instance is created its lightmaps
/// join the scene's list (those already there are reused) and its renderers point at them.
/// </summary>
public class PrefabLightmapData : Behaviour
{
    /// <summary>Folder the lightmaps are authored in (not used at run time).</summary>
    public const string LIGHTMAP_RESOURCE_PATH = "Assets/Artists/Lightmaps/";

    [Serializable]
    public sealed class RendererInfo
    {
        #pragma warning disable IDE1006 // fields that templates and the game module name
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
        #pragma warning restore IDE1006
    }

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public List<RendererInfo> m_RendererInfo = new();
    public List<Texture2D?> m_Lightmaps = new();
    public List<Texture2D?> m_Lightmaps2 = new();
    #pragma warning restore IDE1006

    protected override void Awake()
    {
        var combined = new List<LightmapData>(LightmapSettings.Lightmaps);
        var mapped = new int[m_Lightmaps.Count];
        for (int i = 0; i < m_Lightmaps.Count; i++)
        {
            int found = combined.FindIndex(l => ReferenceEquals(l.LightmapColor, m_Lightmaps[i]));
            if (found < 0)
            {
                combined.Add(new LightmapData { LightmapColor = m_Lightmaps[i], LightmapDir = i < m_Lightmaps2.Count ? m_Lightmaps2[i] : null });
                found = combined.Count - 1;
            }
            mapped[i] = found;
        }
        foreach (var info in m_RendererInfo)
        {
            if (info.renderer is null) continue;
            if ((uint)info.lightmapIndex < (uint)mapped.Length) info.renderer.LightmapIndex = mapped[info.lightmapIndex];
            info.renderer.LightmapScaleOffset = info.lightmapOffsetScale;
        }
        LightmapSettings.Lightmaps = combined.ToArray();
    }
}

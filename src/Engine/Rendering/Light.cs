using System.Numerics;

namespace Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>
/// A light source. The lit shader of the backends uses the main light: the brightest enabled
/// directional light, which shines along its transform's +Z.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType Type = LightType.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    /// <summary>Reach of a point light in world units.</summary>
    public float Range = 10f;
    /// <summary>Layers this light lights.</summary>
    public int CullingMask = -1;

    /// <summary>World direction the light travels (directional lights).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>The brightest enabled directional light, or null.</summary>
    public static Light? Main
    {
        get
        {
            Light? best = null;
            foreach (var l in LightRegistry.All)
                if (l.Type == LightType.Directional && (best is null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    public static IReadOnlyList<Light> AllLights => LightRegistry.All;

    protected override void OnEnable() => LightRegistry.Add(this);
    protected override void OnDisable() => LightRegistry.Remove(this);
}

internal static class LightRegistry
{
    internal static List<Light> All { get => S.All; }
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<Light> All = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;
    public static void Add(Light l) { if (!All.Contains(l)) All.Add(l); }
    public static void Remove(Light l) => All.Remove(l);
}

/// <summary>Scene-wide lighting settings.</summary>
public static class RenderSettings
{
    public static readonly Color DefaultAmbientLight = new(0.212f, 0.227f, 0.259f, 1f);

    /// <summary>Light added to every lit surface.</summary>
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Color AmbientLight = DefaultAmbientLight;
    }

    private static HostStatics S => HostState<HostStatics>.Current;
}

namespace Engine.Rendering;

/// <summary>
/// Free temporary render textures keyed by size and depth bits. Textures left unused for
/// <see cref="IdleFramesBeforeDestroy"/> frames are destroyed (backends then drop their GPU side).
/// </summary>
public static class RenderTexturePool
{
    public const int IdleFramesBeforeDestroy = 15;

    private static readonly Dictionary<(int W, int H, int Depth), List<(RenderTexture Texture, int ReleasedFrame)>> Free = new();
    private static readonly HashSet<RenderTexture> InUse = new(ReferenceEqualityComparer.Instance);

    static RenderTexturePool() => EngineRuntime.OnReset(Reset);

    /// <summary>Temporary textures handed out and not yet released.</summary>
    public static int ActiveCount => InUse.Count;

    /// <summary>Released textures waiting for reuse.</summary>
    public static int FreeCount => Free.Values.Sum(l => l.Count);

    internal static RenderTexture Get(int width, int height, int depthBits)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes are positive.");
        var key = (width, height, depthBits);
        RenderTexture? rt = null;
        if (Free.TryGetValue(key, out var list))
        {
            // Most recently released first: it is the likeliest still to be resident.
            for (int i = list.Count - 1; i >= 0 && rt is null; i--)
            {
                var candidate = list[i].Texture;
                list.RemoveAt(i);
                if (!candidate.IsDestroyed) rt = candidate;
            }
        }
        rt ??= new RenderTexture(width, height, depthBits, $"TempBuffer {width}x{height}") { IsTemporary = true };
        InUse.Add(rt);
        return rt;
    }

    internal static void Release(RenderTexture? rt)
    {
        if (rt is null || !rt.IsTemporary || !InUse.Remove(rt)) return;
        if (rt.IsDestroyed) return;
        var key = (rt.Width, rt.Height, rt.DepthBits);
        if (!Free.TryGetValue(key, out var list)) Free[key] = list = new();
        list.Add((rt, Time.FrameCount));
    }

    /// <summary>Destroys free textures idle for too long; run once per frame by the frame renderer.</summary>
    public static void Trim()
    {
        int now = Time.FrameCount;
        foreach (var list in Free.Values)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (now - list[i].ReleasedFrame < IdleFramesBeforeDestroy) continue;
                EngineObject.DestroyImmediate(list[i].Texture);
                list.RemoveAt(i);
            }
        }
    }

    private static void Reset()
    {
        Free.Clear();
        InUse.Clear();
    }
}

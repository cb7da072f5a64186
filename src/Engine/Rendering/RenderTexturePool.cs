namespace Engine.Rendering;

/// <summary>
/// S.Free temporary render textures keyed by size and depth bits. Textures left unused for
/// <see cref="IdleFramesBeforeDestroy"/> frames are destroyed (backends then drop their GPU side).
/// </summary>
public static class RenderTexturePool
{
    public const int IdleFramesBeforeDestroy = 15;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal Dictionary<(int W, int H, int Depth), List<(RenderTexture Texture, int ReleasedFrame)>> Free = new();
        internal HashSet<RenderTexture> InUse = new(ReferenceEqualityComparer.Instance);
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Temporary textures handed out and not yet released.</summary>
    public static int ActiveCount => S.InUse.Count;

    /// <summary>Released textures waiting for reuse.</summary>
    public static int FreeCount => S.Free.Values.Sum(l => l.Count);

    internal static RenderTexture Get(int width, int height, int depthBits)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture sizes are positive.");
        var key = (width, height, depthBits);
        RenderTexture? rt = null;
        if (S.Free.TryGetValue(key, out var list))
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
        S.InUse.Add(rt);
        return rt;
    }

    internal static void Release(RenderTexture? rt)
    {
        if (rt is null || !rt.IsTemporary || !S.InUse.Remove(rt)) return;
        if (rt.IsDestroyed) return;
        var key = (rt.Width, rt.Height, rt.DepthBits);
        if (!S.Free.TryGetValue(key, out var list)) S.Free[key] = list = new();
        list.Add((rt, Time.FrameCount));
    }

    /// <summary>Destroys free textures idle for too long; run once per frame by the frame renderer.</summary>
    public static void Trim()
    {
        int now = Time.FrameCount;
        foreach (var list in S.Free.Values)
        {
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (now - list[i].ReleasedFrame < IdleFramesBeforeDestroy) continue;
                EngineObject.DestroyImmediate(list[i].Texture);
                list.RemoveAt(i);
            }
        }
    }
}

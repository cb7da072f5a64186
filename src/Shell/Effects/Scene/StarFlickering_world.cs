using System.Numerics;
using Engine.Rendering;

namespace Shell.Effects;

/// <summary>Scrolls the flicker texture of a star-field material and switches its flicker on or off, every frame.</summary>
public sealed class StarFlickering_world : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Vector2 scrollSpeed;
    public Vector2 flickerSpeed;
    public Vector2 offset;
    public Vector2 flickerOffset;
    public bool enableFlickering = true;
    public Renderer? _renderer;
    #pragma warning restore IDE1006

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        flickerOffset = Wrap(flickerOffset + flickerSpeed * dt);
        // The main-texture scroll is advanced too but, as in the star-field art, not applied.
        offset = Wrap(offset + scrollSpeed * dt);
        var r = _renderer ??= GameObject.GetComponent<Renderer>();
        var m = r?.Material;
        if (m is null) return;
        m.SetTextureOffset("_FlickerTex", flickerOffset);
        m.SetFloat("_isFlickering", enableFlickering ? 1f : 0f);
    }

    /// <summary>Each coordinate into [0, 1); negative values wrap up by one.</summary>
    public static Vector2 Wrap(Vector2 v) => new(Wrap(v.X), Wrap(v.Y));

    private static float Wrap(float f)
    {
        f -= MathF.Floor(f);
        return f >= 1f ? 0f : f;
    }
}

using System.Numerics;

namespace Engine.Rendering;

/// <summary>Draws a <see cref="Sprite"/> as a tinted quad facing -Z, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    private static Material? _defaultMaterial;

    [SerializeField] private Sprite? _sprite;
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;

    private readonly MeshData _quad = new();
    private Sprite? _builtFor;
    private bool _builtFlipX, _builtFlipY;

    /// <summary>The shared "Sprites/Default" material (transparent queue) sprites use unless given another.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            if (_defaultMaterial is null || _defaultMaterial.IsDestroyed)
                _defaultMaterial = new Material(Shader.Find("Sprites/Default")) { RenderQueue = 3000 };
            return _defaultMaterial;
        }
    }

    public Sprite? Sprite
    {
        get => EngineObject.IsAlive(_sprite) ? _sprite : null;
        set => _sprite = value;
    }

    protected override void Awake()
    {
        if (SharedMaterial is null) SharedMaterial = DefaultMaterial;
    }

    public override Bounds Bounds => (Sprite?.Bounds ?? default).Transformed(LocalToWorld);

    protected internal override void CollectDrawItems(DrawCollector collector)
    {
        var sprite = Sprite;
        var material = GetSharedMaterial(0);
        if (sprite is null || material is null) return;
        collector.Add(GetQuad(sprite), LocalToWorld, material, sprite.Texture, Color);
    }

    /// <summary>The quad for the current sprite and flips, rebuilt only when they change.</summary>
    internal MeshData GetQuad(Sprite sprite)
    {
        if (ReferenceEquals(sprite, _builtFor) && _builtFlipX == FlipX && _builtFlipY == FlipY) return _quad;
        _quad.Clear();
        var b = sprite.Bounds;
        var (uvMin, uvMax) = sprite.UvRect;
        float x0 = b.Min.X, x1 = b.Max.X, y0 = b.Min.Y, y1 = b.Max.Y;
        // Flipping mirrors the quad about the pivot.
        if (FlipX) (x0, x1) = (-x0, -x1);
        if (FlipY) (y0, y1) = (-y0, -y1);
        var white = new Color32(255, 255, 255, 255);
        _quad.AddVertex(new Vector3(x0, y0, 0), white, new Vector2(uvMin.X, uvMin.Y));
        _quad.AddVertex(new Vector3(x0, y1, 0), white, new Vector2(uvMin.X, uvMax.Y));
        _quad.AddVertex(new Vector3(x1, y1, 0), white, new Vector2(uvMax.X, uvMax.Y));
        _quad.AddVertex(new Vector3(x1, y0, 0), white, new Vector2(uvMax.X, uvMin.Y));
        for (int i = 0; i < 4; i++) _quad.Normals.Add(-Vector3.UnitZ);
        // Clockwise as seen from -Z; a single flip reverses the winding, so restore it.
        if (FlipX ^ FlipY) { _quad.AddTriangle(0, 2, 1); _quad.AddTriangle(0, 3, 2); }
        else { _quad.AddTriangle(0, 1, 2); _quad.AddTriangle(0, 2, 3); }
        _quad.MarkChanged();
        _builtFor = sprite; _builtFlipX = FlipX; _builtFlipY = FlipY;
        return _quad;
    }
}

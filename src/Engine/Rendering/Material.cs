/*
 * Keeps one shared shader object per name and gives materials named property tables that drawing
 * code reads. A material starts from a shader, or as a copy of another material, and its setters
 * write into a separate table per value type. Each of those writes raises a version counter, so a
 * consumer can compare one number instead of every table. Pixel changes inside a texture don't
 * pass through the setters, so a second number, summed from the textures on demand, covers them.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A shader found by name; backends map names to their programs.</summary>
public sealed class Shader : EngineObject
{
    /// <summary>
    /// Shared by the whole process and touched only under its own lock. Names compare ordinally, so
    /// case matters.
    /// </summary>
    private static readonly Dictionary<string, Shader> ByName = new(StringComparer.Ordinal);

    private Shader(string name) => Name = name;

    /// <summary>Finds (creating on first use) the shader of that name.</summary>
    public static Shader Find(string name)
    {
        lock (ByName)
        {
            // A destroyed shader counts as missing and its entry is replaced. Materials that
            // already hold the old object keep it.
            if (!ByName.TryGetValue(name, out var s) || s.IsDestroyed) ByName[name] = s = new Shader(name);
            return s;
        }
    }
}

/// <summary>A shader with named float, colour, vector and texture properties, keywords and a render queue.</summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// Offset and scale share one entry, so setting either must write the other back with it.
    /// </summary>
    private readonly Dictionary<string, (Vector2 offset, Vector2 scale)> _texST = new(StringComparer.Ordinal);
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);
    /// <summary>
    /// Negative means unset, which the property reads as 2000.
    /// </summary>
    private int _renderQueue = -1;

    public Material(Shader shader) { Shader = shader; Name = shader.Name; }

    /// <summary>
    /// The tables are copied entry by entry, so later sets on one material don't reach the other,
    /// but the textures are the same objects. Version isn't copied: the new material counts from 0.
    /// </summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._texST) _texST[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        _renderQueue = source._renderQueue;
    }

    public Shader Shader { get; set; }

    /// <summary>Changes with every property change; backends and batches compare it.</summary>
    public int Version { get; private set; }

    /// <summary>Draw order group: 1000 background, 2000 geometry, 3000 transparent, 4000 overlay.</summary>
    public int RenderQueue
    {
        get => _renderQueue < 0 ? 2000 : _renderQueue;
        set { _renderQueue = value; Version++; }
    }

    public Color Color { get => GetColor("_Color", Color.White); set => SetColor("_Color", value); }
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    public void SetFloat(string name, float v) { _floats[name] = v; Version++; }
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetInt(string name, int v) => SetFloat(name, v);
    /// <summary>
    /// Integers are stored as floats, and the cast drops the fraction: 2.9 reads as 2.
    /// </summary>
    public int GetInt(string name) => (int)GetFloat(name);
    public void SetColor(string name, Color c) { _colors[name] = c; Version++; }
    public Color GetColor(string name, Color fallback = default) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public void SetVector(string name, Vector4 v) { _vectors[name] = v; Version++; }
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    /// <summary>
    /// Setting null keeps the key, so HasProperty stays true while GetTexture returns null.
    /// </summary>
    public void SetTexture(string name, Texture? t) { _textures[name] = t; Version++; }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var t) ? t : null;
    /// <summary>
    /// An unset scale reads as one: a first offset of (0.5, 0) stores (0.5, 0) with (1, 1).
    /// </summary>
    public void SetTextureOffset(string name, Vector2 o) { _texST[name] = (o, GetTextureScale(name)); Version++; }
    public Vector2 GetTextureOffset(string name) => _texST.TryGetValue(name, out var st) ? st.offset : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 s) { _texST[name] = (GetTextureOffset(name), s); Version++; }
    public Vector2 GetTextureScale(string name) => _texST.TryGetValue(name, out var st) ? st.scale : Vector2.One;
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    /// <summary>
    /// Version moves only if the set really changed, so repeating the call costs consumers nothing.
    /// </summary>
    public void EnableKeyword(string k) { if (_keywords.Add(k)) Version++; }
    public void DisableKeyword(string k) { if (_keywords.Remove(k)) Version++; }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);
    public IReadOnlyCollection<string> Keywords => _keywords;

    /// <summary>
    /// These are live views of the tables, not snapshots; adding a property while enumerating one
    /// throws.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
    public IReadOnlyDictionary<string, Texture?> Textures => _textures;

    /// <summary>The sum of the versions of the in-memory textures set on the material: grows whenever one of their pixels change.</summary>
    internal long TextureVersions()
    {
        long sum = 0;
        // The type test also skips null entries. Versions 3 and 5 give 8. Swapping one texture for
        // another of equal version leaves the sum alone, but SetTexture raises Version, so compare
        // both.
        foreach (var t in _textures.Values) if (t is Texture2D) sum += t.Version;
        return sum;
    }
}

using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// Fades a whole model: switches its materials' blend mode (the standard material's "_SrcBlend",
/// "_DstBlend", "_ZWrite", keywords and render queue) and sets the alpha of their "_Color".
/// <see cref="SaveMaterial"/> gives the model copies of its materials so a fade touches only it.
/// </summary>
public class ModelAlpha : Behaviour
{
    public enum RenderingMode { Opaque = 0, Cutout = 1, Fade = 2, Transparent = 3 }

    #pragma warning disable IDE1006 // fields that templates and the game module name
    public bool _enableInit;
    /// <summary>Alpha applied when the mode is switched (0..1).</summary>
    public float _initAlpha = 1f;
    #pragma warning restore IDE1006

    private MeshRenderer? _renderer;
    private Material?[] _materials = Array.Empty<Material?>();

    private MeshRenderer? Target => _renderer ??= GetComponent<MeshRenderer>();

    protected override void Awake() => SwitchRenderingMode(RenderingMode.Fade);

    public void SwitchRenderingMode(RenderingMode mode)
    {
        if (Target is null) return;
        foreach (var m in Target.SharedMaterials)
        {
            if (m is null || !m.HasProperty("_SrcBlend") || !m.HasProperty("_DstBlend")) continue;
            SetMaterialRenderingMode(m, mode);
            if (_enableInit)
            {
                var c = m.Color;
                m.Color = new Color(c.R, c.G, c.B, Math.Clamp(_initAlpha, 0f, 1f));
            }
        }
    }

    public void SetAlpha(float alpha)
    {
        if (Target is null) return;
        foreach (var m in Target.SharedMaterials)
        {
            if (m is null || !m.HasProperty("_Color")) continue;
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, alpha);
        }
    }

    /// <summary>Replaces the shared materials by copies (once) and remembers the originals.</summary>
    public void SaveMaterial()
    {
        if (Target is null || _materials.Length > 0) return;
        _materials = Target.SharedMaterials;
        var copies = new Material?[_materials.Length];
        for (int i = 0; i < copies.Length; i++) copies[i] = _materials[i] is { } m ? new Material(m) : null;
        Target.SharedMaterials = copies;
    }

    /// <summary>Puts the remembered materials back and destroys the copies; nothing without a save.</summary>
    public void ResetMaterial()
    {
        if (Target is null || _materials.Length == 0) return;
        var copies = Target.SharedMaterials;
        Target.SharedMaterials = _materials;
        _materials = Array.Empty<Material?>();
        foreach (var c in copies) if (c is not null) Destroy(c);
    }

    public static void SetMaterialRenderingMode(Material material, RenderingMode mode)
    {
        var (src, dst, test, blend, premultiply, queue) = mode switch
        {
            RenderingMode.Opaque => (1, 0, false, false, false, -1),
            RenderingMode.Cutout => (1, 0, true, false, false, 2450),
            RenderingMode.Fade => (5, 10, false, true, false, 3000),
            RenderingMode.Transparent => (1, 10, false, false, true, 3000),
            _ => (-1, -1, false, false, false, 0),
        };
        if (src < 0) return;
        material.SetInt("_SrcBlend", src);
        material.SetInt("_DstBlend", dst);
        material.SetInt("_ZWrite", 1);
        Keyword(material, "_ALPHATEST_ON", test);
        Keyword(material, "_ALPHABLEND_ON", blend);
        Keyword(material, "_ALPHAPREMULTIPLY_ON", premultiply);
        material.RenderQueue = queue;
    }

    private static void Keyword(Material m, string keyword, bool on)
    {
        if (on) m.EnableKeyword(keyword); else m.DisableKeyword(keyword);
    }
}

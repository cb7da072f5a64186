using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>Switches GL blending between the three modes the shaders use, skipping redundant changes.</summary>
internal sealed class BlendState
{
    private BuiltinShaderSources.Blend? _current;

    public void Set(BuiltinShaderSources.Blend blend)
    {
        if (_current == blend) return;
        _current = blend;
        switch (blend)
        {
            case BuiltinShaderSources.Blend.Opaque:
                Rlgl.DisableColorBlend();
                break;
            case BuiltinShaderSources.Blend.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Additive);
                break;
            default:
                // Colour blends by source alpha; the target's alpha accumulates coverage
                // (1 - (1 - a)(1 - b)), so render textures composite correctly later.
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(GlConstants.SrcAlpha, GlConstants.OneMinusSrcAlpha,
                    GlConstants.One, GlConstants.OneMinusSrcAlpha, GlConstants.FuncAdd, GlConstants.FuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                break;
        }
    }

    /// <summary>Back to raylib's own default (alpha blending on) for whatever raylib draws after us.</summary>
    public void Restore()
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        _current = null;
    }
}

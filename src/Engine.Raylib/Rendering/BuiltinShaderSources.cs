namespace Engine.Raylib.Rendering;

/// <summary>
/// GLSL 3.30 sources of the built-in shaders, by engine shader name. Every program shares one
/// vertex stage; the fragment stages differ. Uniforms: mvp, matModel, matNormal (row-vector
/// engine matrices uploaded so that GLSL's column-vector maths gives the same result),
/// colDiffuse (material "_Color" times the item tint), _MainTex_ST (scale xy, offset zw),
/// texture0 (main texture), and for lit shaders _LightDir (direction the light travels, world
/// space), _LightColor and _Ambient.
/// </summary>
internal static class BuiltinShaderSources
{
    public const string DefaultName = "UI/Default";

    public const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        layout(location = 5) in vec2 vertexTexCoord2;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        out vec3 fragWorld;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shared start of every fragment stage. A material with "_enableClip" = 1 is cut off outside
    /// the world-space rectangle "_clipRect" (xMin, yMin, xMax, yMax) of the UI mask it sits in:
    /// the header's main discards those fragments and then runs the shader's own main, which the
    /// macro renames.
    /// </summary>
    private const string FragmentHeader = """
        #version 330
        in vec3 fragWorld;
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _enableClip;
        uniform vec4 _clipRect;
        out vec4 finalColor;
        void shade();
        void main()
        {
            if (_enableClip > 0.5 && (fragWorld.x < _clipRect.x || fragWorld.y < _clipRect.y || fragWorld.x > _clipRect.z || fragWorld.y > _clipRect.w)) discard;
            shade();
        }
        #define main shade

        """;

    /// <summary>Texture times vertex colour times material colour and tint.</summary>
    private const string TexturedVertexColor = FragmentHeader + """
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse; }
        """;

    private const string ColorOnly = FragmentHeader + """
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    /// <summary>One directional light: Lambert diffuse plus ambient.</summary>
    private const string Lit = FragmentHeader + """
        uniform vec3 _LightDir;
        uniform vec4 _LightColor;
        uniform vec4 _Ambient;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -normalize(_LightDir)), 0.0);
            vec3 light = _Ambient.rgb + _LightColor.rgb * diffuse;
            finalColor = vec4(albedo.rgb * light, albedo.a);
        }
        """;

    /// <summary>
    /// Post-processing of a pass's image: brightness, saturation and contrast (1 = unchanged) and
    /// an optional vignette (0 = none), then the material colour.
    /// </summary>
    private const string PostProcess = FragmentHeader + """
        uniform float _Brightness;
        uniform float _Saturation;
        uniform float _Contrast;
        uniform float _Vignette;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec3 rgb = c.rgb * _Brightness;
            float grey = dot(rgb, vec3(0.299, 0.587, 0.114));
            rgb = mix(vec3(grey), rgb, _Saturation);
            rgb = (rgb - 0.5) * _Contrast + 0.5;
            vec2 d = fragTexCoord - 0.5;
            rgb *= 1.0 - _Vignette * dot(d, d) * 2.0;
            finalColor = vec4(clamp(rgb, 0.0, 1.0), c.a) * colDiffuse;
        }
        """;

    /// <summary>
    /// Gaussian blur in three passes chosen by the material float "_Pass": 0 down-samples (four
    /// diagonal taps), 1 blurs horizontally and 2 vertically (nine taps each), with tap spacing
    /// "_DownSampleValue" texels.
    /// </summary>
    private const string GaussianBlur = FragmentHeader + """
        uniform vec4 _MainTex_TexelSize;
        uniform float _DownSampleValue;
        uniform float _Pass;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 c;
            if (_Pass < 0.5)
            {
                vec2 o = _MainTex_TexelSize.xy * max(_DownSampleValue, 0.0) * 0.5;
                c = (texture(texture0, uv + o) + texture(texture0, uv - o)
                   + texture(texture0, uv + vec2(o.x, -o.y)) + texture(texture0, uv + vec2(-o.x, o.y))) * 0.25;
            }
            else
            {
                vec2 step = (_Pass < 1.5 ? vec2(1.0, 0.0) : vec2(0.0, 1.0)) * _MainTex_TexelSize.xy * max(_DownSampleValue, 0.0);
                float w[5] = float[](0.227027, 0.1945946, 0.1216216, 0.054054, 0.016216);
                c = texture(texture0, uv) * w[0];
                for (int i = 1; i < 5; i++)
                    c += (texture(texture0, uv + step * float(i)) + texture(texture0, uv - step * float(i))) * w[i];
            }
            finalColor = c * colDiffuse;
        }
        """;

    /// <summary>
    /// A scrolling space background from one texture whose channels hold three layers: red a
    /// nebula, green a mask that makes the stars twinkle in patches, blue the stars. Each layer is
    /// shifted by the offset of its own texture property ("_bg_Texture", "_stars_mask",
    /// "_Thestars"), so the layers scroll at different speeds (parallax).
    /// </summary>
    private const string SpaceScroll = FragmentHeader + """
        uniform vec4 _bg_Texture_ST;
        uniform vec4 _stars_mask_ST;
        uniform vec4 _Thestars_ST;
        void main()
        {
            vec2 uv = fragTexCoord;
            float nebula = texture(texture0, uv + _bg_Texture_ST.zw).r;
            float mask = texture(texture0, uv * 0.5 + _stars_mask_ST.zw).g;
            float stars = texture(texture0, uv * 2.0 + _Thestars_ST.zw).b;
            vec3 deep = vec3(0.015, 0.02, 0.06);
            vec3 glow = vec3(0.16, 0.07, 0.30);
            vec3 rgb = mix(deep, glow, nebula) + vec3(0.85, 0.9, 1.0) * stars * (0.35 + 0.65 * mask);
            finalColor = vec4(rgb, 1.0) * fragColor * colDiffuse;
        }
        """;

    /// <summary>Alpha: straight alpha blending; Additive: source added; Opaque: source replaces (copies and post-processing).</summary>
    public enum Blend { Alpha, Additive, Opaque }

    public readonly record struct Entry(string Fragment, Blend Blend, bool Lit, (string Name, float Default)[] FloatDefaults)
    {
        /// <summary>Texture properties whose scale and offset are uploaded as "NAME_ST" (scale xy, offset zw).</summary>
        public string[] TextureTransforms { get; init; } = Array.Empty<string>();
    }

    private static readonly (string, float)[] NoDefaults = Array.Empty<(string, float)>();

    private static readonly (string, float)[] PostDefaults =
        { ("_Brightness", 1f), ("_Saturation", 1f), ("_Contrast", 1f), ("_Vignette", 0f) };

    private static readonly (string, float)[] BlurDefaults = { ("_DownSampleValue", 1f), ("_Pass", 1f) };

    public static readonly IReadOnlyDictionary<string, Entry> ByName = new Dictionary<string, Entry>(StringComparer.Ordinal)
    {
        [DefaultName] = new(TexturedVertexColor, Blend.Alpha, false, NoDefaults),
        ["Sprites/Default"] = new(TexturedVertexColor, Blend.Alpha, false, NoDefaults),
        ["Unlit/Texture"] = new(TexturedVertexColor, Blend.Alpha, false, NoDefaults),
        ["Unlit/Transparent"] = new(TexturedVertexColor, Blend.Alpha, false, NoDefaults),
        ["Unlit/Color"] = new(ColorOnly, Blend.Alpha, false, NoDefaults),
        ["Standard"] = new(Lit, Blend.Alpha, true, NoDefaults),
        ["Particles/Additive"] = new(TexturedVertexColor, Blend.Additive, false, NoDefaults),
        ["Hidden/PostProcess"] = new(PostProcess, Blend.Opaque, false, PostDefaults),
        ["Hidden/BlitCopy"] = new(TexturedVertexColor, Blend.Opaque, false, NoDefaults),
        ["Hidden/Effects/GaussianBlur"] = new(GaussianBlur, Blend.Opaque, false, BlurDefaults),
        ["Mobile/Particles/Additive"] = new(TexturedVertexColor, Blend.Additive, false, NoDefaults),
        ["Particles/Alpha Blended"] = new(TexturedVertexColor, Blend.Alpha, false, NoDefaults),
        ["Mobile/Diffuse"] = new(Lit, Blend.Alpha, true, NoDefaults),
        ["WorldMap/SpaceScroll"] = new(SpaceScroll, Blend.Opaque, false, NoDefaults)
        {
            TextureTransforms = new[] { "_bg_Texture", "_stars_mask", "_Thestars" },
        },
    };
}

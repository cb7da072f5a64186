/*
 * Plain numbers handed to rlgl for blending, texture sampling and vertex or uniform setup, where a
 * wrong value still compiles and shows only when drawing.
 */
namespace Engine.Raylib.Rendering;

/// <summary>The few OpenGL enum values passed through rlgl.</summary>
internal static class GlConstants
{
    public const int UnsignedByte = 0x1401;
    public const int Float = 0x1406;
    public const int Triangles = 0x0004;
    public const int TextureMagFilter = 0x2800;
    public const int TextureMinFilter = 0x2801;
    public const int TextureWrapS = 0x2802;
    public const int TextureWrapT = 0x2803;
    public const int Nearest = 0x2600;
    public const int Linear = 0x2601;
    public const int Repeat = 0x2901;
    public const int ClampToEdge = 0x812F;
    /// <summary>
    /// As source alpha factor beside OneMinusSrcAlpha, it makes coverage add up: 0.5 drawn over 0.5
    /// gives 0.5 + 0.5 * 0.5 = 0.75.
    /// </summary>
    public const int One = 1;
    public const int SrcAlpha = 0x0302;
    public const int OneMinusSrcAlpha = 0x0303;
    public const int FuncAdd = 0x8006;
    /// <summary>
    /// The uniform types are rlgl's own small indices, not GL enums such as GL_FLOAT.
    /// </summary>
    public const int UniformFloat = 0;
    public const int UniformVec2 = 1;
    public const int UniformVec3 = 2;
    public const int UniformVec4 = 3;
    public const int UniformInt = 4;
    public const int UniformSampler2D = 8;

    // Vertex attribute slots shared by every program (layout qualifiers in the GLSL sources).
    public const uint AttribPosition = 0;
    public const uint AttribUv0 = 1;
    public const uint AttribNormal = 2;
    public const uint AttribColor = 3;
    /// <summary>
    /// Slot 4 is skipped; this must equal vertexTexCoord2's location.
    /// </summary>
    public const uint AttribUv1 = 5;
}

/*
 * Compiles a built-in fragment shader with the shared vertex stage and gives callers what they
 * need to feed its uniforms. The constructor links the program and then resolves the common
 * locations through Location, which also serves shader-specific names on demand. The static
 * setters write to whichever program is currently bound, so the caller must enable this one first.
 * A location of -1 is passed over silently, which lets the same drawing code serve shaders with
 * different uniforms.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Raylib.Rendering;

/// <summary>A linked GLSL program with the locations of its uniforms looked up once.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    /// <summary>
    /// Holds misses as well: a stored -1 saves asking GL again for a uniform the program lacks.
    /// </summary>
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    public GpuProgram(string name, BuiltinShaderSources.Entry entry)
    {
        Name = name;
        Entry = entry;
        // Must precede the lookups below, since Location queries the program by Id.
        Id = Compile(BuiltinShaderSources.Vertex, entry.Fragment);
        Mvp = Location("mvp");
        MatNormal = Location("matNormal");
        MatModel = Location("matModel");
        EnableClip = Location("_enableClip");
        ClipRect = Location("_clipRect");
        ColDiffuse = Location("colDiffuse");
        MainTexST = Location("_MainTex_ST");
        MainTexTexelSize = Location("_MainTex_TexelSize");
        Texture0 = Location("texture0");
        // Only the lit fragment source declares the three light uniforms, so these are -1 for the
        // other shaders.
        LightDir = Location("_LightDir");
        LightColor = Location("_LightColor");
        Ambient = Location("_Ambient");
    }

    public string Name { get; }
    public BuiltinShaderSources.Entry Entry { get; }
    public uint Id { get; }
    public int Mvp { get; }
    public int MatNormal { get; }
    public int MatModel { get; }
    public int EnableClip { get; }
    public int ClipRect { get; }
    public int ColDiffuse { get; }
    public int MainTexST { get; }
    public int MainTexTexelSize { get; }
    public int Texture0 { get; }
    public int LightDir { get; }
    public int LightColor { get; }
    public int Ambient { get; }

    /// <summary>The uniform's location, or -1 when the program has no such (active) uniform.</summary>
    public int Location(string uniform)
    {
        if (_locations.TryGetValue(uniform, out int loc)) return loc;
        // GL needs a null-terminated byte string. It is used only during the call, so the
        // unmanaged copy can be freed straight after.
        nint text = Marshal.StringToCoTaskMemUTF8(uniform);
        try { loc = Rlgl.GetLocationUniform(Id, (sbyte*)text); }
        finally { Marshal.FreeCoTaskMem(text); }
        _locations[uniform] = loc;
        return loc;
    }

    /// <summary>Uploads a row-vector engine matrix so that "m * v" in GLSL equals "v * m" in the engine.</summary>
    public static void SetMatrix(int location, in Matrix4x4 rowVector)
    {
        // Raylib-cs lays Matrix4x4 out as raylib's column-vector matrix, hence the transpose.
        if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVector));
    }

    public static void SetVector(int location, Vector4 v)
    {
        // The by-value parameter lives on the stack, so its address can be taken without pinning.
        if (location >= 0) Rlgl.SetUniform(location, &v, GlConstants.UniformVec4, 1);
    }

    public static void SetVector3(int location, Vector3 v)
    {
        if (location >= 0) Rlgl.SetUniform(location, &v, GlConstants.UniformVec3, 1);
    }

    public static void SetFloat(int location, float f)
    {
        if (location >= 0) Rlgl.SetUniform(location, &f, GlConstants.UniformFloat, 1);
    }

    /// <summary>
    /// Takes the texture unit's index, not a GL texture id, and sends it as an int because that is
    /// how GLSL samplers are set.
    /// </summary>
    public static void SetSampler(int location, int slot)
    {
        if (location >= 0) Rlgl.SetUniform(location, &slot, GlConstants.UniformInt, 1);
    }

    public void Dispose()
    {
        if (Id != 0) Rlgl.UnloadShaderProgram(Id);
    }

    private static uint Compile(string vertex, string fragment)
    {
        nint vs = Marshal.StringToCoTaskMemUTF8(vertex);
        nint fs = Marshal.StringToCoTaskMemUTF8(fragment);
        // The finally block frees both source copies even when the call throws.
        try { return Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs); }
        finally { Marshal.FreeCoTaskMem(vs); Marshal.FreeCoTaskMem(fs); }
    }
}

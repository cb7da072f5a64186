using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>What the open GL context says it is (version and renderer), through raylib's GL loader.</summary>
internal static unsafe class GlInfo
{
    private const uint Renderer = 0x1F01, Version = 0x1F02;

    /// <summary>"OpenGL VERSION, RENDERER" of the current context; a plain name when the loader cannot be reached.</summary>
    public static string Describe()
    {
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)) return "OpenGL (raylib)";
            var getString = *(delegate* unmanaged<uint, IntPtr>*)slot;
            if (getString == null) return "OpenGL (raylib)";
            var version = Marshal.PtrToStringUTF8(getString(Version));
            var renderer = Marshal.PtrToStringUTF8(getString(Renderer));
            return $"OpenGL {version}, {renderer}";
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException)
        {
            return "OpenGL (raylib)";
        }
    }
}

using System.Runtime.InteropServices;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Makes a one-channel (red) GL texture sample as white with the red value as alpha, through the
/// texture swizzle of OpenGL 3.3. rlgl does not pass these parameters on, so the few GL 1.1 entry
/// points are taken from the system GL library; where that fails, callers fall back to RGBA.
/// </summary>
internal static unsafe class GlTextureSwizzle
{
    private const int Texture2D = 0x0DE1;
    private const int TextureSwizzleRgba = 0x8E46;
    private const int TextureSwizzleA = 0x8E45;
    private const int Red = 0x1903;
    private const int One = 1;

    private static bool _loaded;
    private static delegate* unmanaged<int, uint, void> _bindTexture;
    private static delegate* unmanaged<int, int, int*, void> _texParameteriv;
    private static delegate* unmanaged<int, int, int*, void> _getTexParameteriv;

    /// <summary>Sets the swizzle on the texture and reads it back; false when the GL library or the parameter is not available.</summary>
    public static bool TryMakeWhiteWithRedAsAlpha(uint textureId)
    {
        if (!Load()) return false;
        int* mask = stackalloc int[] { One, One, One, Red };
        int swizzledAlpha = 0;
        _bindTexture(Texture2D, textureId);
        _texParameteriv(Texture2D, TextureSwizzleRgba, mask);
        _getTexParameteriv(Texture2D, TextureSwizzleA, &swizzledAlpha);
        _bindTexture(Texture2D, 0);
        return swizzledAlpha == Red;
    }

    private static bool Load()
    {
        if (_loaded) return _bindTexture != null;
        _loaded = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind) &&
                NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var set) &&
                NativeLibrary.TryGetExport(lib, "glGetTexParameteriv", out var get))
            {
                _bindTexture = (delegate* unmanaged<int, uint, void>)bind;
                _texParameteriv = (delegate* unmanaged<int, int, int*, void>)set;
                _getTexParameteriv = (delegate* unmanaged<int, int, int*, void>)get;
                return true;
            }
        }
        return false;
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows()) return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS()) return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so" };
    }
}

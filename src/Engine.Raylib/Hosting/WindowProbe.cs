using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Checks, before raylib opens its window, that a window with raylib's GL context can be made:
/// raylib goes on after a failed display connection or context and crashes the process. The
/// check makes a hidden window with the same windowing library and context request, and tells
/// what failed.
/// </summary>
internal static unsafe class WindowProbe
{
    private const int Visible = 0x00020004, ContextVersionMajor = 0x00022002, ContextVersionMinor = 0x00022003;
    private const int OpenGlProfile = 0x00022008, OpenGlCoreProfile = 0x00032001;

    private static string? _lastError;

    /// <summary>
    /// Null when a window can be opened, else why not. Unknown (the probe cannot run here) counts
    /// as possible. With <paramref name="keepInitialised"/> the window library stays initialised
    /// after a success, for the window that is opened right after.
    /// </summary>
    public static string? WhyNot(bool keepInitialised = false)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return "no display is set (DISPLAY is empty; under a virtual display use xvfb-run)";
        if (!BundledGlfw.TryGet("glfwInit", out var init) || !BundledGlfw.TryGet("glfwTerminate", out var terminate)
            || !BundledGlfw.TryGet("glfwDefaultWindowHints", out var defaults) || !BundledGlfw.TryGet("glfwWindowHint", out var hint)
            || !BundledGlfw.TryGet("glfwCreateWindow", out var create) || !BundledGlfw.TryGet("glfwDestroyWindow", out var destroy)
            || !BundledGlfw.TryGet("glfwSetErrorCallback", out var setError))
            return null;

        _lastError = null;
        var previous = ((delegate* unmanaged<IntPtr, IntPtr>)setError)((IntPtr)(delegate* unmanaged<int, IntPtr, void>)&OnError);
        try
        {
            if (((delegate* unmanaged<int>)init)() == 0) return Describe("the display cannot be reached");
            bool usable = false;
            try
            {
                ((delegate* unmanaged<void>)defaults)();
                var setHint = (delegate* unmanaged<int, int, void>)hint;
                setHint(Visible, 0);
                setHint(ContextVersionMajor, 3);
                setHint(ContextVersionMinor, 3);
                setHint(OpenGlProfile, OpenGlCoreProfile);
                var title = Marshal.StringToHGlobalAnsi("probe");
                try
                {
                    var window = ((delegate* unmanaged<int, int, IntPtr, IntPtr, IntPtr, IntPtr>)create)(64, 64, title, IntPtr.Zero, IntPtr.Zero);
                    if (window == IntPtr.Zero) return Describe("no OpenGL 3.3 context can be made");
                    ((delegate* unmanaged<IntPtr, void>)destroy)(window);
                    usable = true;
                    return null;
                }
                finally { Marshal.FreeHGlobal(title); }
            }
            finally
            {
                ((delegate* unmanaged<void>)defaults)();
                // When the window can be made the library stays initialised: raylib's own start
                // then finds it ready instead of connecting to the display again.
                if (!usable || !keepInitialised) ((delegate* unmanaged<void>)terminate)();
            }
        }
        finally { ((delegate* unmanaged<IntPtr, IntPtr>)setError)(previous); }
    }

    private static string Describe(string what) => _lastError is { } detail ? $"{what} ({detail})" : what;

    [UnmanagedCallersOnly]
    private static void OnError(int code, IntPtr description) => _lastError = Marshal.PtrToStringUTF8(description);
}

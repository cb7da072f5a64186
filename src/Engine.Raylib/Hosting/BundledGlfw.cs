using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The windowing library raylib carries inside itself. Its functions are not exported, so they
/// are found through the native library's symbol table (Linux builds keep one). Elsewhere, or
/// when the table is missing, <see cref="TryGet"/> finds nothing and callers do without.
/// </summary>
internal static class BundledGlfw
{
    private static readonly string[] Known =
    {
        "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback",
        "glfwSetCharCallback", "glfwInit", "glfwTerminate", "glfwDefaultWindowHints", "glfwWindowHint",
        "glfwCreateWindow", "glfwDestroyWindow", "glfwSetErrorCallback",
    };

    private static Dictionary<string, IntPtr>? _functions;

    /// <summary>The address of a windowing function raylib holds, when it can be found.</summary>
    public static bool TryGet(string name, out IntPtr function)
    {
        _functions ??= Resolve();
        return _functions.TryGetValue(name, out function);
    }

    private static Dictionary<string, IntPtr> Resolve()
    {
        var result = new Dictionary<string, IntPtr>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux()) return result;
        try
        {
            // Make sure raylib is loaded (it is loaded on first call), then find its file.
            Raylib_cs.Raylib.IsWindowReady();
            if (FindLibrary() is not { } path) return result;
            var wanted = new List<string>(Known) { "InitWindow" };
            var symbols = ElfSymbols.Find(path, wanted);
            if (!symbols.TryGetValue("InitWindow", out ulong initWindow)) return result;
            var handle = NativeLibrary.Load(path);
            long loadBase = (long)NativeLibrary.GetExport(handle, "InitWindow") - (long)initWindow;
            foreach (var name in Known)
                if (symbols.TryGetValue(name, out ulong value)) result[name] = (IntPtr)(loadBase + (long)value);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or BadImageFormatException)
        {
            result.Clear();
        }
        return result;
    }

    /// <summary>The path of the loaded raylib library, from the process's memory map.</summary>
    private static string? FindLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith("libraylib", StringComparison.Ordinal)) return path;
        }
        return null;
    }
}

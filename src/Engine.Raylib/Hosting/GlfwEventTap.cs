using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Receives the window's input as the windowing layer delivers it, one event at a time, by
/// chaining its own callbacks in front of raylib's (which still run, so raylib's own state
/// stays right). raylib alone keeps only the state at each frame, so a press and release that
/// both come between two frames vanish; the tap keeps every event in order, each button event
/// after the pointer move that preceded it. The windowing functions are not exported by the
/// native library, so they are found through its symbol table; where that is not possible
/// (another platform, a stripped library) <see cref="TryInstall"/> returns false and the host
/// samples raylib's state instead.
/// </summary>
internal static unsafe class GlfwEventTap
{
    private const int Release = 0, Press = 1, Repeat = 2;

    /// <summary>What the tap recorded, in order, since it was last drained.</summary>
    internal readonly record struct Raw(InputEventKind Kind, double X, double Y, int Code);

    private static readonly List<Raw> Queue = new();
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> _nextKey;
    private static delegate* unmanaged<IntPtr, int, int, int, void> _nextButton;
    private static delegate* unmanaged<IntPtr, double, double, void> _nextCursor;
    private static delegate* unmanaged<IntPtr, double, double, void> _nextScroll;
    private static delegate* unmanaged<IntPtr, uint, void> _nextChar;

    public static bool Installed { get; private set; }

    private static readonly string[] Setters =
    {
        "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetCursorPosCallback", "glfwSetScrollCallback", "glfwSetCharCallback",
    };

    /// <summary>Installs the tap on the open window; false when the windowing functions cannot be reached.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
            if (window == IntPtr.Zero || FindLibrary() is not { } path) return false;
            var wanted = new List<string>(Setters) { "InitWindow" };
            var symbols = ElfSymbols.Find(path, wanted);
            if (!wanted.All(symbols.ContainsKey)) return false;
            var handle = NativeLibrary.Load(path);
            long loadBase = (long)NativeLibrary.GetExport(handle, "InitWindow") - (long)symbols["InitWindow"];
            IntPtr At(string name) => (IntPtr)(loadBase + (long)symbols[name]);

            _nextKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetKeyCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
            _nextButton = (delegate* unmanaged<IntPtr, int, int, int, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetMouseButtonCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            _nextCursor = (delegate* unmanaged<IntPtr, double, double, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetCursorPosCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnCursor);
            _nextScroll = (delegate* unmanaged<IntPtr, double, double, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetScrollCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnScroll);
            _nextChar = (delegate* unmanaged<IntPtr, uint, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)At("glfwSetCharCallback"))(window, (IntPtr)(delegate* unmanaged<IntPtr, uint, void>)&OnChar);
            Installed = true;
            Queue.Clear();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Forgets the window (it is closing); the callbacks go with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        Queue.Clear();
        _nextKey = null; _nextButton = null; _nextCursor = null; _nextScroll = null; _nextChar = null;
    }

    /// <summary>Hands the recorded events to <paramref name="sink"/> in order and forgets them.</summary>
    public static void Drain(List<Raw> sink)
    {
        sink.AddRange(Queue);
        Queue.Clear();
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

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        var kind = action switch { Press => InputEventKind.KeyDown, Repeat => InputEventKind.KeyRepeat, Release => InputEventKind.KeyUp, _ => (InputEventKind?)null };
        if (kind is { } k) Queue.Add(new Raw(k, 0, 0, key));
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        Queue.Add(new Raw(action == Release ? InputEventKind.ButtonUp : InputEventKind.ButtonDown, 0, 0, button));
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        Queue.Add(new Raw(InputEventKind.PointerMove, x, y, 0));
        if (_nextCursor != null) _nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(IntPtr window, double dx, double dy)
    {
        Queue.Add(new Raw(InputEventKind.Scroll, dx, dy, 0));
        if (_nextScroll != null) _nextScroll(window, dx, dy);
    }

    [UnmanagedCallersOnly]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        Queue.Add(new Raw(InputEventKind.Text, 0, 0, (int)codepoint));
        if (_nextChar != null) _nextChar(window, codepoint);
    }
}

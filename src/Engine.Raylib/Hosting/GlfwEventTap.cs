using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Receives the window's input as the windowing layer delivers it, one event at a time, by
/// chaining its own callbacks in front of raylib's (which still run, so raylib's own state
/// stays right). raylib alone keeps only the state at each frame, so a press and release that
/// both come between two frames vanish; the tap keeps every event in order, each button event
/// after the pointer move that preceded it. Where the windowing functions cannot be reached
/// (see <see cref="BundledGlfw"/>) <see cref="TryInstall"/> returns false and the host samples
/// raylib's state instead.
/// </summary>
internal static unsafe class GlfwEventTap
{
    private const int Release = 0, Press = 1, Repeat = 2;

    private static readonly List<RawInput> Queue = new();
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> _nextKey;
    private static delegate* unmanaged<IntPtr, int, int, int, void> _nextButton;
    private static delegate* unmanaged<IntPtr, double, double, void> _nextCursor;
    private static delegate* unmanaged<IntPtr, double, double, void> _nextScroll;
    private static delegate* unmanaged<IntPtr, uint, void> _nextChar;

    public static bool Installed { get; private set; }

    /// <summary>Installs the tap on the open window; false when the windowing functions cannot be reached.</summary>
    public static bool TryInstall()
    {
        if (Installed) return true;
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero
            || !BundledGlfw.TryGet("glfwSetKeyCallback", out var setKey) || !BundledGlfw.TryGet("glfwSetMouseButtonCallback", out var setButton)
            || !BundledGlfw.TryGet("glfwSetCursorPosCallback", out var setCursor) || !BundledGlfw.TryGet("glfwSetScrollCallback", out var setScroll)
            || !BundledGlfw.TryGet("glfwSetCharCallback", out var setChar))
            return false;
        _nextKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setKey)(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
        _nextButton = (delegate* unmanaged<IntPtr, int, int, int, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setButton)(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
        _nextCursor = (delegate* unmanaged<IntPtr, double, double, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setCursor)(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnCursor);
        _nextScroll = (delegate* unmanaged<IntPtr, double, double, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setScroll)(window, (IntPtr)(delegate* unmanaged<IntPtr, double, double, void>)&OnScroll);
        _nextChar = (delegate* unmanaged<IntPtr, uint, void>)((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setChar)(window, (IntPtr)(delegate* unmanaged<IntPtr, uint, void>)&OnChar);
        Installed = true;
        Queue.Clear();
        return true;
    }

    /// <summary>Forgets the window (it is closing); the callbacks go with it.</summary>
    public static void Uninstall()
    {
        Installed = false;
        Queue.Clear();
        _nextKey = null; _nextButton = null; _nextCursor = null; _nextScroll = null; _nextChar = null;
    }

    /// <summary>Hands the recorded events to <paramref name="sink"/> in order and forgets them.</summary>
    public static void Drain(List<RawInput> sink)
    {
        sink.AddRange(Queue);
        Queue.Clear();
    }

    /// <summary>The windowing library's modifier bits (shift 1, control 2, alt 4).</summary>
    internal static KeyModifiers Modifiers(int mods) => (KeyModifiers)(mods & 7);

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        var kind = action switch { Press => InputEventKind.KeyDown, Repeat => InputEventKind.KeyRepeat, Release => InputEventKind.KeyUp, _ => (InputEventKind?)null };
        if (kind is { } k) Queue.Add(new RawInput(k, 0, 0, key, Modifiers(mods)));
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        Queue.Add(new RawInput(action == Release ? InputEventKind.ButtonUp : InputEventKind.ButtonDown, 0, 0, button, Modifiers(mods)));
        if (_nextButton != null) _nextButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(IntPtr window, double x, double y)
    {
        Queue.Add(new RawInput(InputEventKind.PointerMove, x, y, 0));
        if (_nextCursor != null) _nextCursor(window, x, y);
    }

    [UnmanagedCallersOnly]
    private static void OnScroll(IntPtr window, double dx, double dy)
    {
        Queue.Add(new RawInput(InputEventKind.Scroll, dx, dy, 0));
        if (_nextScroll != null) _nextScroll(window, dx, dy);
    }

    [UnmanagedCallersOnly]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        Queue.Add(new RawInput(InputEventKind.Text, 0, 0, (int)codepoint));
        if (_nextChar != null) _nextChar(window, codepoint);
    }
}

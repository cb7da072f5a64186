/*
 * Records the game window's input on Windows by swapping in its own window procedure. TryInstall
 * stores the procedure it replaced in _previous, which also serves as the installed flag. From
 * then on WindowProc translates each message into Queue and forwards it, and DesktopInput collects
 * the events through Drain once per frame. The state is static because the native callback has no
 * instance, so the process can capture one window at a time.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// Windows: the game window's procedure, reached through the window handle raylib gives, is
/// replaced by one that records each input message (<see cref="WindowsMessageTranslator"/>) and
/// then passes it on to the window library's own procedure, which still does all its work.
/// </summary>
internal sealed unsafe class WindowsMessageCapture : IOrderedInputCapture
{
    private const int GWLP_WNDPROC = -4;
    private const int VK_SHIFT = 0x10, VK_CONTROL = 0x11, VK_MENU = 0x12;

    private static readonly List<RawInput> Queue = new();
    private static readonly WindowsMessageTranslator Translator = new();
    private static IntPtr _window, _previous;

    public string Name => "window procedure";

    public bool Installed => _previous != IntPtr.Zero;

    public bool TryInstall()
    {
        if (!OperatingSystem.IsWindows()) return false;
        if (Installed) return true;
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        try
        {
            // Returns the procedure that was replaced, or zero on failure. The pointer is to a
            // static method, so no delegate has to be kept alive.
            var previous = SetWindowLongPtrW(window, GWLP_WNDPROC, (IntPtr)(delegate* unmanaged[Stdcall]<IntPtr, uint, UIntPtr, IntPtr, IntPtr>)&WindowProc);
            if (previous == IntPtr.Zero) return false;
            _window = window;
            _previous = previous;
            Queue.Clear();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    public void Uninstall()
    {
        if (!Installed) return;
        // The old procedure goes back before _previous is cleared, since WindowProc forwards
        // through that field.
        SetWindowLongPtrW(_window, GWLP_WNDPROC, _previous);
        _previous = IntPtr.Zero;
        _window = IntPtr.Zero;
        Queue.Clear();
    }

    public void Drain(List<RawInput> sink)
    {
        sink.AddRange(Queue);
        Queue.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvStdcall) })]
    private static IntPtr WindowProc(IntPtr window, uint msg, UIntPtr wParam, IntPtr lParam)
    {
        // Recorded before forwarding, with the modifiers held as of this message rather than at
        // the end of the frame.
        Translator.Translate(new WindowsMessage(msg, (ulong)wParam, (long)lParam, HeldModifiers()), Queue);
        // The earlier procedure's result is returned unchanged, so the system gets the same answer
        // as without the capture.
        return CallWindowProcW(_previous, window, msg, wParam, lParam);
    }

    private static KeyModifiers HeldModifiers()
    {
        var mods = KeyModifiers.None;
        // The high bit of the result means held, which makes the short negative; the low bit is
        // only the toggle state, so a value of 1 does not count.
        if (GetKeyState(VK_SHIFT) < 0) mods |= KeyModifiers.Shift;
        if (GetKeyState(VK_CONTROL) < 0) mods |= KeyModifiers.Control;
        if (GetKeyState(VK_MENU) < 0) mods |= KeyModifiers.Alt;
        return mods;
    }

    [DllImport("user32.dll")]
    private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);

    [DllImport("user32.dll")]
    private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint msg, UIntPtr wParam, IntPtr lParam);

    [DllImport("user32.dll")]
    private static extern short GetKeyState(int virtualKey);
}

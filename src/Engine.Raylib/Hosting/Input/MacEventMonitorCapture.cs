/*
 * Records the game window's input on macOS by calling the Objective-C runtime directly. TryInstall
 * registers a monitor with NSEvent, whose handler OnEvent filters events by window, has Read copy
 * the fields valid for that type, and lets MacEventTranslator append the results to Queue.
 * DesktopInput empties Queue through Drain once per frame while Installed is true. The state is
 * static because the native callback has no instance, so separate instances would share one
 * capture. Uninstall must follow a successful TryInstall to remove the monitor.
 */
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// macOS: a local event monitor of the application (NSEvent addLocalMonitorForEventsMatchingMask:
/// handler:) sees every input event before the window library does; events of the game window are
/// recorded (<see cref="MacEventTranslator"/>) and handed on unchanged. The handler is a block built
/// here by hand: a global block (no captured state) whose function is <see cref="OnEvent"/>.
/// </summary>
internal sealed unsafe class MacEventMonitorCapture : IOrderedInputCapture
{
    private const string ObjC = "/usr/lib/libobjc.A.dylib";
    private const int BlockIsGlobal = 1 << 28;

    [StructLayout(LayoutKind.Sequential)]
    private struct BlockDescriptor { public ulong Reserved; public ulong Size; }

    /// <summary>
    /// Field order and sizes must match the native block layout, since the runtime reads this
    /// memory directly: 8 + 4 + 4 + 8 + 8 = 32 bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct BlockLiteral { public IntPtr Isa; public int Flags; public int Reserved; public IntPtr Invoke; public BlockDescriptor* Descriptor; }

    [StructLayout(LayoutKind.Sequential)]
    private struct NSPoint { public double X, Y; }

    [StructLayout(LayoutKind.Sequential)]
    private struct NSRect { public double X, Y, Width, Height; }

    /// <summary>
    /// Has no lock, so OnEvent and Drain have to run on the same thread.
    /// </summary>
    private static readonly List<RawInput> Queue = new();
    /// <summary>
    /// Made on the first install, then kept and reused by later ones; it lives in native memory,
    /// where the garbage collector cannot move it.
    /// </summary>
    private static BlockLiteral* _block;
    private static IntPtr _window, _monitor;

    public string Name => "application's event monitor";

    public bool Installed => _monitor != IntPtr.Zero;

    /// <summary>
    /// Returns true at once when already installed, so a second call does not add a second monitor
    /// that would record each event twice.
    /// </summary>
    public bool TryInstall()
    {
        if (!OperatingSystem.IsMacOS()) return false;
        if (Installed) return true;
        var window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) return false;
        try
        {
            if (_block == null) _block = MakeBlock();
            var monitor = Send(Class("NSEvent"), Sel("addLocalMonitorForEventsMatchingMask:handler:"), MacEventTranslator.Mask, (IntPtr)_block);
            if (monitor == IntPtr.Zero) return false;
            // The returned monitor is not owned by the caller, so it is retained to stay valid
            // until Uninstall, which balances this with a release.
            _monitor = Send(monitor, Sel("retain"));
            // Set only after registration succeeded; while it is zero, OnEvent records nothing.
            _window = window;
            Queue.Clear();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A missing runtime library or entry point counts as not installed, so the host falls
            // back to sampling raylib's state.
            return false;
        }
    }

    public void Uninstall()
    {
        if (!Installed) return;
        // The monitor is removed before its reference is released, because removeMonitor: still
        // needs a live object.
        Send(Class("NSEvent"), Sel("removeMonitor:"), _monitor);
        Send(_monitor, Sel("release"));
        _monitor = IntPtr.Zero;
        _window = IntPtr.Zero;
        Queue.Clear();
    }

    /// <summary>
    /// Appends to the sink without clearing it; DesktopInput clears its own list before each call.
    /// </summary>
    public void Drain(List<RawInput> sink)
    {
        sink.AddRange(Queue);
        Queue.Clear();
    }

    private static BlockLiteral* MakeBlock()
    {
        var system = NativeLibrary.Load("/usr/lib/libSystem.B.dylib");
        var descriptor = (BlockDescriptor*)NativeMemory.AllocZeroed((nuint)sizeof(BlockDescriptor));
        // Size is that of the block literal (32 bytes), not of the descriptor; zeroed allocation
        // leaves both Reserved fields at 0.
        descriptor->Size = (ulong)sizeof(BlockLiteral);
        var block = (BlockLiteral*)NativeMemory.AllocZeroed((nuint)sizeof(BlockLiteral));
        block->Isa = NativeLibrary.GetExport(system, "_NSConcreteGlobalBlock");
        block->Flags = BlockIsGlobal;
        // A block's function receives the block itself as its first argument, hence OnEvent's
        // unused parameter before the event.
        block->Invoke = (IntPtr)(delegate* unmanaged<IntPtr, IntPtr, IntPtr>)&OnEvent;
        block->Descriptor = descriptor;
        return block;
    }

    /// <summary>The monitor's handler: returns the event so that it goes on to the window as usual.</summary>
    [UnmanagedCallersOnly]
    private static IntPtr OnEvent(IntPtr block, IntPtr nsEvent)
    {
        // Events of other windows are passed on unrecorded. Returning zero instead of the event
        // would swallow it before the window library saw it.
        if (nsEvent == IntPtr.Zero || _window == IntPtr.Zero || Send(nsEvent, Sel("window")) != _window) return nsEvent;
        MacEventTranslator.Translate(Read(nsEvent), Queue);
        return nsEvent;
    }

    /// <summary>
    /// Branches on the type first because NSEvent raises an exception when asked for a property its
    /// type does not have.
    /// </summary>
    private static MacEvent Read(IntPtr e)
    {
        ulong type = SendULong(e, Sel("type"));
        ulong flags = SendULong(e, Sel("modifierFlags"));
        if (type is MacEventTranslator.KeyDown or MacEventTranslator.KeyUp)
        {
            // "isARepeat" and "characters" exist only on key events.
            var characters = Send(e, Sel("characters"));
            // The characters are copied into a managed string here, so nothing depends on the
            // native string's lifetime; no characters gives null, and the translator then adds no
            // text.
            return new MacEvent(type, SendUShort(e, Sel("keyCode")), flags, SendBool(e, Sel("isARepeat")) != 0,
                characters == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(Send(characters, Sel("UTF8String"))));
        }
        // Only the key code and flags are read; the translator tells press from release by whether
        // that key's flag is set.
        if (type == MacEventTranslator.FlagsChanged) return new MacEvent(type, SendUShort(e, Sel("keyCode")), flags);
        if (type == MacEventTranslator.ScrollWheel)
            return new MacEvent(type, ModifierFlags: flags, DeltaX: SendDouble(e, Sel("scrollingDeltaX")), DeltaY: SendDouble(e, Sel("scrollingDeltaY")),
                PreciseDeltas: SendBool(e, Sel("hasPreciseScrollingDeltas")) != 0);
        // Only mouse moves and buttons get here. The position counts from the bottom, so the
        // content height goes along for the flip: y 590 in a 600 high view becomes 10.
        var at = SendPoint(e, Sel("locationInWindow"));
        var content = ContentFrame(Send(_window, Sel("contentView")));
        return new MacEvent(type, ModifierFlags: flags, X: at.X, Y: at.Y, ContentHeight: content.Height, ButtonNumber: SendLong(e, Sel("buttonNumber")));
    }

    /// <summary>A rectangle is returned through memory on x64 (the "_stret" entry) and in registers on Arm.</summary>
    private static NSRect ContentFrame(IntPtr view) =>
        RuntimeInformation.ProcessArchitecture == Architecture.X64 ? SendRectStret(view, Sel("frame")) : SendRect(view, Sel("frame"));

    private static IntPtr Class(string name) => objc_getClass(name);
    private static IntPtr Sel(string name) => sel_registerName(name);

    [DllImport(ObjC)] private static extern IntPtr objc_getClass(string name);
    [DllImport(ObjC)] private static extern IntPtr sel_registerName(string name);
    /// <summary>
    /// Each import of objc_msgSend must match the called method's real signature, because the
    /// return type decides which register the result is read from; a double read through an integer
    /// form would be garbage.
    /// </summary>
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern IntPtr Send(IntPtr self, IntPtr sel);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern IntPtr Send(IntPtr self, IntPtr sel, IntPtr arg);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern IntPtr Send(IntPtr self, IntPtr sel, ulong mask, IntPtr handler);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern ulong SendULong(IntPtr self, IntPtr sel);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern long SendLong(IntPtr self, IntPtr sel);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern ushort SendUShort(IntPtr self, IntPtr sel);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern byte SendBool(IntPtr self, IntPtr sel);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern double SendDouble(IntPtr self, IntPtr sel);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern NSPoint SendPoint(IntPtr self, IntPtr sel);
    [DllImport(ObjC, EntryPoint = "objc_msgSend")] private static extern NSRect SendRect(IntPtr self, IntPtr sel);
    /// <summary>
    /// For x64 only: a 32-byte rectangle is too large for its return registers, while the 16-byte
    /// NSPoint fits and uses the plain entry.
    /// </summary>
    [DllImport(ObjC, EntryPoint = "objc_msgSend_stret")] private static extern NSRect SendRectStret(IntPtr self, IntPtr sel);
}

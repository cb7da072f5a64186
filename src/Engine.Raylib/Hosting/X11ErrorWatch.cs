using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// On X11 the default error handler of Xlib ends the process with a bare message when a request
/// fails, for example once another program destroyed the game's window (`xdotool windowclose`).
/// This handler logs the failure instead and asks the game to quit, so the run ends the ordinary
/// way (the frame finishes, settings are saved) with a line in the player log.
/// </summary>
internal static unsafe class X11ErrorWatch
{
    private const string LibX11 = "libX11.so.6";
    private static bool _installed;
    private static int _errors;

    /// <summary>Set once an X request failed; the host quits when it sees it.</summary>
    public static bool Failed => Volatile.Read(ref _errors) > 0;

    public static void TryInstall()
    {
        if (_installed || !OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(LibX11, out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "XSetErrorHandler", out var setError)) return;
        ((delegate* unmanaged<delegate* unmanaged<nint, XErrorEvent*, int>, nint>)setError)(&OnError);
        if (NativeLibrary.TryGetExport(lib, "XSetIOErrorHandler", out var setIo))
            ((delegate* unmanaged<delegate* unmanaged<nint, int>, nint>)setIo)(&OnIoError);
        _installed = true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [UnmanagedCallersOnly]
    private static int OnError(nint display, XErrorEvent* e)
    {
        // Only the first is told: after the window is gone, every later request on it fails the same way.
        if (Interlocked.Increment(ref _errors) == 1)
        {
            EngineLog.LogError($"The window system refused a request (X error {e->ErrorCode}, request {e->RequestCode}, resource 0x{e->ResourceId:x}): the window was probably closed by another program. The game ends.");
            Application.Quit();
        }
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(nint display)
    {
        // Xlib ends the process when this returns: say why first.
        const string why = "the connection to the window system was lost";
        Console.Error.WriteLine("The game stopped: " + why + ".");
        EngineLog.LogFatalToFile(why, Application.PersistentDataPath);
        return 0;
    }
}

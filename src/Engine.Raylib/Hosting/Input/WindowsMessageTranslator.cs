using Raylib_cs;

namespace Engine.Raylib;

/// <summary>One message of the game window's procedure, with the modifiers held when it came.</summary>
internal readonly record struct WindowsMessage(uint Msg, ulong WParam, long LParam, KeyModifiers Mods = KeyModifiers.None);

/// <summary>
/// Turns the window messages of Windows into the capture's events, as the window library reads
/// them: a button message first moves the pointer to the position it carries, a key message with
/// its "previous state" bit set is a repeat, and a character outside the first plane arrives as two
/// UTF-16 messages that make one code point.
/// </summary>
internal sealed class WindowsMessageTranslator
{
    public const uint WM_KEYDOWN = 0x0100, WM_KEYUP = 0x0101, WM_CHAR = 0x0102, WM_SYSKEYDOWN = 0x0104, WM_SYSKEYUP = 0x0105,
        WM_UNICHAR = 0x0109, WM_MOUSEMOVE = 0x0200, WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203,
        WM_RBUTTONDOWN = 0x0204, WM_RBUTTONUP = 0x0205, WM_MBUTTONDOWN = 0x0207, WM_MBUTTONUP = 0x0208, WM_MOUSEWHEEL = 0x020A,
        WM_XBUTTONDOWN = 0x020B, WM_XBUTTONUP = 0x020C, WM_MOUSEHWHEEL = 0x020E;

    private const double WheelDelta = 120.0;
    private const int UnicodeNoChar = 0xFFFF;

    private char _highSurrogate;

    public void Translate(in WindowsMessage m, List<RawInput> sink)
    {
        switch (m.Msg)
        {
            case WM_KEYDOWN or WM_SYSKEYDOWN or WM_KEYUP or WM_SYSKEYUP:
                var key = Key(m.WParam, m.LParam);
                if (key == KeyboardKey.Null) return;
                bool up = m.Msg is WM_KEYUP or WM_SYSKEYUP;
                bool wasDown = ((m.LParam >> 30) & 1) != 0;
                var kind = up ? InputEventKind.KeyUp : wasDown ? InputEventKind.KeyRepeat : InputEventKind.KeyDown;
                sink.Add(new RawInput(kind, 0, 0, (int)key, m.Mods));
                return;
            case WM_CHAR:
                Character((char)(m.WParam & 0xFFFF), sink);
                return;
            case WM_UNICHAR:
                if ((int)m.WParam != UnicodeNoChar) sink.Add(new RawInput(InputEventKind.Text, 0, 0, (int)m.WParam, m.Mods));
                return;
            case WM_MOUSEMOVE:
                sink.Add(Move(m));
                return;
            case WM_LBUTTONDOWN or WM_LBUTTONDBLCLK: Button(m, 0, true, sink); return;
            case WM_LBUTTONUP: Button(m, 0, false, sink); return;
            case WM_RBUTTONDOWN: Button(m, 1, true, sink); return;
            case WM_RBUTTONUP: Button(m, 1, false, sink); return;
            case WM_MBUTTONDOWN: Button(m, 2, true, sink); return;
            case WM_MBUTTONUP: Button(m, 2, false, sink); return;
            case WM_XBUTTONDOWN or WM_XBUTTONUP:
                // The high word names the extra button: 1 and 2 are the window library's buttons 3 and 4.
                int x = (int)((m.WParam >> 16) & 0xFFFF);
                if (x is 1 or 2) Button(m, x + 2, m.Msg == WM_XBUTTONDOWN, sink);
                return;
            case WM_MOUSEWHEEL:
                sink.Add(new RawInput(InputEventKind.Scroll, 0, WheelSteps(m.WParam), 0, m.Mods));
                return;
            case WM_MOUSEHWHEEL:
                // Windows counts right as positive; the window library reports it as negative X.
                sink.Add(new RawInput(InputEventKind.Scroll, -WheelSteps(m.WParam), 0, 0, m.Mods));
                return;
        }
    }

    private void Character(char unit, List<RawInput> sink)
    {
        if (char.IsHighSurrogate(unit)) { _highSurrogate = unit; return; }
        int codePoint = unit;
        if (char.IsLowSurrogate(unit))
        {
            if (_highSurrogate == 0) return;
            codePoint = char.ConvertToUtf32(_highSurrogate, unit);
        }
        _highSurrogate = '\0';
        sink.Add(new RawInput(InputEventKind.Text, 0, 0, codePoint));
    }

    private static void Button(in WindowsMessage m, int button, bool down, List<RawInput> sink)
    {
        sink.Add(Move(m));
        sink.Add(new RawInput(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, 0, 0, button, m.Mods));
    }

    /// <summary>The client-area position in the low and high words of lParam (signed: left of or above the window is negative).</summary>
    private static RawInput Move(in WindowsMessage m) =>
        new(InputEventKind.PointerMove, (short)(m.LParam & 0xFFFF), (short)((m.LParam >> 16) & 0xFFFF), 0, m.Mods);

    private static double WheelSteps(ulong wParam) => (short)((wParam >> 16) & 0xFFFF) / WheelDelta;

    /// <summary>The raylib key of a virtual-key code; the scan code and extended bit tell left from right and the keypad's Enter.</summary>
    internal static KeyboardKey Key(ulong wParam, long lParam)
    {
        int vk = (int)(wParam & 0xFFFF);
        int scanCode = (int)((lParam >> 16) & 0xFF);
        bool extended = ((lParam >> 24) & 1) != 0;
        if (vk is >= 'A' and <= 'Z' or >= '0' and <= '9') return (KeyboardKey)vk;
        if (vk is >= 0x70 and <= 0x7B) return KeyboardKey.F1 + (vk - 0x70);
        return vk switch
        {
            0x08 => KeyboardKey.Backspace,
            0x09 => KeyboardKey.Tab,
            0x0D => extended ? KeyboardKey.KpEnter : KeyboardKey.Enter,
            0x10 => scanCode == 0x36 ? KeyboardKey.RightShift : KeyboardKey.LeftShift,
            0x11 => extended ? KeyboardKey.RightControl : KeyboardKey.LeftControl,
            0x12 => extended ? KeyboardKey.RightAlt : KeyboardKey.LeftAlt,
            0x1B => KeyboardKey.Escape,
            0x20 => KeyboardKey.Space,
            0x21 => KeyboardKey.PageUp,
            0x22 => KeyboardKey.PageDown,
            0x23 => KeyboardKey.End,
            0x24 => KeyboardKey.Home,
            0x25 => KeyboardKey.Left,
            0x26 => KeyboardKey.Up,
            0x27 => KeyboardKey.Right,
            0x28 => KeyboardKey.Down,
            0x2D => KeyboardKey.Insert,
            0x2E => KeyboardKey.Delete,
            0x5B => KeyboardKey.LeftSuper,
            0x5C => KeyboardKey.RightSuper,
            0xA0 => KeyboardKey.LeftShift,
            0xA1 => KeyboardKey.RightShift,
            0xA2 => KeyboardKey.LeftControl,
            0xA3 => KeyboardKey.RightControl,
            0xA4 => KeyboardKey.LeftAlt,
            0xA5 => KeyboardKey.RightAlt,
            _ => KeyboardKey.Null,
        };
    }
}

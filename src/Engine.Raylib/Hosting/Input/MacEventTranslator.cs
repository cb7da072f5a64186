using System.Text;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// What the capture reads off one application event on macOS: its type, key code, modifier flags,
/// repeat flag and characters (key events), the position in the window (bottom-left origin) with
/// the height of the window's content, the scroll deltas and the button number.
/// </summary>
internal readonly record struct MacEvent(
    ulong Type, ushort KeyCode = 0, ulong ModifierFlags = 0, bool IsRepeat = false, string? Characters = null,
    double X = 0, double Y = 0, double ContentHeight = 0,
    double DeltaX = 0, double DeltaY = 0, bool PreciseDeltas = false, long ButtonNumber = 0);

/// <summary>
/// Turns macOS application events into the capture's events, as the window library reads them:
/// positions flipped to a top-left origin, a modifier key's press or release told by whether its
/// flag is now set, trackpad (precise) scrolling scaled down to wheel steps, and no typed text while
/// Command is held or for the function keys' private-use characters.
/// </summary>
internal static class MacEventTranslator
{
    public const ulong LeftMouseDown = 1, LeftMouseUp = 2, RightMouseDown = 3, RightMouseUp = 4, MouseMoved = 5,
        LeftMouseDragged = 6, RightMouseDragged = 7, KeyDown = 10, KeyUp = 11, FlagsChanged = 12, ScrollWheel = 22,
        OtherMouseDown = 25, OtherMouseUp = 26, OtherMouseDragged = 27;

    public const ulong ShiftFlag = 1 << 17, ControlFlag = 1 << 18, OptionFlag = 1 << 19, CommandFlag = 1 << 20;

    /// <summary>The event types the capture asks for (the monitor's mask has bit 1 &lt;&lt; type set for each).</summary>
    public static readonly ulong[] Types =
    {
        LeftMouseDown, LeftMouseUp, RightMouseDown, RightMouseUp, MouseMoved, LeftMouseDragged, RightMouseDragged,
        KeyDown, KeyUp, FlagsChanged, ScrollWheel, OtherMouseDown, OtherMouseUp, OtherMouseDragged,
    };

    public static ulong Mask => Types.Aggregate(0UL, (mask, type) => mask | (1UL << (int)type));

    public static void Translate(in MacEvent e, List<RawInput> sink)
    {
        var mods = Modifiers(e.ModifierFlags);
        switch (e.Type)
        {
            case MouseMoved or LeftMouseDragged or RightMouseDragged or OtherMouseDragged:
                sink.Add(Move(e, mods));
                return;
            case LeftMouseDown or LeftMouseUp or RightMouseDown or RightMouseUp or OtherMouseDown or OtherMouseUp:
                sink.Add(Move(e, mods));
                int button = e.Type switch { LeftMouseDown or LeftMouseUp => 0, RightMouseDown or RightMouseUp => 1, _ => (int)e.ButtonNumber };
                bool down = e.Type is LeftMouseDown or RightMouseDown or OtherMouseDown;
                sink.Add(new RawInput(down ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, 0, 0, button, mods));
                return;
            case KeyDown:
                var key = Key(e.KeyCode);
                if (key != KeyboardKey.Null) sink.Add(new RawInput(e.IsRepeat ? InputEventKind.KeyRepeat : InputEventKind.KeyDown, 0, 0, (int)key, mods));
                if ((e.ModifierFlags & CommandFlag) == 0 && e.Characters is { Length: > 0 } text)
                    foreach (var rune in text.EnumerateRunes())
                        if (rune.Value is < 0xF700 or > 0xF8FF) sink.Add(new RawInput(InputEventKind.Text, 0, 0, rune.Value, mods));
                return;
            case KeyUp:
                var released = Key(e.KeyCode);
                if (released != KeyboardKey.Null) sink.Add(new RawInput(InputEventKind.KeyUp, 0, 0, (int)released, mods));
                return;
            case FlagsChanged:
                var modifierKey = Key(e.KeyCode);
                ulong flag = modifierKey switch
                {
                    KeyboardKey.LeftShift or KeyboardKey.RightShift => ShiftFlag,
                    KeyboardKey.LeftControl or KeyboardKey.RightControl => ControlFlag,
                    KeyboardKey.LeftAlt or KeyboardKey.RightAlt => OptionFlag,
                    KeyboardKey.LeftSuper or KeyboardKey.RightSuper => CommandFlag,
                    _ => 0,
                };
                if (flag == 0) return;
                sink.Add(new RawInput((e.ModifierFlags & flag) != 0 ? InputEventKind.KeyDown : InputEventKind.KeyUp, 0, 0, (int)modifierKey, mods));
                return;
            case ScrollWheel:
                double dx = e.DeltaX, dy = e.DeltaY;
                if (e.PreciseDeltas) { dx *= 0.1; dy *= 0.1; }
                if (dx != 0 || dy != 0) sink.Add(new RawInput(InputEventKind.Scroll, dx, dy, 0, mods));
                return;
        }
    }

    private static RawInput Move(in MacEvent e, KeyModifiers mods) => new(InputEventKind.PointerMove, e.X, e.ContentHeight - e.Y, 0, mods);

    private static KeyModifiers Modifiers(ulong flags) =>
        ((flags & ShiftFlag) != 0 ? KeyModifiers.Shift : 0)
        | ((flags & ControlFlag) != 0 ? KeyModifiers.Control : 0)
        | ((flags & OptionFlag) != 0 ? KeyModifiers.Alt : 0);

    private static readonly Dictionary<ushort, KeyboardKey> Keys = BuildKeys();

    /// <summary>The raylib key of a macOS virtual key code (the position on the keyboard, not the layout's letter).</summary>
    internal static KeyboardKey Key(ushort keyCode) => Keys.TryGetValue(keyCode, out var k) ? k : KeyboardKey.Null;

    private static Dictionary<ushort, KeyboardKey> BuildKeys()
    {
        var keys = new Dictionary<ushort, KeyboardKey>();
        // Letters and digits by their position (the ANSI layout's key codes).
        const string letters = "ASDFHGZXCV\0BQWERYT";
        for (int i = 0; i < letters.Length; i++) if (letters[i] != '\0') keys[(ushort)i] = (KeyboardKey)letters[i];
        (ushort, char)[] more = { (0x1F, 'O'), (0x20, 'U'), (0x22, 'I'), (0x23, 'P'), (0x25, 'L'), (0x26, 'J'), (0x28, 'K'), (0x2D, 'N'), (0x2E, 'M'),
            (0x12, '1'), (0x13, '2'), (0x14, '3'), (0x15, '4'), (0x17, '5'), (0x16, '6'), (0x1A, '7'), (0x1C, '8'), (0x19, '9'), (0x1D, '0') };
        foreach (var (code, c) in more) keys[code] = (KeyboardKey)c;
        (ushort, KeyboardKey)[] named =
        {
            (0x24, KeyboardKey.Enter), (0x4C, KeyboardKey.KpEnter), (0x30, KeyboardKey.Tab), (0x31, KeyboardKey.Space),
            (0x33, KeyboardKey.Backspace), (0x35, KeyboardKey.Escape), (0x75, KeyboardKey.Delete), (0x72, KeyboardKey.Insert),
            (0x73, KeyboardKey.Home), (0x77, KeyboardKey.End), (0x74, KeyboardKey.PageUp), (0x79, KeyboardKey.PageDown),
            (0x7B, KeyboardKey.Left), (0x7C, KeyboardKey.Right), (0x7D, KeyboardKey.Down), (0x7E, KeyboardKey.Up),
            (0x38, KeyboardKey.LeftShift), (0x3C, KeyboardKey.RightShift), (0x3B, KeyboardKey.LeftControl), (0x3E, KeyboardKey.RightControl),
            (0x3A, KeyboardKey.LeftAlt), (0x3D, KeyboardKey.RightAlt), (0x37, KeyboardKey.LeftSuper), (0x36, KeyboardKey.RightSuper),
            (0x7A, KeyboardKey.F1), (0x78, KeyboardKey.F2), (0x63, KeyboardKey.F3), (0x76, KeyboardKey.F4), (0x60, KeyboardKey.F5),
            (0x61, KeyboardKey.F6), (0x62, KeyboardKey.F7), (0x64, KeyboardKey.F8), (0x65, KeyboardKey.F9), (0x6D, KeyboardKey.F10),
            (0x67, KeyboardKey.F11), (0x6F, KeyboardKey.F12),
        };
        foreach (var (code, key) in named) keys[code] = key;
        return keys;
    }
}

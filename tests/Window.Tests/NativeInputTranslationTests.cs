/*
 * Checks that native Windows messages and macOS events become the same kind of ordered RawInput
 * list, without opening a window. Each test builds a sequence, runs it through the Windows or
 * MacOS helper, and compares the whole result with the expected events, so a missing, extra or
 * misplaced event fails it. Windows sequences go through one translator instance, because a
 * character can span two messages; the macOS translator is called statically, event by event. The
 * remaining tests check the virtual key lookup and the macOS event mask directly.
 */
using Engine;
using Engine.Raylib;
using Raylib_cs;
using static Engine.Raylib.WindowsMessageTranslator;
using Mac = Engine.Raylib.MacEventTranslator;

namespace Window.Tests;

/// <summary>
/// The Windows and macOS captures' translation of native input into the ordered events, fed with
/// message sequences in the layout those systems deliver (they cannot run on this build machine).
/// </summary>
public class NativeInputTranslationTests
{
    /// <summary>
    /// Packs a position as a mouse message's lParam does: x in the low 16 bits, y in the next 16.
    /// The ushort casts stop a negative x from spreading its sign over y; -5 becomes 0xFFFB and -7
    /// becomes 0xFFF9, and the translator must read both back as signed.
    /// </summary>
    private static long Pos(int x, int y) => (ushort)(short)x | ((long)(ushort)(short)y << 16);

    private static List<RawInput> Windows(params WindowsMessage[] messages)
    {
        // One translator serves the whole sequence, since the first half of a surrogate pair has
        // to be remembered until the next message. A new one per call keeps that half from leaking
        // into another test.
        var translator = new WindowsMessageTranslator();
        var sink = new List<RawInput>();
        foreach (var m in messages) translator.Translate(m, sink);
        return sink;
    }

    private static List<RawInput> MacOS(params MacEvent[] events)
    {
        var sink = new List<RawInput>();
        foreach (var e in events) Mac.Translate(e, sink);
        return sink;
    }

    /// <summary>
    /// Builders for expected events. Button, key and text events carry zero coordinates, as the
    /// position arrives in the Move before a button; the fourth value holds the button index, key
    /// or code point.
    /// </summary>
    private static RawInput Move(double x, double y, KeyModifiers mods = 0) => new(InputEventKind.PointerMove, x, y, 0, mods);
    private static RawInput Down(int button, KeyModifiers mods = 0) => new(InputEventKind.ButtonDown, 0, 0, button, mods);
    private static RawInput Up(int button, KeyModifiers mods = 0) => new(InputEventKind.ButtonUp, 0, 0, button, mods);
    private static RawInput Key(InputEventKind kind, KeyboardKey key, KeyModifiers mods = 0) => new(kind, 0, 0, (int)key, mods);
    private static RawInput Text(int codePoint, KeyModifiers mods = 0) => new(InputEventKind.Text, 0, 0, codePoint, mods);

    [Fact]
    public void Windows_a_quick_click_between_two_frames_keeps_press_and_release_each_after_its_position()
    {
        // Each button message yields two events, a Move to its own position and then the button,
        // so a click at (100, 200) does not land on the earlier (90, 190). The modifiers come from
        // the message's separate last argument. For an extra button the high word of wParam tells
        // which one: 2 becomes button 4.
        var events = Windows(
            new WindowsMessage(WM_MOUSEMOVE, 0, Pos(90, 190)),
            new WindowsMessage(WM_LBUTTONDOWN, 0x0001, Pos(100, 200)),
            new WindowsMessage(WM_LBUTTONUP, 0, Pos(101, 200)),
            new WindowsMessage(WM_RBUTTONDOWN, 0x0002 | 0x0004, Pos(-5, -7), KeyModifiers.Shift),
            new WindowsMessage(WM_XBUTTONDOWN, 2UL << 16, Pos(1, 2)));
        Assert.Equal(new[]
        {
            Move(90, 190), Move(100, 200), Down(0), Move(101, 200), Up(0),
            Move(-5, -7, KeyModifiers.Shift), Down(1, KeyModifiers.Shift), Move(1, 2), Down(4),
        }, events);
    }

    [Fact]
    public void Windows_keys_repeat_and_text_including_a_character_made_of_two_utf16_units()
    {
        // Bit 30 of lParam says the key was already down, which turns the second WM_KEYDOWN into a
        // repeat. The units 0xD83D and 0xDE80 join into 0x1F680; the second 0xDE80 has no first
        // half before it and gives nothing. Neither WM_UNICHAR with 0xFFFF nor virtual key 0xFF
        // gives an event.
        var events = Windows(
            new WindowsMessage(WM_KEYDOWN, 'A', 0x001E0001),
            new WindowsMessage(WM_CHAR, 'a', 0x001E0001),
            new WindowsMessage(WM_KEYDOWN, 'A', 0x401E0001),
            new WindowsMessage(WM_KEYUP, 'A', unchecked((long)0xC01E0001)),
            new WindowsMessage(WM_CHAR, 0xD83D, 0),
            new WindowsMessage(WM_CHAR, 0xDE80, 0),
            new WindowsMessage(WM_CHAR, 0xDE80, 0),
            new WindowsMessage(WM_UNICHAR, 0xFFFF, 0),
            new WindowsMessage(WM_SYSKEYDOWN, 0x12, 0x20380001, KeyModifiers.Alt),
            new WindowsMessage(WM_KEYDOWN, 0xFF, 0));
        Assert.Equal(new[]
        {
            Key(InputEventKind.KeyDown, KeyboardKey.A), Text('a'), Key(InputEventKind.KeyRepeat, KeyboardKey.A), Key(InputEventKind.KeyUp, KeyboardKey.A),
            Text(0x1F680), Key(InputEventKind.KeyDown, KeyboardKey.LeftAlt, KeyModifiers.Alt),
        }, events);
    }

    /// <summary>
    /// Windows sends one virtual key for both sides, so lParam decides. Shift is told apart by the
    /// scan code in bits 16 to 23 (0x2A left, 0x36 right); Control, Alt and Enter by the extended
    /// bit 24, so 0x011C0001 is the keypad's Enter and 0x001C0001 the main one.
    /// </summary>
    [Theory]
    [InlineData(0x10, 0x002A0001, KeyboardKey.LeftShift)]
    [InlineData(0x10, 0x00360001, KeyboardKey.RightShift)]
    [InlineData(0x11, 0x001D0001, KeyboardKey.LeftControl)]
    [InlineData(0x11, 0x011D0001, KeyboardKey.RightControl)]
    [InlineData(0x12, 0x01380001, KeyboardKey.RightAlt)]
    [InlineData(0x0D, 0x001C0001, KeyboardKey.Enter)]
    [InlineData(0x0D, 0x011C0001, KeyboardKey.KpEnter)]
    [InlineData(0x1B, 0x00010001, KeyboardKey.Escape)]
    [InlineData(0x09, 0x000F0001, KeyboardKey.Tab)]
    [InlineData(0x21, 0x01490001, KeyboardKey.PageUp)]
    [InlineData(0x2E, 0x01530001, KeyboardKey.Delete)]
    [InlineData(0x25, 0x014B0001, KeyboardKey.Left)]
    [InlineData(0x7B, 0x00580001, KeyboardKey.F12)]
    [InlineData('7', 0x00080001, KeyboardKey.Seven)]
    public void Windows_virtual_keys_and_their_left_right_and_keypad_forms(int vk, long lParam, KeyboardKey expected) =>
        Assert.Equal(expected, WindowsMessageTranslator.Key((ulong)vk, lParam));

    [Fact]
    public void Windows_wheel_notches_become_steps_and_the_horizontal_wheel_is_reported_negated()
    {
        // The high word of wParam is a signed distance, 120 to a notch: -240 gives -2 steps, and
        // 60 on the horizontal wheel gives half a step, reported as -0.5.
        var events = Windows(
            new WindowsMessage(WM_MOUSEWHEEL, 120UL << 16, Pos(300, 300)),
            new WindowsMessage(WM_MOUSEWHEEL, (ulong)unchecked((ushort)-240) << 16, 0),
            new WindowsMessage(WM_MOUSEHWHEEL, 60UL << 16, 0));
        Assert.Equal(new[]
        {
            new RawInput(InputEventKind.Scroll, 0, 1, 0), new RawInput(InputEventKind.Scroll, 0, -2, 0), new RawInput(InputEventKind.Scroll, -0.5, 0, 0),
        }, events);
    }

    [Fact]
    public void MacOS_clicks_are_flipped_to_a_top_left_origin_and_each_button_follows_its_position()
    {
        // Y counts from the bottom here, so the result is ContentHeight minus Y: 960 - 760 = 200,
        // and 960 - 460.25 = 499.75 with the fraction kept. A drag gives only a Move, as the
        // button is already down.
        var events = MacOS(
            new MacEvent(Mac.MouseMoved, X: 10, Y: 950, ContentHeight: 960),
            new MacEvent(Mac.LeftMouseDown, X: 100, Y: 760, ContentHeight: 960),
            new MacEvent(Mac.LeftMouseUp, X: 100, Y: 760, ContentHeight: 960),
            new MacEvent(Mac.RightMouseDown, ModifierFlags: Mac.ControlFlag, X: 5, Y: 0, ContentHeight: 960),
            new MacEvent(Mac.OtherMouseDown, X: 0, Y: 960, ContentHeight: 960, ButtonNumber: 2),
            new MacEvent(Mac.LeftMouseDragged, X: 50.5, Y: 460.25, ContentHeight: 960));
        Assert.Equal(new[]
        {
            Move(10, 10), Move(100, 200), Down(0), Move(100, 200), Up(0),
            Move(5, 960, KeyModifiers.Control), Down(1, KeyModifiers.Control), Move(0, 0), Down(2), Move(50.5, 499.75),
        }, events);
    }

    [Fact]
    public void MacOS_keys_repeats_text_and_what_types_no_text()
    {
        // Key and text are decided separately. Command+Q and F1, whose character is the
        // private-use U+F704, give a key but no text; key code 0x0A gives text but no key. Return
        // still types '\r', and "S🚀" becomes two Text events, one per code point rather than per
        // UTF-16 unit.
        var events = MacOS(
            new MacEvent(Mac.KeyDown, KeyCode: 0x00, Characters: "a"),
            new MacEvent(Mac.KeyDown, KeyCode: 0x00, IsRepeat: true, Characters: "a"),
            new MacEvent(Mac.KeyUp, KeyCode: 0x00, Characters: "a"),
            new MacEvent(Mac.KeyDown, KeyCode: 0x0C, ModifierFlags: Mac.CommandFlag, Characters: "q"),
            new MacEvent(Mac.KeyDown, KeyCode: 0x7A, Characters: "\uF704"),
            new MacEvent(Mac.KeyDown, KeyCode: 0x0A, Characters: "§"),
            new MacEvent(Mac.KeyDown, KeyCode: 0x24, Characters: "\r"),
            new MacEvent(Mac.KeyDown, KeyCode: 0x01, ModifierFlags: Mac.ShiftFlag, Characters: "S🚀"));
        Assert.Equal(new[]
        {
            Key(InputEventKind.KeyDown, KeyboardKey.A), Text('a'), Key(InputEventKind.KeyRepeat, KeyboardKey.A), Text('a'),
            Key(InputEventKind.KeyUp, KeyboardKey.A), Key(InputEventKind.KeyDown, KeyboardKey.Q),
            Key(InputEventKind.KeyDown, KeyboardKey.F1), Text('§'), Key(InputEventKind.KeyDown, KeyboardKey.Enter), Text('\r'),
            Key(InputEventKind.KeyDown, KeyboardKey.S, KeyModifiers.Shift), Text('S', KeyModifiers.Shift), Text(0x1F680, KeyModifiers.Shift),
        }, events);
    }

    [Fact]
    public void MacOS_modifier_keys_press_while_their_flag_is_set_and_release_when_it_clears()
    {
        // FlagsChanged does not say whether the key went down or up, so the key's own flag
        // decides: 0x38 with the Shift flag is a press, and 0x38 with only the Option flag left is
        // a release. The last event, key code 0x39, gives nothing.
        var events = MacOS(
            new MacEvent(Mac.FlagsChanged, KeyCode: 0x38, ModifierFlags: Mac.ShiftFlag),
            new MacEvent(Mac.FlagsChanged, KeyCode: 0x3D, ModifierFlags: Mac.ShiftFlag | Mac.OptionFlag),
            new MacEvent(Mac.FlagsChanged, KeyCode: 0x38, ModifierFlags: Mac.OptionFlag),
            new MacEvent(Mac.FlagsChanged, KeyCode: 0x39, ModifierFlags: 1 << 16));
        Assert.Equal(new[]
        {
            Key(InputEventKind.KeyDown, KeyboardKey.LeftShift, KeyModifiers.Shift),
            Key(InputEventKind.KeyDown, KeyboardKey.RightAlt, KeyModifiers.Shift | KeyModifiers.Alt),
            Key(InputEventKind.KeyUp, KeyboardKey.LeftShift, KeyModifiers.Alt),
        }, events);
    }

    [Fact]
    public void MacOS_trackpad_scrolling_is_scaled_to_wheel_steps_and_empty_scrolls_are_dropped()
    {
        // Plain deltas count as whole steps, while precise ones are divided by ten: -4 and 12
        // become -0.4 and 1.2. Unlike the horizontal wheel on Windows, X keeps its sign. The third
        // event has no movement and adds nothing.
        var events = MacOS(
            new MacEvent(Mac.ScrollWheel, DeltaY: 1),
            new MacEvent(Mac.ScrollWheel, DeltaX: -4, DeltaY: 12, PreciseDeltas: true),
            new MacEvent(Mac.ScrollWheel, PreciseDeltas: true));
        Assert.Equal(2, events.Count);
        Assert.Equal(new RawInput(InputEventKind.Scroll, 0, 1, 0), events[0]);
        Assert.Equal(-0.4, events[1].X, 9);
        Assert.Equal(1.2, events[1].Y, 9);
    }

    [Fact]
    public void MacOS_the_monitor_asks_for_every_translated_event_type()
    {
        // The mask holds one bit per event type, at the type's number. A type missing from it
        // would not be delivered to the monitor, even though Translate handles it.
        foreach (var type in Mac.Types) Assert.NotEqual(0UL, Mac.Mask & (1UL << (int)type));
        Assert.Equal(0UL, Mac.Mask & (1UL << 9)); // mouse-exited events (type 9) pass untouched
    }
}

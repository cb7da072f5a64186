using System.Text;
using System.Numerics;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>
/// Reports the window's input to <see cref="Input.Feed"/> once per frame: every event the
/// system's <see cref="IOrderedInputCapture"/> recorded since the last frame, in order; without
/// one, the state raylib kept (which loses a press and release that both fall between two frames).
/// </summary>
internal sealed class DesktopInput
{
    private readonly List<RawInput> _events = new();
    private IOrderedInputCapture? _capture;

    /// <summary>
    /// Both flag arrays are indexed by slot in KeyMap.Distinct, not by pair in KeyMap.All.
    /// </summary>
    private readonly bool[] _keyDown = new bool[KeyMap.Distinct.Count];
    private readonly bool[] _keyTapped = new bool[KeyMap.Distinct.Count];
    /// <summary>
    /// Last fed position of each touch still down, by id; this must survive between polls to tell a
    /// new touch from a continuing one.
    /// </summary>
    private readonly Dictionary<int, Vector2> _touches = new();
    private readonly List<int> _ended = new();
    /// <summary>
    /// Two chars, because a code point above U+FFFF takes a surrogate pair.
    /// </summary>
    private readonly char[] _utf16 = new char[2];

    /// <summary>Converts a raylib (top-left based) window position to engine pixels (bottom-left based).</summary>
    public static Vector2 ToEngine(Vector2 topLeft, int screenHeight) => new(topLeft.X, screenHeight - topLeft.Y);

    /// <summary>The capture to read from; null (or one not installed) samples raylib's state.</summary>
    public void Use(IOrderedInputCapture? capture) => _capture = capture;

    public void Poll()
    {
        int height = Raylib_cs.Raylib.GetScreenHeight();
        if (_capture is { Installed: true }) FeedEvents(height);
        else Sample(height);
        PollTouches(height);
    }

    private void FeedEvents(int height)
    {
        _events.Clear();
        _capture!.Drain(_events);
        foreach (var e in _events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    var p = ToEngine(new Vector2((float)e.X, (float)e.Y), height);
                    Input.Feed.PointerPosition(p.X, p.Y);
                    break;
                case InputEventKind.ButtonDown or InputEventKind.ButtonUp:
                    Input.Feed.Button(e.Code, e.Kind == InputEventKind.ButtonDown);
                    break;
                case InputEventKind.Scroll:
                    Input.Feed.Scroll((float)e.X, (float)e.Y);
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp or InputEventKind.KeyRepeat:
                    var key = KeyMap.ToKeyCode((KeyboardKey)e.Code);
                    if (key == KeyCode.None) break;
                    if (e.Kind == InputEventKind.KeyRepeat) Input.Feed.KeyRepeat(key);
                    else Input.Feed.Key(key, e.Kind == InputEventKind.KeyDown);
                    break;
                case InputEventKind.Text:
                    FeedCharacter(e.Code);
                    break;
            }
        }
    }

    private void FeedCharacter(int c)
    {
        // Drops control characters below U+0020 and the values for which the Rune constructor
        // throws: surrogates and anything past U+10FFFF. For example, 0x41 gives one char and
        // 0x1F600 gives two.
        if (c < 0x20 || c > 0x10FFFF || c is >= 0xD800 and <= 0xDFFF) return;
        int len = new Rune(c).EncodeToUtf16(_utf16);
        Input.Feed.Text(new string(_utf16, 0, len));
    }

    private void Sample(int height)
    {
        var mouse = ToEngine(Raylib_cs.Raylib.GetMousePosition(), height);
        Input.Feed.PointerPosition(mouse.X, mouse.Y);
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            bool down = Raylib_cs.Raylib.IsMouseButtonDown(button);
            // A press and release between two frames still reports both edges.
            if (!down && Raylib_cs.Raylib.IsMouseButtonPressed(button)) Input.Feed.Button(b, true);
            Input.Feed.Button(b, down);
        }
        var wheel = Raylib_cs.Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) Input.Feed.Scroll(wheel.X, wheel.Y);

        // Several native keys may report one engine key (both Enter keys): combine before feeding.
        var keys = KeyMap.All;
        // The loop below only ever sets flags to true, so stale ones must go first.
        Array.Clear(_keyDown); Array.Clear(_keyTapped);
        for (int i = 0; i < keys.Count; i++)
        {
            int slot = KeyMap.SlotOf(i);
            if (Raylib_cs.Raylib.IsKeyDown(keys[i].Native)) _keyDown[slot] = true;
            else if (Raylib_cs.Raylib.IsKeyPressed(keys[i].Native)) _keyTapped[slot] = true;
        }
        for (int slot = 0; slot < _keyDown.Length; slot++)
        {
            var key = KeyMap.Distinct[slot];
            // A tap is fed as down and then up. If one Enter key is held while the other is
            // tapped, the shared slot is already down, so no extra press is fed.
            if (_keyTapped[slot] && !_keyDown[slot]) Input.Feed.Key(key, true);
            Input.Feed.Key(key, _keyDown[slot]);
        }
        for (int i = 0; i < keys.Count; i++)
            if (Raylib_cs.Raylib.IsKeyPressedRepeat(keys[i].Native)) Input.Feed.KeyRepeat(KeyMap.Distinct[KeyMap.SlotOf(i)]);

        // GetCharPressed takes one character from raylib's queue per call and returns 0 once it is
        // empty.
        for (int c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) FeedCharacter(c);
    }

    private void PollTouches(int height)
    {
        // On the desktop raylib mirrors the mouse as touch 0 while a button is held; those are not touches.
        int count = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left) ? 0 : Raylib_cs.Raylib.GetTouchPointCount();
        _ended.Clear();
        // Every known touch is assumed ended until the loop below finds its id reported again.
        // With 1 and 2 known and 2 and 3 reported, 1 gets Ended, 2 gets Moved or Stationary, and 3
        // gets Began.
        foreach (var id in _touches.Keys) _ended.Add(id);
        for (int i = 0; i < count; i++)
        {
            int id = Raylib_cs.Raylib.GetTouchPointId(i);
            var pos = ToEngine(Raylib_cs.Raylib.GetTouchPosition(i), height);
            if (_touches.TryGetValue(id, out var previous))
            {
                _ended.Remove(id);
                Input.Feed.SetTouch(id, pos, previous == pos ? TouchPhase.Stationary : TouchPhase.Moved);
            }
            else Input.Feed.SetTouch(id, pos, TouchPhase.Began);
            _touches[id] = pos;
        }
        foreach (var id in _ended)
        {
            // An ended touch has no current position, so the last one fed is used; it must be read
            // before the entry is removed.
            Input.Feed.SetTouch(id, _touches[id], TouchPhase.Ended);
            _touches.Remove(id);
        }
    }
}

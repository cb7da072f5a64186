/*
 * Keeps two views of the same input: state that game code polls, and a list of events in arrival
 * order. The nested Feed class writes both, and the getters on Input only read them. A host calls
 * Feed.BeginFrame, which drops the last frame's edges, then reports what happened, and only then
 * lets the frame run. Held buttons, held keys and live touches last across frames until a release,
 * an end or Feed.Reset. The state is static and has no locking.
 */
using System.Numerics;
using System.Text;

namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;
}

/// <summary>Keys the shell and its widgets read.</summary>
public enum KeyCode
{
    /// <summary>
    /// Names without a value count up from the one before, so Alpha9 is 57, Z is 122 and PageDown
    /// is 281. Inserting a name inside a run shifts all that follow it up to the next explicit
    /// value.
    /// </summary>
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32, Delete = 127,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
}

/// <summary>
/// Pointer, touch and key state of the current frame, fed by the host before each frame, and
/// the frame's input as ordered events (<see cref="Events"/>): a press and release that both
/// came between two frames are two events, each at the position where it happened.
/// Screen positions are in pixels with the origin at the bottom-left corner.
/// </summary>
public static class Input
{
    private static readonly List<InputEvent> FrameEvents = new();
    /// <summary>
    /// Indexed by button number, 0 to 2. Held lasts until release, while Down and Up mark changes
    /// within the current frame.
    /// </summary>
    private static readonly bool[] Held = new bool[3];
    private static readonly bool[] Down = new bool[3];
    private static readonly bool[] Up = new bool[3];
    private static readonly HashSet<KeyCode> KeysHeld = new();
    private static readonly HashSet<KeyCode> KeysDown = new();
    private static readonly HashSet<KeyCode> KeysUp = new();
    private static readonly List<Touch> Touches = new();
    private static readonly StringBuilder Typed = new();
    private static string _inputString = "";

    public static Vector3 MousePosition { get; private set; }
    public static Vector2 MouseScrollDelta { get; private set; }
    public static bool TouchSupported { get; set; }
    public static bool MultiTouchEnabled { get; set; } = true;
    public static int TouchCount => Touches.Count;
    /// <summary>
    /// Returns a copy of the struct, so changing it leaves the stored touch alone. The index must
    /// be below TouchCount, or the list throws.
    /// </summary>
    public static Touch GetTouch(int index) => Touches[index];

    /// <summary>This frame's input in the order it happened.</summary>
    public static IReadOnlyList<InputEvent> Events => FrameEvents;

    /// <summary>The modifier keys held now.</summary>
    public static KeyModifiers Modifiers =>
        (KeysHeld.Contains(KeyCode.LeftShift) || KeysHeld.Contains(KeyCode.RightShift) ? KeyModifiers.Shift : 0)
        | (KeysHeld.Contains(KeyCode.LeftControl) || KeysHeld.Contains(KeyCode.RightControl) ? KeyModifiers.Control : 0)
        | (KeysHeld.Contains(KeyCode.LeftAlt) || KeysHeld.Contains(KeyCode.RightAlt) ? KeyModifiers.Alt : 0);

    /// <summary>
    /// Stamped on each event as it is queued, so a host must report a move before the click that
    /// happens there.
    /// </summary>
    private static Vector2 Pointer => new(MousePosition.X, MousePosition.Y);

    /// <summary>Characters typed this frame.</summary>
    public static string InputString => _inputString;

    /// <summary>
    /// The cast turns a negative number into a huge one, so a single comparison rejects both -1 and
    /// 3.
    /// </summary>
    public static bool GetMouseButton(int button) => (uint)button < 3 && Held[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && Down[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && Up[button];
    public static bool GetKey(KeyCode key) => KeysHeld.Contains(key);
    public static bool GetKeyDown(KeyCode key) => KeysDown.Contains(key);
    public static bool GetKeyUp(KeyCode key) => KeysUp.Contains(key);
    public static bool AnyKeyDown => KeysDown.Count > 0 || Down[0] || Down[1] || Down[2];

    /// <summary>What the host reports for the coming frame. Call <see cref="BeginFrame"/> first.</summary>
    public static class Feed
    {
        /// <summary>Clears the per-frame edges; held state carries over.</summary>
        public static void BeginFrame()
        {
            // Edges are cleared here and not on release, so a button pressed and released between
            // two frames reads Down and Up both true with Held false.
            Array.Clear(Down); Array.Clear(Up);
            KeysDown.Clear(); KeysUp.Clear();
            Typed.Clear();
            FrameEvents.Clear();
            _inputString = "";
            MouseScrollDelta = Vector2.Zero;
            // An ended touch stays readable for the frame that reported it and is removed at the
            // next. Walking backwards keeps RemoveAt from shifting entries not yet visited.
            // Surviving touches count as stationary until SetTouch reports them again.
            for (int i = Touches.Count - 1; i >= 0; i--)
            {
                var t = Touches[i];
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Touches.RemoveAt(i);
                else { t.Phase = TouchPhase.Stationary; t.DeltaPosition = Vector2.Zero; Touches[i] = t; }
            }
        }

        public static void PointerPosition(float x, float y)
        {
            var p = new Vector3(x, y, 0);
            if (p == MousePosition) return;
            MousePosition = p;
            FrameEvents.Add(new InputEvent(InputEventKind.PointerMove, Pointer));
        }

        public static void Button(int button, bool pressed)
        {
            // Only a change of state passes, so reporting the same state twice gives one edge and
            // one event.
            if ((uint)button >= 3 || Held[button] == pressed) return;
            Held[button] = pressed;
            if (pressed) Down[button] = true; else Up[button] = true;
            FrameEvents.Add(new InputEvent(pressed ? InputEventKind.ButtonDown : InputEventKind.ButtonUp, Pointer, button, Modifiers: Modifiers));
        }

        /// <summary>A wheel movement; several in one frame add up.</summary>
        public static void Scroll(float dx, float dy)
        {
            MouseScrollDelta += new Vector2(dx, dy);
            // The event carries its own step while MouseScrollDelta holds the sum: steps of 1 and
            // 2 leave two events and a delta of 3.
            FrameEvents.Add(new InputEvent(InputEventKind.Scroll, Pointer, Scroll: new Vector2(dx, dy)));
        }

        public static void Key(KeyCode key, bool pressed)
        {
            if (pressed)
            {
                // Add returns false for a key already held, which keeps a repeated report from
                // raising a second KeyDown. As the set changes before the event is built, pressing
                // LeftShift yields an event that already includes Shift.
                if (!KeysHeld.Add(key)) return;
                KeysDown.Add(key);
                FrameEvents.Add(new InputEvent(InputEventKind.KeyDown, Pointer, Key: key, Modifiers: Modifiers));
            }
            else if (KeysHeld.Remove(key))
            {
                KeysUp.Add(key);
                FrameEvents.Add(new InputEvent(InputEventKind.KeyUp, Pointer, Key: key, Modifiers: Modifiers));
            }
        }

        /// <summary>The system repeated a held key (at its own rate); a key not held is pressed instead.</summary>
        public static void KeyRepeat(KeyCode key)
        {
            // Going through Key records the hold and the down edge. A true repeat only queues an
            // event, so GetKeyDown stays false for it.
            if (!KeysHeld.Contains(key)) { Key(key, true); return; }
            FrameEvents.Add(new InputEvent(InputEventKind.KeyRepeat, Pointer, Key: key, Modifiers: Modifiers));
        }

        public static void Text(string chars)
        {
            if (chars.Length == 0) return;
            Typed.Append(chars);
            // Rebuilt from all text so far, so "a" then "b" reads "ab" while the events keep them
            // separate.
            _inputString = Typed.ToString();
            FrameEvents.Add(new InputEvent(InputEventKind.Text, Pointer, Modifiers: Modifiers, Text: chars));
        }

        public static void SetTouch(int fingerId, Vector2 position, TouchPhase phase)
        {
            // A known finger keeps its index and gets its delta from the last stored position. An
            // unknown one is appended with a zero delta, whatever its phase. The struct is a copy,
            // so it has to be written back.
            for (int i = 0; i < Touches.Count; i++)
            {
                if (Touches[i].FingerId != fingerId) continue;
                var t = Touches[i];
                t.DeltaPosition = position - t.Position;
                t.Position = position;
                t.Phase = phase;
                Touches[i] = t;
                return;
            }
            Touches.Add(new Touch { FingerId = fingerId, Position = position, Phase = phase });
        }

        public static void Reset()
        {
            // Held input is dropped without up edges or release events. TouchSupported and
            // MultiTouchEnabled keep their values.
            Array.Clear(Held); Array.Clear(Down); Array.Clear(Up);
            KeysHeld.Clear(); KeysDown.Clear(); KeysUp.Clear();
            Touches.Clear(); Typed.Clear(); FrameEvents.Clear(); _inputString = "";
            MousePosition = Vector3.Zero; MouseScrollDelta = Vector2.Zero;
        }
    }
}

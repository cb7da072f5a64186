using System.Numerics;

namespace Engine;

/// <summary>What happened in one <see cref="InputEvent"/>.</summary>
public enum InputEventKind { PointerMove, ButtonDown, ButtonUp, KeyDown, KeyRepeat, KeyUp, Text, Scroll }

/// <summary>Modifier keys held when a key event happened.</summary>
[Flags]
public enum KeyModifiers { None = 0, Shift = 1, Control = 2, Alt = 4 }

/// <summary>
/// One press, release, key, typed text, wheel step or pointer move, in the order the host saw
/// them during the frame (see <see cref="Input.Events"/>). Button and key events carry the
/// pointer position and the modifiers held at the moment they happened.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    Vector2 Position,
    int Button = 0,
    KeyCode Key = KeyCode.None,
    KeyModifiers Modifiers = KeyModifiers.None,
    string? Text = null,
    Vector2 Scroll = default)
{
    /// <summary>A key press or a held key's repeat: both act as a press in editing widgets.</summary>
    public bool IsKeyPress => Kind is InputEventKind.KeyDown or InputEventKind.KeyRepeat;

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;
}

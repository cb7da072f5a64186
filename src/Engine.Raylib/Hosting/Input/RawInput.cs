namespace Engine.Raylib;

/// <summary>
/// One input event as a capture recorded it, before the frame hands it on: positions in window
/// pixels from the top-left corner (a scroll's X and Y are its steps), <see cref="Code"/> the raylib
/// key or mouse button, or the typed code point.
/// </summary>
internal readonly record struct RawInput(InputEventKind Kind, double X, double Y, int Code, KeyModifiers Mods = KeyModifiers.None);

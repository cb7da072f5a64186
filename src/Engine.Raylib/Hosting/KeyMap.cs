/*
 * Holds one table of native and engine key pairs, built once, and two arrays derived from it.
 * Event input translates single keys with ToKeyCode, while sampled input walks All and uses SlotOf
 * to merge pairs that share an engine key into one entry of Distinct.
 */
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Which raylib key reports which engine <see cref="KeyCode"/>.</summary>
public static class KeyMap
{
    /// <summary>
    /// Static fields are initialised in textual order, so this must stay above the two arrays
    /// derived from it.
    /// </summary>
    private static readonly (KeyboardKey Native, KeyCode Key)[] Pairs = Build();

    private static readonly KeyCode[] DistinctKeys = Pairs.Select(p => p.Key).Distinct().ToArray();
    /// <summary>
    /// Runs parallel to Pairs. Enter and KpEnter are pairs 2 and 3 and both get slot 2, so Escape,
    /// pair 4, gets slot 3.
    /// </summary>
    private static readonly int[] Slots = Pairs.Select(p => Array.IndexOf(DistinctKeys, p.Key)).ToArray();

    public static IReadOnlyList<(KeyboardKey Native, KeyCode Key)> All => Pairs;

    /// <summary>Each engine key once.</summary>
    public static IReadOnlyList<KeyCode> Distinct => DistinctKeys;

    /// <summary>Index into <see cref="Distinct"/> of the engine key of pair <paramref name="pairIndex"/>.</summary>
    public static int SlotOf(int pairIndex) => Slots[pairIndex];

    public static KeyCode ToKeyCode(KeyboardKey native)
    {
        // Scans in table order, so the first pair wins if a native key were listed twice; an
        // unlisted key gives None.
        foreach (var (n, k) in Pairs) if (n == native) return k;
        return KeyCode.None;
    }

    private static (KeyboardKey, KeyCode)[] Build()
    {
        var list = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.KpEnter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl), (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt), (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };
        // These loops rely on both enums numbering each run consecutively: Zero + 3 is paired with
        // Alpha0 + 3.
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, KeyCode.A + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        return list.ToArray();
    }
}

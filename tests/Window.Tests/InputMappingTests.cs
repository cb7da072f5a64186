/*
 * Checks the translation of native keys and pointer positions into engine values, and the lookup
 * of window functions inside the native library. None of it opens a window, so these tests need no
 * display.
 */
using System.Numerics;
using Engine;
using Engine.Raylib;
using Raylib_cs;

namespace Window.Tests;

/// <summary>Input translation that needs no window.</summary>
public class InputMappingTests
{
    /// <summary>
    /// Both Enter keys give Return, so the mapping is not one to one, and a native key without a
    /// counterpart, such as Menu, gives None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.LeftShift, KeyCode.LeftShift)]
    [InlineData(KeyboardKey.Menu, KeyCode.None)]
    public void Native_keys_map_to_engine_keys(KeyboardKey native, KeyCode expected) =>
        Assert.Equal(expected, KeyMap.ToKeyCode(native));

    [Fact]
    public void Every_engine_key_but_none_is_reported_by_some_native_key()
    {
        // Looks at the map from the engine's side: a KeyCode added without a native key for it
        // shows up by name in the failing list.
        var reported = KeyMap.All.Select(p => p.Key).ToHashSet();
        var missing = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None && !reported.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(0, 0, 0, 960)]       // top-left corner of the window
    [InlineData(10, 960, 10, 0)]     // bottom edge
    [InlineData(270.5f, 480, 270.5f, 480)]
    public void Window_positions_turn_into_bottom_left_based_pixels(float x, float yTop, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), DesktopInput.ToEngine(new Vector2(x, yTop), 960));
}

/// <summary>The window library inside raylib, reached without a window.</summary>
public class BundledGlfwTests
{
    [SkippableTheory]
    [InlineData("glfwSetKeyCallback")]
    [InlineData("glfwSetMouseButtonCallback")]
    [InlineData("glfwSetCursorPosCallback")]
    [InlineData("glfwCreateWindow")]
    public void The_shipped_native_library_lets_the_host_reach_its_window_functions(string name)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only the Linux build of the native library keeps its symbol table.");
        // The lookup has to report success and also hand back a usable, non-zero address.
        Assert.True(BundledGlfw.TryGet(name, out var function));
        Assert.NotEqual(IntPtr.Zero, function);
    }

    [Fact]
    public void A_file_that_is_not_a_library_has_no_symbols()
    {
        var path = Path.GetTempFileName();
        File.WriteAllText(path, "not an ELF file at all, but long enough to be read as a header........");
        // A foreign file must give an empty result rather than an exception, and the temporary
        // file goes away even if the check fails.
        try { Assert.Empty(ElfSymbols.Find(path, new[] { "glfwInit" })); }
        finally { File.Delete(path); }
    }
}

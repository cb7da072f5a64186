using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Window.Tests;

/// <summary>
/// Clicks and key taps sent to the real window faster than it draws frames (through the X test
/// extension, with xdotool): every one must reach the widgets, in order, where it happened.
/// </summary>
public class QueuedInputWindowTests
{
    private static void SkipWithoutXdotool()
    {
        WindowRun.SkipWithoutDisplay();
        Skip.If(!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"), "xdotool is not installed.");
    }

    /// <summary>Runs xdotool with the arguments; the frame waits for it, so all its events fall between two frames.</summary>
    private static void Xdotool(string args, bool wait = true)
    {
        var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false })!;
        if (wait) { p.WaitForExit(); p.Dispose(); }
    }

    /// <summary>A window position (top-left based) of a canvas point given from the screen centre.</summary>
    private static string At(float x, float y)
    {
        var origin = Raylib_cs.Raylib.GetWindowPosition();
        return $"{(int)(origin.X + WindowRun.Width / 2f + x)} {(int)(origin.Y + WindowRun.Height / 2f - y)}";
    }

    private sealed class Scene
    {
        public readonly List<string> Clicks = new();
        public InputField Field = null!;

        public void Build()
        {
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<GraphicRaycaster>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            foreach (var (name, x) in new[] { ("left", -150f), ("right", 150f) })
            {
                var b = Widget<Button>(canvas.Transform, name, new Vector2(x, 200), new Vector2(160, 80));
                b.OnClick.AddListener(() => Clicks.Add(name));
            }
            Field = Widget<InputField>(canvas.Transform, "field", new Vector2(0, -100), new Vector2(400, 60));
            var labelGo = new GameObject("label", typeof(RectTransform));
            var rt = (RectTransform)labelGo.Transform;
            rt.SetParent(Field.Transform, false);
            rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One; rt.SizeDelta = Vector2.Zero;
            var label = labelGo.AddComponent<Engine.UI.Text>();
            label.RaycastTarget = false;
            label.Color = Color.Black;
            Field.TextComponent = label;
        }

        private static T Widget<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component
        {
            var go = new GameObject(name, typeof(RectTransform));
            var rt = (RectTransform)go.Transform;
            rt.SetParent(parent, false);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
            go.AddComponent<Image>();
            return go.AddComponent<T>();
        }
    }

    /// <summary>Runs the window; at each listed frame the action runs inside that frame's drawing.</summary>
    private static Scene Run(int frames, params (int Frame, Action Act)[] script)
    {
        var scene = new Scene();
        int frame = 0;
        WindowRun.Capture(_ =>
        {
            frame++;
            foreach (var (at, act) in script) if (at == frame) act();
        }, frames: frames, setup: () => { Application.TargetFrameRate = 30; scene.Build(); });
        return scene;
    }

    [SkippableFact]
    public void Ten_instant_clicks_between_two_frames_are_ten_clicks()
    {
        SkipWithoutXdotool();
        var scene = Run(12, (4, () => Xdotool($"mousemove {At(-150, 200)} click --repeat 10 --delay 0 1")));
        Assert.Equal(Enumerable.Repeat("left", 10), scene.Clicks);
    }

    [SkippableFact]
    public void A_click_right_after_moving_lands_where_the_pointer_went()
    {
        SkipWithoutXdotool();
        var scene = Run(12, (4, () => Xdotool(
            $"mousemove {At(-150, 200)} click 1 mousemove {At(150, 200)} click 1 mousemove {At(-150, 200)} click 1 mousemove {At(0, 400)}")));
        Assert.Equal(new[] { "left", "right", "left" }, scene.Clicks);
    }

    [SkippableFact]
    public void Key_taps_and_chords_without_hold_all_arrive()
    {
        SkipWithoutXdotool();
        var scene = Run(16,
            (4, () => Xdotool($"mousemove {At(0, -100)} click 1")),
            (7, () => Xdotool("type --delay 0 hello")),
            // Two taps of one key within the same millisecond count as one (the windowing layer takes the
            // second for an input-method echo): a few milliseconds apart is still far within one frame.
            (9, () => Xdotool("key --delay 5 BackSpace BackSpace shift+Left shift+Left")),
            (11, () => Xdotool("key --delay 5 ctrl+a")));
        Assert.Equal("hel", scene.Field.Text);
        Assert.Equal("hel", scene.Field.SelectedText);
    }

    [SkippableFact]
    public void A_held_backspace_repeats_at_the_system_rate()
    {
        SkipWithoutXdotool();
        var scene = Run(75, // 2.5 s at 30 frames a second
            (4, () => Xdotool($"mousemove {At(0, -100)} click 1")),
            (6, () => Xdotool("type --delay 0 abcdefghijklmnopqrstuvwxyz")),
            (9, () => Xdotool("keydown BackSpace sleep 1.2 keyup BackSpace", wait: false)));
        // The system waits about half a second before repeating, then repeats many times a second.
        Assert.InRange(scene.Field.Text.Length, 0, 22);
    }
}

using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Window.Tests;

/// <summary>
/// Clicks and key taps sent to the real window faster than it draws frames (through the X test
/// extension, with xdotool): every one must reach the widgets, in order, where it happened.
/// They run on a display of their own, so no other window takes the input.
/// </summary>
public class QueuedInputWindowTests : IClassFixture<PrivateDisplay>
{
    private readonly PrivateDisplay _display;

    public QueuedInputWindowTests(PrivateDisplay display) => _display = display;

    private static void SkipWithoutXdotool()
    {
        WindowRun.SkipWithoutDisplay();
        Skip.If(!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"), "xdotool is not installed.");
    }

    /// <summary>Runs xdotool with the arguments; the frame waits for it, so all its events fall between two frames.</summary>
    private static Process? Xdotool(string args, bool wait = true)
    {
        var p = Process.Start(new ProcessStartInfo("xdotool", args) { UseShellExecute = false })!;
        if (!wait) return p;
        p.WaitForExit();
        p.Dispose();
        return null;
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

    /// <summary>
    /// Runs the window and takes the steps in turn, each inside a frame's drawing once its
    /// condition holds (the first from the fourth frame, when the window has settled). After the
    /// last step the run ends as soon as <paramref name="done"/> holds, or after at most
    /// <paramref name="frames"/> frames: the virtual display may take a while to deliver what it
    /// was sent when the machine is busy.
    /// </summary>
    private Scene Run(int frames, Func<Scene, bool> done, params (Func<Scene, bool> When, Action Act)[] steps)
    {
        using var onOwnDisplay = _display.Use();
        var scene = new Scene();
        int frame = 0, next = 0;
        WindowRun.Capture(_ =>
        {
            frame++;
            if (frame < 4) return;
            if (next < steps.Length)
            {
                if (steps[next].When(scene)) steps[next++].Act();
                return;
            }
            if (done(scene)) Application.Quit();
        }, frames: frames, mayQuitEarly: true, setup: () => { Application.TargetFrameRate = 30; scene.Build(); });
        return scene;
    }

    private static readonly Func<Scene, bool> Now = _ => true;

    [SkippableFact]
    public void Ten_instant_clicks_between_two_frames_are_ten_clicks()
    {
        SkipWithoutXdotool();
        var scene = Run(150, s => s.Clicks.Count >= 10, (Now, () => Xdotool($"mousemove {At(-150, 200)} click --repeat 10 --delay 0 1")));
        Assert.Equal(Enumerable.Repeat("left", 10), scene.Clicks);
    }

    [SkippableFact]
    public void A_click_right_after_moving_lands_where_the_pointer_went()
    {
        SkipWithoutXdotool();
        var scene = Run(150, s => s.Clicks.Count >= 3, (Now, () => Xdotool(
            $"mousemove {At(-150, 200)} click 1 mousemove {At(150, 200)} click 1 mousemove {At(-150, 200)} click 1 mousemove {At(0, 400)}")));
        Assert.Equal(new[] { "left", "right", "left" }, scene.Clicks);
    }

    [SkippableFact]
    public void Key_taps_and_chords_without_hold_all_arrive()
    {
        SkipWithoutXdotool();
        var scene = Run(200, s => s.Field.SelectedText == "hel",
            (Now, () => Xdotool($"mousemove {At(0, -100)} click 1")),
            (s => s.Field.IsFocused, () => Xdotool("type --delay 0 hello")),
            // Two taps of one key within the same millisecond count as one (the windowing layer takes the
            // second for an input-method echo): a few milliseconds apart is still far within one frame.
            (s => s.Field.Text == "hello", () => Xdotool("key --delay 5 BackSpace BackSpace shift+Left shift+Left")),
            (s => s.Field.SelectedText == "el", () => Xdotool("key --delay 5 ctrl+a")));
        Assert.Equal("hel", scene.Field.Text);
        Assert.Equal("hel", scene.Field.SelectedText);
    }

    [SkippableFact]
    public void A_held_backspace_repeats_at_the_system_rate()
    {
        SkipWithoutXdotool();
        Process? hold = null;
        var scene = Run(300, s => hold is { HasExited: true } && s.Field.Text.Length <= 22,
            (Now, () => Xdotool($"mousemove {At(0, -100)} click 1")),
            (s => s.Field.IsFocused, () => Xdotool("type --delay 0 abcdefghijklmnopqrstuvwxyz")),
            (s => s.Field.Text.Length == 26, () => hold = Xdotool("keydown BackSpace sleep 1.2 keyup BackSpace", wait: false)));
        hold?.Dispose();
        // The system waits about half a second before repeating, then repeats many times a second.
        Assert.InRange(scene.Field.Text.Length, 0, 22);
    }
}

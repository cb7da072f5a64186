/*
 * Checks how presses on a 3D model, seen through the main camera, become callbacks. ModelClick
 * reports press, release, click, long press and its break separately; Log writes each call with
 * its position into one list, so that order and coordinates are compared together.
 * `_ModelClickable` has a single click, which must not fire when the same press has begun to pan
 * the camera. PointerDriver plays the gestures, one frame for each event.
 */
using System.Numerics;
using Engine.Rendering;

namespace Shell.Tests.WorldMap;

public class ModelClickTests
{
    // The planet fills the middle of a 540x960 screen; (270, 480) is on it, (20, 20) is not.
    private static GameObject Planet()
    {
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var planet = new GameObject("planet");
        planet.AddComponent<SphereCollider>().Radius = 2f;
        return planet;
    }

    private sealed class Log
    {
        public readonly List<string> Calls = new();
        public void Wire(ModelClick click)
        {
            click.SetPressDownCallback(p => Calls.Add($"down {p.X},{p.Y}"));
            click.SetPressUpCallback(p => Calls.Add($"up {p.X},{p.Y}"));
            click.SetClickCallback(p => Calls.Add($"click {p.X},{p.Y}"));
            click.SetLongClickCallBack(p => Calls.Add($"long {p.X},{p.Y}"));
            click.SetBreakLongClickCallback(p => Calls.Add($"break {p.X},{p.Y}"));
        }
    }

    /// <summary>
    /// A slide of 2 px still clicks, while 15 px before the delay cancels both the click and the
    /// long press. A long press ends with a single break: sliding away raises it before the
    /// release, at the real position, whereas a plain release raises it afterwards, 10 px off the
    /// press point on both axes, so (270, 480) gives (280, 490). The actions are only stored here
    /// and run once the test has built its scene.
    /// </summary>
    public static TheoryData<string, Action<PointerDriver>, string[]> Gestures() => new()
    {
        { "quick click", p => { p.Down(270, 480); p.Move(272, 480); p.Up(272, 480); }, new[] { "down 270,480", "up 272,480", "click 272,480" } },
        { "long press", p => { p.Down(270, 480); p.Hold(0.3f); p.Up(270, 480); },
            new[] { "down 270,480", "long 270,480", "up 270,480", "break 280,490" } },
        { "long press then slide away", p => { p.Down(270, 480); p.Hold(0.3f); p.Move(290, 480); p.Up(290, 480); },
            new[] { "down 270,480", "long 270,480", "break 290,480", "up 290,480" } },
        { "drag off before the delay", p => { p.Down(270, 480); p.Move(285, 480); p.Hold(0.3f); p.Up(285, 480); },
            new[] { "down 270,480", "up 285,480" } },
        { "press beside the planet", p => { p.Down(20, 20); p.Up(20, 20); }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gestures_on_the_model_raise_their_callbacks_in_order(string gesture, Action<PointerDriver> play, string[] expected)
    {
        using var host = HeadlessHost.CreateTemp();
        var click = Planet().AddComponent<ModelClick>();
        var log = new Log();
        log.Wire(click);
        play(new PointerDriver(host));
        // Comparing by hand lets the failure message name the gesture and list the calls that were
        // made.
        Assert.True(expected.SequenceEqual(log.Calls), gesture + ": " + string.Join(" | ", log.Calls));
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]   // the camera pan began a drag
    [InlineData(false, true, true)]    // by touch
    public void A_clickable_model_is_clicked_unless_the_press_became_a_pan(bool pan, bool touch, bool clicked)
    {
        using var host = HeadlessHost.CreateTemp();
        var planet = Planet();
        var clickable = planet.AddComponent<_ModelClickable>();
        int clicks = 0;
        clickable.OnClick = () => clicks++;
        if (pan)
        {
            var go = new GameObject("pan");
            // The clickable gets no reference to this pan and has to find it by itself.
            go.AddComponent<_CityTouchMove>()._boundRect = new Rect(-1000, -1000, 2000, 2000);
        }
        var pointer = new PointerDriver(host, touch);
        pointer.Down(270, 480);
        // The pointer returns to the press point, so the distance from press to release is zero.
        // Only the summed steps, 10 px out and 10 px back, reveal the drag.
        if (pan) { pointer.Move(280, 480); pointer.Move(270, 480); }
        pointer.Up(270, 480);
        Assert.Equal(clicked ? 1 : 0, clicks);
        // With the listeners gone, the same click again must leave the count as it was.
        clickable.RemoveAllListener();
        pointer.Down(270, 480);
        pointer.Up(270, 480);
        Assert.Equal(clicked ? 1 : 0, clicks);
    }
}

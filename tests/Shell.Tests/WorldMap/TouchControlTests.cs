/*
 * Checks the touch controls around the world map: camera pan and rotation, swipes, turning a model
 * by dragging, the touch panel and the scrolling space background. Most tests send input through
 * PointerDriver, one frame for each event, and those that involve UI build a canvas with UiElement
 * first. That element covers only the middle of the screen, so a test chooses by its coordinates
 * whether a press hits UI. The background tests use no pointer; they move the camera object or
 * call the scroll directly.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Shell.Tests.WorldMap;

public class TouchControlTests
{
    /// <summary>A screen canvas with an event system and a 200x200 element in the middle (screen 170..370 x 380..580).</summary>
    private static GameObject UiElement()
    {
        var canvasGo = new GameObject("ui", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        new GameObject("es").AddComponent<EventSystem>();
        var img = new GameObject("pad", typeof(RectTransform)).AddComponent<Image>();
        // Passing false keeps the local placement, so the element sits in the middle of the
        // canvas.
        img.Transform.SetParent(canvasGo.Transform, false);
        ((RectTransform)img.Transform).SizeDelta = new Vector2(200, 200);
        return img.GameObject;
    }

    [Fact]
    public void Camera_move_pans_by_the_pointer_over_its_sensitivity_and_raises_its_events()
    {
        using var host = HeadlessHost.CreateTemp();
        var cam = new GameObject("cam");
        var move = cam.AddComponent<_CameraMove>();
        move.Sen = 10f;
        var log = new List<string>();
        move.TouchDown += () => log.Add("down");
        move.TouchMove += () => log.Add("move");
        move.TouchUp += () => log.Add("up");
        var pointer = new PointerDriver(host);
        pointer.Down(100, 100);
        pointer.Move(150, 120);
        pointer.Up(150, 120);
        Assert.Equal(new[] { "down", "move", "up" }, log);
        // The camera moves against the pointer by pixels / Sen: 50 / 10 = 5 to the left and 20 /
        // 10 = 2 back, with screen Y mapped to world Z.
        Assert.Equal(new Vector3(-5, 0, -2), cam.Transform.Position);
    }

    [Fact]
    public void Camera_move_turns_its_pivot_in_rotate_mode_and_ignores_drags_over_UI()
    {
        using var host = HeadlessHost.CreateTemp();
        UiElement();
        var pivot = new GameObject("pivot").Transform;
        var cam = new GameObject("cam");
        var move = cam.AddComponent<_CameraMove>();
        move._mode = _CameraMove.CameraMode.Rotate;
        // In this mode the pivot turns, so the angle is read from it and not from the camera's own
        // object.
        move._parent = pivot;
        var pointer = new PointerDriver(host);
        pointer.Down(10, 10);
        pointer.Move(60, 10); // 50 px * 10 / 100 = 5 degrees
        pointer.Up(60, 10);
        Assert.Equal(5f, Rotation.ToEuler(pivot.LocalRotation).Y, 3);

        pointer.Down(270, 480);
        pointer.Move(370, 480);
        // A press that lands on UI never becomes a touch, so the 100 px drag leaves the pivot at 5
        // degrees.
        Assert.False(move.IsTouching);
        pointer.Up(370, 480);
        Assert.Equal(5f, Rotation.ToEuler(pivot.LocalRotation).Y, 3);

        move.ResetRotate();
        // The turn back to zero has to be complete within this time.
        host.RunFor(1.1f);
        Assert.Equal(0f, Rotation.ToEuler(pivot.LocalRotation).Y, 2);
    }

    /// <summary>
    /// The side is the opposite of the movement: a finger going left, -40 px, raises callbackRight.
    /// </summary>
    [Theory]
    [InlineData(-40f, "right")]
    [InlineData(40f, "left")]
    public void A_swipe_on_an_element_reports_its_side(float dx, string expected)
    {
        using var host = HeadlessHost.CreateTemp();
        var pad = UiElement();
        var drag = pad.AddComponent<TouchDrag>();
        string? got = null;
        drag.callbackLeft = () => got = "left";
        drag.callbackRight = () => got = "right";
        host.Step(PointerDriver.Dt);
        var pointer = new PointerDriver(host);
        pointer.Down(270, 480);
        pointer.Move(270 + dx, 480);
        pointer.Up(270 + dx, 480);
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// The limit is strict and applies to both directions: 3 px either way is still no swipe, 3.5
    /// px is one.
    /// </summary>
    [Theory]
    [InlineData(3f, false)]
    [InlineData(-3f, false)]
    [InlineData(3.5f, true)]
    public void A_swipe_of_exactly_three_pixels_raises_nothing(float dx, bool raised)
    {
        using var host = HeadlessHost.CreateTemp();
        var pad = UiElement();
        var drag = pad.AddComponent<TouchDrag>();
        int calls = 0;
        drag.callbackLeft = () => calls++;
        drag.callbackRight = () => calls++;
        host.Step(PointerDriver.Dt);
        var data = new PointerEventData(EventSystem.Current) { Delta = new Vector2(dx, 0) };
        // The event goes straight to the trigger, so Delta is exactly the given value and the
        // input path has no say in when a drag begins. The test adds no EventTrigger of its own,
        // so TouchDrag must have supplied it by now.
        pad.GetComponent<EventTrigger>()!.OnBeginDrag(data);
        Assert.Equal(raised ? 1 : 0, calls);
    }

    [Fact]
    public void Dragging_an_element_turns_a_model_and_the_hook_gets_a_quarter_degree_per_pixel()
    {
        using var host = HeadlessHost.CreateTemp();
        var pad = UiElement();
        var trigger = pad.AddComponent<EventTrigger>();
        var model = new GameObject("ship").Transform;
        var spin = pad.AddComponent<TouchRotateModel>();
        spin._model = model;
        spin._eventTrigger = trigger;
        var amounts = new List<float>();
        // The instance is not kept: its constructor hooks into the pad's trigger, and the amounts
        // arrive through the static OnTouchRotate. Being static, that hook is cleared in the
        // finally block so that it cannot reach into other tests.
        _ = new TouchRotate(pad.Transform);
        TouchRotate.OnTouchRotate = amounts.Add;
        try
        {
            host.Step(PointerDriver.Dt);
            // Idle: −1 degree every frame.
            float before = Rotation.ToEuler(model.LocalRotation).Y;
            host.Step(PointerDriver.Dt);
            // Euler angles wrap at 360, so a step from 0 to 359 has to be read as -1.
            Assert.Equal(-1f, Mathf.DeltaAngle(before, Rotation.ToEuler(model.LocalRotation).Y), 3);

            var pointer = new PointerDriver(host);
            pointer.Down(270, 480);
            Assert.True(spin.IsTouch);
            // From here the two counted moves make 80 px * -0.25 = -20 degrees. The idle turn must
            // pause while touched, or three frames would add another -3.
            float pressed = Rotation.ToEuler(model.LocalRotation).Y;
            pointer.Move(290, 480);
            pointer.Move(330, 480);
            pointer.Move(370, 480);
            // The first drag event only records its x; the next two move 40 px each.
            Assert.Equal(-20f, Mathf.DeltaAngle(pressed, Rotation.ToEuler(model.LocalRotation).Y), 2);
            pointer.Up(370, 480);
            Assert.False(spin.IsTouch);
            // The first drag event reports nothing to the hook, not even a zero.
            Assert.Equal(new[] { -10f, -10f }, amounts);
        }
        finally { TouchRotate.OnTouchRotate = null; }
        // An object without an EventTrigger is refused by the constructor.
        Assert.Throws<ArgumentException>(() => new TouchRotate(new GameObject("bare").Transform));
    }

    [Fact]
    public void The_touch_panel_relays_press_move_and_release_once_ready()
    {
        using var host = HeadlessHost.CreateTemp();
        var panel = new GameObject("panel").AddComponent<_WorldTouchPanel>();
        var log = new List<string>();
        var pointer = new PointerDriver(host, touch: true);
        // No callbacks exist before Init, so this touch only has to pass without an exception.
        pointer.Down(10, 10);
        pointer.Up(10, 10);
        Assert.Empty(log);
        panel.Init(() => log.Add("down"), () => log.Add("move"), () => log.Add("up"));
        pointer.Down(10, 10);
        pointer.Move(20, 10);
        pointer.Up(20, 10);
        Assert.Equal(new[] { "down", "move", "up" }, log);
        // A missing callback is refused at once by Init, not at the first touch.
        Assert.Throws<ArgumentNullException>(() => panel.Init(null!, () => { }, () => { }));
    }

    [Fact]
    public void Camera_movement_scrolls_the_space_layers_in_the_cameras_heading()
    {
        using var host = HeadlessHost.CreateTemp();
        var bgA = new GameObject("bgA").AddComponent<MeshRenderer>();
        bgA.SharedMaterial = new Material(Shader.Find("Unlit/Texture"));
        var bgB = new GameObject("bgB").AddComponent<MeshRenderer>();
        bgB.SharedMaterial = new Material(Shader.Find("Unlit/Texture"));
        bgB.GameObject.SetActive(false);
        var spaceGo = new GameObject("space");
        // The scroller and the camera's component are both configured on inactive objects, so they
        // become active with their references already set.
        spaceGo.SetActive(false);
        var space = spaceGo.AddComponent<_SpaceScroll>();
        space.Bgs = new Renderer?[] { bgA, bgB };
        space.spd_bg = new Vector2(0.1f, 0.2f);
        spaceGo.SetActive(true);

        var camGo = new GameObject("cam");
        camGo.SetActive(false);
        camGo.Transform.LocalRotation = Rotation.Euler(0, 90, 0);
        camGo.AddComponent<CameraToSpaceScroll>().mySpaceScroll = space;
        camGo.SetActive(true);
        // This frame records the camera's starting position; the next one scrolls by the
        // difference of 2.
        host.Step(PointerDriver.Dt);
        camGo.Transform.LocalPosition = new Vector3(2, 0, 0);
        host.Step(PointerDriver.Dt);
        // Yaw 90°: dx = 2 becomes fdx = 0, fdy = 2.
        Assert.Equal(0f, space.dis_bg.X, 4);
        // The distance is movement times speed: 2 * 0.2 = 0.4.
        Assert.Equal(0.4f, space.dis_bg.Y, 4);
        var m = bgA.Material!;
        // The background texture shifts by half the distance, 0.2, while the two star textures
        // shift by all of it.
        Assert.Equal(0.2f, m.GetTextureOffset(_SpaceScroll.BgTexture).Y, 4);
        Assert.Equal(0.4f, m.GetTextureOffset(_SpaceScroll.StarsMask).Y, 4);
        Assert.Equal(0.4f, m.GetTextureOffset(_SpaceScroll.TheStars).Y, 4);

        // True shows the second background and false the first. Switching must not reset the
        // distance scrolled so far.
        space.SetBG(true);
        Assert.False(bgA.GameObject.ActiveSelf);
        Assert.True(bgB.GameObject.ActiveSelf);
        space.SetBG(false);
        Assert.True(bgA.GameObject.ActiveSelf);
        Assert.False(bgB.GameObject.ActiveSelf);
        Assert.Equal(0.4f, space.dis_bg.Y, 4);
    }

    [Fact]
    public void Without_a_background_scrolls_are_ignored()
    {
        using var host = HeadlessHost.CreateTemp();
        var space = new GameObject("space").AddComponent<_SpaceScroll>();
        space.spd_bg = Vector2.One;
        // At speed 1 this call would add (5, 5), but with no background assigned the distance does
        // not build up either.
        space.ScrollSpace(5, 5);
        Assert.Equal(Vector2.Zero, space.dis_bg);
    }
}

/*
 * Checks the component that pans the city camera by dragging, within bounds and with a glide after
 * release. Build places a main camera at height 10, tilted 60 degrees down, and hands it to the
 * pan; PointerDriver then sends presses, moves and releases through the engine's input, with one
 * host frame of 1/30 s per event. Two of the drag tests switch inertia off so that only the drag
 * itself is measured. The component registers itself in a static Instance, which has to be empty
 * again once its object is destroyed.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Shell.Tests.WorldMap;

public class CityTouchMoveTests
{
    private static (_CityTouchMove Pan, Transform Cam) Build(Rect bounds, float sen = 1f)
    {
        var camGo = new GameObject("cam") { Tag = Camera.MainCameraTag };
        camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(0, 10, 0);
        camGo.Transform.Rotation = Rotation.Euler(60, 0, 0);
        var go = new GameObject("pan");
        // The object stays inactive until its fields are set, so the component first becomes
        // active with its camera, bounds and sensitivity in place.
        go.SetActive(false);
        var pan = go.AddComponent<_CityTouchMove>();
        pan._cameraTransform = camGo.Transform;
        pan._boundRect = bounds;
        pan._sen = sen;
        go.SetActive(true);
        return (pan, camGo.Transform);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Dragging_pans_the_camera_against_the_finger_in_the_ground_plane(bool touch)
    {
        using var host = HeadlessHost.CreateTemp();
        var (pan, cam) = Build(new Rect(-100, -100, 200, 200));
        pan._enableInertia = false;
        int downs = 0, ups = 0;
        pan.OnTouchDown = () => downs++;
        pan.OnTouchUp = () => ups++;
        var pointer = new PointerDriver(host, touch);
        pointer.Drag(new Vector2(100, 100), new Vector2(150, 120));
        // 50 px right and 20 px up at sensitivity 1: 5 units left, and 2 units back along the
        // forward vector of which only the horizontal part (cos 60° = 0.5) applies; the height stays.
        Assert.Equal(-5f, cam.Position.X, 3);
        Assert.Equal(10f, cam.Position.Y, 3);
        Assert.Equal(-1f, cam.Position.Z, 3);
        Assert.Equal((1, 1), (downs, ups));
        Assert.Same(pan, _CityTouchMove.Instance);
    }

    [Fact]
    public void A_press_over_UI_starts_no_pan_but_its_release_still_counts()
    {
        using var host = HeadlessHost.CreateTemp();
        var (pan, cam) = Build(new Rect(-100, -100, 200, 200));
        var canvasGo = new GameObject("ui", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<GraphicRaycaster>();
        new GameObject("es").AddComponent<EventSystem>();
        var img = new GameObject("panel", typeof(RectTransform)).AddComponent<Image>();
        img.Transform.SetParent(canvasGo.Transform, false);
        ((RectTransform)img.Transform).SizeDelta = new Vector2(2000, 2000);
        int downs = 0, ups = 0;
        pan.OnTouchDown = () => downs++;
        pan.OnTouchUp = () => ups++;
        host.Step(PointerDriver.Dt);
        var pointer = new PointerDriver(host);
        pointer.Down(270, 480);
        Assert.False(pan.IsTouchDown);
        pointer.Move(300, 500);
        pointer.Up(300, 500);
        // Presses and releases are not paired: a release raises OnTouchUp even when its press was
        // swallowed by the UI, so a handler must not count on a matching OnTouchDown.
        Assert.Equal((0, 1), (downs, ups));
        Assert.Equal(new Vector3(0, 10, 0), cam.Position);
    }

    [Fact]
    public void Tiny_steps_neither_move_nor_count_and_the_drag_test_compares_squared_steps()
    {
        using var host = HeadlessHost.CreateTemp();
        var (pan, cam) = Build(new Rect(-100, -100, 200, 200));
        pan._enableInertia = false;
        var pointer = new PointerDriver(host);
        pointer.Down(100, 100);
        // A step of 0.005 px is below the smallest one that counts, so it adds neither distance
        // nor movement.
        pointer.Move(100.005f, 100);
        Assert.Equal(0f, pan.MoveDistance);
        Assert.Equal(new Vector3(0, 10, 0), cam.Position);
        // At 96 dpi DipToPix(8) is 4.8: one step of 2 px adds 4 (its square), not above it...
        Assert.Equal(4.8f, GLobal.DipToPix(_CityTouchMove.TouchSlop), 3);
        pointer.Move(102.005f, 100);
        Assert.False(pan.HasBeganDrag());
        // ...a further step of 1 px adds 1: 5 is, though the pointer is only 3 px from the press.
        pointer.Move(103.005f, 100);
        // The sum depends on how the path is cut into frames: the same 3 px in three steps of 1 px
        // would add 1 + 1 + 1 = 3 and stay below 4.8.
        Assert.True(pan.HasBeganDrag());
    }

    [Theory]
    [InlineData(-20f, 0f, -5f)]   // beyond the left edge: onto it
    [InlineData(5f, 0f, 5f)]      // exactly on the right edge counts as outside and stays on it
    [InlineData(2f, 0f, 2f)]      // inside: as given
    public void Targets_outside_the_bounds_land_on_their_edge(float x, float z, float expectedX)
    {
        using var host = HeadlessHost.CreateTemp();
        // This rectangle starts at -5 and is 10 wide, so x runs from -5 to 5. The height of 10 is
        // no part of the bounds and must come back unchanged.
        var (pan, _) = Build(new Rect(-5, -5, 10, 10));
        var p = pan.GetMoveFinalPos(new Vector3(x, 10, z));
        Assert.Equal(expectedX, p.X, 3);
        Assert.Equal(10f, p.Y, 3);
    }

    [Fact]
    public void After_release_the_glide_slows_each_frame_and_stops_dead_below_one_unit_per_second()
    {
        using var host = HeadlessHost.CreateTemp();
        // The bounds are wide enough that no edge can end the glide early, so only the slowdown is
        // measured.
        var (pan, cam) = Build(new Rect(-1000, -1000, 2000, 2000), sen: 3f);
        var pointer = new PointerDriver(host);
        pointer.Down(100, 100);
        for (int i = 1; i <= 10; i++) pointer.Move(100 + 20 * i, 100);
        pointer.Up(300, 100);
        float v0 = MathF.Abs(pan.Velocity.X);
        Assert.True(v0 > 1f);
        host.Step(PointerDriver.Dt);
        float v1 = MathF.Abs(pan.Velocity.X);
        // Speed shrinks to 13.5 % per second, spread over the frame time: 0.135^(1/30) is about
        // 0.935, so one frame keeps some 93.5 % of it.
        Assert.Equal(v0 * MathF.Pow(0.135f, PointerDriver.Dt), v1, 2);
        var before = cam.Position;
        // Multiplying alone would only approach zero, so an exact zero shows that the cut-off has
        // worked. The limit of 300 frames, 10 s, keeps the test from hanging if it does not.
        for (int i = 0; i < 300 && pan.Velocity != Vector3.Zero; i++) host.Step(PointerDriver.Dt);
        Assert.Equal(Vector3.Zero, pan.Velocity);
        var stopped = cam.Position;
        Assert.NotEqual(before, stopped);
        host.Step(PointerDriver.Dt);
        Assert.Equal(stopped, cam.Position);
    }

    [Fact]
    public void Stop_reset_and_disable_end_the_motion()
    {
        using var host = HeadlessHost.CreateTemp();
        var (pan, cam) = Build(new Rect(-100, -100, 200, 200));
        var pointer = new PointerDriver(host);
        pointer.Down(100, 100);
        pointer.Move(160, 100);
        // The pointer is still down here, as no release was sent: StopMove ends the press by
        // itself and clears the speed.
        pan.StopMove();
        Assert.False(pan.IsTouchDown);
        Assert.Equal(Vector3.Zero, pan.Velocity);
        pan.ResetPosition();
        // The drag had moved the camera; ResetPosition takes it back to where Build put it.
        Assert.Equal(new Vector3(0, 10, 0), cam.Position);
        EngineObject.Destroy(pan.GameObject);
        // One frame lets the destruction run its course before the static Instance is checked.
        host.Step(PointerDriver.Dt);
        Assert.Null(_CityTouchMove.Instance);
    }
}

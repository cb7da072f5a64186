/*
 * Feeds simulated pointer input through host frames and checks which mouse messages a collider's
 * object receives, and in what order. Frame sets the pointer and button state before stepping the
 * host, and MouseRecorder writes down each message as it arrives. Pointer positions come from the
 * camera's own WorldToScreenPoint, so they follow the lens and screen size. Some tests skip the
 * frame loop and query FindUnderPointer directly.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ColliderMouseEventsTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Nothing here calls these private handlers; the engine has to find them by name, so renaming
    /// one would silently stop its message from being recorded.
    /// </summary>
    private sealed class MouseRecorder : Behaviour
    {
        public readonly List<string> Calls = new();
        private void OnMouseEnter() => Calls.Add("Enter");
        private void OnMouseOver() => Calls.Add("Over");
        private void OnMouseExit() => Calls.Add("Exit");
        private void OnMouseDown() => Calls.Add("Down");
        private void OnMouseDrag() => Calls.Add("Drag");
        private void OnMouseUp() => Calls.Add("Up");
        private void OnMouseUpAsButton() => Calls.Add("Click");
    }

    private static Camera MakeCamera(float depth = 0f)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Ten units back along z, the camera looks along +Z at targets placed around the origin.
        // Among such targets, a smaller z means nearer to the camera.
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.Depth = depth;
        return cam;
    }

    private static MouseRecorder MakeTarget(Vector3 position, int layer = 0)
    {
        var go = new GameObject("target") { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<MouseRecorder>();
    }

    private void Frame(float x, float y, bool? button = null)
    {
        Input.Feed.PointerPosition(x, y);
        // A null button feeds no button event, so the earlier state persists. That is how a test
        // holds the button down across frames.
        if (button is { } b) Input.Feed.Button(0, b);
        _host.Step(1 / 30f);
    }

    [Fact]
    public void Press_and_release_over_the_same_collider_is_a_click()
    {
        var cam = MakeCamera();
        var target = MakeTarget(Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);

        // By frame: hovering gives Enter and Over, pressing gives Over and Down, holding gives
        // Over and Drag, releasing gives Over, Up and Click, and leaving for the screen corner
        // gives Exit. Over comes before the button message within a frame.
        Frame(centre.X, centre.Y);
        Frame(centre.X, centre.Y, button: true);
        Frame(centre.X, centre.Y);
        Frame(centre.X, centre.Y, button: false);
        Frame(0, 0);

        Assert.Equal(new[] { "Enter", "Over", "Over", "Down", "Over", "Drag", "Over", "Up", "Click", "Exit" }, target.Calls);
        Assert.Null(ColliderMouseEvents.Hovered);
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_to_the_pressed_object_without_a_click()
    {
        var cam = MakeCamera();
        var target = MakeTarget(Vector3.Zero);
        var other = MakeTarget(new Vector3(5, 0, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        var aside = cam.WorldToScreenPoint(new Vector3(5, 0, 0));

        Frame(centre.X, centre.Y, button: true);
        Assert.Same(target.GetComponent<BoxCollider>(), ColliderMouseEvents.Pressed);
        // The pressed object keeps receiving Drag and Up after the pointer leaves it, while Enter
        // and Over go to the object now underneath. Click is withheld because press and release
        // hit different colliders.
        Frame(aside.X, aside.Y);
        Frame(aside.X, aside.Y, button: false);

        Assert.Equal(new[] { "Enter", "Over", "Down", "Exit", "Drag", "Up" }, target.Calls);
        Assert.Equal(new[] { "Enter", "Over", "Over" }, other.Calls);
        Assert.Null(ColliderMouseEvents.Pressed);
    }

    [Fact]
    public void Culling_mask_ignore_raycast_and_viewport_decide_what_is_under_the_pointer()
    {
        var cam = MakeCamera();
        // The mask clears only bit 8. Both the hidden and the ignored target stand nearer to the
        // camera than the visible one, so they would block it if the filters failed.
        cam.CullingMask = ~(1 << 8);
        var hidden = MakeTarget(new Vector3(0, 0, -2), layer: 8);
        var ignored = MakeTarget(new Vector3(0, 0, -1), layer: Physics.IgnoreRaycastLayer);
        var visible = MakeTarget(Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);

        Frame(centre.X, centre.Y);
        Assert.Empty(hidden.Calls);
        Assert.Empty(ignored.Calls);
        Assert.Equal(new[] { "Enter", "Over" }, visible.Calls);

        // The viewport now covers pixels 0 to 50 across, so a pointer at x = 150 lies outside it
        // and the camera offers no hit.
        cam.Rect = new Rect(0, 0, 0.25f, 1f);
        Assert.Null(ColliderMouseEvents.FindUnderPointer(new Vector3(150, 50, 0)));
    }

    [Fact]
    public void Topmost_camera_with_a_hit_wins()
    {
        var low = MakeCamera(depth: 0);
        var high = MakeCamera(depth: 1);
        high.CullingMask = 1 << 9;
        var world = MakeTarget(Vector3.Zero);
        // This target is farther away than the world one, yet it wins because the camera with the
        // higher depth is asked first. Once that camera is disabled, the remaining one returns its
        // nearest hit.
        var ui = MakeTarget(new Vector3(0, 0, 5), layer: 9);
        var centre = low.WorldToScreenPoint(Vector3.Zero);
        Assert.Same(ui.GetComponent<BoxCollider>(), ColliderMouseEvents.FindUnderPointer(centre));
        high.Enabled = false;
        Assert.Same(world.GetComponent<BoxCollider>(), ColliderMouseEvents.FindUnderPointer(centre));
    }

    [Fact]
    public void Destroyed_or_deactivated_targets_receive_nothing()
    {
        var cam = MakeCamera();
        var target = MakeTarget(Vector3.Zero);
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Frame(centre.X, centre.Y, button: true);
        // The target is both hovered and pressed at this point, so deactivating it must suppress
        // the Exit and Up that would otherwise follow.
        target.GameObject.SetActive(false);
        Frame(centre.X, centre.Y, button: false);
        Assert.Equal(new[] { "Enter", "Over", "Down" }, target.Calls);

        // With the dispatcher switched off, even a reactivated target directly under the pointer
        // adds nothing to the three recorded calls.
        ColliderMouseEvents.Enabled = false;
        target.GameObject.SetActive(true);
        Frame(centre.X, centre.Y);
        Assert.Equal(3, target.Calls.Count);
    }
}

using Engine.Rendering;

namespace Engine;

/// <summary>
/// Sends pointer messages to the scene objects of colliders under the mouse, before Update each
/// frame: "OnMouseEnter", "OnMouseOver" (every frame while over), "OnMouseExit", "OnMouseDown",
/// "OnMouseDrag" (every frame while held, to the pressed object), "OnMouseUp" (to the pressed
/// object) and "OnMouseUpAsButton" (when released over the object it was pressed on). The
/// collider under the pointer is the closest hit of the topmost screen camera (highest depth,
/// pointer inside its viewport) that hits something on its culling mask; "Ignore Raycast" is
/// never hit. Messages reach every component with a method of that name (see
/// <see cref="GameObject.SendMessage"/>).
/// </summary>
public static class ColliderMouseEvents
{
    private static readonly Action StepAction = Step;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<Camera> Cameras = new();
        internal PlayerLoop? _installedInto;
        internal Collider? _hover;
        internal Collider? _pressed;
        internal bool Enabled = true;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    static ColliderMouseEvents() => EngineRuntime.OnLoopStarted(EnsureInstalled);

    /// <summary>Off stops all messages (hover state is forgotten).</summary>
    public static bool Enabled { get => S.Enabled; set => S.Enabled = value; }

    /// <summary>The collider under the pointer as of this frame's step, or null.</summary>
    public static Collider? Hovered => S._hover;

    /// <summary>The collider the held button was pressed on, or null.</summary>
    public static Collider? Pressed => S._pressed;

    /// <summary>Adds the per-frame step to the current loop (done when the first collider is enabled).</summary>
    public static void EnsureInstalled()
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(S._installedInto, loop)) return;
        S._installedInto = loop;
        loop.AddPreUpdate(StepAction);
    }

    /// <summary>The collider under a screen point (pixels, origin bottom-left), or null.</summary>
    public static Collider? FindUnderPointer(System.Numerics.Vector3 screenPoint)
    {
        S.Cameras.Clear();
        foreach (var c in CameraRegistry.All)
        {
            if (!c.IsActiveAndEnabled || c.TargetTexture is not null || !c.PixelRect.Contains(new System.Numerics.Vector2(screenPoint.X, screenPoint.Y))) continue;
            // Highest depth first; equal depths keep the later-enabled camera on top.
            int at = 0;
            while (at < S.Cameras.Count && S.Cameras[at].Depth > c.Depth) at++;
            S.Cameras.Insert(at, c);
        }
        foreach (var cam in S.Cameras)
        {
            var ray = cam.ScreenPointToRay(screenPoint);
            float range = cam.FarClipPlane - cam.NearClipPlane;
            if (Physics.Raycast(ray, out var hit, range, cam.CullingMask & Physics.DefaultRaycastLayers)) return hit.Collider;
        }
        return null;
    }

    private static void Step()
    {
        if (!Enabled) { S._hover = null; S._pressed = null; return; }
        if (ColliderRegistry.All.Count == 0 && S._hover is null && S._pressed is null) return;

        var over = FindUnderPointer(Input.MousePosition);
        if (!ReferenceEquals(over, S._hover))
        {
            if (S._hover != null) Send(S._hover, "OnMouseExit");
            S._hover = over;
            if (over is not null) Send(over, "OnMouseEnter");
        }
        if (S._hover != null) Send(S._hover, "OnMouseOver");

        if (Input.GetMouseButtonDown(0) && S._hover != null)
        {
            S._pressed = S._hover;
            Send(S._pressed, "OnMouseDown");
        }
        else if (Input.GetMouseButton(0) && S._pressed != null)
        {
            Send(S._pressed, "OnMouseDrag");
        }

        if (Input.GetMouseButtonUp(0) && S._pressed is not null)
        {
            var pressed = S._pressed;
            S._pressed = null;
            if (pressed != null)
            {
                Send(pressed, "OnMouseUp");
                if (ReferenceEquals(pressed, S._hover)) Send(pressed, "OnMouseUpAsButton");
            }
        }
        if (S._hover is not null && S._hover == null) S._hover = null; // destroyed while hovered
    }

    private static void Send(Collider c, string message)
    {
        var go = c.GameObject;
        if (go is null || go.IsDestroyed || !go.ActiveInHierarchy) return;
        go.SendMessage(message);
    }
}

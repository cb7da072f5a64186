using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a tree of UI elements that are drawn together. A root canvas in a screen-space
/// mode sizes its rectangle to the screen divided by <see cref="ScaleFactor"/>. A nested canvas
/// is drawn as part of its parent canvas unless it overrides sorting, in which case it is
/// ordered by its own <see cref="SortingOrder"/> among all canvases.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Canvas : Behaviour
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private bool _overrideSorting;
    [SerializeField] private float _planeDistance = 100f;
    [SerializeField] private float _scaleFactor = 1f;
    [SerializeField] private float _referencePixelsPerUnit = 100f;

    /// <summary>
    /// The camera a camera-space canvas is placed in front of (null draws it as an overlay); for a
    /// world-space canvas, the camera pointer rays come from (null: the main camera).
    /// </summary>
    public Camera? WorldCamera;

    private Canvas? _parentCanvas;
    private bool _parentKnown;
    private int _parentKnownAtVersion;

    /// <summary>Graphics of this canvas in drawing order, rebuilt each frame by the canvas update.</summary>
    internal readonly List<Graphic> DrawList = new();
    /// <summary>The drawn graphics in batch-friendly order (see <see cref="CanvasBatchOrder"/>).</summary>
    internal readonly List<Graphic> RenderList = new();
    internal int RenderSignature;
    /// <summary>The ray caster responsible for this canvas's graphics (its own or an ancestor's).</summary>
    internal GraphicRaycaster? Raycaster;
    /// <summary>Order in which canvases were found this frame; breaks ties between equal sorting orders.</summary>
    internal int DiscoveryIndex;

    public RenderMode RenderMode
    {
        get => RootCanvas._renderMode;
        set => _renderMode = value;
    }

    /// <summary>Order among canvases: higher draws later (on top) and receives pointer events first.</summary>
    public int SortingOrder
    {
        get => IsSortingRoot ? _sortingOrder : RootSortingCanvas.SortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>For nested canvases: use this canvas's own sorting order instead of the parent's draw order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => _overrideSorting = value;
    }

    /// <summary>Distance of a camera-space canvas from its camera.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => _planeDistance = value;
    }

    /// <summary>Scale of a root screen-space canvas: UI units per screen pixel is 1/ScaleFactor.</summary>
    public float ScaleFactor
    {
        get => IsRootCanvas ? _scaleFactor : RootCanvas.ScaleFactor;
        set => _scaleFactor = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The scale factor is positive.");
    }

    public float ReferencePixelsPerUnit
    {
        get => _referencePixelsPerUnit;
        set => _referencePixelsPerUnit = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            // Re-parenting this object or any ancestor bumps the transform's version.
            if (!_parentKnown || _parentKnownAtVersion != Transform.Version)
            {
                _parentCanvas = FindCanvasAbove(Transform.Parent);
                _parentKnown = true;
                _parentKnownAtVersion = Transform.Version;
            }
            return _parentCanvas;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            while (c.ParentCanvas is { } p) c = p;
            return c;
        }
    }

    /// <summary>True for canvases that are sorted on their own (root canvases and nested ones that override sorting).</summary>
    public bool IsSortingRoot => IsRootCanvas || _overrideSorting;

    private Canvas RootSortingCanvas
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot) c = c.ParentCanvas!;
            return c;
        }
    }

    /// <summary>True when the canvas is drawn in screen pixels (overlay, or camera mode without a camera).</summary>
    public bool IsScreenSpaceOverlay => RenderMode == RenderMode.ScreenSpaceOverlay ||
        (RenderMode == RenderMode.ScreenSpaceCamera && !IsAlive(RootCanvas.WorldCamera));

    internal static Canvas? FindCanvasAbove(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && c.IsActiveAndEnabled) return c;
        }
        return null;
    }

    internal void InvalidateParent() => _parentKnown = false;

    /// <summary>Brings every canvas up to date now: sizes, layout, meshes and drawing order.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateSystem.UpdateNow();

    protected override void OnEnable()
    {
        CanvasUpdateSystem.Register(this);
        CanvasUpdateSystem.InvalidateCanvasParents();
    }

    protected override void OnDisable()
    {
        CanvasUpdateSystem.Unregister(this);
        CanvasUpdateSystem.InvalidateCanvasParents();
    }

    protected override void OnTransformParentChanged() => CanvasUpdateSystem.InvalidateCanvasParents();

    /// <summary>Sizes a root screen-space canvas to the screen.</summary>
    internal void FitToScreen()
    {
        if (!IsRootCanvas || RenderMode == RenderMode.WorldSpace) return;
        var rt = RectTransform;
        float s = _scaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        if (IsScreenSpaceOverlay)
        {
            var pos = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
            rt.SizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
            // An overlay canvas ignores the transforms above it: its world space is screen pixels.
            if (rt.Position != pos) rt.Position = pos;
            if (rt.Rotation != Quaternion.Identity) rt.Rotation = Quaternion.Identity;
            var ps = rt.Parent?.LossyScale ?? Vector3.One;
            var scale = new Vector3(s / ps.X, s / ps.Y, s / ps.Z);
            if (rt.LocalScale != scale) rt.LocalScale = scale;
        }
        else
        {
            PlaceInFrontOfCamera(rt, WorldCamera!, s);
        }
    }

    /// <summary>
    /// A camera-space canvas lies at the plane distance in front of its camera, turned like it and
    /// scaled so that it exactly fills the camera's view (its size is the camera's pixel size / scale).
    /// </summary>
    private void PlaceInFrontOfCamera(RectTransform rt, Camera cam, float scaleFactor)
    {
        var pixels = cam.PixelRect;
        rt.SizeDelta = new Vector2(pixels.Width / scaleFactor, pixels.Height / scaleFactor);
        float d = _planeDistance;
        float viewHeight = cam.Orthographic ? 2f * cam.OrthographicSize : 2f * d * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float unit = pixels.Height > 0 ? viewHeight / (pixels.Height / scaleFactor) : 1f;
        var rot = cam.Transform.Rotation;
        var pos = cam.Transform.Position + Vector3.Transform(new Vector3(0, 0, d), rot);
        if (rt.Position != pos) rt.Position = pos;
        if (rt.Rotation != rot) rt.Rotation = rot;
        var ps = rt.Parent?.LossyScale ?? Vector3.One;
        var scale = new Vector3(unit / ps.X, unit / ps.Y, unit / ps.Z);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }

    /// <summary>The camera pointer rays for this canvas come from (null for screen overlays).</summary>
    public Camera? EventCamera => IsScreenSpaceOverlay ? null : RootCanvas.WorldCamera ?? Camera.Main;
}

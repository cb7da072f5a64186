using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Looks at the scene from its transform (+Z forward) through a perspective or orthographic
/// projection into a viewport of the screen or of a render texture.
/// </summary>
/// <remarks>
/// Matrices use the row-vector convention: clip = world * WorldToCameraMatrix * ProjectionMatrix.
/// View space is left-handed with +Z forward. Clip space: x and y in -w..w (+y up),
/// z in 0..w (0 at the near plane, w at the far plane). See <see cref="ClipSpace"/> for the
/// conversion an OpenGL backend applies (clip z in -w..w).
/// </remarks>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private Rect _rect = new(0, 0, 1, 1);
    [SerializeField] private float _depth;
    [SerializeField] private float _aspectOverride = -1f;

    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19215687f, 0.3019608f, 0.4745098f, 0f);
    /// <summary>Layers this camera draws: bit n set draws layer n.</summary>
    public int CullingMask = -1;
    /// <summary>Null draws to the screen.</summary>
    public RenderTexture? TargetTexture;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = Mathf.Clamp(value, 1e-5f, 179f); }
    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }
    /// <summary>Half the viewport height in world units (orthographic).</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Draw order: lower depth draws first.</summary>
    public float Depth
    {
        get => _depth;
        set => _depth = value;
    }

    /// <summary>Viewport in normalised target coordinates (0..1, origin bottom-left), clamped to the target.</summary>
    public Rect Rect
    {
        get => _rect;
        set
        {
            float x0 = Mathf.Clamp01(value.X), y0 = Mathf.Clamp01(value.Y);
            float x1 = Mathf.Clamp01(value.X + value.Width), y1 = Mathf.Clamp01(value.Y + value.Height);
            _rect = Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
        }
    }

    /// <summary>Viewport in target pixels (origin bottom-left).</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            return new Rect(_rect.X * w, _rect.Y * h, _rect.Width * w, _rect.Height * h);
        }
        set
        {
            var (w, h) = TargetSize;
            Rect = new Rect(value.X / w, value.Y / h, value.Width / w, value.Height / h);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    /// <summary>Size in pixels of what the camera draws into: its target texture or the screen.</summary>
    public (int Width, int Height) TargetSize =>
        TargetTexture is not null && !TargetTexture.IsDestroyed ? (TargetTexture.Width, TargetTexture.Height) : (Screen.Width, Screen.Height);

    /// <summary>Width over height; follows the viewport until set, then kept until <see cref="ResetAspect"/>.</summary>
    public float Aspect
    {
        get
        {
            if (_aspectOverride > 0f) return _aspectOverride;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => _aspectOverride = value;
    }

    public void ResetAspect() => _aspectOverride = -1f;

    /// <summary>The world-to-view matrix: the inverse of the camera's position and rotation (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var camToWorld = CameraToWorldMatrix;
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 CameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);

    public Matrix4x4 ProjectionMatrix => _orthographic
        ? ClipSpace.Orthographic(_orthographicSize, Aspect, _nearClipPlane, _farClipPlane)
        : ClipSpace.Perspective(_fieldOfView, Aspect, _nearClipPlane, _farClipPlane);

    /// <summary>WorldToCameraMatrix * ProjectionMatrix.</summary>
    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    // ----- conversions -----

    /// <summary>Viewport point (0..1 in x and y, origin bottom-left) with z = depth along the view axis in world units.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    /// <summary>Screen point in pixels (origin bottom-left of the target) with z = depth along the view axis.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point at viewport (x, y) and depth z along the view axis.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var view = ViewportToViewSpace(viewport.X, viewport.Y, viewport.Z);
        return Vector3.Transform(view, CameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 v)
    {
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s)
    {
        var r = PixelRect;
        return new Vector3(r.Width > 0 ? (s.X - r.X) / r.Width : 0f, r.Height > 0 ? (s.Y - r.Y) / r.Height : 0f, s.Z);
    }

    /// <summary>The ray from the near plane through a viewport point (orthographic: parallel to the view axis).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var nearView = ViewportToViewSpace(viewport.X, viewport.Y, _nearClipPlane);
        var camToWorld = CameraToWorldMatrix;
        var origin = Vector3.Transform(nearView, camToWorld);
        var dirView = _orthographic ? Vector3.UnitZ : nearView;
        return new Ray(origin, Vector3.TransformNormal(dirView, camToWorld));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    private Vector3 ViewportToViewSpace(float vx, float vy, float depth)
    {
        float ndcX = vx * 2f - 1f, ndcY = vy * 2f - 1f;
        float halfH = _orthographic ? _orthographicSize : depth * MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(ndcX * halfH * Aspect, ndcY * halfH, depth);
    }

    // ----- registry -----

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => CameraRegistry.Main();

    /// <summary>All enabled cameras in active objects, in the order they were enabled.</summary>
    public static Camera[] AllCameras => CameraRegistry.All.ToArray();

    public static int AllCamerasCount => CameraRegistry.All.Count;

    /// <summary>The camera whose pass is being built (during its producers' calls), otherwise null.</summary>
    public static Camera? Current { get; internal set; }

    protected override void OnEnable()
    {
        CameraRegistry.Add(this);
        FrameRenderer.EnsureInstalled();
    }

    protected override void OnDisable() => CameraRegistry.Remove(this);
}

internal static class CameraRegistry
{
    internal static List<Camera> All { get => S.All; }

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal List<Camera> All = new();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static void Add(Camera c) { if (!All.Contains(c)) All.Add(c); }
    public static void Remove(Camera c) => All.Remove(c);

    public static Camera? Main()
    {
        foreach (var c in All)
            if (c.GameObject.Tag == Camera.MainCameraTag && c.IsActiveAndEnabled) return c;
        return null;
    }
}

using Engine.Rendering;

namespace Shell.UI;

/// <summary>Keeps a camera's aspect at the design aspect and its viewport inside the bars.</summary>
public sealed class CameraAdapt : Behaviour
{
    #pragma warning disable IDE1006 // fields that templates and the game module name
    public Camera? _camera;
    #pragma warning restore IDE1006
    private int _lastScreenAdaptVer;

    protected override void Awake()
    {
        if (_camera == null) _camera = GetComponent<Camera>();
        UpdateAspect();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) UpdateAspect();
    }

    protected override void Update()
    {
        if (ScreenAdaptManager.PollChange(ref _lastScreenAdaptVer)) UpdateAspect();
    }

    /// <summary>Sets the aspect and the normalised viewport for the screen's class.</summary>
    public void UpdateAspect()
    {
        if (_camera == null) return;
        var resolution = ScreenAdapt.Resolution;
        float design = ScreenAdapt.DesignAspect;
        _camera!.Aspect = design;
        _camera.Rect = ViewportFor(resolution, design, ScreenAdapt.ScreenAspect);
    }

    /// <summary>The normalised viewport (x, y, width, height) of a camera for a screen class.</summary>
    public static Rect ViewportFor(AdaptResolution resolution, float designAspect, float screenAspect)
    {
        switch (resolution)
        {
            case AdaptResolution.Horizontal:
                float x = (1f - designAspect / screenAspect) * 0.5f;
                return new Rect(x, 0f, 1f - 2f * x, 1f);
            case AdaptResolution.Vertical:
                float s = screenAspect / designAspect;
                return new Rect(0f, (1f - s) * 52f / 122f, 1f, s);
            default:
                return new Rect(0f, 0f, 1f, 1f);
        }
    }
}

using Engine.UI;

namespace Shell.UI;

/// <summary>A canvas scaler whose reference resolution follows the design aspect of the screen.</summary>
public sealed class ZxCanvasScaler : CanvasScaler
{
    private int _lastScreenAdaptVer;

    protected override void Awake() => UpdateResolution();

    protected override void Update()
    {
        if (ScreenAdaptManager.PollChange(ref _lastScreenAdaptVer)) UpdateResolution();
    }

    /// <summary>Scale with the screen size: match the height on wide screens, the width otherwise.</summary>
    public void UpdateResolution()
    {
        UiScaleMode = ScaleMode.ScaleWithScreenSize;
        var resolution = ScreenAdapt.Resolution;
        MatchWidthOrHeight = resolution == AdaptResolution.Horizontal ? 1f : 0f;
        ReferenceResolution = new Vector2(750f, 750f / ScreenAdapt.DesignAspect);
    }
}

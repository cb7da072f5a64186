using Engine.UI;

namespace Shell.UI;

/// <summary>A canvas scaler whose reference resolution follows the design aspect of the screen.</summary>
public sealed class ZxCanvasScaler : CanvasScaler
{
    private int _lastScreenAdaptVer;

    /// <summary>Units across the design page (750 for the shell's templates; pages built in code use their own).</summary>
    public float DesignWidth = 750f;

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
        ReferenceResolution = new Vector2(DesignWidth, DesignWidth / ScreenAdapt.DesignAspect);
    }
}

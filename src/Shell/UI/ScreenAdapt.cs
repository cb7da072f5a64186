namespace Shell.UI;

/// <summary>How the screen's shape compares with the range the game is laid out for.</summary>
public enum AdaptResolution
{
    /// <summary>Not classified yet.</summary>
    Default = 0,
    /// <summary>Wider than the widest design: bars left and right.</summary>
    Horizontal = 1,
    /// <summary>Inside the design range: no bars.</summary>
    Expected = 2,
    /// <summary>Taller than the tallest design: bars top and bottom.</summary>
    Vertical = 3,
}

/// <summary>
/// Classifies the screen once into one of three cases, derives the design aspect that cameras and
/// canvases adapt to, and puts black bars over the area outside the design range.
/// </summary>
public static partial class ScreenAdapt
{
    public const float MaxAspect = 0.5642189f;
    public const float MinAspect = 0.4993342f;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal float _screenAspect = -1f;
        internal AdaptResolution _resolution = AdaptResolution.Default;
        internal bool _inited;
        internal GameObject? _blackBar;
        internal float DesignAspect;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    public static float DesignAspect { get => S.DesignAspect; set => S.DesignAspect = value; }

    /// <summary>Screen width / height, measured on first use after start or reset.</summary>
    public static float ScreenAspect
    {
        get
        {
            if (S._screenAspect < 0f) S._screenAspect = (float)Screen.Width / Screen.Height;
            return S._screenAspect;
        }
    }

    /// <summary>The screen's class, computed on first use after start or reset.</summary>
    public static AdaptResolution Resolution
    {
        get
        {
            if (S._resolution != AdaptResolution.Default) return S._resolution;
            float a = ScreenAspect;
            if (a >= MaxAspect)
            {
                S._resolution = AdaptResolution.Horizontal;
                DesignAspect = MaxAspect;
            }
            else if (a > MinAspect)
            {
                S._resolution = AdaptResolution.Expected;
                DesignAspect = a;
            }
            else
            {
                S._resolution = AdaptResolution.Vertical;
                DesignAspect = MinAspect;
            }
            return S._resolution;
        }
    }

    /// <summary>The black-bar object currently shown, if any.</summary>
    public static GameObject? BlackBar => S._blackBar;

    /// <summary>Forgets the classification and the bars, then classifies again and redraws the bars.</summary>
    public static void ResetAdapt()
    {
        S._screenAspect = -1f;
        S._resolution = AdaptResolution.Default;
        S._inited = false;
        VerticalAdaptElement.ForgetRatio();
        HandleBlackBar();
    }
}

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

    private static float _screenAspect = -1f;
    private static AdaptResolution _resolution = AdaptResolution.Default;
    private static bool _inited;
    private static GameObject? _blackBar;

    static ScreenAdapt() => EngineRuntime.OnReset(() =>
    {
        _screenAspect = -1f;
        _resolution = AdaptResolution.Default;
        _inited = false;
        _blackBar = null;
        DesignAspect = 0f;
    });

    public static float DesignAspect { get; set; }

    /// <summary>Screen width / height, measured on first use after start or reset.</summary>
    public static float ScreenAspect
    {
        get
        {
            if (_screenAspect < 0f) _screenAspect = (float)Screen.Width / Screen.Height;
            return _screenAspect;
        }
    }

    /// <summary>The screen's class, computed on first use after start or reset.</summary>
    public static AdaptResolution Resolution
    {
        get
        {
            if (_resolution != AdaptResolution.Default) return _resolution;
            float a = ScreenAspect;
            if (a >= MaxAspect)
            {
                _resolution = AdaptResolution.Horizontal;
                DesignAspect = MaxAspect;
            }
            else if (a > MinAspect)
            {
                _resolution = AdaptResolution.Expected;
                DesignAspect = a;
            }
            else
            {
                _resolution = AdaptResolution.Vertical;
                DesignAspect = MinAspect;
            }
            return _resolution;
        }
    }

    /// <summary>The black-bar object currently shown, if any.</summary>
    public static GameObject? BlackBar => _blackBar;

    /// <summary>Forgets the classification and the bars, then classifies again and redraws the bars.</summary>
    public static void ResetAdapt()
    {
        _screenAspect = -1f;
        _resolution = AdaptResolution.Default;
        _inited = false;
        VerticalAdaptElement.ForgetRatio();
        HandleBlackBar();
    }
}

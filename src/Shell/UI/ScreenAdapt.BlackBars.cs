using Engine.UI;

namespace Shell.UI;

public static partial class ScreenAdapt
{
    public const string HorizontalBarTemplate = "pfb_BlackBarHorizontal";
    public const string VerticalBarTemplate = "pfb_BlackBarVertical";

    /// <summary>Adds the black bars that suit the screen's class (once, until the next reset).</summary>
    public static void HandleBlackBar()
    {
        if (_inited) return;
        if (_blackBar != null) EngineObject.Destroy(_blackBar);
        _blackBar = null;
        switch (Resolution)
        {
            case AdaptResolution.Vertical:
                _blackBar = CreateBars(VerticalBarTemplate);
                PlaceVerticalBars(_blackBar);
                break;
            case AdaptResolution.Horizontal:
                _blackBar = CreateBars(HorizontalBarTemplate);
                break;
        }
        _inited = true;
    }

    private static GameObject CreateBars(string template)
    {
        var source = Engine.Resources.Load<GameObject>(template)
                     ?? throw new InvalidOperationException("Can't find the asset: " + template);
        var bars = EngineObject.Instantiate(source);
        EngineObject.DontDestroyOnLoad(bars);
        return bars;
    }

    /// <summary>
    /// Moves the top and bottom bars over the spare height, which is split 70 : 52 between top and
    /// bottom, the same split the cameras use.
    /// </summary>
    private static void PlaceVerticalBars(GameObject bars)
    {
        var canvas = bars.GetComponentInChildren<Canvas>();
        if (canvas is null) return;
        Canvas.ForceUpdateCanvases();
        float h = canvas.RectTransform.Rect.Height;
        var scaler = canvas.GetComponent<CanvasScaler>();
        float r = scaler?.ReferenceResolution.Y ?? h;
        if (r >= h || bars.Transform.ChildCount < 2) return;
        var top = bars.Transform.GetChild(0);
        var bottom = bars.Transform.GetChild(1);
        top.LocalPosition = new Vector3(0f, h / 2f + 90f - (h - r) * 70f / 122f, 0f);
        bottom.LocalPosition = new Vector3(0f, (h - r) * 52f / 122f - h / 2f - 90f, 0f);
    }
}

using Engine.UI;

namespace Shell.UI;

public static partial class ScreenAdapt
{
    public const string HorizontalBarTemplate = "pfb_BlackBarHorizontal";
    public const string VerticalBarTemplate = "pfb_BlackBarVertical";

    /// <summary>Adds the black bars that suit the screen's class (once, until the next reset).</summary>
    public static void HandleBlackBar()
    {
        if (S._inited) return;
        if (S._blackBar != null) EngineObject.Destroy(S._blackBar);
        S._blackBar = null;
        switch (Resolution)
        {
            case AdaptResolution.Vertical:
                S._blackBar = CreateBars(VerticalBarTemplate);
                PlaceVerticalBars(S._blackBar);
                break;
            case AdaptResolution.Horizontal:
                S._blackBar = CreateBars(HorizontalBarTemplate);
                break;
        }
        S._inited = true;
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
    /// Puts the top and bottom bars over the spare height, which is split 70 : 52 between top and
    /// bottom, the same split the cameras use. Each bar reaches from the page's edge past the
    /// screen's edge, however tall the screen.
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
        var top = (RectTransform)bars.Transform.GetChild(0);
        var bottom = (RectTransform)bars.Transform.GetChild(1);
        float spare = h - r, reach = h + 180f;
        top.Pivot = new Vector2(0.5f, 0f);
        top.SizeDelta = new Vector2(top.SizeDelta.X, reach);
        top.LocalPosition = new Vector3(0f, h / 2f - spare * 70f / 122f, 0f);
        bottom.Pivot = new Vector2(0.5f, 1f);
        bottom.SizeDelta = new Vector2(bottom.SizeDelta.X, reach);
        bottom.LocalPosition = new Vector3(0f, spare * 52f / 122f - h / 2f, 0f);
    }

    /// <summary>The part of the screen the bars leave visible, in pixels from the bottom-left corner (the whole screen when there are no bars).</summary>
    public static Rect VisiblePage()
    {
        var v = CameraAdapt.ViewportFor(Resolution, DesignAspect, ScreenAspect);
        return new Rect(v.X * Screen.Width, v.Y * Screen.Height, v.Width * Screen.Width, v.Height * Screen.Height);
    }
}

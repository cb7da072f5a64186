using Engine.Rendering;
using Engine.UI;

namespace Shell.UI;

/// <summary>Small builders for UI made in code (pages of the shell and of the game module): rectangles, panels, labels, buttons.</summary>
public static class UiBuild
{
    public const int UiLayer = 5;

    /// <summary>
    /// The alpha of 0.92 lets a little of what lies behind a panel show through.
    /// </summary>
    public static readonly Color PanelColor = new(0.07f, 0.11f, 0.2f, 0.92f);
    public static readonly Color Accent = new(0.31f, 0.76f, 0.97f, 1f);
    public static readonly Color Gold = new(1f, 0.84f, 0.31f, 1f);
    public static readonly Color TextMain = new(0.9f, 0.94f, 1f, 1f);
    public static readonly Color TextDim = new(0.6f, 0.68f, 0.8f, 1f);

    /// <summary>Units across the design page of pages built in code.</summary>
    public const float DesignWidth = 540f;

    /// <summary>
    /// An overlay canvas with a raycaster, scaled by the screen adaptation so that its
    /// <see cref="Page"/> is <see cref="DesignWidth"/> units wide and 957 to 1081 units tall (the
    /// design range); lay the page out under <see cref="Page"/>, full-screen backgrounds under the canvas.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder)
    {
        ShellUiArt.EnsureRegistered();
        ShellUiArt.EnsureEventSystem();
        var go = new GameObject(name, typeof(RectTransform)) { Layer = UiLayer };
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<ZxCanvasScaler>();
        scaler.DesignWidth = DesignWidth;
        scaler.UpdateResolution();
        go.AddComponent<GraphicRaycaster>();
        AdaptPage.Create(go.Transform, PageName);
        return canvas;
    }

    public const string PageName = "Page";

    /// <summary>The visible page of a canvas made by <see cref="Canvas"/>: the rectangle the black bars leave free.</summary>
    public static RectTransform Page(this Canvas canvas) =>
        (RectTransform?)canvas.Transform.Find(PageName) ?? throw new InvalidOperationException("The canvas '" + canvas.GameObject.Name + "' has no page.");

    /// <summary>
    /// Creating the object with a RectTransform makes the cast below hold. Parenting with false
    /// keeps the local values, so the new rectangle is laid out relative to its parent instead of
    /// holding its world position.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name)
    {
        var go = new GameObject(name, typeof(RectTransform)) { Layer = UiLayer };
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        return rt;
    }

    /// <summary>Places a rectangle by anchors with offsets from them (left-bottom and right-top, in units).</summary>
    public static RectTransform Span(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>A rectangle of fixed size centred on a point relative to the parent's centre.</summary>
    public static RectTransform At(this RectTransform rt, float x, float y, float w, float h)
    {
        // With both anchors on one point, SizeDelta is the size itself: At(0, -100, 200, 60)
        // covers x from -100 to 100 and y from -130 to -70 around the parent's centre.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// The right-top offset is negated so that a positive inset shrinks all four sides: 10 inside a
    /// 200 x 100 parent leaves 180 x 80.
    /// </summary>
    public static RectTransform Stretch(this RectTransform rt, float inset = 0) =>
        rt.Span(Vector2.Zero, Vector2.One, new Vector2(inset, inset), new Vector2(-inset, -inset));

    public static Image Image(Transform parent, string name, Color color, bool rounded = false)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.Color = color;
        // If the sprite can't be loaded, the image stays a plain coloured rectangle and no error
        // is raised.
        if (rounded && Engine.Resources.Load<Sprite>(ShellUiArt.Rounded) is { } sprite)
        {
            img.Sprite = sprite;
            img.Type = Engine.UI.Image.ImageType.Sliced;
        }
        return img;
    }

    /// <summary>A full-screen image behind the page of a canvas made by <see cref="Canvas"/> (a background or a shade, under the bars too).</summary>
    public static Image Backdrop(Canvas canvas, string name, Color color)
    {
        var image = Image(canvas.Transform, name, color);
        ((RectTransform)image.Transform).Stretch();
        image.Transform.SetAsFirstSibling();
        return image;
    }

    public static Image Panel(Transform parent, string name) => Image(parent, name, PanelColor, rounded: true);

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Rect(parent, name).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        // A text longer than its box shows whole (wrapped lines beyond the box), never cut.
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    public static Button Button(Transform parent, string name, string caption, Color color, int fontSize = 24)
    {
        var bg = Image(parent, name, color, rounded: true);
        var button = bg.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // Caption finds this child by the name "Label" and assumes it exists, so the two names
        // must change together.
        var label = Label(bg.Transform, "Label", caption, fontSize, Color.White);
        ((RectTransform)label.Transform).Stretch();
        return button;
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static Text Caption(this Button button) => button.Transform.Find("Label")!.GameObject.GetComponent<Text>()!;
}

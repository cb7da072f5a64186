/*
 * Builds UI objects in code: UiFactory makes and places rectangles, images, labels, cards, buttons
 * and sliders, and FormFactory puts text fields and dropdowns together from those same pieces.
 * Each builder creates its object under the given parent, adds the component, sets its look and
 * returns it, so the caller can place it and attach listeners. Composite widgets follow one order:
 * the background first, then the child parts, then the references that tell the widget component
 * which child plays which role. Children are drawn in the order they are made, so a later part
 * lies over an earlier one.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Gallery;

/// <summary>Small builders for UI objects in code: rectangles, panels, labels and widgets.</summary>
internal static class UiFactory
{
    /// <summary>
    /// The layer and four of the colours are taken from the shell's own builder, so widgets made
    /// here match those the shell makes.
    /// </summary>
    public const int UiLayer = Shell.UI.UiBuild.UiLayer;

    /// <summary>
    /// Translucent, so a card lets some of what lies behind it show through.
    /// </summary>
    public static readonly Color Panel = new(0.07f, 0.11f, 0.2f, 0.86f);
    public static readonly Color PanelEdge = new(0.31f, 0.76f, 0.97f, 0.9f);
    public static readonly Color Accent = Shell.UI.UiBuild.Accent;
    public static readonly Color Gold = Shell.UI.UiBuild.Gold;
    public static readonly Color TextMain = Shell.UI.UiBuild.TextMain;
    public static readonly Color TextDim = Shell.UI.UiBuild.TextDim;

    public static RectTransform Rect(Transform parent, string name) => Shell.UI.UiBuild.Rect(parent, name);

    /// <summary>Places a rectangle by anchors with offsets from them (left, bottom, right, top in pixels).</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        Shell.UI.UiBuild.Span(rt, anchorMin, anchorMax, offsetMin, offsetMax);

    /// <summary>A rectangle of fixed size hanging from the top-left corner of its parent.</summary>
    public static RectTransform TopLeft(this RectTransform rt, float x, float y, float w, float h)
    {
        // Anchors and pivot all sit on the top-left corner, so x counts rightwards and y downwards
        // from it. UI y runs upwards, hence the minus sign: TopLeft(24, 70, 200, 60) gives the
        // position (24, -70), and the rectangle covers 70 to 130 pixels below the parent's top
        // edge.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// Stretches with the parent and keeps the same margin on every side: Fill(2) gives the offsets
    /// (2, 2) and (-2, -2), so the child is 4 pixels narrower and lower than its parent.
    /// </summary>
    public static RectTransform Fill(this RectTransform rt, float inset = 0) =>
        rt.Place(Vector2.Zero, Vector2.One, new Vector2(inset, inset), new Vector2(-inset, -inset));

    public static Image Image(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = Rect(parent, name).GameObject.AddComponent<Image>();
        img.Color = color;
        // Only an image with a sprite is sliced, which keeps rounded corners in shape at any size;
        // without a sprite the image stays a plain coloured rectangle.
        if (sprite is not null)
        {
            img.Sprite = sprite;
            img.Type = Engine.UI.Image.ImageType.Sliced;
        }
        return img;
    }

    /// <summary>A rounded panel with a thin glowing edge.</summary>
    public static RectTransform Card(Transform parent, string name)
    {
        // The edge is a full-size image and the body lies on it, 2 pixels smaller on each side;
        // the uncovered rim is the visible edge. The edge's rectangle is what callers get, so they
        // move the whole card with it, and what they add to it comes after the body and is drawn
        // over it.
        var edge = Image(parent, name, PanelEdge, GalleryArt.RoundedRect);
        // Neither image of a card takes the pointer, so a card does not block what is behind it;
        // the controls placed on it catch their own presses.
        edge.RaycastTarget = false;
        var body = Image(edge.Transform, "Body", Panel, GalleryArt.RoundedRect);
        body.RaycastTarget = false;
        ((RectTransform)body.Transform).Fill(2);
        return (RectTransform)edge.Transform;
    }

    public static Text Label(Transform parent, string name, string text, int size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var label = Rect(parent, name).GameObject.AddComponent<Text>();
        label.Value = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Tints for the dark fields and lists of the game's screens: a multiply tint barely changes a
    /// dark colour, so hover and focus brighten strongly enough to be seen.
    /// </summary>
    public static ColorBlock DarkControlColors
    {
        get
        {
            // Starts from the defaults, so the normal tint and whatever else is not set below keep
            // their default values.
            var c = ColorBlock.Default;
            // The tint multiplies the graphic's colour, so factors above 1 brighten: the field
            // colour (0.1, 0.15, 0.26) becomes (0.16, 0.24, 0.416) under the pointer and (0.2,
            // 0.3, 0.52) when selected.
            c.HighlightedColor = new Color(1.6f, 1.6f, 1.6f, 1f);
            c.SelectedColor = new Color(2f, 2f, 2f, 1f);
            c.PressedColor = new Color(1.3f, 1.3f, 1.3f, 1f);
            return c;
        }
    }

    /// <summary>Tints for list rows drawn in the accent colour: nearly clear at rest, clearly lit under the pointer or the keyboard.</summary>
    public static ColorBlock RowColors
    {
        get
        {
            var c = ColorBlock.Default;
            // White leaves the hue alone and only the alpha changes: an opaque accent row shows at
            // 6% at rest, 35% under the pointer and 50% while pressed.
            c.NormalColor = new Color(1f, 1f, 1f, 0.06f);
            c.HighlightedColor = new Color(1f, 1f, 1f, 0.35f);
            c.SelectedColor = new Color(1f, 1f, 1f, 0.3f);
            c.PressedColor = new Color(1f, 1f, 1f, 0.5f);
            return c;
        }
    }

    public static Button Button(Transform parent, string name, string caption, Color color)
    {
        var bg = Image(parent, name, color, GalleryArt.RoundedRect);
        var button = bg.GameObject.AddComponent<Button>();
        // The state tints act on the background only. The caption is a label and takes no pointer
        // events, so presses on the text reach the button.
        button.TargetGraphic = bg;
        var label = Label(bg.Transform, "Label", caption, 26, Color.White, TextAnchor.MiddleCenter);
        ((RectTransform)label.Transform).Fill();
        return button;
    }

    public static Slider Slider(Transform parent, string name)
    {
        var root = Rect(parent, name);
        // The whole slider, as tall as its knob, takes presses, not only the thin track.
        var hitArea = root.GameObject.AddComponent<Image>();
        hitArea.Color = Color.Clear;
        // Both y anchors are at the middle and the offsets are -7 and 7, so the track is 14 pixels
        // high whatever the slider's height.
        var track = Image(root, "Background", new Color(0.16f, 0.22f, 0.34f, 1f), GalleryArt.RoundedRect);
        ((RectTransform)track.Transform).Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -7), new Vector2(0, 7));
        // Has the same band as the track, so the fill covers the track exactly as it grows.
        var fillArea = Rect(root, "Fill Area").Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, -7), new Vector2(0, 7));
        var fill = Image(fillArea, "Fill", Accent, GalleryArt.RoundedRect);
        var fillRect = (RectTransform)fill.Transform;
        // Both x anchors are 0, so the fill has no width of its own; the slider, which gets it as
        // FillRect, sets how far it reaches.
        fillRect.Place(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        var handleArea = Rect(root, "Handle Slide Area").Fill();
        var handle = Image(handleArea, "Handle", Color.White, GalleryArt.Circle);
        var handleRect = (RectTransform)handle.Transform;
        handleRect.AnchorMin = new Vector2(0, 0.5f);
        handleRect.AnchorMax = new Vector2(0, 0.5f);
        // The knob is 36 pixels wide; a height of 0 here means it adds nothing to the height its
        // anchors span.
        handleRect.SizeDelta = new Vector2(36, 0);
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        // Hover and press tints show on the knob, not on the track.
        slider.TargetGraphic = handle;
        return slider;
    }
}

/// <summary>Builders for the text-entry and choice widgets.</summary>
internal static class FormFactory
{
    public static InputField Input(Transform parent, string name, string placeholder)
    {
        var bg = UiFactory.Image(parent, name, new Color(0.1f, 0.15f, 0.26f, 1f), GalleryArt.RoundedRect);
        var field = bg.GameObject.AddComponent<InputField>();
        field.TargetGraphic = bg;
        field.Colors = UiFactory.DarkControlColors;
        var text = UiFactory.Label(bg.Transform, "Text", "", 24, UiFactory.TextMain);
        ((RectTransform)text.Transform).Fill(14);
        // Typed tags are shown as the characters they are instead of being read as formatting.
        text.SupportRichText = false;
        // Uses the same size and the same inset of 14 as the text, so the hint stands where the
        // typed text will.
        var hint = UiFactory.Label(bg.Transform, "Placeholder", placeholder, 24, new Color(0.55f, 0.62f, 0.75f, 0.8f));
        ((RectTransform)hint.Transform).Fill(14);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CaretColor = UiFactory.Accent;
        // Drawn behind the light text: a deep blue keeps the selected characters readable.
        field.SelectionColor = new Color(0.13f, 0.33f, 0.66f, 1f);
        return field;
    }

    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options)
    {
        var bg = UiFactory.Image(parent, name, new Color(0.1f, 0.15f, 0.26f, 1f), GalleryArt.RoundedRect);
        var dropdown = bg.GameObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = bg;
        dropdown.Colors = UiFactory.DarkControlColors;
        var caption = UiFactory.Label(bg.Transform, "Label", "", 24, UiFactory.TextMain);
        ((RectTransform)caption.Transform).Place(Vector2.Zero, Vector2.One, new Vector2(14, 0), new Vector2(-44, 0));
        var arrow = UiFactory.Label(bg.Transform, "Arrow", "▼", 20, UiFactory.Accent, TextAnchor.MiddleCenter);
        ((RectTransform)arrow.Transform).Place(new Vector2(1, 0), Vector2.One, new Vector2(-40, 0), Vector2.Zero);

        // The list template: hidden, copied below the dropdown when it opens.
        var template = UiFactory.Image(bg.Transform, "Template", new Color(0.08f, 0.12f, 0.22f, 0.98f), GalleryArt.RoundedRect);
        var templateRect = (RectTransform)template.Transform;
        // Anchored to the dropdown's bottom edge with the pivot at its own top, the list hangs 4
        // pixels below, as wide as the dropdown and 240 high.
        templateRect.AnchorMin = new Vector2(0, 0);
        templateRect.AnchorMax = new Vector2(1, 0);
        templateRect.Pivot = new Vector2(0.5f, 1);
        templateRect.AnchoredPosition = new Vector2(0, -4);
        templateRect.SizeDelta = new Vector2(0, 240);
        var content = UiFactory.Rect(templateRect, "Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // The height is that of one row with its margins: 6 above, 48 for the row and 6 below.
        content.SizeDelta = new Vector2(0, 60);
        var item = UiFactory.Image(content, "Item", UiFactory.Accent);
        var itemRect = (RectTransform)item.Transform;
        itemRect.AnchorMin = new Vector2(0, 1);
        itemRect.AnchorMax = new Vector2(1, 1);
        itemRect.Pivot = new Vector2(0.5f, 1);
        itemRect.AnchoredPosition = new Vector2(0, -6);
        // The width is 12 less than the content's, and with the pivot in the middle that leaves 6
        // pixels on each side.
        itemRect.SizeDelta = new Vector2(-12, 48);
        var toggle = item.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = item;
        toggle.Colors = UiFactory.RowColors;
        var check = UiFactory.Label(item.Transform, "Check", "✓", 22, UiFactory.Accent, TextAnchor.MiddleCenter);
        ((RectTransform)check.Transform).Place(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(40, 0));
        // The toggle shows this tick only while its row is the chosen one; it takes the left 40
        // pixels, and the label starts at 44.
        toggle.Graphic = check;
        var itemLabel = UiFactory.Label(item.Transform, "Item Label", "", 22, UiFactory.TextMain);
        ((RectTransform)itemLabel.Transform).Place(Vector2.Zero, Vector2.One, new Vector2(44, 0), Vector2.Zero);

        // The template and both texts are connected before the options are added, so the dropdown
        // has its caption text when the first option arrives.
        dropdown.Template = templateRect;
        dropdown.ItemText = itemLabel;
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        template.GameObject.SetActive(false);
        return dropdown;
    }
}

/*
 * Checks how the selection moves between widgets by keyboard and pointer, and what it does to
 * them. The constructor places three buttons and a text field, and the buttons write their names
 * to a shared log when pressed. Tests send keys and clicks through the UiScene helpers, then read
 * the selected object from the event system, the press log or the button's colours. Luminance and
 * Clamp turn a tinted colour into one displayable brightness, so that a highlight can be measured.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

/// <summary>The event system's selected object, Tab and Shift+Tab, Enter on a button, and how selection and hover show.</summary>
public sealed class KeyboardNavigationTests : UiScene
{
    private readonly Button _top, _left, _right;
    private readonly InputField _field;
    private readonly List<string> _presses = new();

    /// <summary>A button at the top, two side by side below it, and a text field at the bottom.</summary>
    public KeyboardNavigationTests()
    {
        _top = Named("top", new Vector2(0, 200));
        // The right button is made before the left one, so creation order differs from reading
        // order and Tab cannot pass the test by following creation.
        _right = Named("right", new Vector2(100, 0));
        _left = Named("left", new Vector2(-100, 0));
        _field = AddWidget<InputField>("field", new Vector2(0, -200), new Vector2(300, 40));
        var label = Stretch(Rect("label", _field.Transform, Vector2.Zero, Vector2.Zero), 5).GameObject.AddComponent<Engine.UI.Text>();
        label.RaycastTarget = false;
        _field.TextComponent = label;
        Frame();
    }

    private Button Named(string name, Vector2 at)
    {
        var b = AddWidget<Button>(name, at, new Vector2(120, 40));
        b.OnClick.AddListener(() => _presses.Add(name));
        return b;
    }

    /// <summary>
    /// Null when nothing is selected. An event system has to be current, otherwise reading this
    /// throws.
    /// </summary>
    private static GameObject? Selected => EventSystem.Current!.CurrentSelectedGameObject;

    /// <summary>
    /// Order is top to bottom, then left to right within a row. The first Tab, with nothing
    /// selected, takes the first widget, and the fifth wraps from the field to the top. Shift+Tab
    /// wraps the other way.
    /// </summary>
    [Fact]
    public void Tab_walks_the_selectables_in_reading_order_and_shift_tab_walks_back()
    {
        var seen = new List<string?>();
        for (int i = 0; i < 5; i++) { PressKey(KeyCode.Tab); seen.Add(Selected?.Name); }
        Assert.Equal(new[] { "top", "left", "right", "field", "top" }, seen);
        PressKey(KeyCode.Tab, KeyCode.LeftShift);
        Assert.Equal("field", Selected?.Name);
        PressKey(KeyCode.Tab, KeyCode.LeftShift);
        Assert.Equal("right", Selected?.Name);
    }

    /// <summary>
    /// The first two in reading order are ruled out in different ways, one not interactable and one
    /// inactive, so a single Tab lands on the third.
    /// </summary>
    [Fact]
    public void Tab_skips_widgets_that_cannot_be_used()
    {
        _left.Interactable = false;
        _top.GameObject.SetActive(false);
        PressKey(KeyCode.Tab);
        Assert.Equal("right", Selected?.Name);
    }

    /// <summary>
    /// The expected log is Enter on top, the click on right, then Enter on right, which the click
    /// had selected.
    /// </summary>
    [Fact]
    public void Enter_presses_the_selected_button_whether_reached_by_tab_or_by_a_click()
    {
        PressKey(KeyCode.Tab);
        PressKey(KeyCode.Return);
        Click(Screen(100, 0));
        PressKey(KeyCode.Return);
        Assert.Equal(new[] { "top", "right", "right" }, _presses);
    }

    [Fact]
    public void A_press_on_nothing_clears_the_selection_so_enter_does_nothing()
    {
        Click(Screen(100, 0));
        // Clear of the widgets, so the press hits nothing. The single "right" in the log comes
        // from the click before it.
        Click(Screen(-250, 400));
        Assert.Null(Selected);
        PressKey(KeyCode.Return);
        Assert.Equal(new[] { "right" }, _presses);
    }

    /// <summary>
    /// The fourth Tab reaches the field and focuses it without a click.
    /// </summary>
    [Fact]
    public void Tab_into_a_field_starts_typing_there_and_tab_out_ends_it()
    {
        var ends = new List<string>();
        _field.OnEndEdit.AddListener(ends.Add);
        for (int i = 0; i < 4; i++) PressKey(KeyCode.Tab);
        Assert.True(_field.IsFocused);
        Type("ab");
        PressKey(KeyCode.Return); // the field takes Enter: editing ends, no button is pressed
        Assert.Equal("ab", _field.Text);
        Assert.Empty(_presses);
        Assert.Equal(new[] { "ab" }, ends);
        // Stepping back gives the button just before the field, so the field was still the
        // selected object after Enter had ended the editing.
        PressKey(KeyCode.Tab, KeyCode.LeftShift);
        Assert.Equal("right", Selected?.Name);
        Assert.False(_field.IsFocused);
    }

    /// <summary>
    /// Weighted brightness. The weights add up to 1, so white gives 1, and the blue used below
    /// gives about 0.49 before tinting.
    /// </summary>
    private static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    [Fact]
    public void Hover_and_keyboard_selection_change_a_button_clearly_and_a_tapped_button_does_not_stay_lit()
    {
        var colors = _right.Colors;
        // Without a fade the tint is complete at once, so it can be read right after the input.
        colors.FadeDuration = 0f;
        _right.Colors = colors;
        var image = (Engine.UI.Image)_right.TargetGraphic!;
        image.Color = new Color(0.16f, 0.55f, 0.85f, 1f); // a mid-blue button as the game uses
        float normal = Luminance(image.Color * image.TintColor);

        PointerMove(Screen(100, 0));
        // The tinted colour is clamped first because brightness above 1 cannot be shown and must
        // not count as a visible change.
        Assert.True(Luminance(Clamp(image.Color * image.TintColor)) - normal > 0.1f, "hover is hard to see");
        Click(Screen(100, 0));
        // With the pointer gone the button looks normal although it is still selected. Only a
        // selection made by keyboard shows the Selected state, as the next steps check.
        PointerMove(Screen(-250, 400));
        Assert.Equal(Selectable.SelectionState.Normal, _right.CurrentSelectionState);
        Assert.True(_right.IsSelected);

        PressKey(KeyCode.Tab, KeyCode.LeftShift); // left
        PressKey(KeyCode.Tab);                     // back to right, by keyboard
        Assert.Equal(Selectable.SelectionState.Selected, _right.CurrentSelectionState);
        Assert.True(Luminance(Clamp(image.Color * image.TintColor)) - normal > 0.05f, "keyboard selection is hard to see");
    }

    /// <summary>
    /// Caps the channels at 1 from above only; lower values pass unchanged.
    /// </summary>
    private static Color Clamp(Color c) => new(Math.Min(c.R, 1f), Math.Min(c.G, 1f), Math.Min(c.B, 1f), Math.Min(c.A, 1f));
}

/*
 * Checks a Dropdown from its caption to its open list, using pointer and key input on the UiScene
 * canvas. The constructor builds the template by hand, links it to the dropdown and records
 * OnValueChanged values in _changes. Opening makes a separate list from the template, one item per
 * option, and the template itself stays inactive. ItemPoint gives the screen point of a row, and
 * it depends on the position and sizes set in the constructor.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class DropdownTests : UiScene
{
    private const float ItemHeight = 28f;
    private readonly Dropdown _dropdown;
    private readonly Engine.UI.Text _caption;
    private readonly Engine.UI.Image _captionImage;
    private readonly RectTransform _template;
    private readonly List<int> _changes = new();

    /// <summary>
    /// A 160x30 dropdown centred at (270, 580) on screen. Its template hangs below it (150 high):
    /// a content strip holding one 28-high item (toggle, label, check mark).
    /// </summary>
    public DropdownTests()
    {
        // The centre is 100 above the screen's centre and the height is 30, so the bottom edge
        // lies at 100 - 15 = 85. ItemPoint starts from that edge; moving or resizing the dropdown
        // means changing it too.
        _dropdown = AddWidget<Dropdown>("dropdown", new Vector2(0, 100), new Vector2(160, 30));
        _caption = Stretch(Rect("caption", _dropdown.Transform, Vector2.Zero, Vector2.Zero)).GameObject.AddComponent<Engine.UI.Text>();
        // The caption covers the whole dropdown; with raycasts off it does not take the pointer
        // hits meant for the dropdown.
        _caption.RaycastTarget = false;
        _captionImage = Image("caption image", _dropdown.Transform, new Vector2(-70, 0), new Vector2(20, 20));
        _captionImage.RaycastTarget = false;

        _template = Image("template", _dropdown.Transform, Vector2.Zero, Vector2.Zero).RectTransform;
        // Anchored along the dropdown's bottom edge with the pivot at its own top, the template
        // has the dropdown's width and extends 150 downwards.
        _template.AnchorMin = Vector2.Zero;
        _template.AnchorMax = new Vector2(1, 0);
        _template.Pivot = new Vector2(0.5f, 1);
        _template.SizeDelta = new Vector2(0, 150);
        _template.AnchoredPosition = Vector2.Zero;
        var content = TopStrip(Rect("content", _template, Vector2.Zero, Vector2.Zero), ItemHeight);
        var item = TopStrip(Image("item", content, Vector2.Zero, Vector2.Zero).RectTransform, ItemHeight);
        var toggle = item.GameObject.AddComponent<Toggle>();
        var label = Stretch(Rect("item label", item, Vector2.Zero, Vector2.Zero)).GameObject.AddComponent<Engine.UI.Text>();
        label.RaycastTarget = false;
        var check = Image("item check", item, new Vector2(-70, 0), new Vector2(16, 16));
        check.RaycastTarget = false;
        toggle.Graphic = check;

        _dropdown.Template = _template;
        _dropdown.ItemText = label;
        _dropdown.CaptionText = _caption;
        _dropdown.CaptionImage = _captionImage;
        _dropdown.AddOptions(new[] { "Alpha", "Beta", "Gamma" });
        // Subscribed after the options are added, so _changes starts with what the test itself
        // does.
        _dropdown.OnValueChanged.AddListener(_changes.Add);
        Frame();
    }

    /// <summary>
    /// Pins a rect to its parent's top edge at full width, with height as its size; the top pivot
    /// makes it grow downwards. Returns the same rect so that calls can be nested.
    /// </summary>
    private static RectTransform TopStrip(RectTransform rt, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>Screen point of the middle of the list's item i.</summary>
    private static Vector2 ItemPoint(int i) => new(CentreX, CentreY + 100 - 15 - ItemHeight * i - ItemHeight / 2);

    [Fact]
    public void CaptionShowsTheChosenOptionAndValueStaysWithinTheOptions()
    {
        Assert.Equal("Alpha", _caption.Value);
        Assert.False(_template.GameObject.ActiveSelf);
        _dropdown.Value = 2;
        Assert.Equal("Gamma", _caption.Value);
        _dropdown.Value = 9;  // clamps to the last: unchanged
        _dropdown.Value = -3; // clamps to the first
        _dropdown.SetValueWithoutNotify(1);
        Assert.Equal("Beta", _caption.Value);
        // Setting 9 clamps to 2, which is already chosen, and SetValueWithoutNotify stays silent,
        // so 2 and the 0 clamped from -3 are the events that remain.
        Assert.Equal(new[] { 2, 0 }, _changes);
    }

    [Fact]
    public void ClickOpensAListWithOneItemPerOptionAndTheChosenOneOn()
    {
        _dropdown.Value = 1;
        Click(Screen(0, 100));
        Assert.True(_dropdown.IsExpanded);
        var items = _dropdown.Items;
        Assert.Equal(3, items.Count);
        Assert.Equal(new[] { "Alpha", "Beta", "Gamma" }, items.Select(t => t.GetComponentInChildren<Engine.UI.Text>()!.Value));
        Assert.Equal(new[] { false, true, false }, items.Select(t => t.IsOn));
        // items stack downwards (their pivot is their top edge) and the list shrinks to them
        Assert.Equal(ItemPoint(2).Y + ItemHeight / 2, items[2].Transform.Position.Y, 2);
        // An item's parent is the content strip, and the strip's parent is the list.
        var list = (RectTransform)items[0].Transform.Parent!.Parent!;
        // Three items need 3 x 28 = 84, less than the template's 150.
        Assert.Equal(3 * ItemHeight, list.Rect.Height, 2);
        Assert.False(_template.GameObject.ActiveSelf);
    }

    [Fact]
    public void ChoosingAnItemSetsTheValueRaisesTheEventAndCloses()
    {
        Click(Screen(0, 100));
        Frame();
        // Row 2 has its middle at 85 - 56 - 14 = 15 above the screen's centre.
        Click(ItemPoint(2));
        Assert.Equal(2, _dropdown.Value);
        Assert.Equal("Gamma", _caption.Value);
        Assert.Equal(new[] { 2 }, _changes);
        Assert.False(_dropdown.IsExpanded);
        // IsExpanded is false at once, but the list and its blocker are looked for after a frame
        // has run.
        Frame();
        Assert.Null(GameObject.Find("Dropdown List"));
        Assert.Null(GameObject.Find("Blocker"));
    }

    [Fact]
    public void ChoosingTheChosenItemAgainClosesWithoutAnEvent()
    {
        Click(Screen(0, 100));
        Frame();
        // Item 0 is already chosen, so the list closes with no change to report.
        Click(ItemPoint(0));
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(0, _dropdown.Value);
        Assert.Empty(_changes);
    }

    [Fact]
    public void PressOutsideTheListClosesItAndDoesNotReachWhatIsBelow()
    {
        int clicks = 0;
        // Lies well below the open list, which spans from 85 down to 1. The first click there is
        // used up by closing the list, and the second one reaches the button.
        AddWidget<Button>("below", new Vector2(0, -300), new Vector2(100, 40)).OnClick.AddListener(() => clicks++);
        Click(Screen(0, 100));
        Frame();
        Click(Screen(0, -300));
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Equal(0, _dropdown.Value);
        Click(Screen(0, -300));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ClearOptionsAndOptionImages()
    {
        var sprite = UITestScene.CreateSprite(new Texture2D(8, 8), new Rect(0, 0, 8, 8));
        // With no options left the caption is empty and the value is 0, so the first option added
        // next is the chosen one.
        _dropdown.ClearOptions();
        Assert.Equal("", _caption.Value);
        Assert.Equal(0, _dropdown.Value);
        _dropdown.AddOptions(new List<Dropdown.OptionData> { new("plain"), new("with icon", sprite) });
        // The chosen option has no sprite, so the image is switched off and not left showing an
        // empty graphic.
        Assert.False(_captionImage.Enabled);
        _dropdown.Value = 1;
        Assert.Same(sprite, _captionImage.Sprite);
        Assert.True(_captionImage.Enabled);
        Assert.Equal("with icon", _caption.Value);
    }

    [Fact]
    public void NonInteractableDropdownDoesNotOpen()
    {
        _dropdown.Interactable = false;
        Click(Screen(0, 100));
        Assert.False(_dropdown.IsExpanded);
    }

    [Fact]
    public void DisablingTheDropdownClosesTheList()
    {
        _dropdown.Show();
        Assert.True(_dropdown.IsExpanded);
        // The list has to close as part of disabling: no frame runs before the checks.
        _dropdown.Enabled = false;
        Assert.False(_dropdown.IsExpanded);
        Assert.Empty(_dropdown.Items);
    }

    [Fact]
    public void ListWithMoreItemsThanFitKeepsItsHeightAndScrollsItsContent()
    {
        // Make the template scrollable: the content moves inside a masked viewport.
        var content = (RectTransform)_template.GetChild(0);
        // The scroll view goes on the template before Show, so the list made from it has one too.
        // Its Content must then point to the list's own strip, which is checked below.
        var scroll = _template.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        _dropdown.ClearOptions();
        // Ten rows need 10 x 28 = 280, more than the 150 available, so the list keeps its height
        // and the content overflows.
        _dropdown.AddOptions(Enumerable.Range(0, 10).Select(i => "Option " + i));
        _template.GameObject.AddComponent<RectMask2D>();

        _dropdown.Show();
        Frame();
        var list = (RectTransform)_dropdown.Items[0].Transform.Parent!.Parent!;
        var listContent = (RectTransform)_dropdown.Items[0].Transform.Parent!;
        Assert.Equal(150f, list.Rect.Height, 2);
        Assert.Equal(10 * ItemHeight, listContent.Rect.Height, 2);
        var listScroll = list.GameObject.GetComponent<ScrollRect>()!;
        Assert.Same(listContent, listScroll.Content);
        listScroll.VerticalNormalizedPosition = 0f; // scrolled to the last option
        Frame();
        // The list's bottom edge is at 85 - 150 = -65, and half a row above it, at -51, is the
        // middle of the last visible row. Scrolled to the end, that row is option 9.
        Click(new Vector2(CentreX, CentreY + 100 - 15 - 150 + ItemHeight / 2)); // the bottom row of the list
        Assert.Equal(9, _dropdown.Value);
    }

    [Fact]
    public void In_the_open_list_up_down_move_the_choice_enter_takes_it_and_escape_closes()
    {
        Click(Screen(0, 100));
        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(0, _dropdown.KeyboardChoice);
        // Three presses from 0 give 1, 2 and 2 again, as the choice does not wrap round.
        PressKey(KeyCode.DownArrow);
        PressKey(KeyCode.DownArrow);
        PressKey(KeyCode.DownArrow); // stays on the last
        Assert.Equal(2, _dropdown.KeyboardChoice);
        Assert.Equal(Selectable.SelectionState.Selected, _dropdown.Items[2].CurrentSelectionState);
        Assert.Equal(Selectable.SelectionState.Normal, _dropdown.Items[0].CurrentSelectionState);
        // Moves the choice from 2 to 1, which Return then takes as the value.
        PressKey(KeyCode.UpArrow);
        PressKey(KeyCode.Return);
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(1, _dropdown.Value);

        PressKey(KeyCode.Return); // the drop-down keeps the keyboard: Enter opens it again
        Assert.True(_dropdown.IsExpanded);
        Assert.Equal(1, _dropdown.KeyboardChoice);
        // Moves the choice to 2, but Escape drops it: the value stays 1 and no second event is
        // raised.
        PressKey(KeyCode.DownArrow);
        PressKey(KeyCode.Escape);
        Frame();
        Assert.False(_dropdown.IsExpanded);
        Assert.Equal(1, _dropdown.Value);
        Assert.Equal(new[] { 1 }, _changes);
    }

    [Fact]
    public void The_item_under_the_pointer_highlights()
    {
        Click(Screen(0, 100));
        // Row 1 is neither the chosen option nor the keyboard choice, so its highlight can come
        // from the pointer alone.
        PointerMove(ItemPoint(1));
        Assert.Equal(Selectable.SelectionState.Highlighted, _dropdown.Items[1].CurrentSelectionState);
    }
}

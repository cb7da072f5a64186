/*
 * Drives a Button with simulated pointer input on the UiScene canvas and checks its clicks, its
 * tint and its listeners. The constructor builds a 100 x 40 button at the centre with a counting
 * listener, and most tests send pointer events at offsets from that centre. The clone tests tell
 * two kinds of listener apart: persistent calls, which are copied and retargeted to the clone, and
 * run-time listeners, which are not copied. WidgetCallProbe.Calls is a static log, so it has to be
 * emptied before each test.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class ButtonTests : UiScene
{
    /// <summary>
    /// A button with two persistent calls: Ping on the probe of the same object, and
    /// SetActive(false) on the child Badge. One click therefore leaves a log entry and a hidden
    /// badge, two effects that can be checked separately.
    /// </summary>
    private const string Template = """
    {
      "name": "pfb_OkButton",
      "transform": { "type": "RectTransform", "fields": { "sizeDelta": [120, 40] } },
      "components": [
        { "type": "Image" },
        { "type": "WidgetCallProbe", "fields": { "label": "template" } },
        { "type": "Button", "fields": { "onClick": { "persistentCalls": [
            { "target": { "ref": ".", "component": "WidgetCallProbe" }, "methodName": "Ping" },
            { "targetObject": "Badge", "methodName": "SetActive", "mode": "Bool", "boolArgument": false }
        ] } } }
      ],
      "children": [ { "name": "Badge", "transform": { "type": "RectTransform" } } ]
    }
    """;

    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        // The list belongs to the type, so entries from an earlier test would otherwise show up in
        // the comparisons here.
        WidgetCallProbe.Calls.Clear();
        _button = AddWidget<Button>("button", Vector2.Zero, new Vector2(100, 40));
        _button.OnClick.AddListener(() => _clicks++);
        Frame();
    }

    [Fact]
    public void PressAndReleaseOverTheButtonClicksOnce()
    {
        // The button reaches 50 px sideways and 20 px up and down from its centre, so both points
        // are on it. They differ to show that the pointer may move between press and release.
        PointerDown(Screen(10, 5));
        Assert.Equal(0, _clicks);
        PointerUp(Screen(-20, -5));
        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(0f, 0f, 200f, 0f)]   // pressed on it, released elsewhere
    [InlineData(200f, 0f, 0f, 0f)]   // pressed elsewhere, released on it
    public void NoClickUnlessPressAndReleaseAreBothOverIt(float downX, float downY, float upX, float upY)
    {
        PointerDown(Screen(downX, downY));
        PointerUp(Screen(upX, upY));
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void NonInteractableButtonOrGroupDoesNotClick()
    {
        _button.Interactable = false;
        Click(Screen(0, 0));
        Assert.Equal(0, _clicks);

        // The button is enabled again first, so the missing click below can come from the group
        // alone. The last click shows that neither block outlasts its flag.
        _button.Interactable = true;
        var group = Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click(Screen(0, 0));
        Assert.Equal(0, _clicks);

        group.Interactable = true;
        Click(Screen(0, 0));
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void TintFollowsTheStateWithoutChangingTheGraphicColour()
    {
        var colors = ColorBlock.Default;
        // Without a fade the target tint is reached at once and can be compared exactly.
        colors.FadeDuration = 0f;
        colors.PressedColor = Color.Red;
        colors.HighlightedColor = Color.Green;
        colors.DisabledColor = Color.Blue;
        _button.Colors = colors;
        var image = (Image)_button.TargetGraphic!;
        // A colour that no state uses, so a tint written into Color instead of TintColor would be
        // noticed at the end.
        image.Color = Color.Yellow;

        PointerMove(Screen(0, 0));
        Assert.Equal(Color.Green, image.TintColor);
        PointerDown(Screen(0, 0));
        Assert.Equal(Color.Red, image.TintColor);
        // The pointer is still held but has left the button, so the tint goes back to the normal
        // white and not to highlighted or pressed.
        PointerMove(Screen(300, 0));
        Assert.Equal(Color.White, image.TintColor);
        PointerUp(Screen(300, 0));
        // The tint is checked without running a frame after this, so the setter itself has to
        // bring it about.
        _button.Interactable = false;
        Assert.Equal(Color.Blue, image.TintColor);
        Assert.Equal(Color.Yellow, image.Color);
    }

    [Fact]
    public void TintShowsDisabledWhenACanvasGroupAboveStopsInteraction()
    {
        var colors = ColorBlock.Default;
        colors.FadeDuration = 0f;
        colors.DisabledColor = Color.Blue;
        _button.Colors = colors;
        var group = Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The flag changes on an object above the button, and the tint is read after a frame has
        // run, in both directions.
        Frame();
        Assert.Equal(Color.Blue, _button.TargetGraphic!.TintColor);
        group.Interactable = true;
        Frame();
        Assert.Equal(Color.White, _button.TargetGraphic!.TintColor);
    }

    [Fact]
    public void TintFadesOverTheFadeDuration()
    {
        var colors = ColorBlock.Default;
        colors.FadeDuration = 0.2f;
        colors.PressedColor = Color.Black;
        _button.Colors = colors;
        PointerDown(Screen(0, 0)); // the fade starts in this frame's event step; Update advances it by one frame
        var tint = _button.TargetGraphic!.TintColor;
        // Fading from white to black takes R from 1 to 0; a value strictly between shows that the
        // fade has begun and not finished.
        Assert.InRange(tint.R, 0.01f, 0.99f);
        Host.Run(10);
        Assert.Equal(Color.Black, _button.TargetGraphic!.TintColor);
    }

    [Fact]
    public void TemplateListenersSurviveRemovingRunTimeListenersOnTheClone()
    {
        var template = ObjectTemplates.FromJson(Template, "pfb_OkButton");
        var button = EngineObject.Instantiate(template, Canvas.Transform).GetComponent<Button>()!;
        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(0, 200);
        int runtime = 0;
        button.OnClick.AddListener(() => runtime++);
        Frame();

        var badge = button.Transform.Find("Badge")!.GameObject;
        Assert.True(badge.ActiveSelf);
        Click(Screen(0, 200));
        Assert.Equal(1, runtime);
        Assert.Equal(new[] { "template:ping" }, WidgetCallProbe.Calls);
        Assert.False(badge.ActiveSelf); // the clone's own child, not the template's
        Assert.True(template.Transform.Find("Badge")!.GameObject.ActiveSelf);
        // the clone's call targets the clone's own probe, not the template's
        Assert.Same(button.GetComponent<WidgetCallProbe>(), button.OnClick.GetPersistentTarget(0));

        // Takes off the run-time listener but leaves the two persistent calls, so the next click
        // adds a second ping while runtime stays at 1.
        button.OnClick.RemoveAllListeners();
        Click(Screen(0, 200));
        Assert.Equal(1, runtime);
        Assert.Equal(new[] { "template:ping", "template:ping" }, WidgetCallProbe.Calls);
        Assert.Equal(2, button.OnClick.PersistentCallCount);
        Assert.Equal("Ping", button.OnClick.GetPersistentMethodName(0));
    }

    [Fact]
    public void CloneKeepsPersistentCallsButNotRunTimeListeners()
    {
        // Added before cloning, so the clone gets a probe of its own for the persistent call to be
        // retargeted to.
        var probe = _button.GameObject.AddComponent<WidgetCallProbe>();
        probe.Label = "original";
        _button.OnClick.AddPersistentListener(probe, nameof(WidgetCallProbe.Ping));

        var clone = EngineObject.Instantiate(_button, Canvas.Transform);
        // The labels differ from here on, so the log entry names the probe that was called.
        clone.GetComponent<WidgetCallProbe>()!.Label = "clone";
        clone.OnClick.Invoke();

        // The constructor's counting listener was added at run time, so invoking the clone must
        // not reach it, while the source button still holds it.
        Assert.Equal(0, _clicks);
        Assert.Equal(0, clone.OnClick.RuntimeListenerCount);
        Assert.Equal(new[] { "clone:ping" }, WidgetCallProbe.Calls);
        Assert.Equal(1, _button.OnClick.RuntimeListenerCount);
    }
}

/*
 * Checks that input queued between two frames is handled event by event and in order, not just by
 * its final state. The tests write to Input.Feed directly, without a frame in between, then call
 * Frame once to process the queue and look at the clicks or the field. Two buttons log their names
 * and a text field shows the effect of keys. Tap queues a whole click, while FocusWith uses the
 * UiScene helpers to reach a settled starting state first.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

/// <summary>Input that arrives faster than frames: several presses, releases and keys between two frames.</summary>
public sealed class QueuedInputTests : UiScene
{
    private readonly List<string> _clicks = new();
    private readonly InputField _field;

    public QueuedInputTests()
    {
        foreach (var (name, x) in new[] { ("left", -150f), ("right", 150f) })
        {
            var b = AddWidget<Button>(name, new Vector2(x, 200), new Vector2(100, 40));
            // A foreach variable is new in each round, so each listener keeps the name of its own
            // button.
            b.OnClick.AddListener(() => _clicks.Add(name));
        }
        _field = AddWidget<InputField>("field", Vector2.Zero, new Vector2(300, 40));
        var label = Stretch(Rect("label", _field.Transform, Vector2.Zero, Vector2.Zero), 5).GameObject.AddComponent<Engine.UI.Text>();
        label.RaycastTarget = false;
        _field.TextComponent = label;
        Frame();
    }

    /// <summary>
    /// Queues a click without running a frame. The position goes first because the button events
    /// take the pointer position current when they are fed.
    /// </summary>
    private static void Tap(Vector2 at)
    {
        Input.Feed.PointerPosition(at.X, at.Y);
        Input.Feed.Button(0, true);
        Input.Feed.Button(0, false);
    }

    [Fact]
    public void Every_click_between_two_frames_lands_where_it_was_made()
    {
        Tap(Screen(-150, 200));
        Tap(Screen(150, 200));
        Tap(Screen(-150, 200));
        // By the time of the frame the pointer is over neither button, so the clicks count only if
        // each press kept its own position.
        Input.Feed.PointerPosition(Screen(0, -300).X, Screen(0, -300).Y); // moved away before the frame
        Frame();
        Assert.Equal(new[] { "left", "right", "left" }, _clicks);
    }

    [Fact]
    public void Events_keep_their_order_and_the_pointer_position_of_each_press()
    {
        Tap(Screen(-150, 200));
        Input.Feed.Key(KeyCode.A, true);
        Input.Feed.Text("a");
        Input.Feed.Key(KeyCode.A, false);
        // Read before Frame, which empties the queue.
        var kinds = Input.Events.Select(e => e.Kind).ToArray();
        Assert.Equal(new[] { InputEventKind.PointerMove, InputEventKind.ButtonDown, InputEventKind.ButtonUp, InputEventKind.KeyDown, InputEventKind.Text, InputEventKind.KeyUp }, kinds);
        // A tap queues move, down and up, so index 1 is the press.
        Assert.Equal(Screen(-150, 200), Input.Events[1].Position);
        Frame();
        Assert.Empty(Input.Events);
    }

    /// <summary>
    /// Leaves the caret behind the typed text, as the field starts empty. An empty string only
    /// focuses it.
    /// </summary>
    private void FocusWith(string text)
    {
        Click(Screen(0, 0));
        Assert.True(_field.IsFocused);
        Type(text);
    }

    /// <summary>
    /// No key is down any more when the frame runs, so Ctrl has to be known as it was when A went
    /// down.
    /// </summary>
    [Fact]
    public void A_chord_pressed_and_released_within_one_frame_still_acts()
    {
        FocusWith("hello");
        Input.Feed.Key(KeyCode.LeftControl, true);
        Input.Feed.Key(KeyCode.A, true);
        Input.Feed.Key(KeyCode.A, false);
        Input.Feed.Key(KeyCode.LeftControl, false);
        Frame();
        Assert.Equal("hello", _field.SelectedText);
    }

    /// <summary>
    /// The caret goes from 5 to 2 with the other end of the selection held at 5, which covers
    /// "llo".
    /// </summary>
    [Fact]
    public void Three_quick_shift_left_taps_select_three_characters()
    {
        FocusWith("hello");
        Input.Feed.Key(KeyCode.LeftShift, true);
        for (int i = 0; i < 3; i++) { Input.Feed.Key(KeyCode.LeftArrow, true); Input.Feed.Key(KeyCode.LeftArrow, false); }
        Input.Feed.Key(KeyCode.LeftShift, false);
        Frame();
        Assert.Equal("llo", _field.SelectedText);
    }

    /// <summary>
    /// The repeats count includes the first press. Three Backspaces leave "he", four steps left
    /// move the caret from 5 to 1, and Delete at the end of the text does nothing.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Backspace, 3, "he", 2)]
    [InlineData(KeyCode.LeftArrow, 4, "hello", 1)]
    [InlineData(KeyCode.Delete, 2, "hello", 5)]
    public void A_held_key_acts_on_each_repeat(KeyCode key, int repeats, string text, int caret)
    {
        FocusWith("hello");
        Input.Feed.Key(key, true);
        Frame();
        // The key-down already acted once, so one repeat fewer is fed, and these all fall into a
        // single frame.
        for (int i = 0; i < repeats - 1; i++) Input.Feed.KeyRepeat(key);
        Frame();
        Input.Feed.Key(key, false);
        Frame();
        Assert.Equal((text, caret), (_field.Text, _field.CaretPosition));
    }

    /// <summary>
    /// In order, "ab" loses its b and then gets c, giving "ac". Applying the text first and the key
    /// afterwards would give "ab".
    /// </summary>
    [Fact]
    public void Typed_text_and_editing_keys_apply_in_the_order_they_came()
    {
        FocusWith("");
        Input.Feed.Text("ab");
        Input.Feed.Key(KeyCode.Backspace, true);
        Input.Feed.Key(KeyCode.Backspace, false);
        Input.Feed.Text("c");
        Frame();
        Assert.Equal("ac", _field.Text);
    }
}

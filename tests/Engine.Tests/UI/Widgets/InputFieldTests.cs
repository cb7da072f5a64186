/*
 * Checks a text field by driving it as a user would and reading back its text, caret, selection
 * and shown label. xUnit builds a new instance for each test, so the constructor gives every case
 * its own field and empty event logs. Tests usually set options or text, call Focus, then send
 * keys, characters or clicks through the helpers inherited from UiScene, and compare the logs or
 * the field's state. At and Middle turn character indexes into screen points for the mouse tests.
 * Frame is run where the layout or a caret mesh must be current before it is read.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI.Widgets;

public sealed class InputFieldTests : UiScene
{
    private readonly InputField _field;
    private readonly Engine.UI.Text _label;
    private readonly Engine.UI.Text _placeholder;
    /// <summary>
    /// Gets one entry per OnValueChanged call, so its length counts the notifications and its order
    /// shows the texts in between.
    /// </summary>
    private readonly List<string> _changes = new();
    private readonly List<string> _endEdits = new();

    /// <summary>A 300x40 field at the canvas centre with a label and a placeholder inset by 5.</summary>
    public InputFieldTests()
    {
        _field = AddWidget<InputField>("field", Vector2.Zero, new Vector2(300, 40));
        // The inset of 5 on each side leaves a label of 290x30. The click offsets and the overflow
        // tests below depend on that size.
        _label = Stretch(Rect("label", _field.Transform, Vector2.Zero, Vector2.Zero), 5).GameObject.AddComponent<Engine.UI.Text>();
        _placeholder = Stretch(Rect("placeholder", _field.Transform, Vector2.Zero, Vector2.Zero), 5).GameObject.AddComponent<Engine.UI.Text>();
        _placeholder.Value = "Enter a name";
        // Neither text takes pointer hits, so a click over them reaches the field.
        _label.RaycastTarget = false;
        _placeholder.RaycastTarget = false;
        _field.TextComponent = _label;
        _field.Placeholder = _placeholder;
        _field.OnValueChanged.AddListener(_changes.Add);
        _field.OnEndEdit.AddListener(_endEdits.Add);
        Frame();
    }

    /// <summary>
    /// The click lands on the field's centre, so with text already present the caret goes to the
    /// place nearest that point. Tests that need a known caret use text ending left of the centre,
    /// or press Home or End afterwards.
    /// </summary>
    private void Focus()
    {
        Click(Screen(0, 0));
        Assert.True(_field.IsFocused);
    }

    /// <summary>
    /// Characters are applied one at a time: "ab" sent in a single call still gives two
    /// notifications, then "c" gives the third.
    /// </summary>
    [Fact]
    public void ClickFocusesAndTypedCharactersAreInsertedAtTheCaret()
    {
        Type("ab"); // not focused yet: ignored
        Assert.Equal("", _field.Text);
        Focus();
        Type("ab");
        Type("c");
        Assert.Equal("abc", _field.Text);
        Assert.Equal("abc", _label.Value);
        Assert.False(_placeholder.Enabled);
        Assert.Equal(3, _field.CaretPosition);
        Assert.Equal(new[] { "a", "ab", "abc" }, _changes);
    }

    /// <summary>
    /// A limit of 0 means no limit. With 5, "abcdefg" stops at "abcde", and the refused f and g
    /// raise no change, so the number of changes equals the length of the result.
    /// </summary>
    [Theory]
    [InlineData(0, "abcdefg", "abcdefg")]
    [InlineData(5, "abcdefg", "abcde")]
    [InlineData(1, "xy", "x")]
    public void CharacterLimitStopsTyping(int limit, string typed, string expected)
    {
        _field.CharacterLimit = limit;
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.Text);
        Assert.Equal(expected.Length, _changes.Count);
    }

    /// <summary>
    /// Lowering the limit cuts the present text at once, "abcdef" to "abcd". The field is then
    /// full, so "z" fits only because the selection's four characters no longer count when the
    /// limit is applied.
    /// </summary>
    [Fact]
    public void CharacterLimitAlsoTruncatesTextSetByCodeAndLetsAReplacedSelectionIn()
    {
        _field.Text = "abcdef";
        _field.CharacterLimit = 4;
        Assert.Equal("abcd", _field.Text);
        Focus();
        PressKey(KeyCode.A, KeyCode.LeftControl); // select all
        Type("z");
        Assert.Equal("z", _field.Text);
    }

    /// <summary>
    /// The validator gets the text before the insertion, the insertion index and the character.
    /// What it returns is inserted, and '\0' drops the character. For "a1b", a becomes A, 1 is
    /// dropped without a change event, and b therefore still sees ("A", 1).
    /// </summary>
    [Fact]
    public void ValidatorSeesTextAndIndexAndCanRejectOrChangeCharacters()
    {
        var seen = new List<(string, int, char)>();
        _field.OnValidateInput = (text, index, c) =>
        {
            seen.Add((text, index, c));
            return char.IsDigit(c) ? '\0' : char.ToUpperInvariant(c);
        };
        Focus();
        Type("a1b");
        Assert.Equal("AB", _field.Text);
        Assert.Equal(new[] { ("", 0, 'a'), ("A", 1, '1'), ("A", 1, 'b') }, seen);
        Assert.Equal(new[] { "A", "AB" }, _changes);
    }

    /// <summary>
    /// The exception for x must not break off the rest of the input: b still arrives after it, and
    /// the message ends up in the scene's Errors.
    /// </summary>
    [Fact]
    public void ThrowingValidatorRejectsTheCharacterAndIsLogged()
    {
        _field.OnValidateInput = (_, _, c) => c == 'x' ? throw new InvalidOperationException("bad validator") : c;
        Focus();
        Type("axb");
        Assert.Equal("ab", _field.Text);
        Assert.Contains(Errors, e => e.Contains("bad validator"));
    }

    [Fact]
    public void ReturnEndsEditingOfASingleLineField()
    {
        Focus();
        Type("hello");
        PressKey(KeyCode.Return);
        Assert.False(_field.IsFocused);
        // Exactly one entry, holding the final text: Return both ends the editing and reports it.
        Assert.Equal(new[] { "hello" }, _endEdits);
        Type("more"); // no longer focused
        Assert.Equal("hello", _field.Text);
    }

    /// <summary>
    /// With MultiLine, Return is ordinary input: it adds '\n' at the caret, and neither the focus
    /// nor the end-edit log changes.
    /// </summary>
    [Fact]
    public void ReturnInAMultiLineFieldInsertsALineBreak()
    {
        _field.LineType = InputLineType.MultiLine;
        Focus();
        Type("a");
        PressKey(KeyCode.Return);
        Type("b");
        Assert.Equal("a\nb", _field.Text);
        Assert.True(_field.IsFocused);
        Assert.Empty(_endEdits);
    }

    /// <summary>
    /// Both points are outside the field, which reaches only 20 units above the centre. The second
    /// click finds the field already unfocused and must not report the end again.
    /// </summary>
    [Fact]
    public void PressingElsewhereEndsEditingOnce()
    {
        Focus();
        Type("x");
        Click(Screen(0, 200));
        Assert.False(_field.IsFocused);
        Click(Screen(0, 300));
        Assert.Equal(new[] { "x" }, _endEdits);
    }

    [Fact]
    public void PressingInsideAFocusedFieldKeepsTheFocus()
    {
        Focus();
        Type("abc");
        // Still inside the field, whose half width is 150, so this only moves the caret.
        Click(Screen(100, 0));
        Assert.True(_field.IsFocused);
        Assert.Empty(_endEdits);
    }

    /// <summary>
    /// The text to restore is the one held when focus came, so "keep" has to be set before Focus.
    /// Escape then undoes the typed XX and also drops the focus.
    /// </summary>
    [Fact]
    public void EscapeRestoresTheTextOfWhenEditingStarted()
    {
        _field.Text = "keep";
        Focus();
        Type("XX");
        PressKey(KeyCode.Escape);
        Assert.Equal("keep", _field.Text);
        Assert.False(_field.IsFocused);
    }

    /// <summary>
    /// Only the label is masked, with one asterisk per character; Text keeps the real value. The
    /// clipboard is filled beforehand so that a copy would show up as a changed value.
    /// </summary>
    [Fact]
    public void PasswordIsMaskedAndNeverCopied()
    {
        _field.ContentType = InputContentType.Password;
        Clipboard.Current.SetText("before");
        Focus();
        Type("s3cret");
        Assert.Equal("s3cret", _field.Text);
        Assert.Equal("******", _label.Value);
        PressKey(KeyCode.A, KeyCode.LeftControl);
        PressKey(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("before", Clipboard.Current.GetText());
    }

    /// <summary>
    /// Filtering depends on what is already in the field. A minus passes only at the start and a
    /// second decimal point is dropped, so "1.2.3-x" leaves "1.23". Name drops the leading space,
    /// joins the double one and capitalises the first letter of a word, but not the n after the
    /// apostrophe.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, "-12-3a4", "-1234")]
    [InlineData(InputContentType.DecimalNumber, "1.2.3-x", "1.23")]
    [InlineData(InputContentType.DecimalNumber, "-.5", "-.5")]
    [InlineData(InputContentType.Alphanumeric, "a b_c9!", "abc9")]
    [InlineData(InputContentType.Name, " john  o'neil", "John O'neil")]
    [InlineData(InputContentType.Standard, "a b_c9!", "a b_c9!")]
    public void ContentTypeFiltersTypedCharacters(InputContentType type, string typed, string expected)
    {
        _field.ContentType = type;
        Focus();
        Type(typed);
        Assert.Equal(expected, _field.Text);
    }

    /// <summary>
    /// Assigned text is filtered like typed text, so "12x3" is stored as "123" and reported once.
    /// Assigning "123" again changes nothing and is silent. SetTextWithoutNotify skips the event
    /// but still refreshes the label.
    /// </summary>
    [Fact]
    public void TextSetByCodeFollowsTheContentTypeAndNotifiesOnlyOnChange()
    {
        _field.ContentType = InputContentType.IntegerNumber;
        _field.Text = "12x3";
        Assert.Equal("123", _field.Text);
        _field.Text = "123";
        _field.SetTextWithoutNotify("77");
        Assert.Equal("77", _label.Value);
        Assert.Equal(new[] { "123" }, _changes);
    }

    /// <summary>
    /// Trace: the caret moves from 4 to 2 in "abcd", Backspace removes b and leaves it at 1, and
    /// Delete removes c without moving it. Home and x give "xad", End and y give "xady". At either
    /// end of the text the deleting key has nothing to act on.
    /// </summary>
    [Fact]
    public void EditingKeysMoveTheCaretAndDelete()
    {
        Focus();
        Type("abcd");
        PressKey(KeyCode.LeftArrow);
        PressKey(KeyCode.LeftArrow);
        PressKey(KeyCode.Backspace);
        Assert.Equal(("acd", 1), (_field.Text, _field.CaretPosition));
        PressKey(KeyCode.Delete);
        Assert.Equal(("ad", 1), (_field.Text, _field.CaretPosition));
        PressKey(KeyCode.Home);
        Type("x");
        PressKey(KeyCode.End);
        Type("y");
        Assert.Equal("xady", _field.Text);
        PressKey(KeyCode.Home);
        PressKey(KeyCode.Backspace); // nothing before the caret
        PressKey(KeyCode.End);
        PressKey(KeyCode.Delete);    // nothing after it
        Assert.Equal("xady", _field.Text);
    }

    /// <summary>
    /// The selection grows from the caret at 5 back to 3, which covers "lo". Cutting removes it and
    /// fills the clipboard; pasting after Home puts it in front, giving "lohel".
    /// </summary>
    [Fact]
    public void ShiftArrowsSelectAndTypingReplacesTheSelection()
    {
        Focus();
        Type("hello");
        PressKey(KeyCode.LeftArrow, KeyCode.LeftShift);
        PressKey(KeyCode.LeftArrow, KeyCode.LeftShift);
        Assert.Equal("lo", _field.SelectedText);
        PressKey(KeyCode.X, KeyCode.LeftControl);
        Assert.Equal("hel", _field.Text);
        Assert.Equal("lo", Clipboard.Current.GetText());
        PressKey(KeyCode.Home);
        PressKey(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("lohel", _field.Text);
    }

    /// <summary>
    /// Characters refused by the content type do not use up the limit: from "12ab345" the letters
    /// go, 1, 2, 3 and 4 fill the four places, and 5 is refused.
    /// </summary>
    [Fact]
    public void PasteGoesThroughTheSameRulesAsTyping()
    {
        _field.ContentType = InputContentType.IntegerNumber;
        _field.CharacterLimit = 4;
        Clipboard.Current.SetText("12ab345");
        Focus();
        PressKey(KeyCode.V, KeyCode.LeftControl);
        Assert.Equal("1234", _field.Text);
    }

    /// <summary>
    /// Paste must read from the installed clipboard and copy must write to it. Written has a single
    /// entry, so pasting and selecting all wrote nothing back.
    /// </summary>
    [Fact]
    public void DesktopStyleClipboardCanBeInstalled()
    {
        var system = new RecordingClipboard { Text = "from system" };
        Clipboard.Current = system;
        Focus();
        PressKey(KeyCode.V, KeyCode.LeftControl);
        PressKey(KeyCode.A, KeyCode.LeftControl);
        PressKey(KeyCode.C, KeyCode.LeftControl);
        Assert.Equal("from system", _field.Text);
        Assert.Equal(new[] { "from system" }, system.Written);
    }

    [Fact]
    public void ClickingOnTheTextPlacesTheCaretAndTheCaretIsDrawn()
    {
        _field.Text = "hello world";
        Focus();
        // The centre click is right of the end of this short text, so the caret goes behind the
        // last of its 11 characters.
        Assert.Equal(11, _field.CaretPosition);
        // Left edge of the label on screen: the rectangle is relative to the pivot, so its XMin is
        // added to the pivot's position.
        var left = _label.RectTransform.Position.X + _label.RectTransform.Rect.XMin;
        Click(new Vector2(left + 1, CentreY + 15)); // on the first line, at the left edge
        Assert.Equal(0, _field.CaretPosition);
        Click(new Vector2(left + 280, CentreY + 15)); // past the end of the text
        Assert.Equal(11, _field.CaretPosition);

        // The caret mesh is read after a frame, once the last click has been taken into account.
        Frame();
        var caret = _field.GetComponentInChildren<InputCaret>()!;
        // Six indices are two triangles, that is one quad for the caret.
        Assert.Equal(6, caret.Mesh.Indices.Count);
        // the caret sits right of the last character, inside the label
        var x = caret.Mesh.Positions.Min(p => p.X);
        Assert.InRange(x, _label.RectTransform.Rect.XMin + 20, _label.RectTransform.Rect.XMax);
    }

    /// <summary>
    /// The caret object stays in place after the focus is gone; its mesh becomes empty. The same
    /// component can therefore be checked before and after.
    /// </summary>
    [Fact]
    public void CaretDisappearsWhenTheFieldLosesFocus()
    {
        Focus();
        Frame();
        var caret = _field.GetComponentInChildren<InputCaret>()!;
        Assert.NotEmpty(caret.Mesh.Indices);
        _field.DeactivateInputField();
        Frame();
        Assert.Empty(caret.Mesh.Indices);
    }

    [Fact]
    public void LongSingleLineShowsThePartAroundTheCaret()
    {
        // Eight words of six characters, "word0 " to "word7 ", make 48 characters, and three
        // copies make 144.
        string text = string.Concat(Enumerable.Range(0, 8).Select(i => "word" + i + " "));
        text = text + text + text; // far wider than the 290-wide label
        _field.Text = text;
        Frame();
        Assert.True(_label.Value.Length < text.Length);
        Assert.EndsWith(InputField.Ellipsis, _label.Value); // not focused: the start, cut off with an ellipsis
        // Without its ellipsis, the label must be an exact beginning of the text.
        Assert.StartsWith(_label.Value[..^InputField.Ellipsis.Length], text);
        Assert.Equal(0, _field.VisibleStart);

        Focus();                                       // the caret goes where the shown text was clicked
        Assert.InRange(_field.CaretPosition, 1, _label.Value.Length);
        PressKey(KeyCode.End);
        // The shown part is now the tail of the text. VisibleStart is the index in the full text
        // of the first character shown.
        Assert.EndsWith(_label.Value, text);
        Assert.True(_field.VisibleStart > 0);
        Assert.True(_label.PreferredWidth <= _label.RectTransform.Rect.Width + 0.01f);
        Frame();
        var caret = _field.GetComponentInChildren<InputCaret>()!;
        // At the end of a full line the caret may stand out past the label's right edge, by no
        // more than its own width.
        Assert.InRange(caret.Mesh.Positions.Max(p => p.X), _label.RectTransform.Rect.XMin, _label.RectTransform.Rect.XMax + _field.CaretWidth);

        PressKey(KeyCode.Home);
        Assert.Equal(0, _field.VisibleStart);
        Assert.StartsWith(_label.Value, text);

        PressKey(KeyCode.End);
        for (int i = 0; i < 5; i++) PressKey(KeyCode.Backspace);
        Assert.EndsWith(_label.Value, text[..^5]);     // deleting at the end shows more on the left
    }

    /// <summary>
    /// A click first gives an index within the shown part, and VisibleStart must be added to get
    /// the caret in the full text. Clicking the first shown character therefore has to give start
    /// and not 0.
    /// </summary>
    [Fact]
    public void ClickOnAScrolledLineMapsToTheShownCharacter()
    {
        string text = new string('a', 60) + "XYZ" + new string('b', 60);
        _field.Text = text;
        Focus();
        PressKey(KeyCode.End);
        int start = _field.VisibleStart;
        Assert.True(start > 0);
        var left = _label.RectTransform.Position.X + _label.RectTransform.Rect.XMin;
        Click(new Vector2(left + 1, CentreY)); // the first character shown
        Assert.Equal(start, _field.CaretPosition);
    }

    /// <summary>Screen point between characters index-1 and index of the shown text, on the first line.</summary>
    private Vector2 At(int index)
    {
        // CaretPlace answers in the label's own coordinates with y pointing up, so half the height
        // is taken off the top to hit the middle of the line. Adding the label's position gives
        // the screen point.
        var (x, top, height) = _field.CaretPlace(index);
        return new Vector2(_label.RectTransform.Position.X + x, _label.RectTransform.Position.Y + top - height / 2);
    }

    /// <summary>
    /// Centre of the character at index, halfway between the caret places on its two sides.
    /// </summary>
    private Vector2 Middle(int index) => (At(index) + At(index + 1)) / 2;

    /// <summary>
    /// Carets 1 and 9 in "hello world" enclose characters 1 to 8, "ello wor". Dragging either way
    /// must give the same text.
    /// </summary>
    [Theory]
    [InlineData(1, 9, "ello wor")]   // left to right
    [InlineData(9, 1, "ello wor")]   // right to left
    public void Dragging_over_the_text_selects_it(int from, int to, string selected)
    {
        _field.Text = "hello world";
        Frame();
        PointerDown(At(from));
        // The fourth step gives 4 / 4f = 1 and so ends exactly on the target. The float divisor
        // matters, as integer division would leave the earlier steps at the start.
        for (int step = 1; step <= 4; step++) PointerMove(Vector2.Lerp(At(from), At(to), step / 4f));
        PointerUp(At(to));
        Assert.True(_field.IsFocused);
        Assert.Equal(selected, _field.SelectedText);
    }

    /// <summary>
    /// An underscore belongs to the word, so index 2 selects the whole of "snake_case". Punctuation
    /// is a unit of its own: index 1 of "a, b" gives the comma without the space after it.
    /// </summary>
    [Theory]
    [InlineData("hello brave world", 8, "brave")]
    [InlineData("snake_case id", 2, "snake_case")]
    [InlineData("a, b", 1, ",")]
    public void A_double_click_selects_the_word_under_the_pointer(string text, int inside, string word)
    {
        _field.Text = text;
        Focus();
        Click(Middle(inside));
        Click(Middle(inside));
        Assert.Equal(word, _field.SelectedText);
    }

    /// <summary>
    /// Closeness in time is not enough for a double click. The expected caret is asked from
    /// CaretIndexAt because the middle of a character could round to either side.
    /// </summary>
    [Fact]
    public void Two_quick_clicks_far_apart_are_two_single_clicks()
    {
        _field.Text = "hello world";
        Focus();
        Click(Middle(1));
        Click(Middle(8));
        Assert.Equal("", _field.SelectedText);
        Assert.Equal(_field.CaretIndexAt(Middle(8)), _field.CaretPosition);
    }

    /// <summary>
    /// The ellipsis counts towards the width, so the cut text and the ellipsis together must fit in
    /// the label. It belongs to the unfocused view only, and text that fits, such as "short", gets
    /// none on leaving the field.
    /// </summary>
    [Fact]
    public void An_unfocused_text_too_long_for_the_field_ends_in_an_ellipsis_that_fits()
    {
        _field.Text = string.Concat(Enumerable.Repeat("overflowing ", 10));
        Frame();
        Assert.EndsWith(InputField.Ellipsis, _label.Value);
        Assert.True(_label.PreferredWidth <= _label.RectTransform.Rect.Width + 0.01f);
        Focus();
        Assert.DoesNotContain(InputField.Ellipsis, _label.Value); // while editing the text itself shows
        _field.Text = "short";
        _field.DeactivateInputField();
        Assert.Equal("short", _label.Value);
    }

    [Fact]
    public void The_selection_is_drawn_behind_the_text()
    {
        _field.Text = "hello world";
        Focus();
        PressKey(KeyCode.A, KeyCode.LeftControl);
        Frame();
        // InputCaret draws the selection as well as the caret, so its mesh is what Ctrl+A fills.
        var caret = _field.GetComponentInChildren<InputCaret>()!;
        Assert.NotEmpty(caret.Mesh.Indices);
        // The smaller depth is drawn first and so lies underneath the text.
        Assert.True(caret.DepthInCanvas < _label.DepthInCanvas, $"selection depth {caret.DepthInCanvas}, text depth {_label.DepthInCanvas}");
        // Same rectangle as the label: caret positions need no conversion.
        Assert.Equal(_label.RectTransform.Rect, caret.RectTransform.Rect);
        Assert.Equal(_label.RectTransform.Position, caret.RectTransform.Position);
    }

    /// <summary>
    /// Keeps a log of the writes next to the current text. A test can fill Text directly without
    /// adding to Written, so only copies made through SetText are counted.
    /// </summary>
    private sealed class RecordingClipboard : IClipboard
    {
        public string Text = "";
        public readonly List<string> Written = new();
        public string GetText() => Text;
        public void SetText(string text) { Written.Add(text); Text = text; }
    }
}

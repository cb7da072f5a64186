/*
 * Turns the frame's input events into edits of the field's text, and converts between caret
 * indices and points on the label. ProcessKeys hands each event to ProcessKey or ProcessText;
 * typed and pasted characters go through Append, deletions cut the text directly, and these edits
 * end in TextEdited. The selection is the span between _caretPos and _anchorPos, in either order.
 * Both must stay within 0 to _text.Length, because they are passed to string operations unchecked.
 * Geometry works on the shown part of the text, so _drawStart is subtracted going in and added
 * back coming out.
 */
using System.Numerics;
using Engine.Text;

namespace Engine.UI;

// Keyboard editing, clipboard and caret geometry of the input field.
public partial class InputField
{
    /// <summary>
    /// Reused by each LayoutDisplay call, so read a layout before asking for the next one.
    /// </summary>
    private TextGenerator? _caretLayout;

    /// <summary>
    /// Reads the keys as they are now; queued key events carry their own Shift flag instead.
    /// </summary>
    private static bool Shift() => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    /// <summary>
    /// Applies this frame's keys and typed text in the order they came, each key with the
    /// modifiers held when it was pressed; a held key's repeats act like presses.
    /// </summary>
    private void ProcessKeys()
    {
        _returnPressed = false;
        var events = Input.Events;
        // Focus is tested again before each event, since Escape, Return or a change listener can
        // end it; the remaining events are then dropped.
        for (int i = 0; i < events.Count && IsFocused; i++)
        {
            var e = events[i];
            if (e.IsKeyPress) ProcessKey(e.Key, e.Shift, e.Control);
            else if (e.Kind == InputEventKind.Text && !e.Control) ProcessText(e.Text!); // Ctrl+letter is a command, not text
        }
    }

    private void ProcessKey(KeyCode key, bool shift, bool ctrl)
    {
        // A Ctrl combination not listed here falls through to the plain keys, so Ctrl+Left moves
        // like Left.
        if (ctrl)
        {
            switch (key)
            {
                case KeyCode.A: _anchorPos = 0; _caretPos = _text.Length; CaretMoved(); return;
                case KeyCode.C: Copy(); return;
                // Copy does nothing for a password, so deleting here as well would lose the text.
                case KeyCode.X: Copy(); if (!_readOnly && _contentType != InputContentType.Password) DeleteSelection(notify: true); return;
                case KeyCode.V: Paste(); return;
            }
        }
        switch (key)
        {
            case KeyCode.Backspace: Backspace(); break;
            case KeyCode.Delete: ForwardDelete(); break;
            // Without Shift, an arrow collapses a selection to its edge instead of stepping: with
            // caret 5 and anchor 2, Left gives 2 and Right gives 5.
            case KeyCode.LeftArrow: MoveCaret(HasSelection && !shift ? Math.Min(_caretPos, _anchorPos) : _caretPos - 1, shift); break;
            case KeyCode.RightArrow: MoveCaret(HasSelection && !shift ? Math.Max(_caretPos, _anchorPos) : _caretPos + 1, shift); break;
            case KeyCode.UpArrow: MoveCaret(MultiLine ? LineNeighbour(-1) : 0, shift); break;
            case KeyCode.DownArrow: MoveCaret(MultiLine ? LineNeighbour(1) : _text.Length, shift); break;
            case KeyCode.Home: MoveCaret(MultiLine ? LineStart(_caretPos) : 0, shift); break;
            case KeyCode.End: MoveCaret(MultiLine ? LineEnd(_caretPos) : _text.Length, shift); break;
            case KeyCode.Escape:
                SetText(_textAtFocus, sendCallback: true);
                DeactivateInputField();
                break;
            case KeyCode.Return:
                if (MultiLine) Append('\n');
                else DeactivateInputField();
                _returnPressed = true;
                break;
        }
    }

    /// <summary>
    /// Set once Return is handled and cleared at the next ProcessKeys pass, so a line break also
    /// arriving as text in the same pass isn't inserted twice.
    /// </summary>
    private bool _returnPressed;

    private void ProcessText(string text)
    {
        foreach (char c in text)
        {
            if (c is '\r' or '\n')
            {
                // A line break typed as text (e.g. from a touch keyboard) acts like Return, unless Return itself was pressed.
                if (_returnPressed) continue;
                // In a single-line field the break ends editing, and the rest of the text is
                // discarded.
                if (!MultiLine) { DeactivateInputField(); return; }
                Append('\n');
                continue;
            }
            if (char.IsControl(c)) continue;
            Append(c);
            // Append raises the change event, and a listener may take the focus away.
            if (!IsFocused) return;
        }
    }

    /// <summary>Inserts a typed character at the caret, replacing the selection, if every rule lets it in.</summary>
    protected virtual void Append(char c)
    {
        if (_readOnly) return;
        if (c == '\n' && !MultiLine) return;
        int start = Math.Min(_caretPos, _anchorPos), end = Math.Max(_caretPos, _anchorPos);
        // The rules see the text as if the selection were already gone, yet _text stays untouched
        // until the character is accepted, so a rejected one leaves the selection intact. With
        // limit 5 and "ell" selected in "hello", the length tested is 2 and typing fits.
        string without = _text.Remove(start, end - start);
        // A limit of 0 or less means no limit.
        if (_characterLimit > 0 && without.Length >= _characterLimit) return;
        char accepted = InputCharacterRules.Validate(_contentType, without, start, c);
        if (accepted == '\0') return;
        // The custom validator runs last: it receives the character the built-in rules returned
        // and may replace it, without a second check. An exception is logged and counts as a
        // rejection.
        if (OnValidateInput is { } validator)
        {
            try { accepted = validator(without, start, accepted); }
            catch (Exception e) { EngineLog.LogException(e); accepted = '\0'; }
            if (accepted == '\0') return;
        }
        _text = without.Insert(start, accepted.ToString());
        _caretPos = _anchorPos = start + 1;
        TextEdited();
    }

    /// <summary>
    /// Call this after _text and both positions are set; the event comes last so listeners find the
    /// label and caret already updated.
    /// </summary>
    private void TextEdited()
    {
        UpdateLabel();
        CaretMoved();
        _onValueChanged.Invoke(_text);
    }

    private void Backspace()
    {
        if (_readOnly) return;
        if (HasSelection) { DeleteSelection(notify: true); return; }
        if (_caretPos == 0) return;
        // A surrogate pair is two chars but one symbol; removing only one would leave an invalid
        // half.
        int remove = _caretPos >= 2 && char.IsSurrogatePair(_text[_caretPos - 2], _text[_caretPos - 1]) ? 2 : 1;
        _text = _text.Remove(_caretPos - remove, remove);
        _caretPos = _anchorPos = _caretPos - remove;
        TextEdited();
    }

    private void ForwardDelete()
    {
        if (_readOnly) return;
        if (HasSelection) { DeleteSelection(notify: true); return; }
        if (_caretPos >= _text.Length) return;
        int remove = _caretPos + 1 < _text.Length && char.IsSurrogatePair(_text[_caretPos], _text[_caretPos + 1]) ? 2 : 1;
        _text = _text.Remove(_caretPos, remove);
        TextEdited();
    }

    /// <summary>
    /// With notify false, only the text and positions change; label, caret update and event are
    /// left to the caller.
    /// </summary>
    private void DeleteSelection(bool notify)
    {
        if (!HasSelection) return;
        int start = Math.Min(_caretPos, _anchorPos), end = Math.Max(_caretPos, _anchorPos);
        _text = _text.Remove(start, end - start);
        _caretPos = _anchorPos = start;
        if (notify) TextEdited();
    }

    /// <summary>
    /// Callers may pass -1 or a value past the end, as the target is clamped. A target inside a
    /// surrogate pair moves on in the direction of travel: with a pair at 1 and 2, Right from 1
    /// asks for 2 and lands on 3. Leaving the anchor behind is what extends the selection.
    /// </summary>
    private void MoveCaret(int to, bool extendSelection)
    {
        to = Math.Clamp(to, 0, _text.Length);
        // Never stop between the halves of a surrogate pair.
        if (to > 0 && to < _text.Length && char.IsSurrogatePair(_text[to - 1], _text[to])) to += to < _caretPos ? -1 : 1;
        _caretPos = to;
        if (!extendSelection) _anchorPos = to;
        CaretMoved();
    }

    private int LineStart(int pos)
    {
        // The search starts before pos because a break at pos ends this line. In "ab\ncd", 2 gives
        // 0 and 3 gives 3.
        int i = pos > 0 ? _text.LastIndexOf('\n', pos - 1) : -1;
        return i + 1;
    }

    private int LineEnd(int pos)
    {
        int i = _text.IndexOf('\n', pos);
        return i < 0 ? _text.Length : i;
    }

    /// <summary>The same column on the line above (-1) or below (+1), by characters.</summary>
    private int LineNeighbour(int direction)
    {
        // In "abcd\nef\nghij", Down from 3 wants column 3 but the next line has two characters, so
        // it stops at 7, before the break. The column isn't remembered between moves. Up on the
        // first line goes to the text's start, Down on the last to its end.
        int start = LineStart(_caretPos), column = _caretPos - start;
        if (direction < 0)
        {
            if (start == 0) return 0;
            int prevStart = LineStart(start - 1);
            return Math.Min(prevStart + column, start - 1);
        }
        int end = LineEnd(_caretPos);
        if (end >= _text.Length) return _text.Length;
        int nextStart = end + 1;
        return Math.Min(nextStart + column, LineEnd(nextStart));
    }

    /// <summary>Copies the selection (everything when nothing is selected); a password is never copied.</summary>
    private void Copy()
    {
        if (_contentType == InputContentType.Password) return;
        Clipboard.Current.SetText(HasSelection ? SelectedText : _text);
    }

    /// <summary>Types the clipboard's text: each character goes through the same rules as a typed one.</summary>
    private void Paste()
    {
        if (_readOnly) return;
        string clip;
        try { clip = Clipboard.Current.GetText() ?? ""; }
        catch (Exception e) { EngineLog.LogException(e); return; }
        // Each accepted character raises its own change event, and the first one replaces the
        // selection.
        foreach (char c in clip)
        {
            // Dropping the carriage return turns a "\r\n" pair into a single break.
            if (c == '\r') continue;
            if (c == '\n' && !MultiLine) continue;
            if (char.IsControl(c) && c != '\n') continue;
            Append(c);
        }
    }

    // ----- caret geometry, in the label's local space -----

    /// <summary>The label laid out with the part of the text it shows, as the label draws it.</summary>
    internal TextGenerator? LayoutDisplay()
    {
        if (_textComponent is null || _textComponent.IsDestroyed) return null;
        var gen = _caretLayout ??= new TextGenerator();
        return gen.Populate(_textComponent.Value, _textComponent.GetGenerationSettings(_textComponent.RectTransform.Rect.Size)) ? gen : null;
    }

    /// <summary>The caret's left x, top y and height for a caret index.</summary>
    internal (float X, float Top, float Height) CaretPlace(int index)
    {
        // Needs a live label; InputCaret checks for a missing one before calling.
        var label = _textComponent!;
        var rect = label.RectTransform.Rect;
        // With _drawStart 10, caret 12 becomes 2; a caret outside the shown part is held at its
        // nearer end.
        index = Math.Clamp(index - _drawStart, 0, label.Value.Length); // into the shown part
        var gen = LayoutDisplay();
        float fallbackHeight = label.FontSize * 1.2f;
        if (gen is null || gen.LineCount == 0)
            return (AlignedX(rect, label.Alignment), rect.YMax, fallbackHeight);
        int line = LineOf(gen, index);
        var info = gen.Lines[line];
        float x;
        // A caret after the last character has no entry of its own, so it takes that character's
        // right edge.
        if (index < gen.CharacterCount) x = gen.Characters[index].CursorPos.X;
        else if (gen.CharacterCount > 0 && info.StartCharIdx < gen.CharacterCount)
        {
            var last = gen.Characters[gen.CharacterCount - 1];
            x = last.CursorPos.X + last.CharWidth;
        }
        else x = AlignedX(rect, label.Alignment); // an empty last line
        return (x, info.TopY, info.Height > 0 ? info.Height : fallbackHeight);
    }

    private static float AlignedX(Rect rect, TextAnchor a) => a switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => rect.Center.X,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => rect.XMax,
        _ => rect.XMin,
    };

    private static int LineOf(TextGenerator gen, int index)
    {
        int line = 0;
        for (int i = 1; i < gen.LineCount; i++)
            if (gen.Lines[i].StartCharIdx <= index) line = i;
        return line;
    }

    /// <summary>The caret index nearest to a screen point.</summary>
    public int CaretIndexAt(Vector2 screenPoint)
    {
        var label = _textComponent;
        var gen = LayoutDisplay();
        if (label is null || gen is null || gen.LineCount == 0 || gen.CharacterCount == 0) return _text.Length;
        return Math.Min(_drawStart + ShownIndexAt(label, gen, screenPoint), _text.Length);
    }

    /// <summary>The caret index, within the shown part, nearest to a screen point.</summary>
    private static int ShownIndexAt(Text label, TextGenerator gen, Vector2 screenPoint)
    {
        string shown = label.Value;
        label.RectTransform.ScreenPointToLocalPoint(screenPoint, out var p);
        // Y grows upwards, so the first line whose bottom is at or below the point is taken.
        // Points above the text get the first line, points below it the last.
        int line = gen.LineCount - 1;
        for (int i = 0; i < gen.LineCount; i++)
        {
            var l = gen.Lines[i];
            if (p.Y >= l.TopY - l.Height) { line = i; break; }
        }
        int start = gen.Lines[line].StartCharIdx;
        int end = line + 1 < gen.LineCount ? gen.Lines[line + 1].StartCharIdx : gen.CharacterCount;
        for (int i = start; i < end; i++)
        {
            var c = gen.Characters[i];
            // The middle of the character decides: at x 10 and width 8, a point at 13 lands before
            // it and one at 15 after it.
            if (p.X < c.CursorPos.X + c.CharWidth * 0.5f) return Math.Min(i, shown.Length);
        }
        // Past the end of a line closed by a break, the caret stays before the break; the index
        // after it belongs to the next line.
        bool endsWithBreak = end > start && end - 1 < shown.Length && shown[end - 1] == '\n';
        return Math.Min(endsWithBreak ? end - 1 : end, shown.Length);
    }

    private void PlaceCaretAt(Vector2 screenPoint, bool extendSelection) => MoveCaret(CaretIndexAt(screenPoint), extendSelection);
}

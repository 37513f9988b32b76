using System.Globalization;
using System.Numerics;
using System.Text;
using Glimra.Engine.Input;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.EventSystems;

namespace Glimra.Engine.UI;

/// <summary>
/// An editable text. A press on it starts editing (<see cref="OnBeginEdit"/>) and places the
/// caret; typing, Backspace/Delete, arrows (Shift selects, Ctrl goes by words), Home/End, Ctrl+A/C/X/V edit it
/// (<see cref="OnValueChanged"/> after each change); Enter (unless it takes new lines), Escape,
/// a press elsewhere or <see cref="DeactivateInputField"/> end editing (<see cref="OnEndEdit"/>).
/// Text longer than the box scrolls: to keep the caret in sight, and, when it takes several lines,
/// with the wheel and by dragging. Clip it with a <see cref="RectMask2D"/> on the field.
/// </summary>
public sealed class InputField : Component, IPointerDownHandler, IFocusable, IScrollHandler, IDragHandler
{
    // Lines one wheel notch moves.
    private const float kWheelLines = 2;

    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private LineType _lineType;
    /// <summary>
    /// An index between characters, from 0 to the text length; this is the end of the selection
    /// that moves.
    /// </summary>
    private int _caret;
    /// <summary>
    /// The end of the selection that stays put; equal to _caret when nothing is selected.
    /// </summary>
    private int _anchor;
    private bool _editing;
    /// <summary>
    /// Loop time of the last caret move while editing; the blink is counted from here.
    /// </summary>
    private double _blinkStart;
    /// <summary>
    /// Carries the reason from EndEdit to OnBlur, which takes no argument. A blur that did not come
    /// through EndEdit reports FocusLost.
    /// </summary>
    private EndEditReason _endReason = EndEditReason.FocusLost;
    private UISystem? _ui;

    public event Action<string>? OnValueChanged;

    public event Action? OnBeginEdit;

    public event Action<string, EndEditReason>? OnEndEdit;

    /// <summary>The text; setting it applies the character limit and raises <see cref="OnValueChanged"/> when it changes.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shows the text (and carries the caret); wrapping follows <see cref="LineType"/>.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is null)
                return;
            ConfigureText(value);
            // An existing caret is reused, so assigning the same text again does not stack a
            // second one on its node.
            var caret = value.GetComponent<InputCaret>() ?? value.Node.AddComponent<InputCaret>();
            caret.Field = this;
            caret.RaycastTarget = false;
            RefreshView();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            RefreshView();
        }
    }

    public LineType LineType
    {
        get => _lineType;
        set
        {
            _lineType = value;
            if (_textComponent is not null)
                ConfigureText(_textComponent);
        }
    }

    /// <summary>Most characters the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    public bool IsFocused => _editing;

    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = _anchor = Math.Clamp(value, 0, _text.Length);
            CaretMoved();
        }
    }

    public int SelectionStart => Math.Min(_caret, _anchor);

    public int SelectionEnd => Math.Max(_caret, _anchor);

    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>Blinks per second; 0 keeps the caret steady.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>In canvas units.</summary>
    public float CaretWidth { get; set; } = 3;

    /// <summary>The text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.75f);

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    /// <summary>Sets the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Starts editing as if the field was pressed, the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (IsInteractable())
            System?.EventSystem.SetFocus(this);
    }

    /// <summary>Ends editing (hides the on-screen keyboard where there is one).</summary>
    public void DeactivateInputField() => EndEdit(EndEditReason.Deactivated);

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
            return;
        // SetFocus calls OnFocus before it returns, which puts the caret at the end; the code
        // below then moves it to the press. Editing is tested again because there may be no UI
        // system, or an OnBeginEdit handler may have ended it.
        if (!_editing)
            System?.EventSystem.SetFocus(this);
        if (!_editing || _textComponent is null)
            return;
        // The scroll offset is taken out because IndexAt works on the text as laid out, before
        // scrolling.
        var local = _textComponent.RectTransform.WorldToLocal(eventData.CanvasPosition) - _textComponent.ScrollOffset;
        _caret = _textComponent.IndexAt(local);
        // With Shift held the anchor stays, so the press extends the selection.
        if (!(System?.Input.Shift ?? false))
            _anchor = _caret;
        CaretMoved();
    }

    void IFocusable.OnFocus()
    {
        // Set before CaretMoved, which restarts the blink just while editing.
        _editing = true;
        _endReason = EndEditReason.FocusLost;
        _caret = _anchor = _text.Length;
        CaretMoved();
        OnBeginEdit?.Invoke();
    }

    void IFocusable.OnBlur()
    {
        if (!_editing)
            return;
        // Cleared before OnEndEdit is raised, so the handler sees a field that is no longer
        // focused, and a repeated blur does nothing.
        _editing = false;
        _anchor = _caret;
        var reason = _endReason;
        _endReason = EndEditReason.FocusLost;
        RefreshView();
        OnEndEdit?.Invoke(_text, reason);
    }

    void IFocusable.OnFocusedUpdate(InputState input)
    {
        if (!IsInteractable())
            return;
        // Keeps Ctrl+V from also typing a letter: the frame's characters are dropped when Control
        // is held and A, C, V or X was pressed.
        var shortcut = input.Control && HasShortcut(input.KeysPressed);
        // Characters go in before keys are handled, so those typed in the same frame as Enter are
        // part of the submitted text.
        if (!shortcut && input.TypedCharacters.Count > 0)
            Insert(input.TypedCharacters);
        foreach (var key in input.KeysPressed)
        {
            // Enter, Escape or an event handler may end editing partway through; the remaining
            // keys are then ignored.
            if (!_editing)
                return;
            HandleKey(key, input.Control, input.Shift);
        }
    }

    /// <summary>How far a multi-line text is scrolled up, in canvas units: 0 shows its first line.</summary>
    public float VerticalScroll => _textComponent?.ScrollOffset.Y ?? 0;

    void IScrollHandler.OnScroll(PointerEventData eventData)
    {
        // A positive notch scrolls towards the first line: with a line height of 40, one notch
        // changes the offset by -80.
        if (_textComponent is { } text)
            ScrollBy(-eventData.ScrollDelta * kWheelLines * text.LineHeight);
    }

    /// <summary>
    /// Canvas y points up, so dragging up raises the offset and shows later lines. Dividing by the
    /// scale gives local units, and the small floor avoids dividing by zero.
    /// </summary>
    void IDragHandler.OnDrag(PointerEventData eventData) => ScrollBy(eventData.CanvasDelta.Y / MathF.Max(RectTransform.WorldScale.Y, 1e-6f));

    /// <summary>
    /// Visible for the first half of each cycle: at 0.85 blinks per second, about 0.59 of every
    /// 1.18 seconds. A caret that has just moved starts a cycle and therefore shows.
    /// </summary>
    internal bool CaretVisible(double time) =>
        CaretBlinkRate <= 0 || ((time - _blinkStart) * CaretBlinkRate % 1) < 0.5;

    protected override void OnEnable()
    {
        _ui = UISystem.Of(Loop);
        RefreshView();
    }

    protected override void OnDisable()
    {
        // Blurs at once, so OnEndEdit is raised during the disabling and not when the event system
        // next checks its focus.
        if (_editing)
            System?.EventSystem.SetFocus(null);
    }

    private UISystem? System => _ui ??= UISystem.Of(Loop);

    private static bool HasShortcut(List<Key> keys)
    {
        foreach (var key in keys)
        {
            if (key is Key.A or Key.C or Key.V or Key.X)
                return true;
        }

        return false;
    }

    private void HandleKey(Key key, bool control, bool shift)
    {
        switch (key)
        {
            case Key.Backspace:
                if (SelectionStart != SelectionEnd)
                    Replace(string.Empty);
                else if (_caret > 0)
                    Splice(Before(_caret, control), _caret - Before(_caret, control), string.Empty);
                break;
            case Key.Delete:
                if (SelectionStart != SelectionEnd)
                    Replace(string.Empty);
                else if (_caret < _text.Length)
                    Splice(_caret, After(_caret, control) - _caret, string.Empty);
                break;
            case Key.Left:
                Move(SelectionStart != SelectionEnd && !shift && !control ? SelectionStart : control ? Before(_caret, true) : VisualNeighbour(-1), shift);
                break;
            case Key.Right:
                Move(SelectionStart != SelectionEnd && !shift && !control ? SelectionEnd : control ? After(_caret, true) : VisualNeighbour(1), shift);
                break;
            case Key.Up:
                Move(_lineType == LineType.SingleLine ? 0 : VerticalNeighbour(-1), shift);
                break;
            case Key.Down:
                Move(_lineType == LineType.SingleLine ? _text.Length : VerticalNeighbour(1), shift);
                break;
            case Key.Home:
                Move(0, shift);
                break;
            case Key.End:
                Move(_text.Length, shift);
                break;
            case Key.Enter:
                if (_lineType == LineType.MultiLineNewline)
                    Replace("\n");
                else
                    EndEdit(EndEditReason.Submitted);
                break;
            case Key.Escape:
                EndEdit(EndEditReason.Canceled);
                break;
            case Key.A when control:
                _anchor = 0;
                _caret = _text.Length;
                CaretMoved();
                break;
            case Key.C when control:
                Copy();
                break;
            case Key.X when control:
                if (Copy())
                    Replace(string.Empty);
                break;
            case Key.V when control:
                if (System?.Clipboard.GetText() is { Length: > 0 } pasted)
                    Replace(pasted);
                break;
        }
    }

    /// <summary>
    /// Where the caret goes one step back: a whole character as the reader sees it (a letter with
    /// its accents, an emoji with its modifiers), or with Ctrl to the start of the word.
    /// </summary>
    private int Before(int index, bool word)
    {
        if (word)
        {
            while (index > 0 && !IsWordCharacter(_text[index - 1]))
                index--;
            while (index > 0 && IsWordCharacter(_text[index - 1]))
                index--;
            return index;
        }

        var previous = 0;
        for (var i = 0; i < index; i += StringInfo.GetNextTextElementLength(_text, i))
            previous = i;
        return previous;
    }

    /// <summary>One character on, or with Ctrl past the word and the spaces after it.</summary>
    private int After(int index, bool word)
    {
        if (index >= _text.Length)
            return _text.Length;
        if (!word)
            return index + StringInfo.GetNextTextElementLength(_text, index);
        while (index < _text.Length && IsWordCharacter(_text[index]))
            index++;
        while (index < _text.Length && !IsWordCharacter(_text[index]))
            index++;
        return index;
    }

    private static bool IsWordCharacter(char c) => !char.IsWhiteSpace(c) && !char.IsPunctuation(c);

    private bool Copy()
    {
        if (SelectionStart == SelectionEnd || System is not { } ui)
            return false;
        ui.Clipboard.SetText(SelectedText);
        return true;
    }

    private void EndEdit(EndEditReason reason)
    {
        if (!_editing)
            return;
        // Stored before the focus is dropped, because OnBlur runs inside that call and reads it.
        _endReason = reason;
        System?.EventSystem.SetFocus(null);
        if (_editing)
            ((IFocusable)this).OnBlur(); // focused without the event system (no UI system on this loop)
    }

    private void Move(int to, bool extend)
    {
        // Callers may pass one step beyond either end, such as -1 from Left at the start; the
        // clamp absorbs it.
        _caret = Math.Clamp(to, 0, _text.Length);
        if (!extend)
            _anchor = _caret;
        CaretMoved();
    }

    /// <summary>The caret one step left or right on screen: across right-to-left text that is backwards in the text.</summary>
    private int VisualNeighbour(int direction) =>
        _textComponent?.VisualNeighbour(_caret, direction) ?? _caret + direction;

    private int VerticalNeighbour(int direction)
    {
        if (_textComponent is null)
            return direction < 0 ? 0 : _text.Length;
        var at = _textComponent.CaretPosition(_caret);
        var line = _textComponent.LineOfIndex(_caret) + direction;
        // Going up from the first line leads to the start of the text, and down from the last line
        // to its end.
        if (line < 0)
            return 0;
        if (line >= _textComponent.LineCount)
            return _text.Length;
        var lineHeight = _textComponent.LineHeight;
        // CaretPosition gives the top of the caret's line with y up, so this aims at the middle of
        // the neighbouring line: from a top of -40 with line height 40, down gives -100, halfway
        // between -80 and -120.
        return _textComponent.IndexAt(new Vector2(at.X, at.Y - (direction * lineHeight) - (lineHeight / 2)));
    }

    private void Insert(List<char> typed)
    {
        var builder = new StringBuilder(typed.Count);
        foreach (var c in typed)
            builder.Append(c);
        Replace(builder.ToString());
    }

    /// <summary>Replaces the selection (or inserts at the caret), keeping what the field accepts.</summary>
    private void Replace(string insert)
    {
        var accepted = Accept(insert);
        var start = SelectionStart;
        var removed = SelectionEnd - start;
        if (CharacterLimit > 0)
        {
            // The selected characters count as free room: limit 10, 9 characters and 3 selected
            // leave room for 4. The floor of 0 covers a limit lowered below the current length.
            var room = Math.Max(0, CharacterLimit - (_text.Length - removed));
            if (accepted.Length > room)
                accepted = accepted[..room];
        }

        // Input that was wholly filtered out stops here, unless there is a selection to delete.
        if (removed == 0 && accepted.Length == 0)
            return;
        Splice(start, removed, accepted);
    }

    private void Splice(int start, int removed, string insert)
    {
        // Placed after the inserted text before SetText runs, so an OnValueChanged handler already
        // sees the new caret.
        _caret = _anchor = start + insert.Length;
        SetText(string.Concat(_text.AsSpan(0, start), insert, _text.AsSpan(start + removed)), notify: true);
    }

    private string Accept(string insert)
    {
        var multiLine = _lineType == LineType.MultiLineNewline;
        var builder = new StringBuilder(insert.Length);
        foreach (var c in insert)
        {
            // Tested before IsControl, which would drop it as a control character. A pasted "\r\n"
            // thus becomes one space in a one-line field, the "\r" being dropped, while a lone
            // typed line feed adds nothing.
            if (c == '\n')
            {
                if (multiLine)
                    builder.Append(c);
                else if (insert.Length > 1)
                    builder.Append(' '); // a pasted line break becomes a space in a one-line field
            }
            else if (!char.IsControl(c))
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        // Equal text raises no event, so a handler that writes the same value back does not loop.
        if (string.Equals(value, _text, StringComparison.Ordinal))
            return;
        _text = value;
        // The new text may be shorter than the old one, so both indexes are pulled back inside it.
        _caret = Math.Min(_caret, _text.Length);
        _anchor = Math.Min(_anchor, _text.Length);
        // The Text must hold the new string before CaretMoved, which measures caret positions on
        // it.
        RefreshView();
        CaretMoved();
        if (notify)
            OnValueChanged?.Invoke(_text);
    }

    private void ConfigureText(Text text)
    {
        text.WordWrap = _lineType != LineType.SingleLine;
        text.Overflow = TextOverflow.Overflow;
    }

    private void RefreshView()
    {
        if (_textComponent is not null)
            _textComponent.Value = _text;
        if (_placeholder is not null)
            _placeholder.Enabled = _text.Length == 0;
    }

    private void CaretMoved()
    {
        if (_editing && IsActiveAndEnabled)
            _blinkStart = Loop.Time;
        KeepCaretInView();
    }

    /// <summary>A text longer than its box scrolls (sideways on one line, up and down on several) so the caret stays inside.</summary>
    private void KeepCaretInView()
    {
        if (_textComponent is not { } text)
            return;
        if (_lineType != LineType.SingleLine)
        {
            KeepCaretLineInView(text);
            return;
        }

        if (text.PreferredWidth <= text.RectTransform.Rect.Width)
        {
            text.ScrollOffset = Vector2.Zero;
            return;
        }

        var rect = text.RectTransform.Rect;
        var offset = text.ScrollOffset.X;
        var caretX = text.CaretPosition(_caret).X;
        var endX = text.CaretPosition(_text.Length).X;
        // With a box from 0 to 200 and no offset, a caret at 260 gives -60. Moving it back to 30
        // would then put it at -30, so the offset becomes -30.
        if (caretX + offset > rect.XMax)
            offset = rect.XMax - caretX;
        if (caretX + offset < rect.X)
            offset = rect.X - caretX;
        // Leaves no empty gap on the right after deleting: if the text now ends at 210 in that
        // box, an offset of -60 is raised to -10.
        offset = MathF.Max(offset, MathF.Min(0, rect.XMax - endX));
        text.ScrollOffset = new Vector2(offset, 0);
    }

    private void KeepCaretLineInView(Text text)
    {
        var rect = text.RectTransform.Rect;
        var offset = text.ScrollOffset.Y;
        var caretTop = text.CaretPosition(_caret).Y;
        // The caret's line reaches from caretTop down by one line height. In a box from -100 to 0
        // with line height 40, a top of -80 ends at -120, so the offset becomes 20. The bottom
        // test comes second and wins when the box is lower than a line.
        if (caretTop + offset > rect.YMax)
            offset = rect.YMax - caretTop;
        if (caretTop - text.LineHeight + offset < rect.Y)
            offset = rect.Y - caretTop + text.LineHeight;
        SetVerticalScroll(text, offset);
    }

    private void ScrollBy(float amount)
    {
        // One-line fields ignore wheel and drag; their sideways offset follows the caret alone.
        if (_lineType != LineType.SingleLine && _textComponent is { } text)
            SetVerticalScroll(text, text.ScrollOffset.Y + amount);
    }

    private static void SetVerticalScroll(Text text, float offset)
    {
        // The furthest scroll is the height that does not fit: 300 in a box of 200 allows 0 to
        // 100, and text that fits stays at 0. Caret, wheel and drag scrolling share this limit.
        var overflow = MathF.Max(0, text.PreferredHeight - text.RectTransform.Rect.Height);
        text.ScrollOffset = new Vector2(0, Math.Clamp(offset, 0, overflow));
    }
}

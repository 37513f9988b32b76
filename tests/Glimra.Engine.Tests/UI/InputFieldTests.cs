/*
 * Tests text editing from the user's side: keys, typed text, pointer presses, the wheel and the
 * clipboard go in through the fixture's driver, and the tests read back the text, the caret, the
 * event log and the recorded draw calls. Setup builds one field with its text and placeholder and
 * logs the edit events as strings, so that their order can be compared as a list. Keyboard tests
 * usually call Start to set the text and caret and then run short step strings through Do. Caret
 * and scroll tests rely on fixed metrics, 5.5 units a character and 12 units a line, to work out
 * exact positions.
 */
using System.Numerics;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.Tests.UI;

public class InputFieldTests
{
    // The field's text box spans canvas x 100..500, y 100..150; font 10 makes 5.5 units a character.
    private static readonly Vector2 Outside = new(900, 100);

    private sealed class Setup : IDisposable
    {
        /// <summary>
        /// The property initializers run before this body, so Ui and Events already exist when the
        /// field is built and its handlers are attached.
        /// </summary>
        public Setup(LineType lineType = LineType.SingleLine)
        {
            // Centred on (300, 125) and 400 by 50 in size, which gives the 100..500 by 100..150
            // box that the position tests count from. The text stretches over all of it.
            var node = UiFixture.Box(Ui.Canvas.Node, "field", 300, 125, 400, 50);
            node.AddComponent<Image>();
            Field = node.AddComponent<InputField>();
            Field.LineType = lineType;
            var text = new Node("text", node);
            text.RectTransform.StretchToParent();
            Text = text.AddComponent<Text>();
            Text.FontSize = 10;
            var placeholder = new Node("placeholder", node);
            placeholder.RectTransform.StretchToParent();
            Placeholder = placeholder.AddComponent<Text>();
            Placeholder.Value = "Type here";
            Field.TextComponent = Text;
            Field.Placeholder = Placeholder;
            // The log formats are "begin", "changed:" with the new text, and "end:" with the text
            // and the reason; the tests compare these strings exactly.
            Field.OnBeginEdit += () => Events.Add("begin");
            Field.OnValueChanged += value => Events.Add($"changed:{value}");
            Field.OnEndEdit += (value, reason) => Events.Add($"end:{value}:{reason}");
        }

        public UiFixture Ui { get; } = new();

        public InputField Field { get; }

        public Text Text { get; }

        public Text Placeholder { get; }

        public List<string> Events { get; } = [];

        /// <summary>
        /// Puts the field into editing with a known text and caret. The caret is set after
        /// activation so that the requested position is the one that stands, and the log is cleared
        /// last so that "begin" does not show up in a test's own events.
        /// </summary>
        public void Start(string text, int caret)
        {
            Field.SetTextWithoutNotify(text);
            Field.ActivateInputField();
            Field.CaretPosition = caret;
            Events.Clear();
        }

        /// <summary>"Backspace", "Shift+Left", "Ctrl+A", or "type:abc".</summary>
        public void Do(string step)
        {
            // Handled before the split on '+', since typed text is free text: it may hold a plus
            // sign and need not name a key.
            if (step.StartsWith("type:", StringComparison.Ordinal))
            {
                Ui.Driver.Type(step[5..]);
                return;
            }

            // The last part is the key and those before it are modifiers: "Ctrl+Shift+Right" gives
            // Key.Right with both flags set. Key names must match the enum exactly, including
            // case, or Enum.Parse throws.
            var parts = step.Split('+');
            var key = Enum.Parse<Key>(parts[^1]);
            Ui.Driver.Press(key, control: parts.Contains("Ctrl"), shift: parts.Contains("Shift"));
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void APressStartsEditingAndTypingRaisesValueChanges()
    {
        using var s = new Setup();

        s.Ui.Driver.Click(s.Field.Node);
        s.Ui.Driver.Type("helo");
        // Moves the caret from 4 to 3, between "hel" and "o", so the next "l" completes the word.
        s.Ui.Driver.Press(Key.Left);
        s.Ui.Driver.Type("l");

        Assert.True(s.Field.IsFocused);
        Assert.Equal("hello", s.Field.Text);
        Assert.Equal("hello", s.Text.Value);
        // Four letters typed in one call give a single change event, and moving the caret gives
        // none.
        Assert.Equal(["begin", "changed:helo", "changed:hello"], s.Events);
    }

    /// <summary>
    /// Positions count UTF-16 units, but editing works on whole visible characters: the thumb with
    /// its skin tone fills 1..5, so one Backspace at 5 removes all four units. Word jumps stop at
    /// word starts: in "red fox, blue", Ctrl+Left goes from 13 to 9, and Ctrl+Right from 0 to 4. A
    /// plain arrow only collapses a selection: from 4, Shift+Left selects 3..4 and Right lands on
    /// 4, not 5. Steps at either end of the text change nothing.
    /// </summary>
    [Theory]
    [InlineData("hello", 5, new[] { "Backspace" }, "hell", 4)]
    [InlineData("hello", 2, new[] { "Backspace" }, "hllo", 1)]
    [InlineData("hello", 0, new[] { "Backspace" }, "hello", 0)]
    [InlineData("hello", 2, new[] { "Delete" }, "helo", 2)]
    [InlineData("hello", 5, new[] { "Delete" }, "hello", 5)]
    [InlineData("hello", 5, new[] { "Left", "Left", "type:X" }, "helXlo", 4)]
    [InlineData("hello", 3, new[] { "Home", "type:>" }, ">hello", 1)]
    [InlineData("hello", 1, new[] { "End", "type:!" }, "hello!", 6)]
    [InlineData("hello", 5, new[] { "Shift+Left", "Shift+Left", "type:P" }, "helP", 4)]
    [InlineData("hello", 4, new[] { "Shift+Left", "Right", "type:_" }, "hell_o", 5)]
    [InlineData("hello", 5, new[] { "Shift+Home", "Backspace" }, "", 0)]
    [InlineData("hello", 2, new[] { "Ctrl+A", "type:Z" }, "Z", 1)]
    [InlineData("hello", 2, new[] { "Shift+Right", "Shift+Right", "Delete" }, "heo", 2)]
    [InlineData("red fox, blue", 13, new[] { "Ctrl+Left", "type:[" }, "red fox, [blue", 10)]
    [InlineData("red fox, blue", 13, new[] { "Ctrl+Left", "Ctrl+Left", "Ctrl+Left", "Ctrl+Left" }, "red fox, blue", 0)]
    [InlineData("red fox, blue", 0, new[] { "Ctrl+Right", "type:|" }, "red |fox, blue", 5)]
    [InlineData("red fox, blue", 5, new[] { "Ctrl+Right", "Ctrl+Right", "Ctrl+Right" }, "red fox, blue", 13)]
    [InlineData("red fox, blue", 13, new[] { "Ctrl+Backspace" }, "red fox, ", 9)]
    [InlineData("red fox, blue", 0, new[] { "Ctrl+Delete" }, "fox, blue", 0)]
    [InlineData("red fox", 0, new[] { "Ctrl+Shift+Right", "Delete" }, "fox", 0)]
    [InlineData("a\U0001F44D\U0001F3FDb", 5, new[] { "Backspace" }, "ab", 1)]
    [InlineData("a\U0001F44D\U0001F3FDb", 5, new[] { "Left", "type:X" }, "aX\U0001F44D\U0001F3FDb", 2)]
    [InlineData("a\U0001F44D\U0001F3FDb", 1, new[] { "Delete" }, "ab", 1)]
    [InlineData("e\u0301t\u00e9", 2, new[] { "Backspace", "Right", "Backspace" }, "\u00e9", 0)]
    public void KeysEditAtTheCaretAndReplaceTheSelection(string text, int caret, string[] steps, string expected, int expectedCaret)
    {
        using var s = new Setup();
        s.Start(text, caret);

        foreach (var step in steps)
            s.Do(step);

        Assert.Equal(expected, s.Field.Text);
        Assert.Equal(expectedCaret, s.Field.CaretPosition);
        // Equal ends mean that no selection is left over after the last step.
        Assert.Equal(s.Field.SelectionStart, s.Field.SelectionEnd);
    }

    [Fact]
    public void CopyCutAndPasteGoThroughTheClipboard()
    {
        using var s = new Setup();
        s.Start("hello world", 11);

        // Five steps left from 11 select 6..11, "world", which the cut then removes and puts on
        // the clipboard.
        foreach (var step in new[] { "Shift+Left", "Shift+Left", "Shift+Left", "Shift+Left", "Shift+Left", "Ctrl+X" })
            s.Do(step);
        Assert.Equal("hello ", s.Field.Text);
        Assert.Equal("world", s.Ui.Ui.Clipboard.GetText());

        s.Do("Home");
        // Delivered in the same frame as the shortcut below; the paste must not be joined by a
        // stray "v".
        s.Ui.Driver.Input.TypedCharacters.Add('v'); // hosts may report the letter of a shortcut as typed
        s.Do("Ctrl+V");
        Assert.Equal("worldhello ", s.Field.Text);

        // A single-line field cannot hold the line break, so the paste turns it into a space.
        s.Ui.Ui.Clipboard.SetText("two\nlines");
        s.Do("End");
        s.Do("Ctrl+V");
        Assert.Equal("worldhello two lines", s.Field.Text);
    }

    [Fact]
    public void EnterEndsEditingAfterTheLastChange()
    {
        using var s = new Setup();

        s.Ui.Driver.Click(s.Field.Node);
        s.Ui.Driver.Type("cat");
        s.Ui.Driver.Press(Key.Enter);
        // Typed after Enter has ended the edit, so it must reach neither the text nor the log.
        s.Ui.Driver.Type("dog");

        Assert.False(s.Field.IsFocused);
        Assert.Equal(["begin", "changed:cat", "end:cat:Submitted"], s.Events);
        Assert.Null(s.Ui.Ui.EventSystem.Focused);
    }

    /// <summary>
    /// Cancelling keeps the typed text: the end event still carries "x", and only the reason tells
    /// the three endings apart.
    /// </summary>
    [Theory]
    [InlineData("outside", "FocusLost")]
    [InlineData("deactivate", "Deactivated")]
    [InlineData("escape", "Canceled")]
    public void EditingEndsOnAPressOutsideOrWhenTheAppHidesTheKeyboard(string how, string reason)
    {
        using var s = new Setup();
        s.Ui.Driver.Click(s.Field.Node);
        s.Ui.Driver.Type("x");

        switch (how)
        {
            case "outside":
                s.Ui.Driver.ClickAt(Outside);
                break;
            case "deactivate":
                // No frame runs between this call and the asserts, so the end event has to be
                // raised by the call itself.
                s.Field.DeactivateInputField();
                break;
            default:
                s.Ui.Driver.Press(Key.Escape);
                break;
        }

        Assert.Equal(["begin", "changed:x", $"end:x:{reason}"], s.Events);
        Assert.False(s.Field.IsFocused);
    }

    [Fact]
    public void APressOnTheFieldWhileEditingMovesTheCaretThere()
    {
        using var s = new Setup();
        s.Start("abcdef", 6);

        // Between "c" and "d": x = 100 + 3 characters, a little past the boundary.
        s.Ui.Driver.ClickAt(new Vector2(100 + (3 * 5.5f) + 1, 1920 - 140));

        Assert.True(s.Field.IsFocused);
        // The press is 17.5 units into the text, or 3.18 characters, so the nearest boundary is 3;
        // the caret started at 6.
        Assert.Equal(3, s.Field.CaretPosition);
        // Moving the caret by a press neither restarts nor ends the edit.
        Assert.Empty(s.Events);
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingPastingAndSetting()
    {
        using var s = new Setup();
        s.Field.CharacterLimit = 5;
        s.Start("", 0);

        s.Ui.Driver.Type("abcdefg");
        Assert.Equal("abcde", s.Field.Text);
        s.Ui.Ui.Clipboard.SetText("123456789");
        // Two steps select "de", leaving "abc" and room for two characters, so only "12" of the
        // pasted digits fits.
        s.Do("Shift+Left");
        s.Do("Shift+Left");
        s.Do("Ctrl+V");
        Assert.Equal("abc12", s.Field.Text);
        s.Field.Text = "0123456789";
        Assert.Equal("01234", s.Field.Text);
    }

    [Fact]
    public void AMultiLineFieldTakesNewLinesAndMovesBetweenThem()
    {
        using var s = new Setup(LineType.MultiLineNewline);
        s.Start("", 0);

        s.Ui.Driver.Type("first");
        s.Do("Enter");
        s.Ui.Driver.Type("second");
        // The caret is six characters along "second" while "first" has only five, so it stops at
        // the end of the upper line and the "!" lands there.
        s.Do("Up");
        s.Ui.Driver.Type("!");

        Assert.True(s.Field.IsFocused);
        Assert.Equal("first!\nsecond", s.Field.Text);
        Assert.Equal(2, s.Text.LineCount);
    }

    [Fact]
    public void ThePlaceholderShowsOnlyWhileTheTextIsEmpty()
    {
        using var s = new Setup();
        s.Ui.Host.RunFrames(1);
        // Comparing the whole list shows that the placeholder and the text are never drawn
        // together here.
        Assert.Equal(["Type here"], s.Ui.Renderer.Texts());

        s.Field.Text = "a cat";
        s.Ui.Host.RunFrames(1);

        Assert.Equal(["a cat"], s.Ui.Renderer.Texts());
    }

    [Fact]
    public void TheCaretBlinksAndShowsAgainAfterEachEdit()
    {
        using var s = new Setup();
        s.Start("ab", 2);
        // Finds the caret as the fill drawn after the background. When it is blinked off only the
        // background is left, so the result is null.
        Rect? Caret()
        {
            var fills = s.Ui.Renderer.OfKind(DrawCallKind.FillRect);
            return fills.Count > 1 ? fills[^1].Rect : null; // the first fill is the field's background
        }

        s.Ui.Host.RunFrames(1);
        var shown = Caret();
        // A blink takes 1 / 0.85 = 1.18 s and its second half starts near 0.59 s, so 0.7 s falls
        // inside the hidden part.
        s.Ui.Host.Advance(TimeSpan.FromSeconds(0.7)); // past half of a 0.85-per-second blink
        var hidden = Caret();
        s.Ui.Driver.Type("c");

        Assert.NotNull(shown);
        // The caret's rectangle starts 1.5 units left of the character boundary: two characters
        // give 100 + 11 - 1.5 = 109.5, and three give 115.
        Assert.Equal(100 + (2 * 5.5f) - 1.5f, shown.Value.X, 3);
        Assert.Null(hidden);
        Assert.Equal(100 + (3 * 5.5f) - 1.5f, Caret()!.Value.X, 3);
    }

    [Fact]
    public void ALongSingleLineScrollsSoTheCaretStaysInTheBox()
    {
        using var s = new Setup();
        s.Start("", 0);

        s.Ui.Driver.Type(new string('w', 100)); // 550 units in a 400-unit box

        var caret = s.Ui.Renderer.OfKind(DrawCallKind.FillRect)[^1].Rect;
        Assert.InRange(caret.X + 1.5f, 100, 500.01f);
        Assert.Equal(500, caret.X + 1.5f, 2);
        // The text overflows by 550 - 400 = 150 units, and scrolling by just that much puts the
        // caret on the right edge, x 500.
        Assert.Equal(-150, s.Text.ScrollOffset.X, 2);
    }

    [Fact]
    public void ALongMultiLineTextScrollsSoTheCaretLineStaysInTheBoxAndHomeScrollsBack()
    {
        using var s = new Setup(LineType.MultiLineSubmit);
        s.Start("", 0);

        // The phrase has 40 characters, 480 in all. A 400-unit line holds at most 72, so the text
        // needs seven lines or more, at least 84 units against a box of 50.
        s.Ui.Driver.Type(string.Concat(Enumerable.Repeat("seven words wander over a quiet harbour ", 12)));
        // Tuple parts are evaluated from left to right, so CaretRect runs its frame before the
        // scroll and the height are read.
        var typed = (Caret: CaretRect(s), Scroll: s.Field.VerticalScroll, Overflow: s.Text.PreferredHeight - 50);
        // Goes to the start of the whole text, not of the wrapped line, which is why the scroll
        // returns to 0 and the caret to the top line at y 1770.
        s.Ui.Driver.Press(Key.Home);
        var home = (Caret: CaretRect(s), Scroll: s.Field.VerticalScroll);

        // The box is canvas y 100..150, screen y 1770..1820; a line is 12 units.
        Assert.True(typed.Overflow > 24, $"the text is taller than its box ({typed.Overflow})");
        Assert.Equal(typed.Overflow, typed.Scroll, 2);
        // The upper bound leaves room for a full 12-unit line, so the caret's line is inside the
        // box and not merely its top edge.
        Assert.InRange(typed.Caret.Y, 1770 - 0.01f, 1820 - 12 + 0.01f);
        Assert.Equal(0, home.Scroll, 2);
        Assert.Equal(1770, home.Caret.Y, 2);
    }

    [Fact]
    public void TheWheelAndADragScrollAMultiLineTextWithinItsLength()
    {
        using var s = new Setup(LineType.MultiLineSubmit);
        // The field is never activated here, so the wheel has to scroll it without an edit in
        // progress.
        s.Field.SetTextWithoutNotify(string.Concat(Enumerable.Repeat("seven words wander over a quiet harbour ", 12)));
        s.Ui.Host.RunFrames(1);
        var overflow = s.Text.PreferredHeight - 50;

        s.Ui.Driver.Scroll(s.Field.Node, -1);
        var afterNotch = s.Field.VerticalScroll;
        // At 24 units a notch this asks for 960 more, far beyond the text, so the scroll stops at
        // the overflow.
        s.Ui.Driver.Scroll(s.Field.Node, -40);
        var atEnd = s.Field.VerticalScroll;
        // Pulls the text down by 30 units, which lowers the scroll by that much, less whatever the
        // drag threshold uses up.
        s.Ui.Driver.Drag(s.Field.Node, new Vector2(0, 30));
        var dragged = s.Field.VerticalScroll;
        s.Ui.Driver.Scroll(s.Field.Node, 40);

        Assert.Equal(24, afterNotch, 2);
        Assert.Equal(overflow, atEnd, 2);
        // The drag follows the pointer once it has moved past the event system's threshold.
        Assert.InRange(dragged, overflow - 30, overflow - 30 + s.Ui.Ui.EventSystem.DragThreshold + 0.01f);
        Assert.Equal(0, s.Field.VerticalScroll, 2);
    }

    [Fact]
    public void AOneLineFieldIgnoresTheWheel()
    {
        using var s = new Setup();
        // Makes the text 150 units wider than the box, so there is something the wheel could have
        // scrolled.
        s.Field.SetTextWithoutNotify(new string('w', 100));
        s.Ui.Host.RunFrames(1);

        s.Ui.Driver.Scroll(s.Field.Node, -3);

        Assert.Equal(Vector2.Zero, s.Text.ScrollOffset);
    }

    /// <summary>
    /// Runs a frame and takes the last fill as the caret. That holds only while the caret is
    /// visible; blinked off, the last fill would be something else, so call it soon after an edit
    /// or a caret move.
    /// </summary>
    private static Rect CaretRect(Setup s)
    {
        s.Ui.Host.RunFrames(1);
        return s.Ui.Renderer.OfKind(DrawCallKind.FillRect)[^1].Rect;
    }

    [Fact]
    public void AFieldThatIsNotInteractableIgnoresPresses()
    {
        using var s = new Setup();
        s.Field.Interactable = false;

        s.Ui.Driver.Click(s.Field.Node);
        s.Ui.Driver.Type("x");

        Assert.False(s.Field.IsFocused);
        Assert.Equal("", s.Field.Text);
        // Not even "begin" is logged, so the press never opened an edit.
        Assert.Empty(s.Events);
    }
}

/*
 * Drives the UI with simulated keys, typing and pointer moves, then checks which control is
 * selected, focused, clicked or ringed. Most tests build a fresh Screens, which lays out a screen
 * and a hidden modal on the fixture's canvas, and the scrolling test builds its own row on a bare
 * UiFixture. Input goes in through the fixture's driver, and results are read from the event
 * system, the recorded draw calls and the list of clicks. Nothing is shared between tests.
 */
using System.Numerics;
using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.EventSystems;
using Glimra.Engine.UI.Rendering;

namespace Glimra.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    /// <summary>
    /// A screen with two buttons side by side at the top, a text field under them and a button at
    /// the bottom, added out of reading order; a modal over it with two buttons, its own scope.
    /// </summary>
    private sealed class Screens : IDisposable
    {
        public Screens()
        {
            // The Ui property's initializer has already run when this body starts, so the canvas
            // exists here.
            var screen = new Node("Screen", Ui.Canvas.Node);
            screen.RectTransform.StretchToParent();
            ScreenScope = screen.AddComponent<FocusScope>();
            // Y grows upwards from the lower-left corner, so 1700 is the top row and 200 the
            // bottom one. Child order is Bottom, Right, Left, Field, so a walk that followed it
            // would fail the tests.
            Bottom = Named(UiFixture.ButtonBox(screen, "Bottom", 540, 200, 400, 150));
            Right = Named(UiFixture.ButtonBox(screen, "Right", 800, 1700, 200, 150));
            Left = Named(UiFixture.ButtonBox(screen, "Left", 300, 1700, 200, 150));
            var fieldNode = UiFixture.Box(screen, "Field", 540, 1000, 800, 120);
            fieldNode.AddComponent<Image>();
            Field = fieldNode.AddComponent<InputField>();
            var text = new Node("Text", fieldNode);
            text.RectTransform.StretchToParent();
            Field.TextComponent = text.AddComponent<Text>();
            ScreenScope.TypingTarget = Field;

            Modal = new Node("Modal", Ui.Canvas.Node);
            Modal.RectTransform.StretchToParent();
            ModalScope = Modal.AddComponent<FocusScope>();
            Ok = Named(UiFixture.ButtonBox(Modal, "Ok", 300, 900, 300, 150));
            Close = Named(UiFixture.ButtonBox(Modal, "Close", 800, 900, 300, 150));
            ModalScope.CancelButton = Close;
            // Named subscribed first, so a click on Close is logged before the modal hides itself.
            Close.OnClick += () => Modal.SetActive(false);
            // Hidden from the start, so the screen's scope takes the keys until a test shows the
            // modal.
            Modal.SetActive(false);
        }

        public UiFixture Ui { get; } = new();

        public FocusScope ScreenScope { get; }

        public FocusScope ModalScope { get; }

        public Node Modal { get; }

        public Button Left { get; }

        public Button Right { get; }

        public Button Bottom { get; }

        public InputField Field { get; }

        public Button Ok { get; }

        public Button Close { get; }

        public List<string> Clicks { get; } = [];

        public string? Selected => Ui.Ui.EventSystem.Selected?.Name;

        /// <summary>
        /// Notes the selection after each Tab, with "none" where nothing is selected, so a lost
        /// selection shows up in the compared string.
        /// </summary>
        public string Walk(int presses, bool shift = false)
        {
            var names = new List<string>();
            for (var i = 0; i < presses; i++)
            {
                Ui.Driver.Press(Key.Tab, shift: shift);
                names.Add(Selected ?? "none");
            }

            return string.Join(' ', names);
        }

        public void Dispose() => Ui.Dispose();

        private Button Named(Button button)
        {
            button.OnClick += () => Clicks.Add(button.Name);
            return button;
        }
    }

    [Fact]
    public void TabWalksTheTopScopesControlsInReadingOrderAndNeverBehindAModal()
    {
        using var s = new Screens();

        Assert.Equal("Left Right Field Bottom Left", s.Walk(5));
        // The first walk wrapped round to Left, so going back from there wraps to Bottom and then
        // reaches Field.
        Assert.Equal("Bottom Field", s.Walk(2, shift: true));
        Assert.True(s.Field.IsFocused, "a text field reached by Tab takes the typing");

        s.Modal.SetActive(true);
        // The focus is expected to leave the field by the next frame, not inside SetActive.
        s.Ui.Driver.Frame();
        Assert.False(s.Field.IsFocused, "the field behind the modal stops taking the typing");
        Assert.Equal("Ok Close Ok", s.Walk(3));

        // The walk ended on Ok, so a click on Close can only come through the scope's
        // CancelButton, not from the selection.
        s.Ui.Driver.Press(Key.Escape);
        Assert.Equal(["Close"], s.Clicks);
        Assert.False(s.Modal.ActiveSelf);
        s.Ui.Driver.Frame();
        // The selection returns to the control that held it before the modal opened.
        Assert.Equal("Field", s.Selected);
    }

    [Fact]
    public void EnterAndSpacePressTheFocusedButtonAndEscWithNoCancelDoesNothing()
    {
        using var s = new Screens();
        s.Walk(2);

        s.Ui.Driver.Press(Key.Enter);
        s.Ui.Driver.Press(Key.Space);
        // ScreenScope has no CancelButton, so this press must add no third click and must leave
        // Right selected.
        s.Ui.Driver.Press(Key.Escape);

        Assert.Equal(["Right", "Right"], s.Clicks);
        Assert.Equal("Right", s.Selected);
    }

    [Fact]
    public void ArrowsMoveWithinARowOrAColumnOnly()
    {
        using var s = new Screens();
        s.Walk(1);
        var steps = new List<string>();
        // The second Right has nothing further along the row and must stay put instead of wrapping
        // as Tab does. Up from Field has both buttons above it, Left's centre 240 units to the
        // side and Right's 260, so moving either may change the answer.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Left, Key.Down, Key.Up })
        {
            s.Ui.Driver.Press(key);
            steps.Add(s.Selected ?? "none");
        }

        // Down from the left button reaches the field below it (their columns overlap); up comes back.
        Assert.Equal("Right Right Left Field Left", string.Join(' ', steps));
    }

    [Fact]
    public void APrintableKeyWithNothingFocusedStartsTypingInTheScopesTypingTarget()
    {
        using var s = new Screens();

        s.Ui.Driver.Type(" ");
        Assert.False(s.Field.IsFocused, "a space alone starts nothing");
        s.Ui.Driver.Type("cat");

        Assert.True(s.Field.IsFocused);
        // The key that starts the typing is kept as the first letter, and the earlier space is
        // not.
        Assert.Equal("cat", s.Field.Text);
    }

    [Fact]
    public void TheRingShowsForTheKeyboardsFocusAndGoesWithAClick()
    {
        using var s = new Screens();
        // Counts afresh on each call, so before and shown must be stored before later input draws
        // again. One focused control gives two stroke calls.
        int Rings() => s.Ui.Renderer.OfKind(DrawCallKind.StrokeRect).Count;
        s.Ui.Driver.Frame();
        var before = Rings();

        s.Walk(1);
        var shown = Rings();
        s.Ui.Driver.Click(s.Bottom.Node);

        Assert.Equal(0, before);
        Assert.Equal(2, shown);
        Assert.Equal(0, Rings());
        Assert.Null(s.Ui.Ui.EventSystem.FocusRingTarget);
    }

    [Fact]
    public void ThePointerIsAHandOverWhatCanBePressedAndABeamOverAField()
    {
        using var s = new Screens();
        // A button that can't be pressed must give the plain arrow, the same as empty space.
        s.Right.Interactable = false;
        var shapes = new List<PointerShape>();
        foreach (var node in new[] { s.Left.Node, s.Field.Node, s.Right.Node })
        {
            s.Ui.Driver.MovePointer(s.Ui.Driver.ScreenCenter(node));
            shapes.Add(s.Ui.Ui.EventSystem.PointerShape);
        }

        // This corner lies outside all the controls, so the shape must fall back after the earlier
        // ones.
        s.Ui.Driver.Input.PointerPosition = new Vector2(5, 5);
        s.Ui.Driver.Frame();
        shapes.Add(s.Ui.Ui.EventSystem.PointerShape);

        Assert.Equal([PointerShape.Hand, PointerShape.Beam, PointerShape.Arrow, PointerShape.Arrow], shapes);
    }

    [Fact]
    public void ARowScrollsToShowTheControlTheKeyboardMovesTo()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box(ui.Canvas.Node, "Row", 540, 960, 1000, 300);
        view.AddComponent<Image>();
        var content = new Node("Content", view);
        content.RectTransform.AnchorMin = content.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        content.RectTransform.Pivot = new Vector2(0, 0.5f);
        // Six tiles at a step of 350 make the content 2100 wide in a row that shows 1000. Tile4 is
        // centred at 1575 and spans 1425 to 1725, so the content must shift left by at least 725
        // to show it whole.
        content.RectTransform.SizeDelta = new Vector2(6 * 350, 300);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Vertical = false;
        // ToList creates the tiles now and once. A lazy sequence would build none before the first
        // key and new ones on each pass.
        var tiles = Enumerable.Range(0, 6).Select(i => UiFixture.ButtonBox(content, $"Tile{i}", 175 + (i * 350), 150, 300, 300)).ToList();
        ui.Driver.Frame();

        ui.Driver.Press(Key.Tab);
        for (var i = 0; i < 4; i++)
            ui.Driver.Press(Key.Right);

        var shown = ui.Ui.ScreenRect(tiles[4].RectTransform);
        var row = ui.Ui.ScreenRect(view.RectTransform);
        Assert.Equal("Tile4", ui.Ui.EventSystem.Selected?.Name);
        // Half a unit of slack at both edges absorbs rounding in the layout.
        Assert.True(shown.X >= row.X - 0.5f && shown.XMax <= row.XMax + 0.5f, $"the tile ({shown}) is inside the row ({row})");
    }
}

/*
 * Checks that the main screen can be worked from the keyboard: typing a prompt, Enter to generate,
 * Esc to close and Tab to move on. PictureFixture opens the screen, its driver sends the keys, and
 * the outcome is read from the generator's recorded requests and from the screen stack.
 */
using Glimra.Engine.Input;
using Glimra.Picture;

namespace Glimra.Tests.Picture;

public sealed class MainScreenKeyboardTests
{
    [Fact]
    public void TypingWithNothingFocusedStartsThePromptAndEnterGeneratesFromIt()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();

        app.Driver.Type("a quiet harbour");
        // Taken before Enter, which brings up the picture screen.
        var editing = main.KeyPhraseInput.Field.IsFocused;
        app.Driver.Press(Key.Enter);

        Assert.True(editing);
        Assert.Equal((null, "a quiet harbour", null), app.Generator.Requests.Single());
        Assert.IsType<PictureScreen>(app.Screens.Current);
    }

    [Fact]
    public void EnterInAnEmptyPromptGeneratesNothing()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        // Focuses the field, so that Enter reaches the empty prompt.
        app.Driver.Click(main.KeyPhraseInput.Field.Node);

        app.Driver.Press(Key.Enter);

        Assert.Empty(app.Generator.Requests);
        Assert.IsType<MainScreen>(app.Screens.Current);
    }

    [Fact]
    public void EscClosesThePictureScreenAsItsCloseButtonDoesAndOnTheMainScreenDoesNothing()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        app.Generate(main, "a quiet harbour");

        app.Driver.Press(Key.Escape);
        // Leaves the picture screen time to close before the current screen is read.
        app.Host.RunFrames(60);
        var afterPicture = app.Screens.Current;
        app.Driver.Press(Key.Escape);
        app.Host.RunFrames(60);

        Assert.IsType<MainScreen>(afterPicture);
        Assert.Same(main, app.Screens.Current);
        // The last screen must stay on the stack, or Esc would leave the app with nothing to show.
        Assert.Equal(1, app.Screens.StackSize);
    }

    [Fact]
    public void TabWalksTheMainScreenAndEnterOnAStylePicksIt()
    {
        using var app = new PictureFixture();
        var main = app.ShowMainScreen();
        var tile = main.CategoryWidget.Items[1];

        var visited = new List<string>();
        // Stops when the selection is on the tile or any node inside it. The limit of 40 presses
        // turns an unreachable tile into a failed assertion instead of an endless loop.
        for (var i = 0; i < 40 && !tile.Node.SelfAndDescendants().Contains(app.Ui.EventSystem.Selected?.Node); i++)
        {
            app.Driver.Press(Key.Tab);
            visited.Add(app.Ui.EventSystem.Selected?.Name ?? "none");
        }

        app.Driver.Press(Key.Enter);

        Assert.True(tile.IsSelected, "Tab reached the second style: " + string.Join(", ", visited));
        Assert.Contains(main.KeyPhraseInput.Field.Name, visited);
    }
}

/*
 * Opens the tips with a prompt, reads the visible texts before "Got it" destroys them, and checks
 * the curly-quoted prompt, the empty screen stack and the destroyed node.
 */
using Glimra.Samples;
using Glimra.Testing;

namespace Glimra.Tests.Samples;

public sealed class PromptTipsScreenTests
{
    [Fact]
    public void TheTipsShowThePromptAndGotItClosesThem()
    {
        using var rig = new ScreenRig().WithScreens(new PromptTipsScreen.Template()).Build();

        var tips = rig.Open<PromptTipsScreen>(PromptTipsScreen.GetContextDecorator("a quiet harbour"));
        var shown = rig.Driver.VisibleTexts();
        rig.Driver.Click("Got it");

        Assert.Contains("\u201Ca quiet harbour\u201D", shown);
        Assert.Null(rig.Screens.Current);
        Assert.True(tips.Node.IsDestroyed);
    }
}

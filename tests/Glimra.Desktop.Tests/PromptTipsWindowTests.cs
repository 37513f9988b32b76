/*
 * Opens the prompt tips screen in a real window and checks that its close button takes it off the
 * navigator. Compose builds the container while the session starts and passes the navigator out
 * through a captured local. From then on the test reaches the scene through the session, which
 * runs its calls against the host.
 */
using Glimra.Ads;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Fakes;
using Glimra.Navigation;
using Glimra.Samples;
using Glimra.UI;

namespace Glimra.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class PromptTipsWindowTests
{
    [SkippableFact]
    public void TheTipsShowThePromptAndGoWithGotIt()
    {
        StackNavigator? screens = null;
        using var session = WindowTestSession.Start(host => Compose(host, out screens));
        // Compose runs inside Start, so the local is still null here only if the scene was never
        // composed.
        var navigator = screens ?? throw new InvalidOperationException("The scene was not set up.");

        session.Invoke(_ => navigator.Push<PromptTipsScreen>(PromptTipsScreen.GetContextDecorator("A red fox in fresh snow")));
        session.RunFrames(30);
        session.Screenshot("prompt-tips");
        session.Click(session.Invoke(h => WindowTestSession.FindIn(h, "PromptTipsScreen").Find("CloseButton")!));
        session.RunFrames(2);

        // The tips were the only screen pushed, so closing them leaves nothing current.
        Assert.Null(session.Invoke(_ => navigator.Current));
    }

    // The screens navigator and what the page's banner offset needs; disposed with the scene.
    private static DiContainer Compose(HostServices host, out StackNavigator? screens)
    {
        host.Ui.ClearColor = Theme.Background;
        var layers = NavigatorLayers.Create(host.Ui.CreateCanvas("Tips").RectTransform);
        var container = new DiContainer();
        SignalBusInstaller.Install(container);
        container.BindInstance<IAdsService>(new RecordingAdsService());
        container.BindInstance<IDeviceInfo>(host.Device);
        container.Install(new StackNavigatorInstaller(
            NavigatorIds.RootScreensNavigator, new StackNavigatorSettings([new PromptTipsScreen.Template()]), layers.Screens));
        // Bindings and installers come before Build; the navigator is resolved after it, by the id
        // it was installed under.
        container.Build();
        screens = container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        return container;
    }
}

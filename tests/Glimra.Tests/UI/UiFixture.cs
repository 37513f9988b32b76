/*
 * Builds the headless environment that UI tests run in: a host loop, a UI system with one canvas,
 * and three navigators resolved from a container. The constructor wires everything in dependency
 * order, so a test can use each property as soon as construction returns. Tests then send input
 * through the driver, move time with Advance, and read what the recording services collected.
 * Disposing the fixture tears the same objects down.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Frame;
using Glimra.Ads;
using Glimra.Navigation;
using Glimra.Testing;
using Glimra.UI;
using Glimra.Fakes;

namespace Glimra.Tests.UI;

/// <summary>
/// A headless loop with a UI system, one canvas holding the three navigator layers, and recording
/// stand-ins for the ads and audio services.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public const string kClickSourceId = "click";

    public UiFixture(params ScreenTemplate[] extraTemplates)
    {
        // Host, Container and Ads have property initializers, which run before this body, so they
        // can be used here already.
        Ui = new UISystem(Host.Loop);
        Driver = new UiDriver(Host, Ui);
        Canvas = Ui.CreateCanvas("UI");
        Layers = NavigatorLayers.Create(Canvas.RectTransform);
        Audio = new RecordingAudioService(new Node("Sounds", Host.Scene.Root), kClickSourceId);
        // Only the alerts navigator gets the loader and info templates; extraTemplates go to all
        // three navigators. With one extra template, alerts holds three and the other two hold one
        // each.
        ScreenTemplate[] alerts = [new LoaderAlert.Template(), new InfoAlert.Template(), .. extraTemplates];
        Container.BindInstance<IAdsService>(Ads);
        Container.BindInstance<IAudioService>(Audio);
        Container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings(extraTemplates), Layers.Screens));
        Container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings(extraTemplates), Layers.Modals));
        Container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings(alerts), Layers.Alerts));
        // Bindings and installers must come before this call, and the Resolve calls after it, each
        // using the id its installer was given.
        Container.Build();
        Screens = Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        Modals = Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        Alerts = Container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
    }

    public HeadlessHost Host { get; } = new();

    public UISystem Ui { get; }

    public UiDriver Driver { get; }

    public Canvas Canvas { get; }

    public NavigatorLayers Layers { get; }

    public DiContainer Container { get; } = new();

    public RecordingAdsService Ads { get; } = new();

    public RecordingAudioService Audio { get; }

    public StackNavigator Screens { get; }

    public QueueNavigator Modals { get; }

    public QueueNavigator Alerts { get; }

    public void Advance(double seconds) => Host.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        // The container goes first because its navigators work on layers owned by the UI system,
        // and the host last because the UI system was built on its loop.
        Container.Dispose();
        Ui.Dispose();
        Host.Dispose();
    }
}

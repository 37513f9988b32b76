using Glimra.Ads;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Fakes;
using Glimra.Frame;
using Glimra.Navigation;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Testing;

/// <summary>
/// The app around a screen under test, headless on the virtual clock: a UI the size of the default
/// window, a container with the signal bus, the loop and recording stand-ins of the ads, analytics,
/// audio and device, and the three navigators over the templates the test names (the alerts always
/// know the loader and the info alert). Configure it, build it, open a screen and drive it:
/// <code>
/// using var rig = new ScreenRig().WithScreens(new PromptTipsScreen.Template()).Build();
/// rig.Open&lt;PromptTipsScreen&gt;(PromptTipsScreen.GetContextDecorator("a quiet harbour"));
/// rig.Driver.Click("Got it");
/// </code>
/// What the screen needs beyond that, the test binds on <see cref="Container"/> before
/// <see cref="Build"/>; a device of its own it hands to the constructor.
/// Make it inside the test method, as its <see cref="HeadlessHost"/>.
/// </summary>
public sealed class ScreenRig : IDisposable
{
    /// <summary>The one sound id the audio stand-in knows: the buttons' click.</summary>
    public const string kClickSourceId = "click";

    private readonly List<ScreenTemplate> _screens = [];
    private readonly List<ScreenTemplate> _modals = [];
    private readonly List<ScreenTemplate> _alerts = [new LoaderAlert.Template(), new InfoAlert.Template()];
    private readonly TempDeviceInfo? _ownDevice;
    private StackNavigator? _screensNavigator;
    private QueueNavigator? _modalsNavigator;
    private QueueNavigator? _alertsNavigator;

    /// <param name="device">The device to bind; one with fresh temporary folders when none is given.</param>
    public ScreenRig(IDeviceInfo? device = null, int width = 450, int height = 900)
    {
        Device = device ?? (_ownDevice = new TempDeviceInfo());
        Ui = new UISystem(Host.Loop);
        Ui.SetScreenSize(width, height);
        Driver = new UiDriver(Host, Ui);
        Canvas = Ui.CreateCanvas("UI");
        Layers = NavigatorLayers.Create(Canvas.RectTransform);
        Bus = SignalBusInstaller.Install(Container);
        Audio = new RecordingAudioService(new Node("Sounds", Host.Scene.Root), kClickSourceId);
        Container.BindInstance(Host.Loop);
        Container.BindInstance<IAdsService>(Ads);
        Container.BindInstance<IAnalyticsService>(Analytics);
        Container.BindInstance<IAudioService>(Audio);
        Container.BindInstance(Device);
    }

    public HeadlessHost Host { get; } = new();

    public UISystem Ui { get; }

    public UiDriver Driver { get; }

    public Canvas Canvas { get; }

    public NavigatorLayers Layers { get; }

    public DiContainer Container { get; } = new();

    public SignalBus Bus { get; }

    public RecordingAdsService Ads { get; } = new();

    public RecordingAnalytics Analytics { get; } = new();

    public RecordingAudioService Audio { get; }

    public IDeviceInfo Device { get; }

    public bool IsBuilt { get; private set; }

    public StackNavigator Screens => _screensNavigator ?? throw NotBuilt();

    public QueueNavigator Modals => _modalsNavigator ?? throw NotBuilt();

    public QueueNavigator Alerts => _alertsNavigator ?? throw NotBuilt();

    public ScreenRig WithScreens(params ScreenTemplate[] templates) => Add(_screens, templates);

    public ScreenRig WithModals(params ScreenTemplate[] templates) => Add(_modals, templates);

    /// <summary>Alerts besides the loader and the info alert.</summary>
    public ScreenRig WithAlerts(params ScreenTemplate[] templates) => Add(_alerts, templates);

    /// <summary>Installs the navigators and builds the container.</summary>
    public ScreenRig Build()
    {
        if (IsBuilt)
            throw new InvalidOperationException("The rig is built already.");
        IsBuilt = true;
        Container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings([.. _screens]), Layers.Screens));
        Container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings([.. _modals]), Layers.Modals));
        Container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings([.. _alerts]), Layers.Alerts));
        Container.Build();
        _screensNavigator = Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        _modalsNavigator = Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        _alertsNavigator = Container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
        return this;
    }

    /// <summary>Pushes the screen, with the values the decorator binds, and runs the frames that lay it out.</summary>
    public T Open<T>(Action<DiContainer>? contextDecorator = null)
        where T : StackScreen
    {
        var screen = Screens.Push<T>(contextDecorator);
        Host.RunFrames(2);
        return screen;
    }

    /// <summary>Queues the modal and lets its half-second transition finish.</summary>
    public T Show<T>(Action<DiContainer>? contextDecorator = null)
        where T : QueueScreen
    {
        var modal = Modals.Enqueue<T>(contextDecorator);
        Settle();
        return modal;
    }

    /// <summary>Lets the screens' and modals' half-second transitions finish.</summary>
    public void Settle() => Host.Advance(TimeSpan.FromSeconds(0.6));

    public void Advance(double seconds) => Host.Advance(TimeSpan.FromSeconds(seconds));

    public void Dispose()
    {
        Container.Dispose();
        Ui.Dispose();
        Host.Dispose();
        _ownDevice?.Dispose();
    }

    private ScreenRig Add(List<ScreenTemplate> list, ScreenTemplate[] templates)
    {
        if (IsBuilt)
            throw new InvalidOperationException("Templates go in before the rig is built.");
        list.AddRange(templates);
        return this;
    }

    private static InvalidOperationException NotBuilt() => new("Build the rig first.");
}

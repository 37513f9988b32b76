/*
 * Sets up what the navigator tests share: a headless host, a container with the journal bound, and
 * one stack and one queue navigator, each in its own layer. The constructor creates the layers,
 * installs both navigators, builds the container and only then resolves them. Tests push or
 * enqueue screens, advance the host's clock where transitions take time, and compare the journal
 * and the recorded events.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Navigation;
using Glimra.Testing;

namespace Glimra.Tests.Navigation;

/// <summary>A headless loop with the screens stack and the modals queue installed over the test templates.</summary>
internal sealed class NavigationFixture : IDisposable
{
    /// <summary>
    /// Both navigators get this same list, so it mixes stack screens and modals. UnlistedScreen
    /// must stay out of it, as a test relies on its template not being found.
    /// </summary>
    public static readonly ScreenTemplate[] Templates =
    [
        new TestTemplate<HomeScreen>(),
        new TestTemplate<DetailScreen>(),
        new TestTemplate<PooledScreen>(poolable: true),
        new TestTemplate<CaptionScreen>(),
        new TestTemplate<BrokenScreen>(),
        new TestTemplate<OwningScreen>(),
        new TestTemplate<FirstModal>(),
        new TestTemplate<SecondModal>(),
        new TestTemplate<PooledModal>(poolable: true),
        new TestTemplate<BrokenModal>(),
        new TestTemplate<OwningModal>(),
    ];

    public NavigationFixture()
    {
        var canvas = new Node("UI", Host.Scene.Root);
        Layers = NavigatorLayers.Create(canvas.RectTransform);
        Container.BindInstance(Journal);
        Container.Install(new StackNavigatorInstaller(
            NavigatorIds.RootScreensNavigator, new StackNavigatorSettings(Templates), Layers.Screens));
        Container.Install(new QueueNavigatorInstaller(
            NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings(Templates), Layers.Modals));
        Container.Build();
        Screens = Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        Modals = Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
    }

    public HeadlessHost Host { get; } = new();

    public DiContainer Container { get; } = new();

    public Journal Journal { get; } = new();

    public NavigatorLayers Layers { get; }

    public StackNavigator Screens { get; }

    public QueueNavigator Modals { get; }

    public List<string?> RecordScreenEvents()
    {
        var events = new List<string?>();
        // Only changes after this call are recorded. An entry is null when no screen is left, and
        // also when the screen is not a JournalStackScreen.
        Screens.EventsProvider.AddOnActiveScreenChangeListener(e => events.Add((e.screen as JournalStackScreen)?.ScreenName));
        return events;
    }

    public List<string?> RecordModalEvents()
    {
        var events = new List<string?>();
        Modals.EventsProvider.AddOnActiveScreenChangeListener(e => events.Add((e.screen as JournalQueueScreen)?.ScreenName));
        return events;
    }

    public void Dispose()
    {
        // The container goes first, while the scene that holds its navigators' layers still
        // exists.
        Container.Dispose();
        Host.Dispose();
    }
}

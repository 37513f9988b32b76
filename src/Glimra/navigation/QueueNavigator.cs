using Glimra.Engine.Injection;

namespace Glimra.Navigation;

/// <summary>
/// Modals or alerts in line: only the front one is shown, the others wait deactivated. Every
/// screen's container is a child of the navigator's own; queued screens never nest.
/// </summary>
public sealed class QueueNavigator : BaseNavigator<QueueScreen>
{
    private readonly DiContainer _diContainer;
    private readonly ScreensQueue _screensQueue = new();
    private readonly NavigationEventsProvider<QueueScreen> _eventsProvider = new();
    private readonly Dictionary<QueueScreen, DiContainer> _screenContainers = [];

    public QueueNavigator(DiContainer diContainer, QueueScreensInstancesManager screensInstancesManager)
        : base(screensInstancesManager)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        _diContainer = diContainer;
    }

    public override QueueScreen? Current => _screensQueue.Current?.Screen;

    public override INavigationEventsProvider<QueueScreen> EventsProvider => _eventsProvider;

    /// <summary>Queued screens, the visible one included.</summary>
    public int QueueSize => _screensQueue.Count;

    public override T NavigateTo<T>(Action<DiContainer>? contextDecorator = null) => Enqueue<T>(contextDecorator);

    public override void Back() => Dequeue();

    /// <summary>Adds a screen at the back; it shows at once only when the queue was empty.</summary>
    public T Enqueue<T>(Action<DiContainer>? contextDecorator = null)
        where T : QueueScreen
    {
        var context = _diContainer.CreateSubContainer();
        var screen = GetInstanceFor<T>(context, contextDecorator);
        _screenContainers[screen] = context;
        screen.SetNavigator(this);
        screen.Node.SetAsLastSibling();
        var front = Current;
        _screensQueue.Enqueue(screen);
        if (front is null)
            Show(screen);
        else
            screen.Node.SetActive(false);
        return screen;
    }

    /// <summary>Closes the front screen, whichever screen asks, and shows the next one.</summary>
    /// <exception cref="InvalidOperationException">The queue is empty.</exception>
    public void Dequeue()
    {
        var screen = _screensQueue.Dequeue();
        TransitionRunner.Run(screen.OnDisappear, () =>
        {
            screen.OnBecameInactive();
            Release(screen);
        }, Describe(screen, "disappear"));
        if (Current is { } next)
            Show(next);
    }

    private void Show(QueueScreen screen)
    {
        _eventsProvider.HandleActiveScreenChange(screen);
        screen.Node.SetActive(true);
        TransitionRunner.Run(screen.OnAppear, screen.OnBecameActive, Describe(screen, "appear"));
    }

    // The screen's container goes with the showing it was made for.
    private void Release(QueueScreen screen)
    {
        ReleaseInstance(screen);
        if (_screenContainers.Remove(screen, out var context))
            context.Dispose();
    }
}

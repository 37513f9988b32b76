using Glimra.Engine.Injection;

namespace Glimra.Navigation;

/// <summary>
/// Full screens pushed over each other. Each screen's container is a child of the container of the
/// screen beneath it (of the navigator's own for the first), and its rectangle is drawn over theirs.
/// </summary>
public sealed class StackNavigator : BaseNavigator<StackScreen>
{
    private readonly DiContainer _diContainer;
    private readonly ScreensStack _screensStack = new();
    private readonly NavigationEventsProvider<StackScreen> _eventsProvider = new();

    public StackNavigator(DiContainer diContainer, StackScreensInstancesManager screensInstancesManager)
        : base(screensInstancesManager)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        _diContainer = diContainer;
    }

    public override StackScreen? Current => _screensStack.Current?.Screen;

    public override INavigationEventsProvider<StackScreen> EventsProvider => _eventsProvider;

    public int StackSize => _screensStack.Count;

    public override T NavigateTo<T>(Action<DiContainer>? contextDecorator = null) => Push<T>(contextDecorator);

    public override void Back() => Pop();

    public T Push<T>(Action<DiContainer>? contextDecorator = null)
        where T : StackScreen
    {
        var screen = GetInstanceFor<T>(contextDecorator);
        var previous = Current;
        AddScreenToStack(screen);
        _eventsProvider.HandleActiveScreenChange(screen);
        TransitionRunner.Run(screen.OnAppear, () =>
        {
            previous?.OnBecameInactive();
            screen.OnBecameActive();
        }, Describe(screen, "appear"));
        return screen;
    }

    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public void Pop()
    {
        var screen = _screensStack.Pop();
        _eventsProvider.HandleActiveScreenChange(Current);
        TransitionRunner.Run(screen.OnDisappear, () =>
        {
            screen.OnBecameInactive();
            Release(screen);
            Current?.OnBecameActive();
        }, Describe(screen, "disappear"));
    }

    /// <summary>Closes the top screen and puts a new one in its place; the two transitions run together.</summary>
    /// <exception cref="InvalidOperationException">The stack is empty.</exception>
    public T ReplaceWith<T>(Action<DiContainer>? contextDecorator = null)
        where T : StackScreen
    {
        var old = _screensStack.Pop();
        TransitionRunner.Run(old.OnDisappear, () =>
        {
            old.OnBecameInactive();
            Release(old);
        }, Describe(old, "disappear"));

        var screen = GetInstanceFor<T>(contextDecorator);
        AddScreenToStack(screen);
        _eventsProvider.HandleActiveScreenChange(screen);
        TransitionRunner.Run(screen.OnAppear, screen.OnBecameActive, Describe(screen, "appear"));
        return screen;
    }

    /// <summary>Removes every screen without transitions, then pushes a new one.</summary>
    public T ResetTo<T>(Action<DiContainer>? contextDecorator = null)
        where T : StackScreen
    {
        foreach (var screen in _screensStack.Reset())
        {
            screen.OnBecameInactive();
            Release(screen);
        }

        return Push<T>(contextDecorator);
    }

    private T GetInstanceFor<T>(Action<DiContainer>? contextDecorator)
        where T : StackScreen
    {
        var context = (Current?.context ?? _diContainer).CreateSubContainer();
        var screen = GetInstanceFor<T>(context, contextDecorator);
        screen.context = context;
        return screen;
    }

    // The screen's container goes with the showing it was made for; a pooled screen gets a new one when pushed again.
    private void Release(StackScreen screen)
    {
        var context = screen.context;
        screen.context = null;
        ReleaseInstance(screen);
        context?.Dispose();
    }

    private void AddScreenToStack(StackScreen screen)
    {
        screen.SetNavigator(this);
        screen.Node.SiblingIndex = _screensStack.Count;
        _screensStack.Push(screen);
    }
}

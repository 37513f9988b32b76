using Glimra.Engine.Injection;

namespace Glimra.Navigation;

/// <summary>
/// Shows screens of one base class. A context decorator binds the data of one showing into the
/// new screen's container before the screen is made.
/// </summary>
public abstract class BaseNavigator<TScreen>
    where TScreen : BaseScreen
{
    private readonly BaseScreensInstancesManager<TScreen> _screensInstancesManager;

    protected BaseNavigator(BaseScreensInstancesManager<TScreen> screensInstancesManager)
    {
        ArgumentNullException.ThrowIfNull(screensInstancesManager);
        _screensInstancesManager = screensInstancesManager;
    }

    /// <summary>The active screen, or null.</summary>
    public abstract TScreen? Current { get; }

    public abstract INavigationEventsProvider<TScreen> EventsProvider { get; }

    public abstract T NavigateTo<T>(Action<DiContainer>? contextDecorator = null)
        where T : TScreen;

    public abstract void Back();

    protected T GetInstanceFor<T>(DiContainer container, Action<DiContainer>? contextDecorator)
        where T : TScreen => _screensInstancesManager.GetInstanceFor<T>(container, contextDecorator);

    protected void ReleaseInstance(TScreen instance) => _screensInstancesManager.ReleaseInstance(instance);

    /// <summary>The log context of a transition that threw.</summary>
    protected static string Describe(TScreen screen, string transition) => $"{screen.GetType().Name} failed to {transition}";
}

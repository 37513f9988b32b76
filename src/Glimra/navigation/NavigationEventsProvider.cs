/*
 * Passes a navigator's active-screen changes to its listeners through one InvokableEvent. The
 * navigators raise it with HandleActiveScreenChange, which the interface they expose leaves out,
 * so code holding that interface can subscribe but not raise the change.
 */
using Utils.Events;

namespace Glimra.Navigation;

public sealed class NavigationEventsProvider<TScreen> : INavigationEventsProvider<TScreen>
    where TScreen : BaseScreen
{
    private readonly InvokableEvent<NavigationEvent<TScreen>> _onActiveScreenChange = new();

    public void AddOnActiveScreenChangeListener(Action<NavigationEvent<TScreen>> listener) =>
        _onActiveScreenChange.AddListener(listener);

    public void RemoveOnActiveScreenChangeListener(Action<NavigationEvent<TScreen>> listener) =>
        _onActiveScreenChange.RemoveListener(listener);

    /// <summary>Calls the listeners in the order added.</summary>
    public void HandleActiveScreenChange(TScreen? activeScreen) =>
        _onActiveScreenChange.Invoke(new NavigationEvent<TScreen>(activeScreen));
}

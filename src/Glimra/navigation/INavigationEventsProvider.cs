namespace Glimra.Navigation;

/// <summary>Tells listeners which screen became the active one, the moment the navigator's structure changes.</summary>
public interface INavigationEventsProvider<TScreen>
    where TScreen : BaseScreen
{
    void AddOnActiveScreenChangeListener(Action<NavigationEvent<TScreen>> listener);

    void RemoveOnActiveScreenChangeListener(Action<NavigationEvent<TScreen>> listener);
}

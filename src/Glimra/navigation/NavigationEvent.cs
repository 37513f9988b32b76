namespace Glimra.Navigation;

/// <summary>The screen a navigator has just made the active one; null when it has none left.</summary>
public readonly record struct NavigationEvent<TScreen>(TScreen? screen)
    where TScreen : BaseScreen;

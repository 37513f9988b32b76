using Glimra.Engine.Injection;

namespace Glimra.Navigation;

/// <summary>A full screen on the screens stack.</summary>
public abstract class StackScreen : BaseScreen
{
    /// <summary>
    /// The child container this screen was made for; screens pushed over it get children of it,
    /// so they can inject what the decorators of the screens beneath bound.
    /// </summary>
    public DiContainer? context { get; internal set; }

    /// <summary>The navigator holding the screen; set when it is added to the stack.</summary>
    public StackNavigator Navigator { get; set; } = null!;

    public void SetNavigator(StackNavigator navigator) => Navigator = navigator;
}

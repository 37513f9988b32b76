using Glimra.Engine.Scene;

namespace Glimra.Navigation;

/// <summary>A template whose root carries a screen component; navigators pick templates by that class.</summary>
public abstract class ScreenTemplate : NodeTemplate
{
    /// <summary>The class of the screen component on the template's root.</summary>
    public abstract Type ScreenType { get; }

    /// <summary>Whether the screen this template builds is a <paramref name="screenClass"/>.</summary>
    public bool Carries(Type screenClass)
    {
        ArgumentNullException.ThrowIfNull(screenClass);
        return screenClass.IsAssignableFrom(ScreenType);
    }
}

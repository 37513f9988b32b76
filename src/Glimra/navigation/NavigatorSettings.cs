namespace Glimra.Navigation;

/// <summary>The screen templates a navigator can show, in the order they are searched.</summary>
public abstract class NavigatorSettings(IEnumerable<ScreenTemplate> screenTemplates)
{
    public IReadOnlyList<ScreenTemplate> ScreenTemplates { get; } = [.. screenTemplates];
}

/*
 * Gives the stack navigator's template list its own type, which StackNavigatorInstaller requires.
 */
namespace Glimra.Navigation;

public sealed class StackNavigatorSettings(IEnumerable<ScreenTemplate> screenTemplates)
    : NavigatorSettings(screenTemplates);

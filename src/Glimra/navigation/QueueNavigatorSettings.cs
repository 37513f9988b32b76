/*
 * Gives the queue navigator's template list its own type, which QueueNavigatorInstaller requires.
 */
namespace Glimra.Navigation;

public sealed class QueueNavigatorSettings(IEnumerable<ScreenTemplate> screenTemplates)
    : NavigatorSettings(screenTemplates);

/*
 * Closes the generic instances manager over StackScreen, giving StackNavigator a concrete class to
 * be injected with.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Navigation;

public sealed class StackScreensInstancesManager(DiContainer container, IReadOnlyList<ScreenTemplate> templates, RectTransform transformRoot)
    : BaseScreensInstancesManager<StackScreen>(container, templates, transformRoot);

/*
 * Closes the generic instances manager over QueueScreen, giving QueueNavigator a concrete class to
 * be injected with.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Navigation;

public sealed class QueueScreensInstancesManager(DiContainer container, IReadOnlyList<ScreenTemplate> templates, RectTransform transformRoot)
    : BaseScreensInstancesManager<QueueScreen>(container, templates, transformRoot);

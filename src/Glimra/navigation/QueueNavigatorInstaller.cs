/*
 * Gives the base installer its queue-specific parts: the templates from the settings and a single
 * QueueScreensInstancesManager bound in the container it is handed. Null settings throw before the
 * base constructor runs.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Navigation;

public sealed class QueueNavigatorInstaller(string navigatorId, QueueNavigatorSettings settings, RectTransform root)
    : BaseNavigatorInstaller<QueueNavigator, QueueScreen>(navigatorId, root)
{
    private readonly QueueNavigatorSettings _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    protected override IReadOnlyList<ScreenTemplate> ScreenTemplates => _settings.ScreenTemplates;

    protected override void BindInstancesManager(DiContainer container) =>
        container.Bind<QueueScreensInstancesManager>().AsSingle();
}

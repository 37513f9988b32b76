/*
 * Gives the base installer its stack-specific parts: the templates from the settings and a single
 * StackScreensInstancesManager bound in the container it is handed. Null settings throw before the
 * base constructor runs.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Navigation;

public sealed class StackNavigatorInstaller(string navigatorId, StackNavigatorSettings settings, RectTransform root)
    : BaseNavigatorInstaller<StackNavigator, StackScreen>(navigatorId, root)
{
    private readonly StackNavigatorSettings _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    protected override IReadOnlyList<ScreenTemplate> ScreenTemplates => _settings.ScreenTemplates;

    protected override void BindInstancesManager(DiContainer container) =>
        container.Bind<StackScreensInstancesManager>().AsSingle();
}

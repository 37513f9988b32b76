using System.Diagnostics.CodeAnalysis;
using Glimra.Engine.Injection;
using Glimra.Engine.Scene;

namespace Glimra.Navigation;

/// <summary>
/// Registers one navigator under its id, made eagerly in a child container of its own that holds
/// the navigator's rectangle, the navigator, its template list and its instances manager.
/// </summary>
public abstract class BaseNavigatorInstaller<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.All)] TNavigator, TScreen> : Installer
    where TNavigator : BaseNavigator<TScreen>
    where TScreen : BaseScreen
{
    private readonly string _navigatorId;
    private readonly RectTransform _root;

    protected BaseNavigatorInstaller(string navigatorId, RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(navigatorId);
        ArgumentNullException.ThrowIfNull(root);
        _navigatorId = navigatorId;
        _root = root;
    }

    protected abstract IReadOnlyList<ScreenTemplate> ScreenTemplates { get; }

    public override void InstallBindings() =>
        Container.Bind<TNavigator>()
            .WithId(_navigatorId)
            .FromSubContainerResolve()
            .ByMethod(InstallNavigator)
            .AsSingle()
            .NonLazy();

    protected abstract void BindInstancesManager(DiContainer container);

    private void InstallNavigator(DiContainer container)
    {
        container.BindInstance(_root);
        container.Bind<TNavigator>().AsSingle();
        container.BindInstance(ScreenTemplates);
        BindInstancesManager(container);
    }
}

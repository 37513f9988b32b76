/*
 * Binds one shared ScreenFlowResolver, created up front rather than on first request.
 */
using Glimra.Engine.Injection;

namespace Glimra.Flow;

public sealed class ScreenFlowResolverInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<ScreenFlowResolver>().AsSingle().NonLazy();
}

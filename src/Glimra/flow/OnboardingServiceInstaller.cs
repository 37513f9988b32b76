/*
 * Binds one shared OnboardingService, created up front rather than on first request.
 */
using Glimra.Engine.Injection;

namespace Glimra.Flow;

public sealed class OnboardingServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<OnboardingService>().AsSingle().NonLazy();
}

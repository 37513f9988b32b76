/*
 * Binds one shared RateUsService, created when something first asks for it.
 */
using Glimra.Engine.Injection;

namespace Glimra.Flow;

public sealed class RateUsServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<RateUsService>().AsSingle();
}

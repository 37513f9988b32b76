/*
 * Binds one shared SavingService, created eagerly, to its interfaces and own type.
 */
using Glimra.Engine.Injection;

namespace Glimra.Frame;

public sealed class SavingServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<SavingService>().AsSingle().NonLazy();
}

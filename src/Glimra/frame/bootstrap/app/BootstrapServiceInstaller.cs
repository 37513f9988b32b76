/*
 * Binds the app-level phase eagerly, so that it exists to subscribe, and declares its closing
 * signal with optional subscribers.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;

namespace App.Bootstrap;

public sealed class BootstrapServiceInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<BootstrapService>().AsSingle().NonLazy();
        Container.DeclareSignal<AppServicesBootstrappedSignal>().OptionalSubscriber();
    }
}

/*
 * Registers one eagerly created BootstrapService under its interfaces and its own type, and
 * declares the two startup signals with optional subscribers.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;
using Glimra.Frame;

namespace Services.Bootstrap;

public sealed class BootstrapServiceInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<BootstrapService>().AsSingle().NonLazy();
        Container.DeclareSignal<AppLoadingProgressSignal>().OptionalSubscriber();
        Container.DeclareSignal<AppBootstrappedSignal>().OptionalSubscriber();
    }
}

/*
 * Binds one shared AppStateService and declares the four signals it fires. Subscribers are
 * optional for each of them, so a signal may be fired while nobody listens.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;

namespace Glimra.Frame;

public sealed class AppStateServiceInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<AppStateService>().AsSingle();
        Container.DeclareSignal<AppStateChangeSignal>().OptionalSubscriber();
        Container.DeclareSignal<AppQuitSignal>().OptionalSubscriber();
        Container.DeclareSignal<AppNetworkStatusChangeSignal>().OptionalSubscriber();
        Container.DeclareSignal<AppPauseSignal>().OptionalSubscriber();
    }
}

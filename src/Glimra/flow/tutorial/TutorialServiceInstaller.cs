/*
 * Binds a single, eagerly made TutorialService under its interface and its own type, and declares
 * its two signals, which may fire without subscribers.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;

namespace Glimra.Flow;

public sealed class TutorialServiceInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<TutorialService>().AsSingle().NonLazy();
        Container.DeclareSignal<TutorialStepCompleted>().OptionalSubscriber();
        Container.DeclareSignal<GameFlowTutorialCompleted>().OptionalSubscriber();
    }
}

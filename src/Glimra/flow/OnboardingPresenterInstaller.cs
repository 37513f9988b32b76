/*
 * Binds the onboarding's presenter as a single instance and declares its closing signal, for which
 * a subscriber is optional.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;

namespace Glimra.Flow;

public sealed class OnboardingPresenterInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<OnboardingPresenter>().AsSingle().NonLazy();
        Container.DeclareSignal<OnboardingDidShownSignal>().OptionalSubscriber();
    }
}

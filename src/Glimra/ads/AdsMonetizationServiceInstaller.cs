/*
 * Registers the monetization service as a non-lazy singleton behind its interfaces and declares
 * the signal it fires, with subscribers optional.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;

namespace Glimra.Ads;

public sealed class AdsMonetizationServiceInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesTo<AdsMonetizationService>().AsSingle().NonLazy();
        Container.DeclareSignal<InterShownSignal>().OptionalSubscriber();
    }
}

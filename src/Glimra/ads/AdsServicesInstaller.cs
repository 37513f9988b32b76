/*
 * Binds the ad network adapter behind its interfaces and the ads service behind its interfaces and
 * its own type, both as singletons, and declares the two banner signals with subscribers optional.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;

namespace Glimra.Ads;

public sealed class AdsServicesInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesTo<AppLovinAdsAdapter>().AsSingle();
        Container.BindInterfacesAndSelfTo<AdsService>().AsSingle();
        Container.DeclareSignal<BannerShowSignal>().OptionalSubscriber();
        Container.DeclareSignal<BannerHideSignal>().OptionalSubscriber();
    }
}

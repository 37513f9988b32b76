/*
 * Installs the signal bus and then the services of the application frame into one container. The
 * installers only register bindings; the services themselves are brought up later, in an order set
 * by the startup sequence in Services.Bootstrap.BootstrapService and not by this list.
 */
using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Flow;
using Glimra.Notifications;
using Glimra.RemoteConfig;
using Quillmoor.Analytics;

namespace Glimra.Frame;

/// <summary>The signal bus, then the application frame's services, in this order.</summary>
public sealed class ServicesInstaller : Installer
{
    public override void InstallBindings()
    {
        // The bus goes in before the installers that declare signals on this container, such as
        // AppStateServiceInstaller.
        SignalBusInstaller.Install(Container);
        Container.Install(new Services.Bootstrap.BootstrapServiceInstaller());
        Container.Install(new AppSessionServiceInstaller());
        Container.Install(new AppStateServiceInstaller());
        Container.Install(new AdsServicesInstaller());
        Container.Install(new AnalyticsServiceInstaller());
        Container.Install(new RemoteConfigServiceInstaller());
        Container.Install(new RateUsServiceInstaller());
        Container.Install(new AudioServiceInstaller());
        Container.Install(new SettingsServiceInstaller());
        Container.Install(new SavingServiceInstaller());
        Container.Install(new NotificationServiceInstaller());
        Container.Install(new OnboardingServiceInstaller());
    }
}

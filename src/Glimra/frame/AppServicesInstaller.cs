/*
 * Runs the installers of the app-level features against one container, starting with the bootstrap
 * phase that later brings their services up. Only bindings are made here.
 */
using Glimra.Ads;
using Glimra.Avatars;
using Glimra.Engine.Injection;
using Glimra.Flow;
using Glimra.Notifications;
using Glimra.Picture;

namespace Glimra.Frame;

/// <summary>The app-level services, in this order.</summary>
public sealed class AppServicesInstaller : Installer
{
    public override void InstallBindings()
    {
        // The qualified name matters: Services.Bootstrap has a class of the same name, which
        // ServicesInstaller installs for the startup sequence.
        Container.Install(new App.Bootstrap.BootstrapServiceInstaller());
        Container.Install(new CategoriesInstaller());
        Container.Install(new GalleryServiceInstaller());
        Container.Install(new PictureGeneratorInstaller());
        Container.Install(new AdsMonetizationServiceInstaller());
        Container.Install(new RateUsPresenterInstaller());
        Container.Install(new TutorialServiceInstaller());
        Container.Install(new NotificationProviderServiceInstaller());
        Container.Install(new DatabaseServiceInstaller());
        Container.Install(new PhotoFeatureServiceInstaller());
    }
}

/*
 * Binds the app's screen presenter as one shared instance, created without waiting for a request
 * so that its signal subscriptions exist early, and declares signals that screens fire to ask for
 * navigation.
 */
using Glimra.Avatars;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Picture;

namespace Glimra.Flow;

public sealed class AppScreenPresenterInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<AppScreenPresenter>().AsSingle().NonLazy();
        Container.DeclareSignal<PictureScreenDidShownSignal>();
        Container.DeclareSignal<PhotoFeatureScreenWillShowSignal>();
        Container.DeclareSignal<ReadyPhotoFeatureScreenWillShowSignal>();
        Container.DeclareSignal<SettingsScreenWillShowSignal>();
        Container.DeclareSignal<PhotoFeatureDidSelectPhotosSignal>();
    }
}

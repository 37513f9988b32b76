using Glimra.Engine.Injection;

namespace Glimra.Avatars;

/// <summary>The feature's service and, beside it, its part of the app presenter's work, which the presenter takes when the feature is in the app.</summary>
public sealed class PhotoFeatureServiceInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<PhotoFeatureService>().AsSingle().NonLazy();
        Container.Bind<PhotoFeaturePresenting>().AsSingle();
    }
}

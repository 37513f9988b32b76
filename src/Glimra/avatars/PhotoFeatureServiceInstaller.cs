using Glimra.Engine.Injection;

namespace Glimra.Avatars;

public sealed class PhotoFeatureServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<PhotoFeatureService>().AsSingle().NonLazy();
}

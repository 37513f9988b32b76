/*
 * Binds a single GalleryService under its own type and its interfaces, created eagerly.
 */
using Glimra.Engine.Injection;

namespace Glimra.Picture;

public sealed class GalleryServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<GalleryService>().AsSingle().NonLazy();
}

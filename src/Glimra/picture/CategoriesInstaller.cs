/*
 * Binds the styles service as one instance, created without waiting for a first request.
 */
using Glimra.Engine.Injection;

namespace Glimra.Picture;

public sealed class CategoriesInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<CategoriesService>().AsSingle().NonLazy();
}

/*
 * Binds the picture generator as a single, eagerly created instance and declares the signal it
 * fires on success.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;

namespace Glimra.Picture;

public sealed class PictureGeneratorInstaller : Installer
{
    public override void InstallBindings()
    {
        Container.BindInterfacesAndSelfTo<PictureGeneratorService>().AsSingle().NonLazy();
        Container.DeclareSignal<PictureDidGeneratedSignal>();
    }
}

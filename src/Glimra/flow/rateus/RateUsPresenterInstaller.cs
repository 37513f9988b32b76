/*
 * Binds one shared RateUsPresenter, created up front so its constructor subscribes to the signals.
 */
using Glimra.Engine.Injection;

namespace Glimra.Flow;

public sealed class RateUsPresenterInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<RateUsPresenter>().AsSingle().NonLazy();
}

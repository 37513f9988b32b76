/*
 * Binds one shared AppSessionService, reachable by its interfaces or its own class.
 */
using Glimra.Engine.Injection;

namespace Glimra.Frame;

public sealed class AppSessionServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<AppSessionService>().AsSingle();
}

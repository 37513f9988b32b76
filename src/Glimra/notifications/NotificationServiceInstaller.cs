/*
 * Binds one shared NotificationService under its own type and its interfaces.
 */
using Glimra.Engine.Injection;

namespace Glimra.Notifications;

public sealed class NotificationServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<NotificationService>().AsSingle();
}

/*
 * Binds the reminder provider as one instance, NonLazy because its constructor makes the signal
 * subscriptions and nothing needs to request it first.
 */
using Glimra.Engine.Injection;

namespace Glimra.Notifications;

public sealed class NotificationProviderServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<NotificationProviderService>().AsSingle().NonLazy();
}

/*
 * Binds SettingsService by interface only, and eagerly, without waiting for a first request.
 */
using Glimra.Engine.Injection;
using Glimra.Settings;

namespace Glimra.Frame;

public sealed class SettingsServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesTo<SettingsService>().AsSingle().NonLazy();
}

using Glimra.Engine.Injection;

namespace Glimra.RemoteConfig;

/// <summary>Registers the remote config service; it needs the build's <see cref="RemoteConfigDefaults"/> bound.</summary>
public sealed class RemoteConfigServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<RemoteConfigService>().AsSingle();
}

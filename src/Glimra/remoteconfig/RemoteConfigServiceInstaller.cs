using Glimra.Engine.Injection;

namespace Glimra.RemoteConfig;

/// <summary>Registers the remote config service; it needs the build's <see cref="RemoteConfigDefaults"/> and the start-up's network <see cref="Glimra.Engine.Loop.WaitBudget"/> bound.</summary>
public sealed class RemoteConfigServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<RemoteConfigService>().AsSingle();
}

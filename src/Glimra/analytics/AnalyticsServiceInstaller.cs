using Glimra.Engine.Injection;

namespace Quillmoor.Analytics;

/// <summary>Registers the analytics service; it needs an <see cref="AnalyticsConfig"/>, the preferences and the two outside SDKs bound.</summary>
public sealed class AnalyticsServiceInstaller : Installer
{
    public override void InstallBindings() => Container.BindInterfacesAndSelfTo<AnalyticsService>().AsSingle();
}

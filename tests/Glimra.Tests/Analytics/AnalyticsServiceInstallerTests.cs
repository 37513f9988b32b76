/*
 * Builds a container with the service's collaborators and AnalyticsServiceInstaller, then checks
 * that the interface and the class resolve to one shared instance. Two instances would each keep
 * their own state.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Storage;
using Glimra.Platform;
using Glimra.Fakes;
using Quillmoor.Analytics;

namespace Glimra.Tests.Analytics;

public sealed class AnalyticsServiceInstallerTests
{
    [Fact]
    public void TheServiceIsOneInstanceUnderItsInterfaceAndItselfWithItsCollaborators()
    {
        using var container = new DiContainer();
        // The installer does not supply the config, preferences and two SDKs, so they are bound
        // here before Build.
        container.BindInstance(new AnalyticsConfig(new AnalyticsKeys(), new AnalyticsKeys()));
        container.BindInstance<IPreferences>(new MemoryPreferences());
        container.BindInstance<IAttributionSdk>(new RecordingAttributionSdk());
        container.BindInstance<IAppAnalyticsSdk>(new RecordingAppAnalyticsSdk());
        container.Install<AnalyticsServiceInstaller>();
        container.Build();

        Assert.Same(container.Resolve<IAnalyticsService>(), container.Resolve<AnalyticsService>());
    }
}

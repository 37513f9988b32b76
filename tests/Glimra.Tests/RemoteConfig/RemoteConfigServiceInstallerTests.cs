/*
 * Installs the service over the two values its constructor takes and checks that the interface and
 * the class resolve to one object. Reading a key throws because nothing has bootstrapped the
 * service, not because the key is unknown.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.RemoteConfig;

namespace Glimra.Tests.RemoteConfig;

public sealed class RemoteConfigServiceInstallerTests
{
    [Fact]
    public void TheServiceIsOneInstanceUnderItsInterfaceAndItselfWithTheBuildsDefaults()
    {
        using var container = new DiContainer();
        container.BindInstance(new RemoteConfigDefaults { ShowRateUsEachGenerationCount = 7 });
        container.BindInstance(new WaitBudget(TimeSpan.FromSeconds(3)));
        container.Install<RemoteConfigServiceInstaller>();
        container.Build();

        var service = container.Resolve<IRemoteConfigService>();

        Assert.Same(service, container.Resolve<RemoteConfigService>());
        Assert.Throws<InvalidOperationException>(() => service.GetValue("showRateUsEachGenerationCount"));
    }
}

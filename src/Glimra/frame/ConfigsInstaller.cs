using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Picture;
using Glimra.RemoteConfig;
using Quillmoor.Analytics;

namespace Glimra.Frame;

/// <summary>
/// The build's configuration objects, as ready-made instances any service may inject by type. A
/// desktop build carries one set of remote defaults: the mobile build's Android set.
/// </summary>
public sealed class ConfigsInstaller(AdsConfig adsConfig, AnalyticsConfig analyticsConfig, RemoteConfigDefaults remoteConfigDefaults, AudioConfig audioConfig, CategoriesConfig categoriesConfig)
    : Installer
{
    public override void InstallBindings()
    {
        Container.BindInstance(adsConfig);
        Container.BindInstance(analyticsConfig);
        Container.BindInstance(remoteConfigDefaults);
        Container.BindInstance(audioConfig);
        Container.BindInstance(categoriesConfig);
    }
}

/*
 * Turns an AppHostContext into an app in two steps. Create makes the SDK and analytics runtimes,
 * and Compose configures the SDK, binds the host's pieces and runs the installers on one
 * container. Start then builds that container, so a failure while composing surfaces in Create,
 * before any initialize hook has run. The finished object owns the container and both runtimes,
 * and Dispose ends all three.
 */
using CorvelSdk;
using Glimra.Ads;
using Glimra.Engine.Application;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Frame;

/// <summary>
/// The composition root: every service once, built from the host's pieces; <see cref="Start"/>
/// runs the initialize hooks (which start the startup sequence), <see cref="Dispose"/> the dispose
/// and late-dispose hooks and ends the SDK and analytics runtimes it made on the host's loop.
/// </summary>
public sealed class AppComposition : IDisposable
{
    /// <summary>
    /// Held only so that Dispose can end them; the container is not given either runtime.
    /// </summary>
    private readonly CorvelRuntime _sdk;
    private readonly AnalyticsRuntime _analytics;

    private AppComposition(DiContainer container, Canvas canvas, CorvelRuntime sdk, AnalyticsRuntime analytics)
    {
        Container = container;
        Canvas = canvas;
        _sdk = sdk;
        _analytics = analytics;
    }

    public DiContainer Container { get; }

    /// <summary>The canvas the three navigators draw in.</summary>
    public Canvas Canvas { get; }

    /// <summary>Composes the app on the host's loop, which must be the calling flow's: the SDK and analytics keep their state there.</summary>
    public static AppComposition Create(AppHostContext host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var loop = host.Ui.Loop;
        if (MainLoop.CurrentOrNull != loop)
            throw new InvalidOperationException("The app is composed on its host's loop: attach the loop first.");
        // Made before Compose, whose static Corvel.Configure call is not handed a runtime.
        var sdk = new CorvelRuntime(loop);
        var analytics = new AnalyticsRuntime(loop);
        try
        {
            return Compose(host, sdk, analytics);
        }
        catch
        {
            // No AppComposition exists yet to own the runtimes, so they are ended here; the bare
            // throw keeps the original stack trace.
            analytics.Dispose();
            sdk.Dispose();
            throw;
        }
    }

    /// <summary>Builds the eager services and runs the initialize hooks; the startup sequence begins here.</summary>
    public void Start() => Container.Build();

    public void Dispose()
    {
        // The container goes first, so the services' dispose and late-dispose hooks run while the
        // SDK and analytics runtimes still exist.
        Container.Dispose();
        _sdk.Dispose();
        _analytics.Dispose();
    }

    private static AppComposition Compose(AppHostContext host, CorvelRuntime sdk, AnalyticsRuntime analytics)
    {
        var settings = host.Settings;
        // One budget for every network wait of the start-up, in the SDK and in the app alike.
        var startupNetworkWait = new WaitBudget(settings.StartupNetworkWait);
        // Takes the same WaitBudget instance that is bound in the container below; a second
        // instance would split the shared budget. The queue limits are raised to at least 1, so a
        // setting of 0 or -5 becomes 1 while 200 stays 200.
        Corvel.Configure(new CorvelSettings
        {
            Preferences = host.Preferences,
            DeviceInfo = host.Device,
            AdvertisingIdSource = host.Platform.AdvertisingId,
            GeoServiceAddress = settings.GeoServiceAddress,
            CollectorServiceAddress = settings.CollectorServiceAddress,
            ConfigServiceAddress = settings.ConfigServiceAddress,
            StartupNetworkWait = startupNetworkWait,
            MaxQueuedItems = Math.Max(1, settings.CollectorQueueMaxItems),
            MaxQueuedBytes = Math.Max(1, settings.CollectorQueueMaxBytes),
        });

        var container = new DiContainer();
        // Host pieces are bound ahead of the canvas layers and installers, which all receive this
        // same container.
        BindHost(container, host);
        container.BindInstance(startupNetworkWait);
        var canvas = host.Ui.CreateCanvas("AppCanvas");
        // ScreenArea gets the container while it holds only the host's pieces and the wait budget;
        // the installers' bindings come later.
        var layers = NavigatorLayers.Create(ScreenArea.Create(canvas, container));

        container.Install(new ServicesInstaller());
        container.Install(new AppServicesInstaller());
        container.Install(new ScreenResolverInstaller());
        // These arguments are evaluated now and not at Start, so an exception from loading the
        // remote config defaults ends up in Create's catch.
        container.Install(new ConfigsInstaller(AdsConfigOf(settings), AnalyticsConfigOf(settings), RemoteConfigDefaultsFile.Load(settings.ServicesAddress), AppAudio.CreateConfig(host.Mixer), Picture.BuiltInCategories.Create(host.Ui.Loop)));
        container.Install(new AppEntryPointInstaller(settings.EntrySceneName));
        container.Install(new UICameraInstaller(new UICamera(host.Ui)));
        // Each navigator pairs its own id with its own screen list and layer. Screens use a stack,
        // while modals and alerts each use a separate queue.
        container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings(AppScreens.Screens()), layers.Screens));
        container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings(AppScreens.Modals()), layers.Modals));
        container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings(AppScreens.Alerts()), layers.Alerts));
        return new AppComposition(container, canvas, sdk, analytics);
    }

    private static void BindHost(DiContainer container, AppHostContext host)
    {
        var loop = host.Ui.Loop;
        container.BindInstance(loop);
        container.BindInstance(loop.Scene);
        // The explicit type argument makes TimeProvider the bound type, whatever type Clock is
        // declared as.
        container.BindInstance<TimeProvider>(loop.Clock);
        container.BindInstance(host.Ui);
        container.BindInstance(host.Device);
        container.BindInstance(host.Events);
        container.BindInstance(host.Preferences);
        container.BindInstance(host.Reachability);
        container.BindInstance(host.Settings);
        // StatusHost is wrapped in its own type, so a consumer asks for NetworkSettings and not
        // for a bare value.
        container.BindInstance(new NetworkSettings(host.Settings.StatusHost));
        container.BindInstance(host.Settings.WaitLimits);
        var platform = host.Platform;
        // AdvertisingId is not bound in this method: it reaches the SDK through CorvelSettings.
        container.BindInstance(platform.Ads);
        container.BindInstance(platform.Attribution);
        container.BindInstance(platform.AppAnalytics);
        container.BindInstance(platform.Notifications);
        container.BindInstance(platform.Push);
        container.BindInstance(platform.StoreReview);
        container.BindInstance(platform.Gallery);
        container.BindInstance(platform.Share);
        container.BindInstance(platform.Database);
        container.BindInstance(platform.FileStore);
        // Social, GameServices and Cloud are bound only inside this bundle, so injecting one
        // directly needs a binding of its own; Attribution is available both ways.
        container.BindInstance(new Services.Bootstrap.StartupPlatform(platform.Social, platform.GameServices, platform.Cloud, platform.Attribution));
    }

    private static AdsConfig AdsConfigOf(AppSettings settings)
    {
        // One ids object fills both unit slots of AdsConfig, so a changed id applies to both. The
        // wait is given in seconds: 30 becomes a TimeSpan of 00:00:30.
        var units = new AdsUnitsIds(settings.RewardedUnitId, settings.InterstitialUnitId, settings.BannerUnitId);
        return new AdsConfig(settings.AdSdkKey, units, units, TimeSpan.FromSeconds(settings.AdNetworkWaitSeconds));
    }

    private static AnalyticsConfig AnalyticsConfigOf(AppSettings settings)
    {
        // Both key slots share this one object too; the setting called SdkToken supplies
        // CorvelApiKey.
        var keys = new AnalyticsKeys
        {
            CorvelApiKey = settings.SdkToken,
            AmplitudeApiKey = settings.AmplitudeApiKey,
            AppsFlyerAppId = settings.AppsFlyerAppId,
            AppsFlyerDevKey = settings.AppsFlyerDevKey,
        };
        return new AnalyticsConfig(keys, keys);
    }
}

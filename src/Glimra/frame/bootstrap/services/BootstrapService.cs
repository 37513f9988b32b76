/*
 * Runs the app's start from Initialize: it shows the start-up screen, awaits the services in
 * stages and reports progress as signals. Awaited stages go through Step, which logs a failure and
 * lets the next stage run. Game services, ads and the screen flow are started without being
 * awaited, so they may still be working when AppBootstrappedSignal ends the sequence. That signal
 * closes the start-up screen and starts the app-level phase.
 */
using System.Globalization;
using CorvelSdk;
using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Signals;
using Glimra.Flow;
using Glimra.Frame;
using Glimra.Frame.Signals;
using Glimra.Navigation;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Settings;
using Quillmoor.Analytics;

namespace Services.Bootstrap;

/// <summary>
/// The startup sequence: brings the services up in a fixed order behind the start-up screen and
/// ends by firing <see cref="AppBootstrappedSignal"/>.
/// </summary>
public sealed class BootstrapService : IInitializable
{
    private const int kTargetFrameRate = 60;

    private readonly IAppSessionService _appSessionService;
    private readonly ISettingsService _settingsService;
    private readonly IAppStateService _appStateService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly IAdsService _adsService;
    private readonly IAnalyticsService _analyticsService;
    private readonly SignalBus _signalBus;
    private readonly IScreenFlowResolver? _screenFlowResolver;
    private readonly IOnboardingService? _onboardingService;
    private readonly QueueNavigator _modalsNavigator;
    private readonly AnalyticsKeys _analyticsKeys;
    private readonly StartupPlatform _platform;
    private readonly MainLoop _loop;

    public BootstrapService(
        IAppSessionService appSessionService,
        ISettingsService settingsService,
        IAppStateService appStateService,
        IRemoteConfigService remoteConfigService,
        IAdsService adsService,
        IAnalyticsService analyticsService,
        SignalBus signalBus,
        [Inject(Id = NavigatorIds.RootModalsNavigator)] QueueNavigator modalsNavigator,
        AnalyticsConfig analyticsConfig,
        StartupPlatform platform,
        MainLoop loop,
        [Inject(Optional = true)] IScreenFlowResolver? screenFlowResolver,
        [Inject(Optional = true)] IOnboardingService? onboardingService)
    {
        // Only this argument is read in the constructor, for its key set; the others are just
        // stored.
        ArgumentNullException.ThrowIfNull(analyticsConfig);
        _appSessionService = appSessionService;
        _settingsService = settingsService;
        _appStateService = appStateService;
        _remoteConfigService = remoteConfigService;
        _adsService = adsService;
        _analyticsService = analyticsService;
        _signalBus = signalBus;
        _modalsNavigator = modalsNavigator;
        _analyticsKeys = analyticsConfig.AndroidAnalyticsKeys;
        _platform = platform;
        _loop = loop;
        _screenFlowResolver = screenFlowResolver;
        _onboardingService = onboardingService;
    }

    /// <summary>
    /// Initialize cannot be awaited, so the sequence runs on as a background task and Initialize
    /// returns at its first unfinished wait.
    /// </summary>
    public void Initialize() => Bootstrap().Forget("Startup sequence");

    private async Task Bootstrap()
    {
        // The screen is enqueued before the first progress report, so that its bar can be there to
        // receive it. BootstrapScreen dequeues it again on the final signal.
        _modalsNavigator.Enqueue<BootstrapScreen>();
        _loop.TargetFrameRate = kTargetFrameRate;
        PrepareCalendars();
        StartSocialSdk();
        // Not awaited, so slow game services do not hold back the start; the method handles its
        // own failures.
        StartGameServices().Forget("Game services");
        Progress(0.3f);

        // Both calls share one step: if the session service throws, the settings service is not
        // brought up, and the sequence goes on with the next step.
        await Step("session and settings", () =>
        {
            _appSessionService.Bootstrap();
            _settingsService.Bootstrap();
            return Task.CompletedTask;
        });
        // The three run side by side, so this stage lasts as long as the slowest. WhenAll waits
        // for all of them even if one fails, and the await then rethrows a single exception, so
        // Step logs just one when several fail.
        await Step("first stage", () => Task.WhenAll(_appStateService.Bootstrap(), BootstrapCloud(), _adsService.PreBootstrap()));
        Progress(0.5f);

        await Step("SDK core", () =>
        {
            // The getter is registered before Initialize so that the SDK has it while it starts. A
            // method is passed, not a value: the device id is read when the SDK asks for it.
            Corvel.SetAppsFlyerIdGetter(_platform.Attribution.GetDeviceId);
            return Corvel.Initialize(_analyticsKeys.CorvelApiKey);
        });
        Progress(0.7f);

        await Step("analytics", _analyticsService.Bootstrap);
        await Step("remote configuration", _remoteConfigService.Bootstrap);
        // Both services are optional. They are brought up after the remote configuration step has
        // ended and before ResolveFlow is called below.
        await Step("flow data", () =>
        {
            _onboardingService?.Bootstrap();
            _screenFlowResolver?.Bootstrap();
            return Task.CompletedTask;
        });
        // Full ads start-up is left running, so neither the flow nor the final signal waits for
        // it; only PreBootstrap was awaited, in the first stage.
        _adsService.Bootstrap().Forget("Ads bootstrap");
        Progress(0.9f);

        // The flow starts before the final signal: its code up to the first unfinished wait runs
        // here, while the start-up screen is still up, and the rest may come after the signal.
        _screenFlowResolver?.ResolveFlow().Forget("Screen flow");
        // The last report is 0.99, shown as 99%; completion is told by the signal that follows and
        // not by a report of 1.
        Progress(0.99f);
        _signalBus.Fire<AppBootstrappedSignal>();
    }

    /// <summary>
    /// A step that fails is reported as unhandled and the sequence goes on: every later step has
    /// a fall-back, so the app still comes up.
    /// </summary>
    private static async Task Step(string name, Func<Task> step)
    {
        // The delegate is called inside the try, so an exception thrown before it returns a task
        // is caught as well as one carried by the task.
        try
        {
            await step();
        }
#pragma warning disable CA1031 // the app comes up on its fall-backs rather than staying on the start-up screen
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, $"Unhandled error in the startup step \"{name}\"");
        }
    }

    /// <summary>
    /// Takes a fraction, not a percentage: 0.3 makes the progress bar move to 30%.
    /// </summary>
    private void Progress(float progress) => _signalBus.Fire(new AppLoadingProgressSignal { progress = progress });

    // Calendar systems load their data on first use; touching them here keeps that off a later frame.
    private static void PrepareCalendars()
    {
        _ = new GregorianCalendar();
        _ = new PersianCalendar();
        _ = new UmAlQuraCalendar();
        _ = new ThaiBuddhistCalendar();
    }

    private void StartSocialSdk()
    {
        var social = _platform.Social;
        // The tracking and id collection switches are set before ActivateApp, so they are in place
        // when activation runs.
        void Activate()
        {
            social.SetAdvertiserTrackingEnabled(true);
            social.SetAdvertiserIdCollectionEnabled(true);
            social.ActivateApp();
        }

        // An SDK that is already initialised is activated at once; otherwise activation is handed
        // to Init as its callback.
        if (social.IsInitialized)
            Activate();
        else
            social.Init(Activate);
    }

    /// <summary>
    /// Catches its own exceptions, so a failure is logged here and does not reach the caller's
    /// Forget.
    /// </summary>
    private async Task StartGameServices()
    {
        try
        {
            await _platform.GameServices.Initialize("production");
        }
#pragma warning disable CA1031 // the game services are optional; their failure is only logged
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error("Game services failed to initialise");
            Log.Exception(e);
        }
    }

    private async Task BootstrapCloud()
    {
        var status = await _platform.Cloud.CheckAndFixDependencies();
        if (status == CloudDependencyStatus.Available)
            Log.Info("Firebase deps checked and fixed");
        else
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
        // Reached whatever the status was, as an unavailable dependency is only logged. If the
        // check itself throws, the app is not created and the exception goes to the "first stage"
        // step.
        _platform.Cloud.CreateDefaultApp();
    }
}

using Glimra.Desktop.Hosting;
using Glimra.Desktop.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Services;

namespace Glimra.Desktop.App;

/// <summary>
/// The app in the desktop host: the studio services start in-process unless the settings name
/// real ones (from process start, while the window opens, when started with <see cref="StartEarly"/>),
/// and the composition root is built on the desktop's stand-ins and started without waiting for them:
/// their port is bound from the start, so a request made before they are up waits in its backlog.
/// </summary>
internal sealed class AppScene : IDisposable
{
    private readonly Task<StudioServicesHost>? _services;
    private readonly CancellationTokenSource _stopping;
    private readonly SqlitePreferences _preferences;
    private readonly SystemNetworkReachability _reachability;
    private readonly AppComposition _composition;
    private readonly List<IDisposable> _systems;

    private AppScene(Task<StudioServicesHost>? services, CancellationTokenSource stopping, SqlitePreferences preferences, SystemNetworkReachability reachability,
        AppComposition composition, List<IDisposable> systems)
    {
        _services = services;
        _stopping = stopping;
        _preferences = preferences;
        _reachability = reachability;
        _composition = composition;
        _systems = systems;
    }

    /// <summary>
    /// The app's setup with its start split in two: <c>BeforeWindow</c> reads the settings, opens the preferences and
    /// starts the embedded services on the thread pool while the window opens; <c>Setup</c> waits for them.
    /// </summary>
    public static (Action<DataDirectory> BeforeWindow, SceneSetup Setup) StartEarly(DesktopOptions options)
    {
        Task<EarlyStart>? early = null;
        return (data => early = Task.Run(() => EarlyStart.Begin(options, data)), host => Setup(host, early));
    }

    public static IDisposable? Setup(HostServices host) => Setup(host, null);

    private static AppScene? Setup(HostServices host, Task<EarlyStart>? early)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Off the main thread even when not started early: the services' start must not post to the loop, which is not running yet.
        var (settings, preferences, starting, installToken) = (early ?? Task.Run(() => EarlyStart.Begin(host.Options, host.Data))).GetAwaiter().GetResult();
        var reachability = new SystemNetworkReachability();
        var stopping = new CancellationTokenSource();
        // The frame systems the scene adds to the host's loop, taken out again with it.
        var systems = new List<IDisposable>();
        // The stand-ins are made before the app; their notes wait for its alerts queue.
        Navigation.QueueNavigator? alerts = null;
        Func<bool>? userIsFree = null;
        var platform = CreatePlatform(host, settings, installToken, (type, message) => alerts?.Enqueue<UI.InfoAlert>(UI.InfoAlert.GetContextDecorator(type, message)),
            () => userIsFree?.Invoke() == true, systems, stopping.Token);
        var composition = AppComposition.Create(new AppHostContext(
            host.Ui, host.Device, host.Application, preferences, reachability, Frame.AppAudio.CreateMixer(), settings, platform));
        // The first frame does not wait for the services; a start that fails is logged, and the app meets
        // them as a peer that is down (their socket is closed).
        starting?.ContinueWith(static failed => Log.Error($"The studio services did not start: {failed.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        ReportStartupTime(composition);
        composition.Start();
        alerts = composition.Container.Resolve<Navigation.QueueNavigator>(Navigation.NavigatorIds.RootAlertsNavigator);
        userIsFree = UserIsFree(composition, alerts);
        if (host.Renderer is { } renderer)
        {
            systems.AddRange(FirstFrameReport.Attach(host.Loop, composition));
            systems.AddRange(PictureTimingReport.Attach(host.Loop, renderer, composition));
        }

        systems.Add(HeapCompaction.Attach(host.Loop, composition));
        if (host.FrameMeter is { } meter)
            systems.Add(MeasuredScreen.Attach(host.Loop, meter, composition));
        if (MemoryReport.AttachIfAsked(host.Loop, host.Renderer) is { } memoryReport)
            systems.Add(memoryReport);
        systems.Add(host.Loop.AddSystem(LoopPhase.Input, new DebugKeys(host.Ui,
            composition.Container.Resolve<Ads.IAdsMonetizationService>(), composition.Container.Resolve<Ads.IAdsService>())));
        return new AppScene(starting, stopping, preferences, reachability, composition, systems);
    }

    public void Dispose()
    {
        foreach (var system in _systems)
            system.Dispose();
        _stopping.Cancel();
        _stopping.Dispose();
        _composition.Dispose();
        _preferences.Dispose();
        _reachability.Dispose();
        // Off the main thread: the loop no longer runs, so a continuation posted to it would never come back.
        // A start still under way is waited for, so its host is stopped too.
        if (_services is { } starting)
            Task.Run(async () =>
            {
                if (await starting.ContinueWith(static s => s.IsCompletedSuccessfully ? s.Result : null, TaskScheduler.Default).ConfigureAwait(false) is { } services)
                    await services.DisposeAsync().ConfigureAwait(false);
            }).GetAwaiter().GetResult();
    }

    // The speed report reads this line: process start to the end of the start-up sequence.
    private static void ReportStartupTime(AppComposition composition)
    {
        var bus = composition.Container.Resolve<Engine.Signals.SignalBus>();
        void OnBootstrapped()
        {
            bus.Unsubscribe<AppBootstrappedSignal>(OnBootstrapped);
            Log.Info($"App bootstrapped {ProcessClock.MillisecondsSinceStart:0} ms after process start");
        }

        bus.Subscribe<AppBootstrappedSignal>(OnBootstrapped);
    }

    // With reminders on, and on the main screen with nothing over it: not in the onboarding, a modal, an alert or a sheet.
    private static Func<bool> UserIsFree(AppComposition composition, Navigation.QueueNavigator alerts)
    {
        var screens = composition.Container.Resolve<Navigation.StackNavigator>(Navigation.NavigatorIds.RootScreensNavigator);
        var modals = composition.Container.Resolve<Navigation.QueueNavigator>(Navigation.NavigatorIds.RootModalsNavigator);
        var settings = composition.Container.Resolve<Settings.ISettingsService>();
        return () => settings.GetRemindersStatus() && screens.Current is Picture.MainScreen && modals.Current is null && alerts.Current is null;
    }

    /// <param name="notify">Shows a short note of what a stand-in did, as an info alert that goes by itself.</param>
    /// <param name="userIsFree">Whether a reminder missed while the app was closed may come up now.</param>
    /// <param name="installToken">The embedded services' own token, when the install's records are theirs.</param>
    /// <param name="systems">Where the handles of the stand-ins' frame systems go.</param>
    private static AppPlatform CreatePlatform(HostServices host, AppSettings settings, string? installToken, Action<UI.NotificationType, string> notify,
        Func<bool> userIsFree, List<IDisposable> systems, CancellationToken stopping)
    {
        var loop = host.Loop;
        var rebinding = installToken is null
            ? null
            : new InstallRebinding(settings.ServicesAddress, installToken, () => host.Device.DeviceUniqueIdentifier, TimeSpan.FromSeconds(30));
        var signIn = new CloudSignIn(loop, settings.AuthUrl, settings.FirebaseApiKey, host.Data.Path, rebinding);
        signIn.SignInInBackground(stopping).Forget("Cloud sign-in");
        var scheduler = new DesktopNotificationScheduler(host.Data.Path, loop.Clock, host.Options.NotificationId, ExecutableFiles.FindOnPath("notify-send"),
            reminder => ReminderSheet.Show(host.Ui, reminder), userIsFree);
        systems.Add(loop.AddSystem(LoopPhase.Platform, scheduler));
        var gallery = new DesktopGallery(host.Ui, host.Options.PicturesDir ?? PicturesFolder.Resolve(), ExecutableFiles.FindOnPath("zenity") ?? ExecutableFiles.FindOnPath("kdialog"),
            Picture.GalleryService.kAlbum);
        systems.Add(loop.AddSystem(LoopPhase.Input, gallery));
        var push = new DesktopPushMessaging(host.Data.Path);
        push.AnnounceAtStart(loop).Forget("Push token");
        return new AppPlatform(
            new TestAdNetwork(loop, host.Ui, host.Device, new TestAdNetworkOptions()),
            new DesktopAttributionSdk(new DesktopAttributionOptions { AnswerDelay = TimeSpan.FromSeconds(0.05) }, host.Device),
            new DesktopAppAnalyticsSdk(),
            new DesktopSocialSdk(),
            new DesktopGameServices(),
            new DesktopCloudPlatform(settings.DatabaseUrl, settings.StorageBucketUrl),
            scheduler,
            push,
            new DesktopAdvertisingIdSource(),
            new DesktopStoreReview(),
            gallery,
            new DesktopShareSheet(host.Ui, folder => host.Device.OpenUrl(new Uri(folder).AbsoluteUri), notify),
            new RealtimeDatabaseClient(settings.DatabaseUrl, signIn, settings.WaitLimits.Record),
            new CloudStorageClient(settings.StorageBucketUrl, signIn, settings.WaitLimits.Upload));
    }
}

/*
 * Brings up the app-level services once the startup sequence has fired AppBootstrappedSignal, then
 * announces the end of this phase with AppServicesBootstrappedSignal. The calls are synchronous
 * and run one after another, so work a service continues in the background is not waited for.
 */
using Glimra.Ads;
using Glimra.Avatars;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Flow;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Picture;

namespace App.Bootstrap;

/// <summary>The app-level phase: runs inside the firing of <see cref="AppBootstrappedSignal"/>.</summary>
public sealed class BootstrapService : IInitializable
{
    private readonly IAdsMonetizationService _adsMonetizationService;
    private readonly SignalBus _signalBus;
    private readonly ITutorialService? _tutorialService;
    private readonly ICategoriesService? _categoriesService;
    private readonly IDatabaseService? _databaseService;
    private readonly IPhotoFeatureService? _photoFeatureService;

    /// <summary>
    /// The four optional services may be unbound and then arrive as null, and their step is
    /// skipped; ads monetization and the signal bus are required.
    /// </summary>
    public BootstrapService(
        IAdsMonetizationService adsMonetizationService,
        SignalBus signalBus,
        [Inject(Optional = true)] ITutorialService? tutorialService,
        [Inject(Optional = true)] ICategoriesService? categoriesService,
        [Inject(Optional = true)] IDatabaseService? databaseService,
        [Inject(Optional = true)] IPhotoFeatureService? photoFeatureService)
    {
        _adsMonetizationService = adsMonetizationService;
        _signalBus = signalBus;
        _tutorialService = tutorialService;
        _categoriesService = categoriesService;
        _databaseService = databaseService;
        _photoFeatureService = photoFeatureService;
    }

    /// <summary>
    /// Only subscribes; this must happen before the startup sequence fires its last signal, or the
    /// phase would not run.
    /// </summary>
    public void Initialize() => _signalBus.Subscribe<AppBootstrappedSignal>(Bootstrap);

    private void Bootstrap()
    {
        _tutorialService?.Bootstrap();
        _categoriesService?.Bootstrap();
        _adsMonetizationService.Bootstrap();
        _databaseService?.Bootstrap();
        _photoFeatureService?.Bootstrap();
        // Nothing above is caught here, so an exception from one service skips the later ones and
        // this signal.
        _signalBus.Fire<AppServicesBootstrappedSignal>();
    }
}

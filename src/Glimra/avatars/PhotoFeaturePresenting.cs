using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Signals;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.RemoteConfig;

namespace Glimra.Avatars;

/// <summary>
/// The app presenter's avatar duties: when the avatar modals and screens come up. The feature is
/// offered at the end of each start flow and after every N-th picture closed with back; the
/// main screen's buttons open it; a placed order swaps the modal for the order-placed one.
/// </summary>
public sealed class PhotoFeaturePresenting
{
    private const string kShowFeatureOnStart = "showFeatureOnStart";
    private const string kShowFeatureEachGeneration = "showFeatureEachGeneration";
    private const string kEnablePhotoFeature = "enablePhotoFeature";

    private readonly StackNavigator _stackNavigator;
    private readonly QueueNavigator _modalsNavigator;
    private readonly SignalBus _signalBus;
    private readonly IPhotoFeatureService _photoFeatureService;
    private readonly IRemoteConfigService _remoteConfigService;
    private bool _showFeatureOnStart;
    private int _showFeatureOnGeneration;
    private int _pictureScreenDisplayingCount;
    private bool _photoFeatureEnable;

    public PhotoFeaturePresenting(
        [Inject(Id = NavigatorIds.RootScreensNavigator)] StackNavigator stackNavigator,
        [Inject(Id = NavigatorIds.RootModalsNavigator)] QueueNavigator modalsNavigator,
        SignalBus signalBus,
        IPhotoFeatureService photoFeatureService,
        IRemoteConfigService remoteConfigService)
    {
        _stackNavigator = stackNavigator;
        _modalsNavigator = modalsNavigator;
        _signalBus = signalBus;
        _photoFeatureService = photoFeatureService;
        _remoteConfigService = remoteConfigService;
    }

    /// <summary>Reads the offer's remote rules; part of the presenter's bootstrap, which then subscribes <see cref="HandleStartFlowEnded"/>.</summary>
    public void Bootstrap()
    {
        try
        {
            _showFeatureOnStart = _remoteConfigService.GetValue(kShowFeatureOnStart).BoolValue;
            _showFeatureOnGeneration = unchecked((int)_remoteConfigService.GetValue(kShowFeatureEachGeneration).LongValue);
            _photoFeatureEnable = _remoteConfigService.GetValue(kEnablePhotoFeature).BoolValue;
        }
#pragma warning disable CA1031 // unreadable rules switch the start offer off; the app goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "The avatar offer's remote rules could not be read; no offer at start");
            _showFeatureOnStart = false;
        }
    }

    /// <summary>The three avatar signals, in the order the presenter subscribes them between its own.</summary>
    public void SubscribeSignals()
    {
        _signalBus.Subscribe<ReadyPhotoFeatureScreenWillShowSignal>(HandleReadyAvatarsButton);
        _signalBus.Subscribe<PhotoFeatureDidSelectPhotosSignal>(HandleOrderPlaced);
        _signalBus.Subscribe<PhotoFeatureScreenWillShowSignal>(HandleAvatarsButton);
    }

    /// <summary>Counts a picture closed with back and offers the feature after every N-th; the presenter calls it after the pop.</summary>
    public void HandlePictureScreenClosed()
    {
        _pictureScreenDisplayingCount++;
        if (_showFeatureOnGeneration != 0 && _pictureScreenDisplayingCount % _showFeatureOnGeneration == 0 && _photoFeatureEnable)
            _modalsNavigator.Enqueue<PhotoFeatureModal>();
    }

    /// <summary>The start flow has ended: offers the feature once, when the rules say so.</summary>
    public void HandleStartFlowEnded()
    {
        if (_photoFeatureEnable && _showFeatureOnStart && _modalsNavigator.Current is not PhotoFeatureModal)
            _modalsNavigator.Enqueue<PhotoFeatureModal>();
    }

    // No remote test: the main screen shows the button only when the feature is on.
    private void HandleAvatarsButton() => _modalsNavigator.Enqueue<PhotoFeatureModal>();

    private void HandleOrderPlaced()
    {
        // The modal that placed the order is the front one; nothing else is closed in its place.
        if (_modalsNavigator.Current is PhotoFeatureModal)
            _modalsNavigator.Dequeue();
        _photoFeatureService.ClearSelectedImages();
        _modalsNavigator.Enqueue<PhotoFeatureCompletionModal>();
    }

    private void HandleReadyAvatarsButton() => ShowReadyAvatars().Forget(nameof(PhotoFeaturePresenting));

    private async Task ShowReadyAvatars()
    {
        if (!await _photoFeatureService.CheckIfPhotosReady())
            return;
        _stackNavigator.Push<ReadyAvatarsScreen>().AddPhotoSelectionListener(HandlePhotoSelected);
    }

    private void HandlePhotoSelected(Texture? photo) =>
        _modalsNavigator.Enqueue<PhotoFeatureDownloadModal>(PhotoFeatureDownloadModal.GetContextDecorator(photo));
}

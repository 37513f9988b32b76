/*
 * Shows one avatar handed over through the container and saves it on request. The opener passes
 * GetContextDecorator's result when it enqueues the modal; the texture bound there arrives in the
 * optional injected field. Awake then sets up the picture and the button from that field, and a
 * null texture turns both off. Closing goes through the navigator, while the save confirmation
 * goes to the separate alerts queue.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Avatars;

/// <summary>One avatar, large, with a button that saves it to the gallery.</summary>
public sealed partial class PhotoFeatureDownloadModal : DefaultModal
{
    public const string kImageToDownloadId = "PhotoFeatureDownloadModal/ImageToDownload";
    public const string kSavedMessage = "Glimra has been successfully saved to the gallery";
    private const string kCategory = "photo_feature_download";

    // Absent when the tapped avatar had not downloaded.
    [Inject(Id = kImageToDownloadId, Optional = true)]
    private readonly Texture? _imageToDownload = null;

    [Inject]
    private readonly IGalleryService _galleryService = null!;

    [Inject]
    private readonly IAnalyticsService _analyticsService = null!;

    [Inject(Id = NavigatorIds.RootAlertsNavigator)]
    private readonly QueueNavigator _alertNavigator = null!;

    private Button _downloadButton = null!;
    private Image _imageView = null!;

    /// <summary>Binds the avatar under its id; an avatar that never downloaded binds nothing.</summary>
    public static Action<DiContainer> GetContextDecorator(Texture? imageToDownload) =>
        container =>
        {
            // Skipping the binding for null works only because the injected field is optional and
            // keeps its null default.
            if (imageToDownload is not null)
                container.BindInstance(imageToDownload).WithId(kImageToDownloadId);
        };

    protected override void Awake()
    {
        _analyticsService.TrackEvent(kCategory, "show");
        _downloadButton.OnClick += HandleDownloadButton;
        _imageView.Texture = _imageToDownload;
        // Hiding the node, not just leaving its texture empty, keeps a blank white fill from
        // covering the placeholder.
        _imageView.Node.SetActive(_imageToDownload is not null);
        // Nothing to save: the gallery would be handed no picture.
        _downloadButton.Interactable = _imageToDownload is not null;
    }

    protected override void HandleCloseButtonClick()
    {
        // Dequeue names no modal, so a tap that arrives once this one is no longer current must
        // stop here. The early return also keeps "close" from being tracked again.
        if (Navigator.Current != this)
            return;
        Navigator.Dequeue();
        _analyticsService.TrackEvent(kCategory, "close");
    }

    private void HandleDownloadButton()
    {
        // The message appears only after SaveImage returns true. The alert's task is not awaited,
        // so the click handler returns at once.
        if (_imageToDownload is not null && _galleryService.SaveImage(_imageToDownload))
            PictureAlerts.ShowInfo(_alertNavigator, Loop, NotificationType.SUCCESS, kSavedMessage).Forget(nameof(PhotoFeatureDownloadModal));
    }
}

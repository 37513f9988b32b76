using Glimra.Ads;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Picture;
using Glimra.UI;
using Utils.Events;

namespace Glimra.Avatars;

/// <summary>
/// The finished avatars of the last order, as a grid of tiles that download themselves. A spinner
/// shows while their addresses are read; when they cannot be read the screen says so and reads
/// again on "Try again".
/// </summary>
public sealed partial class ReadyAvatarsScreen : FadingStackScreen
{
    private const string kFailedMessage = "Your avatars did not load.\nCheck your connection and try again.";

    private readonly InvokableEvent<Texture?> _photoSelectionListeners = new();

    [Inject]
    private readonly IPhotoFeatureService _photoFeatureService = null!;

    [Inject]
    private readonly IAdsService _adsService = null!;

    private RectTransform _readyAvatarsContainer = null!;
    private NodeTemplate _avatarItemTemplate = null!;
    private Button _closeButton = null!;
    private ImageLoaderAlert _loader = null!;
    private Node _loadFailed = null!;
    private Button _retryButton = null!;

    /// <summary>What the screen says when the addresses cannot be read.</summary>
    public static string FailedMessage => kFailedMessage;

    /// <summary>Called with the tapped avatar's picture, or with nothing when it has not downloaded.</summary>
    public void AddPhotoSelectionListener(Action<Texture?> listener) => _photoSelectionListeners.AddListener(listener);

    public override void OnAppear(Action? onComplete) =>
        base.OnAppear(() =>
        {
            _adsService.HideBanner();
            onComplete?.Invoke();
        });

    public override void OnDisappear(Action? onComplete) =>
        base.OnDisappear(() =>
        {
            _adsService.ShowBanner();
            onComplete?.Invoke();
        });

    protected override void Start()
    {
        _closeButton.OnClick += HandleCloseButton;
        _retryButton.OnClick += HandleRetry;
        ShowAvatars().Forget(nameof(ReadyAvatarsScreen));
    }

    private async Task ShowAvatars()
    {
        _loadFailed.SetActive(false);
        _loader.ShowLoader();
        var photoUrls = await _photoFeatureService.GetGeneratedPhotoUrls();
        if (IsDestroyed)
            return;
        _loader.HideLoader();
        // Nothing means the addresses could not be read (the service logged why).
        if (photoUrls is null)
        {
            _loadFailed.SetActive(true);
            return;
        }

        var container = context ?? throw new InvalidOperationException("The ready-avatars screen has no container of its own.");
        foreach (var photoUrl in photoUrls)
            AvatarItem.Create(_avatarItemTemplate, _readyAvatarsContainer, container, photoUrl).AddSelectionListener(HandlePhotoSelected);
    }

    private void HandleRetry() => ShowAvatars().Forget(nameof(ReadyAvatarsScreen));

    private void HandlePhotoSelected(Texture? photo) => _photoSelectionListeners.Invoke(photo);

    private void HandleCloseButton()
    {
        // A second tap while the screen goes away must not close the one beneath it.
        if (Navigator.Current == this)
            Navigator.Pop();
    }
}

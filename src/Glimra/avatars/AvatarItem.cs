using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Picture;
using Utils.Events;

namespace Glimra.Avatars;

/// <summary>One finished avatar: downloads itself with a spinner meanwhile, offers to try again when that failed, and reports taps with the picture.</summary>
public sealed partial class AvatarItem : Component
{
    public const string kPhotoUrlId = "AvatarsItem/photoUrl";

    private readonly InvokableEvent<Texture?> _selectionListeners = new();

    [Inject(Id = kPhotoUrlId)]
    private readonly string _photoUrl = null!;

    private ImageLoader _imageLoader = null!;
    private Button _button = null!;
    private Texture? _downloadedPhoto;

    public string PhotoUrl => _photoUrl;

    /// <summary>The picture once downloaded; null while it downloads and when it failed.</summary>
    public Texture? DownloadedPhoto => _downloadedPhoto;

    /// <summary>Makes the tile under <paramref name="parent"/> from a child container of <paramref name="container"/> that holds the address.</summary>
    public static AvatarItem Create(NodeTemplate template, RectTransform parent, DiContainer container, string photoUrl)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(photoUrl);
        var itemContainer = container.CreateSubContainer();
        itemContainer.BindInstance(photoUrl).WithId(kPhotoUrlId);
        return itemContainer.InstantiateTemplate<AvatarItem>(template, parent);
    }

    /// <summary>Called on a tap with the downloaded picture, or with nothing when there is none.</summary>
    public void AddSelectionListener(Action<Texture?> listener) => _selectionListeners.AddListener(listener);

    protected override void Start()
    {
        _button.OnClick += HandleClick;
        _imageLoader.SetRetry(HandleRetry);
        Download().Forget(nameof(AvatarItem));
    }

    private async Task Download() => _downloadedPhoto = await _imageLoader.Load(_photoUrl);

    private void HandleRetry() => Download().Forget(nameof(AvatarItem));

    private void HandleClick() => _selectionListeners.Invoke(_downloadedPhoto);
}

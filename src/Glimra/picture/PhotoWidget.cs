using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Utils.Events;

namespace Glimra.Picture;

/// <summary>
/// An add tile that opens the gallery, then a tile for every photo picked in this run. At most one
/// tile is highlighted; the selection (a photo, or nothing after a deselect) goes to the listeners.
/// </summary>
public sealed partial class PhotoWidget : Component
{
    [Inject]
    private readonly IGalleryService _galleryService = null!;

    [Inject]
    private readonly DiContainer _diContainer = null!;

    private readonly List<PhotoItem> _photoItems = [];
    private readonly InvokableEvent<Texture?> _photoSelectionListener = new();
    private RectTransform _photoContainer = null!;
    private NodeTemplate _photoItemPrefab = null!;
    private NodeTemplate _addPhotoItemPrefab = null!;
    private PhotoWidgetLoading _loadingMode;
    private bool _allowSelection;
    private Texture? _selectedImage;

    public IReadOnlyList<PhotoItem> PhotoItems => _photoItems;

    public Texture? SelectedImage => _selectedImage;

    public void AddPhotoSelectionListener(Action<Texture?> listener) => _photoSelectionListener.AddListener(listener);

    /// <summary>The gallery's photos of this run for the widget's mode.</summary>
    public IReadOnlyList<Texture> LoadedTextures() =>
        _loadingMode == PhotoWidgetLoading.Single ? _galleryService.SingleLoadedTextures : _galleryService.MultiLoadedTextures;

    /// <summary>Clears every highlight, then highlights the tile of the photo when one is given (one of the widget's).</summary>
    public void SetSelectedImage(Texture? image)
    {
        ClearSelection();
        if (image is null)
            return;
        _selectedImage = image;
        _photoItems.Find(item => item.Texture == image)?.SetSelection(true);
    }

    protected override void Awake()
    {
        AddPhotoItem.Create(_addPhotoItemPrefab, _photoContainer, _diContainer).AddPhotoListener(HandleAddPhoto);
        foreach (var texture in LoadedTextures())
            AddItem(texture);
    }

    private void HandleAddPhoto()
    {
        if (_loadingMode == PhotoWidgetLoading.Single)
        {
            _galleryService.SelectImage(texture =>
            {
                // The gallery answers later; the sheet may be gone by then.
                if (IsDestroyed)
                    return;
                _selectedImage = texture;
                AddItem(texture);
            });
        }
        else
        {
            _galleryService.SelectImages(textures =>
            {
                if (IsDestroyed)
                    return;
                foreach (var texture in textures)
                    AddItem(texture);
            });
        }
    }

    private void AddItem(Texture texture)
    {
        var item = PhotoItem.Create(_photoItemPrefab, _photoContainer, _diContainer, texture);
        item.AddSelectionListener(HandleItemSelection);
        _photoItems.Add(item);
    }

    private void HandleItemSelection(Texture photo, bool isSelected)
    {
        ClearSelection();
        var highlighted = _loadingMode == PhotoWidgetLoading.Single ? isSelected : isSelected && _allowSelection;
        _photoItems.Find(item => item.Texture == photo)?.SetSelection(highlighted);
        _selectedImage = isSelected ? photo : null;
        _photoSelectionListener.Invoke(_selectedImage);
    }

    private void ClearSelection()
    {
        foreach (var item in _photoItems)
            item.SetSelection(false);
    }
}

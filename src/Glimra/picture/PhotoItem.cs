/*
 * Drives one photo tile. Create binds the photo in a child container, injection hands it to the
 * tile, and Awake paints it, hooks the button and clears the highlight. A tap only flips the flag
 * and calls the listeners; the border is recoloured by SetSelection, which PhotoWidget calls in
 * answer to the tap.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Picture;

/// <summary>One photo tile; a tap flips its selection and reports the photo with the new state.</summary>
public sealed partial class PhotoItem : Component
{
    [Inject]
    private readonly Texture _loadedPhoto = null!;

    private RawImage _photoImage = null!;
    private RawImage _borderImage = null!;
    private Button _button = null!;
    private Color _defaultColor;
    private Color _selectedColor;
    private bool _isSelected;
    private Action<Texture, bool>? _selectionListeners;

    public Texture Texture => _loadedPhoto;

    public bool IsSelected => _isSelected;

    /// <summary>Makes the tile in a child container of <paramref name="container"/> that holds the photo.</summary>
    public static PhotoItem Create(NodeTemplate template, RectTransform parent, DiContainer container, Texture photo)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(photo);
        // Each tile gets its own container because photos are bound by type alone: two tiles bound
        // in a shared one would compete for the same Texture binding.
        var itemContainer = container.CreateSubContainer();
        itemContainer.BindInstance(photo);
        return itemContainer.InstantiateTemplate<PhotoItem>(template, parent);
    }

    public void AddSelectionListener(Action<Texture, bool> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _selectionListeners += listener;
    }

    public void SetSelection(bool isSelected)
    {
        _isSelected = isSelected;
        _borderImage.Color = isSelected ? _selectedColor : _defaultColor;
    }

    protected override void Awake()
    {
        _photoImage.Texture = _loadedPhoto;
        _button.OnClick += HandleClick;
        SetSelection(false);
    }

    protected override void OnDestroy() => _button.OnClick -= HandleClick;

    private void HandleClick()
    {
        // Flipped before the call so that listeners get the new state: a tap on an unselected tile
        // reports true.
        _isSelected = !_isSelected;
        _selectionListeners?.Invoke(_loadedPhoto, _isSelected);
    }
}

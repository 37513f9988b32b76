using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.Picture;

/// <summary>One style in a style list: its picture, its name and a border that shows the selection.</summary>
public sealed partial class CategoryUIItem : Component
{
    private const float kSmallestName = 0.75f;

    private static readonly Color kPlaceholderColor = Glimra.UI.Theme.Panel;

    [Inject]
    private readonly Category _category = null!;

    private Text _itemName = null!;
    private RawImage _categoryImage = null!;
    private RawImage _borderImage = null!;
    private RawImage _borderBackgroundImage = null!;
    private Color _defaultColor;
    private Color _selectedColor;
    private Button _button = null!;
    private bool _isSelected;
    private Texture? _decodedImage;
    private Action<Category, bool>? _selectionHandler;

    public Category Category => _category;

    public bool IsSelected => _isSelected;

    /// <summary>Makes the item in a child container of <paramref name="container"/> that holds the category.</summary>
    public static CategoryUIItem CreateFromPrefab(NodeTemplate template, RectTransform parent, DiContainer container, Category category)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(category);
        var itemContainer = container.CreateSubContainer();
        itemContainer.BindInstance(category);
        return itemContainer.InstantiateTemplate<CategoryUIItem>(template, parent);
    }

    /// <summary>The listener gets the item's category and the selection the press asks for.</summary>
    public void AddSelectionListener(Action<Category, bool> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _selectionHandler += listener;
    }

    public void SetSelection(bool isSelected)
    {
        _isSelected = isSelected;
        ApplySelectionLook();
    }

    protected override void Start()
    {
        _button.OnClick += HandleButtonSelection;
        _itemName.Value = _category.name;
        FitName();
        _categoryImage.Texture = _category.texture ?? Decode(_category);
        ApplySelectionLook();
    }

    protected override void OnDestroy()
    {
        _button.OnClick -= HandleButtonSelection;
        // Only a texture this item decoded is its own; the category's belongs to the configuration.
        _decodedImage?.Dispose();
    }

    private Texture? Decode(Category category)
    {
        try
        {
            return _decodedImage = TextureCoder.DecodeFromServer(category.image);
        }
        catch (FormatException e)
        {
            Log.Exception(e, $"The picture of the style \"{category.name}\" could not be decoded");
            // A plain fill stands in for the picture.
            _categoryImage.Color = kPlaceholderColor;
            return null;
        }
    }

    private void ApplySelectionLook()
    {
        _borderImage.Color = _isSelected ? _selectedColor : _defaultColor;
        _borderBackgroundImage.Node.SetActive(_isSelected);
    }

    private void HandleButtonSelection() => _selectionHandler?.Invoke(_category, !_isSelected);

    /// <summary>A name wider than the card gets a smaller font, down to three quarters; past that it ends in "…".</summary>
    private void FitName()
    {
        var room = _itemName.RectTransform.Rect.Width;
        var width = _itemName.PreferredWidth;
        if (room > 0 && width > room)
            _itemName.FontSize = MathF.Max(_itemName.FontSize * room / width, _itemName.FontSize * kSmallestName);
    }
}

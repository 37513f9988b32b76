using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Layout;
using Glimra.Picture;
using Utils.Events;

namespace Glimra.Flow;

/// <summary>One style item per onboarding style, in list order, with exactly one of them selected.</summary>
public sealed class OnboardingStyleSelector : Component
{
    // Filled by the style modal's template.
    internal NodeTemplate _categoryItemPrefab = null!;
    internal RectTransform _categoriesContainer = null!;

    [Inject]
    private readonly IOnboardingService _onboardingService = null!;

    [Inject]
    private readonly DiContainer _diContainer = null!;

    private readonly List<CategoryUIItem> _categoryUIItems = [];
    private readonly InvokableEvent<string> _selectionHandler = new();
    private int _prevCategoryId;

    // The pictures decoded here are this selector's to free.
    private readonly List<Texture> _textures = [];

    public IReadOnlyList<CategoryUIItem> Items => _categoryUIItems;

    /// <summary>The listener gets the name of every style that becomes the selected one, the first's included.</summary>
    public void AddSelectionListener(Action<string> listener) => _selectionHandler.AddListener(listener);

    protected override void Start()
    {
        foreach (var style in _onboardingService.GetCategories())
        {
            var category = new Category { id = _prevCategoryId++, name = style.name, texture = Decode(style) };
            var item = CategoryUIItem.CreateFromPrefab(_categoryItemPrefab, _categoriesContainer, _diContainer, category);
            item.AddSelectionListener(HandleCategorySelection);
            _categoryUIItems.Add(item);
        }

        LayoutRebuilder.ForceRebuildLayoutImmediate(_categoriesContainer);
        OnboardingLayout.ShrinkScrollAreaToContent(_categoriesContainer);
        if (_categoryUIItems.Count > 0)
            HandleCategorySelection(_categoryUIItems[0].Category, true);
    }

    protected override void OnDestroy()
    {
        foreach (var texture in _textures)
            texture.Dispose();
    }

    // A tap always selects: the onboarding keeps one style chosen, so tapping the chosen one again keeps it.
    private void HandleCategorySelection(Category category, bool isSelected)
    {
        foreach (var item in _categoryUIItems)
            item.SetSelection(false);
        _categoryUIItems.Find(i => i.Category.id == category.id)?.SetSelection(true);
        _selectionHandler.Invoke(category.name);
    }

    private Texture? Decode(OnboardingCategory style)
    {
        try
        {
            var texture = TextureCoder.DecodeFromServer(style.texture);
            _textures.Add(texture);
            return texture;
        }
        catch (FormatException e)
        {
            // The style stays choosable; its item shows a plain card instead of the picture.
            Log.Exception(e, $"The onboarding style \"{style.name}\" has no readable picture");
            return null;
        }
    }
}

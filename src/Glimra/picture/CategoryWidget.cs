using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Utils.Events;

namespace Glimra.Picture;

/// <summary>A row of the styles; at most one is selected, and pressing the selected one deselects it.</summary>
public sealed partial class CategoryWidget : Component
{
    [Inject]
    private readonly ICategoriesService _categoriesService = null!;

    [Inject]
    private readonly DiContainer _diContainer = null!;

    private readonly List<CategoryUIItem> _categoryUIItems = [];
    private readonly InvokableEvent<Category?> _selectionHandler = new();
    private NodeTemplate _categoryItemPrefab = null!;
    private RectTransform _categoriesContainer = null!;
    private Category? _selectedCategory;
    private bool _alowInteraction = true;

    public Category? SelectedCategory => _selectedCategory;

    /// <summary>The items, in the order of the styles.</summary>
    public IReadOnlyList<CategoryUIItem> Items => _categoryUIItems;

    /// <summary>While false, selections are ignored (the tutorial holds the list back).</summary>
    public bool AlowInteraction => _alowInteraction;

    /// <summary>The handler gets the selected style, or nothing when the user deselects.</summary>
    public void AddSelectionHandler(Action<Category?> listener) => _selectionHandler.AddListener(listener);

    public void RemoveSelectionHandler(Action<Category?> listener) => _selectionHandler.RemoveListener(listener);

    public void SelectCategory(Category category) => HandleCategorySelection(category, true);

    /// <summary>Clears the selection look only: the selected category stays and no handler is called.</summary>
    public void ResetSelection()
    {
        foreach (var item in _categoryUIItems)
            item.SetSelection(false);
    }

    public void SetInteractable(bool interactable) => _alowInteraction = interactable;

    protected override void Start() => CreateItems().Forget(nameof(CategoryWidget));

    private async Task CreateItems()
    {
        var categories = await _categoriesService.Categories();
        if (IsDestroyed)
            return;
        foreach (var category in categories)
        {
            var item = CategoryUIItem.CreateFromPrefab(_categoryItemPrefab, _categoriesContainer, _diContainer, category);
            item.AddSelectionListener(HandleCategorySelection);
            _categoryUIItems.Add(item);
        }
    }

    private void HandleCategorySelection(Category category, bool isSelected)
    {
        if (!_alowInteraction)
            return;
        ResetSelection();
        _categoryUIItems.Find(item => item.Category.id == category.id)?.SetSelection(isSelected);
        _selectedCategory = isSelected ? category : null;
        _selectionHandler.Invoke(_selectedCategory);
    }
}

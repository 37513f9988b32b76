using Glimra.Engine.Injection;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Utils.Events;

namespace Glimra.Picture;

/// <summary>The first tile of a photo widget: a tap opens the gallery.</summary>
public sealed partial class AddPhotoItem : Component
{
    private readonly InvokableEvent _addPhotoListeners = new();
    private Button _button = null!;

    /// <summary>Makes the tile in a child container of <paramref name="container"/>.</summary>
    public static AddPhotoItem Create(NodeTemplate template, RectTransform parent, DiContainer container)
    {
        ArgumentNullException.ThrowIfNull(container);
        return container.CreateSubContainer().InstantiateTemplate<AddPhotoItem>(template, parent);
    }

    /// <summary>Called on every tap.</summary>
    public void AddPhotoListener(Action listener) => _addPhotoListeners.AddListener(listener);

    protected override void Awake() => _button.OnClick += _addPhotoListeners.Invoke;

    protected override void OnDestroy() => _button.OnClick -= _addPhotoListeners.Invoke;
}

/*
 * Relays presses of the node's Button to listeners kept in an event of its own, so callers
 * subscribe here and not to the button. Awake looks the button up and hooks the relay, and
 * OnDestroy unhooks it.
 */
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Utils.Events;

namespace Glimra.Picture;

/// <summary>Starts a generation: its press calls the generation handlers in the order added.</summary>
public sealed partial class GenerateButton : Component
{
    private readonly InvokableEvent _generationHandler = new();
    private Button _button = null!;

    public Button Button => _button;

    public void AddGenerationListener(Action listener) => _generationHandler.AddListener(listener);

    public void RemoveGenerationListener(Action listener) => _generationHandler.RemoveListener(listener);

    public void SetInteractable(bool interactable) => _button.Interactable = interactable;

    protected override void Awake()
    {
        // The Button has to be on the node already, so Build makes the pill before it adds this
        // component.
        _button = Node.GetRequiredComponent<Button>();
        _button.OnClick += _generationHandler.Invoke;
    }

    protected override void OnDestroy() => _button.OnClick -= _generationHandler.Invoke;
}

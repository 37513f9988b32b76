using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Utils.Events;

namespace Glimra.Flow;

/// <summary>One suggested prompt as a tag; its background is the active picture while selected, the inactive one otherwise.</summary>
public sealed partial class TagItem : Component
{
    private Text _tagText = null!;
    private Image _bgImage = null!;
    private Texture _activeBackground = null!;
    private Texture _inactiveBackground = null!;

    [Inject]
    private readonly OnboardingPrompt _prompt = null!;

    private bool _isSelected;
    private Button _button = null!;
    private readonly InvokableEvent<OnboardingPrompt> _selectionHandler = new();

    public OnboardingPrompt Prompt => _prompt;

    public bool IsSelected => _isSelected;

    /// <summary>The listener gets the tag's prompt when the tag is tapped.</summary>
    public void AddSelectionListener(Action<OnboardingPrompt> listener) => _selectionHandler.AddListener(listener);

    public void SetSelection(bool isSelected)
    {
        _isSelected = isSelected;
        _bgImage.Texture = isSelected ? _activeBackground : _inactiveBackground;
    }

    protected override void Awake()
    {
        _tagText.Value = _prompt.prompt;
        SetSelection(_isSelected);
        _button.OnClick += HandleClick;
    }

    protected override void OnDestroy() => _button.OnClick -= HandleClick;

    private void HandleClick() => _selectionHandler.Invoke(_prompt);
}

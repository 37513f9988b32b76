using Glimra.Engine.Injection;
using Glimra.Engine.UI;
using Glimra.UI;
using Utils.Events;

namespace Glimra.Flow;

/// <summary>The onboarding's style step: the chosen prompt in its field and the grid of styles.</summary>
public sealed partial class OnboardingStyleModal : DefaultModal
{
    /// <summary>The id under which the chosen prompt is bound into the modal's container.</summary>
    public const string kPrompt = "OnboardingStyleModal/PROMPT";

    private InputField _inputField = null!;
    private Button _continueButton = null!;
    private OnboardingStyleSelector _styleSelector = null!;

    [Inject(Id = kPrompt)]
    private readonly OnboardingPrompt _selectedPrompt = null!;

    private string? _selectedCategory;
    private readonly InvokableEvent<string> _continueListener = new();

    public string? SelectedCategory => _selectedCategory;

    /// <summary>Binds the chosen prompt under <see cref="kPrompt"/>.</summary>
    public static Action<DiContainer> GetContextDecorator(OnboardingPrompt prompt) =>
        container => container.BindInstance(prompt).WithId(kPrompt);

    /// <summary>Called, in the order added, with the chosen style's name after the modal has been closed.</summary>
    public void AddContinueListener(Action<string> listener) => _continueListener.AddListener(listener);

    protected override void Awake()
    {
        _inputField.Text = _selectedPrompt.prompt;
        _styleSelector.AddSelectionListener(HandleStyleSelection);
    }

    protected override void Start()
    {
        base.Start();
        _continueButton.OnClick += HandleContinue;
    }

    private void HandleStyleSelection(string category) => _selectedCategory = category;

    private void HandleContinue()
    {
        // Ignore a tap once the modal is on its way out, or before a style has been chosen for it.
        if (Navigator.Current != this || _selectedCategory is null)
            return;
        Navigator.Dequeue();
        _continueListener.Invoke(_selectedCategory);
    }
}

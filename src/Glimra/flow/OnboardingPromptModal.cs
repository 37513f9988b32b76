using Glimra.Engine.UI;
using Glimra.UI;
using Utils.Events;

namespace Glimra.Flow;

/// <summary>The onboarding's prompt step: suggested prompts as tags, the chosen one shown in the field above them.</summary>
public sealed partial class OnboardingPromptModal : DefaultModal
{
    private Button _continueButton = null!;
    private TagSelector _tagSelector = null!;
    private InputField _inputField = null!;
    private readonly InvokableEvent<OnboardingPrompt> _continueListener = new();
    private OnboardingPrompt? _selectedPrompt;

    /// <summary>Called, in the order added, with the chosen prompt when the user continues; the modal closes afterwards.</summary>
    public void AddContinueListener(Action<OnboardingPrompt> listener) => _continueListener.AddListener(listener);

    protected override void Awake() => _tagSelector.AddSelectionListener(HandlePromptSelection);

    protected override void Start()
    {
        base.Start();
        _continueButton.OnClick += HandleContinue;
    }

    private void HandlePromptSelection(OnboardingPrompt prompt)
    {
        _selectedPrompt = prompt;
        _inputField.Text = prompt.prompt;
    }

    private void HandleContinue()
    {
        // Ignore a tap once the modal is on its way out, or before a tag has been chosen for it.
        if (Navigator.Current != this || _selectedPrompt is null)
            return;
        _continueListener.Invoke(_selectedPrompt);
        Navigator.Dequeue();
    }
}

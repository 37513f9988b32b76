using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.Tweening;
using Glimra.Engine.UI;
using Glimra.Picture;

namespace Glimra.Flow;

/// <summary>
/// Guides a first-time user through the prompt field, the style list and the generate button, in
/// that order: the control whose turn it is pulses and a popover explains it, while the controls
/// that come later are dimmed and the style list ignores taps. A main screen made after the
/// tutorial was completed carries none of this.
/// </summary>
public sealed partial class MainScreenTutorial : Component
{
    private const float kDimmedAlpha = 0.15f;
    private const float kPulseScale = 1.05f;
    private const float kPulseDuration = 1f;
    private const float kPulseHold = 0.2f;
    private const float kPromptScaleBackDuration = 0.5f;
    private const float kCategoryFadeDuration = 2f;
    private const int kCategoryInteractionDelayMilliseconds = 500;
    private const float kScaleBackDuration = 0.2f;
    private const float kGenerateFadeDuration = 1f;

    private InputFieldWithPhoto _inputField = null!;
    private CategoryWidget _categoryWidget = null!;
    private GenerateButton _generateButton = null!;
    private MainScreenTutorialPopoverPresenter _popoverPresenter = null!;

    // A screen made without the service (a test of the screen alone) has no tutorial.
    [Inject(Optional = true)]
    private readonly ITutorialService? _tutorialService = null;

    private CanvasGroup _categoryWidgetCanvasGroup = null!;
    private CanvasGroup _generateButtonCanvasGroup = null!;
    private Sequence? _inputFieldSequence;
    private Sequence? _categoryWidgetSequence;
    private Sequence? _generateButtonSequence;

    public MainScreenTutorialPopoverPresenter PopoverPresenter => _popoverPresenter;

    /// <summary>Whether this screen guides the user: from its first frame until a generation starts.</summary>
    public bool IsRunning { get; private set; }

    protected override void Awake()
    {
        if (_tutorialService is null || _tutorialService.IsAppFlowTutorialCompleted())
            return;
        _categoryWidgetCanvasGroup = _categoryWidget.Node.GetRequiredComponent<CanvasGroup>();
        _generateButtonCanvasGroup = _generateButton.Node.GetRequiredComponent<CanvasGroup>();
        _inputField.AddBeginEditingListener(HandleBeginEditing);
        _inputField.AddEndEditingListener(HandleEndEditing);
        _categoryWidget.AddSelectionHandler(HandleCategorySelection);
        _generateButton.AddGenerationListener(HandleGenerationStarted);
        _inputFieldSequence = Pulse(_inputField.RectTransform);
        _categoryWidgetSequence = Pulse(_categoryWidget.RectTransform);
        _generateButtonSequence = Pulse(_generateButton.RectTransform);
    }

    protected override void Start()
    {
        // Pulses exist only when the tutorial was not completed as this screen was made.
        if (_inputFieldSequence is null)
            return;
        IsRunning = true;
        _inputFieldSequence.Play();
        _popoverPresenter.Show(MainTutorialPopover.PROMPT);
        _categoryWidgetCanvasGroup.Alpha = kDimmedAlpha;
        _generateButtonCanvasGroup.Alpha = kDimmedAlpha;
        _categoryWidget.SetInteractable(false);
    }

    protected override void OnDestroy() => StopPulses();

    /// <summary>Up to 1.05 over a second, a short hold, back over a second, for ever; built paused.</summary>
    private static Sequence Pulse(RectTransform control)
    {
        var pulse = Tween.Sequence()
            .Append(control.DOScale(kPulseScale, kPulseDuration).SetEase(Ease.InOutSine))
            .AppendInterval(kPulseHold)
            .Append(control.DOScale(1, kPulseDuration).SetEase(Ease.InOutSine))
            .SetLoops(-1);
        pulse.Pause();
        return pulse;
    }

    private void HandleBeginEditing()
    {
        _inputFieldSequence!.Pause();
        _ = _inputField.RectTransform.DOScale(1, kPromptScaleBackDuration);
    }

    private void HandleEndEditing(string text) => AdvanceToCategory(text).Forget(nameof(MainScreenTutorial));

    private async Task AdvanceToCategory(string text)
    {
        if (string.IsNullOrEmpty(text) || _tutorialService!.IsStepCompleted(TutorialStep.Category))
            return;
        _tutorialService.SetStepCompleted(TutorialStep.Prompt);
        _ = _categoryWidgetCanvasGroup.DOFade(1, kCategoryFadeDuration);
        _categoryWidgetSequence!.Play();
        _popoverPresenter.Show(MainTutorialPopover.CATEGORY);
        await Loop.Delay(kCategoryInteractionDelayMilliseconds);
        if (!IsDestroyed)
            _categoryWidget.SetInteractable(true);
    }

    private void HandleCategorySelection(Category? category)
    {
        _tutorialService!.SetStepCompleted(TutorialStep.Category);
        _categoryWidgetSequence!.Pause();
        _ = _categoryWidget.RectTransform.DOScale(1, kScaleBackDuration);
        _ = _generateButtonCanvasGroup.DOFade(1, kGenerateFadeDuration);
        _generateButtonSequence!.Play();
        _popoverPresenter.Show(MainTutorialPopover.GENERATE);
    }

    private void HandleGenerationStarted()
    {
        StopPulses();
        _popoverPresenter.Hide();
        _ = _generateButton.RectTransform.DOScale(1, kScaleBackDuration);
        // A generation started before the style step leaves nothing dimmed, held back or grown.
        _ = _inputField.RectTransform.DOScale(1, kScaleBackDuration);
        _ = _categoryWidget.RectTransform.DOScale(1, kScaleBackDuration);
        _ = _categoryWidgetCanvasGroup.DOFade(1, kScaleBackDuration);
        _ = _generateButtonCanvasGroup.DOFade(1, kScaleBackDuration);
        _categoryWidget.SetInteractable(true);
        _inputField.RemoveBeginEditingListener(HandleBeginEditing);
        _inputField.RemoveEndEditingListener(HandleEndEditing);
        _categoryWidget.RemoveSelectionHandler(HandleCategorySelection);
        _generateButton.RemoveGenerationListener(HandleGenerationStarted);
        IsRunning = false;
    }

    private void StopPulses()
    {
        _inputFieldSequence?.Kill();
        _categoryWidgetSequence?.Kill();
        _generateButtonSequence?.Kill();
    }
}

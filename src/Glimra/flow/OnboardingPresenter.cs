/*
 * Chains three modals through their callbacks: closing the greeting enqueues the prompt step, a
 * chosen prompt enqueues the style step, and a chosen style fires the closing signal. The choices
 * stay in two fields between the callbacks, because the result picture is looked up from both at
 * the end. Without prompts or styles the signal follows the greeting directly.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Navigation;
using Quillmoor.Analytics;

namespace Glimra.Flow;

/// <summary>Runs the onboarding's three steps on the modals queue and ends it with <see cref="OnboardingDidShownSignal"/>.</summary>
public sealed class OnboardingPresenter : IOnboardingPresenter
{
    private const string kCategory = "onboarding";

    private readonly QueueNavigator _modalsNavigator;
    private readonly SignalBus _signalBus;
    private readonly IAnalyticsService _analyticsService;
    private readonly IOnboardingService _onboardingService;
    private OnboardingPrompt? _selectedPrompt;
    private OnboardingCategory? _selectedStyle;

    public OnboardingPresenter(
        [Inject(Id = NavigatorIds.RootModalsNavigator)] QueueNavigator modalsNavigator,
        SignalBus signalBus,
        IAnalyticsService analyticsService,
        IOnboardingService onboardingService)
    {
        _modalsNavigator = modalsNavigator;
        _signalBus = signalBus;
        _analyticsService = analyticsService;
        _onboardingService = onboardingService;
    }

    public void RunOnboarding()
    {
        // Forgets the choices of an earlier run, so that they cannot decide this run's variant.
        _selectedPrompt = null;
        _selectedStyle = null;
        _modalsNavigator.Enqueue<GreetingModal>().AddOnCloseListener(HandleGreetingClosed);
    }

    private void HandleGreetingClosed()
    {
        // The prompt and style steps have nothing to offer without content; the user still reaches the app.
        if (_onboardingService.GetPrompts().Count == 0 || _onboardingService.GetCategories().Count == 0)
        {
            Log.Warning("The onboarding has no prompts or no styles; it ends after the greeting");
            _signalBus.Fire(new OnboardingDidShownSignal());
            return;
        }

        _modalsNavigator.Enqueue<OnboardingPromptModal>().AddContinueListener(HandlePromptSelected);
        // Tracked only when there is content to go on with; the early end above tracks no step.
        _analyticsService.TrackEvent(kCategory, "step_1");
    }

    private void HandlePromptSelected(OnboardingPrompt prompt)
    {
        _selectedPrompt = prompt;
        // The prompt modal calls its listeners before it dequeues itself, so the style modal joins
        // the queue while the prompt modal is still the current one.
        _modalsNavigator.Enqueue<OnboardingStyleModal>(OnboardingStyleModal.GetContextDecorator(prompt)).AddContinueListener(HandleStyleSelected);
        _analyticsService.TrackEvent(kCategory, "step_2", new Dictionary<string, object?> { ["prompt"] = prompt.prompt });
    }

    private void HandleStyleSelected(string category)
    {
        // Null when no style has exactly this name; the event then reports the name as received
        // and the signal carries no variant.
        _selectedStyle = _onboardingService.GetCategory(category);
        _analyticsService.TrackEvent(kCategory, "step_3", new Dictionary<string, object?> { ["category"] = _selectedStyle?.name ?? category });
        var variant = _selectedPrompt is not null && _selectedStyle is not null
            ? _onboardingService.GetVariant(_selectedPrompt.id, _selectedStyle.id)
            : null;
        // Fired with or without a variant, since this signal is what ends the onboarding.
        _signalBus.Fire(new OnboardingDidShownSignal { Variant = variant });
    }
}

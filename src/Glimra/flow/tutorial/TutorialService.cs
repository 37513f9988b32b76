/*
 * Stores one completion flag per tutorial step and announces first completions. SetStepCompleted
 * reads the old flag through IsStepCompleted, writes the new one and, if the step was not done
 * before, tracks an event and fires the signals. Bootstrap reads the remote switch; until it runs,
 * the switch counts as off and stored flags alone decide.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.RemoteConfig;
using Quillmoor.Analytics;
using Utils.Persistent;

namespace Glimra.Flow;

/// <summary>
/// Keeps which tutorial steps the user has completed, one stored flag per step. With the remote
/// "skipTutorial" on, every step asked about counts as completed, silently.
/// </summary>
public sealed class TutorialService : ITutorialService
{
    public const string kTutorial = "TUTORIAL";

    private const string kCategory = "tutorial";
    private const string kSkipTutorial = "skipTutorial";

    private readonly IReadOnlyList<TutorialStep> _appFlowTutorialSteps = [TutorialStep.Prompt, TutorialStep.Category];
    private readonly IAnalyticsService _analyticsService;
    private readonly IRemoteConfigService _remoteConfigService;
    private readonly SignalBus _signalBus;
    private readonly PersistentBoolDictionary _steps;
    private bool _skipTutorial;

    public TutorialService(IAnalyticsService analyticsService, IRemoteConfigService remoteConfigService, SignalBus signalBus, IPreferences preferences)
    {
        _analyticsService = analyticsService;
        _remoteConfigService = remoteConfigService;
        _signalBus = signalBus;
        _steps = new PersistentBoolDictionary(preferences, kTutorial);
    }

    public void Bootstrap()
    {
        _skipTutorial = _remoteConfigService.GetValue(kSkipTutorial).BoolValue;
        Log.Info($"{kSkipTutorial}: {_skipTutorial}");
    }

    public bool IsStepCompleted(TutorialStep step)
    {
        var key = step.ToString();
        // Asking is also a write here: the flag is stored, so the step stays completed in later
        // runs even if the switch is turned off again.
        if (_skipTutorial)
            _steps.Set(key, true);
        return _steps.Get(key, false);
    }

    public void SetStepCompleted(TutorialStep step)
    {
        // Read before the write below, which would otherwise make each completion look like a
        // repeat.
        var wasCompleted = IsStepCompleted(step);
        _steps.Set(step.ToString(), true);
        if (wasCompleted)
            return;
        _analyticsService.TrackEvent(kCategory, step.ToString().ToLowerInvariant() + "_completed");
        _signalBus.Fire(new TutorialStepCompleted { step = step });
        // With Prompt stored, completing Category makes both flags true and fires this; completing
        // Prompt first fires the step signal alone.
        if (_appFlowTutorialSteps.Contains(step) && IsAppFlowTutorialCompleted())
            _signalBus.Fire(new GameFlowTutorialCompleted());
    }

    public bool IsAppFlowTutorialCompleted() => _appFlowTutorialSteps.All(IsStepCompleted);
}

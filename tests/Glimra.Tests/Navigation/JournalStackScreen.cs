/*
 * A stack screen that writes its lifecycle to the shared journal through a LifecycleRecorder. The
 * recorder is made in Awake, after injection has supplied the journal, and each other override and
 * ScreenName rely on it.
 */
using Glimra.Engine.Injection;
using Glimra.Navigation;

namespace Glimra.Tests.Navigation;

internal class JournalStackScreen : StackScreen
{
    [Inject]
    private readonly Journal _journal = null!;

    [Inject]
    private readonly DiContainer _injectedFrom = null!;

    private LifecycleRecorder _recorder = null!;

    public string ScreenName => _recorder.Name;

    /// <summary>The container this screen's fields came from.</summary>
    public DiContainer InjectedFrom => _injectedFrom;

    /// <summary>
    /// The base call is passed as the completion, so the base class and onComplete come in only
    /// after the delay and the "appear done" entry.
    /// </summary>
    public override void OnAppear(Action? onComplete) => _recorder.Transition("appear", () => base.OnAppear(onComplete));

    public override void OnDisappear(Action? onComplete) => _recorder.Transition("disappear", () => base.OnDisappear(onComplete));

    public override void OnBecameActive()
    {
        _recorder.Record("active");
        base.OnBecameActive();
    }

    public override void OnBecameInactive()
    {
        _recorder.Record("inactive");
        base.OnBecameInactive();
    }

    protected override void Awake() => _recorder = new LifecycleRecorder(_journal, this);

    protected override void OnDestroy() => _recorder.Record("destroyed");
}

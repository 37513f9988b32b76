/*
 * Brackets each transition with two entries, such as "appear" and "appear done". The first is
 * written at once, the second immediately or after a loop delay, depending on TransitionMs.
 */
using Glimra.Engine.Loop;
using Glimra.Navigation;

namespace Glimra.Tests.Navigation;

/// <summary>Writes a screen's lifecycle calls to the journal and plays its transitions on the loop clock.</summary>
internal sealed class LifecycleRecorder(Journal journal, BaseScreen screen)
{
    public string Name { get; } = journal.NameFor(screen.GetType().Name);

    public void Record(string what) => journal.Add($"{Name} {what}");

    public void Transition(string what, Action? onComplete)
    {
        Record(what);
        if (journal.TransitionMs == 0)
        {
            Finish(what, onComplete);
            return;
        }

        Play(what, onComplete).Forget();
    }

    private async Task Play(string what, Action? onComplete)
    {
        await screen.Loop.Delay(journal.TransitionMs);
        Finish(what, onComplete);
    }

    private void Finish(string what, Action? onComplete)
    {
        // Written before the callback, because the callback lets the navigator go on and cause
        // further entries, such as "active".
        Record(what + " done");
        onComplete?.Invoke();
    }
}

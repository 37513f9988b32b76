using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>
/// Runs an action on the main loop a fixed delay after it was dispatched, unless a different
/// action was dispatched in the meantime. Actions are the same when they are equal delegates
/// (same method on the same target): re-dispatching one shared action delays each run without
/// merging them; a fresh closure per dispatch leaves only the last of a burst to run.
/// </summary>
public sealed class DebounceDispatcher
{
    private readonly int _debounceMs;
    private Action? _prevDebouncedAction;
    private Action? _pending;

    public DebounceDispatcher(int debounceMs) => _debounceMs = debounceMs;

    public void Dispatch(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _prevDebouncedAction = action;
        _pending = action;
        RunLater(action).Forget("A delayed save failed");
    }

    /// <summary>Runs the last dispatched action now if it has not run yet; for the end of a run, when no delay comes due.</summary>
    public void Flush()
    {
        if (_pending is not { } action)
            return;
        _pending = null;
        action();
    }

    private async Task RunLater(Action action)
    {
        await MainLoop.Current.Delay(_debounceMs);
        if (!Equals(_prevDebouncedAction, action))
            return;
        _pending = null;
        action();
    }
}

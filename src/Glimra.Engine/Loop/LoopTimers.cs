namespace Glimra.Engine.Loop;

/// <summary>Pending delays, ordered by due time and then by creation.</summary>
internal sealed class LoopTimers
{
    private readonly PriorityQueue<TaskCompletionSource, (TimeSpan Due, long Sequence)> _queue = new();
    private readonly List<TaskCompletionSource> _due = [];
    private long _sequence;

    public int Count => _queue.Count;

    /// <summary>The due time of the first pending timer (a cancelled one may still count).</summary>
    public bool TryPeekDue(out TimeSpan due)
    {
        var found = _queue.TryPeek(out _, out var key);
        due = key.Due;
        return found;
    }

    public void Add(TimeSpan due, TaskCompletionSource source, CancellationToken cancellation)
    {
        _queue.Enqueue(source, (due, _sequence++));
        if (cancellation.CanBeCanceled)
        {
            // Cancellation may come from any thread; it completes the task, the queue drops it later.
            cancellation.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), source);
        }
    }

    /// <summary>Completes every timer due by <paramref name="now"/> that existed when the call began.</summary>
    public void CompleteDue(TimeSpan now)
    {
        var limit = _sequence;
        while (_queue.TryPeek(out var entry, out var key) && key.Due <= now && key.Sequence < limit)
        {
            _queue.Dequeue();
            _due.Add(entry);
        }

        foreach (var source in _due)
            source.TrySetResult();
        _due.Clear();
    }
}

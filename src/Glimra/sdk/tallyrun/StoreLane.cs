using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>
/// Runs a queue's store work off the main thread, one piece at a time in the order handed in, so
/// the main loop never waits on the disk; awaited on the loop, each result comes back there.
/// </summary>
internal sealed class StoreLane(MainLoop loop)
{
    private readonly MainLoop _loop = loop ?? throw new ArgumentNullException(nameof(loop));
    private Task _tail = Task.CompletedTask;

    public Task<TResult> Run<TResult>(Func<TResult> work)
    {
        // A piece that failed does not stop the next: each reports its own failure to whoever awaits it.
        var next = _tail.ContinueWith(_ => work(), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        _tail = next;
        // Tracked like a request in flight: a loop on a virtual clock waits for it instead of running on.
        return _loop.TrackExternal(next);
    }

    /// <summary>Blocks until everything handed in has run; for the end of a run, when the loop no longer turns.</summary>
    public void Drain() => _tail.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Wait();
}

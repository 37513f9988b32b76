using System.Collections.Concurrent;

namespace Glimra.Engine.Loop;

/// <summary>
/// Routes continuations of app code back onto the main loop: anything posted from any thread
/// runs in the continuation phase of the loop's frame.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage(
    "Reliability",
    "CA1001",
    Justification = "The semaphore never hands out its wait handle, so it holds nothing but memory; disposed, a completion posted from another thread after the loop ended would throw there.")]
public sealed class MainLoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly SemaphoreSlim _posted = new(0);
    private readonly MainLoop _loop;
    private volatile bool _woken;

    internal MainLoopSynchronizationContext(MainLoop loop) => _loop = loop;

    internal bool HasWork => !_queue.IsEmpty;

    public override void Post(SendOrPostCallback d, object? state)
    {
        _queue.Enqueue((d, state));
        _posted.Release();
    }

    /// <summary>Ends a <see cref="WaitForWork"/> without posting anything.</summary>
    internal void Wake()
    {
        _woken = true;
        _posted.Release();
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_loop.IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try
            {
                d(state);
            }
#pragma warning disable CA1031 // the error is rethrown on the sending thread
            catch (Exception e)
#pragma warning restore CA1031
            {
                error = e;
            }
            finally
            {
                done.Set();
            }
        }, null);
        done.Wait();
        if (error is not null)
            throw new InvalidOperationException("Work sent to the main loop failed.", error);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs queued work, including work queued while draining, up to a bound per frame.</summary>
    internal void Drain(int maxItems)
    {
        for (var i = 0; i < maxItems && _queue.TryDequeue(out var item); i++)
        {
            _posted.Wait(0);
            try
            {
                item.Callback(item.State);
            }
#pragma warning disable CA1031 // one failing continuation must not stop the frame
            catch (Exception e)
#pragma warning restore CA1031
            {
                Logging.Log.Exception(e, "Unhandled error in main-loop work");
            }
        }
    }

    /// <summary>Blocks the calling thread until something is posted, <see cref="Wake"/> is called or the time runs out.</summary>
    internal bool WaitForWork(TimeSpan timeout)
    {
        // A permit can outlive its item (posted while a drain was taking it), so the queue decides.
        var deadline = DateTime.UtcNow + timeout;
        while (_queue.IsEmpty && !_woken)
        {
            var remaining = deadline - DateTime.UtcNow;
            if (remaining <= TimeSpan.Zero || !_posted.Wait(remaining))
                break;
        }

        var woken = _woken;
        _woken = false;
        return !_queue.IsEmpty || woken;
    }
}

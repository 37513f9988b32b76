namespace Glimra.Services.Database;

/// <summary>
/// One open stream of a node: the events waiting to be sent, bounded in bytes. A listener that lets
/// more pile up than it may keep is dropped (it ends with <c>cancel</c>), and an event too large to
/// keep is replaced by sending the node afresh, which makes what waited before it needless.
/// </summary>
internal sealed class DatabaseListener
{
    private readonly Lock _lock = new();
    private readonly Queue<byte[]> _frames = new();
    private readonly StreamBudget _budget;
    private long _bytes;
    private bool _resend;
    private bool _dropped;
    private bool _signalled;
    private TaskCompletionSource? _waiter;

    public DatabaseListener(DatabasePath path, string userId, StreamBudget budget)
    {
        Path = path;
        UserId = userId;
        _budget = budget;
    }

    public DatabasePath Path { get; }

    public string UserId { get; }

    /// <summary>Adds an event to send; a listener already over its bound is dropped instead.</summary>
    public void Add(byte[] frame)
    {
        lock (_lock)
        {
            if (_dropped)
                return;
            if (_bytes + frame.Length > StudioLimits.DatabaseStreamPendingBytes || !_budget.TryTake(frame.Length))
            {
                DropLocked();
                return;
            }
            _frames.Enqueue(frame);
            _bytes += frame.Length;
            SignalLocked();
        }
    }

    /// <summary>Sends the node afresh next, instead of everything waiting.</summary>
    public void Resend()
    {
        lock (_lock)
        {
            if (_dropped)
                return;
            ClearLocked();
            _resend = true;
            SignalLocked();
        }
    }

    /// <summary>Ends the stream with <c>cancel</c>: the read is no longer allowed, or the listener fell behind.</summary>
    public void Drop()
    {
        lock (_lock)
            DropLocked();
    }

    /// <summary>Completes when there is something to send (or the listener was dropped).</summary>
    public Task Ready()
    {
        lock (_lock)
        {
            if (_signalled)
            {
                _signalled = false;
                return Task.CompletedTask;
            }
            _waiter ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _waiter.Task;
        }
    }

    /// <summary>What waits: whether the node is to be sent afresh first, the events, and whether the listener was dropped.</summary>
    public (bool Resend, byte[][] Frames, bool Dropped) Take()
    {
        lock (_lock)
        {
            var taken = (_resend, _frames.ToArray(), _dropped);
            ClearLocked();
            _resend = false;
            return taken;
        }
    }

    /// <summary>Gives back what is still held, once the stream has ended.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _dropped = true;
            ClearLocked();
        }
    }

    private void DropLocked()
    {
        _dropped = true;
        ClearLocked();
        SignalLocked();
    }

    private void ClearLocked()
    {
        _budget.Give(_bytes);
        _bytes = 0;
        _frames.Clear();
    }

    private void SignalLocked()
    {
        if (_waiter is { } waiter)
        {
            _waiter = null;
            waiter.TrySetResult();
        }
        else
        {
            _signalled = true;
        }
    }
}

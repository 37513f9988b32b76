namespace Glimra.Services.Auth;

/// <summary>
/// At most a set number of sign-ups in any minute on the services' clock: each anonymous sign-up
/// is a row for ever, so a script must not be able to make them by the hundred thousand.
/// </summary>
internal sealed class SignUpLimiter(int perMinute, TimeProvider time)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly Queue<DateTimeOffset> _recent = new();
    private readonly Lock _lock = new();

    /// <summary>Counts one sign-up; false, counting nothing, when the minute's are used up.</summary>
    public bool TryTake()
    {
        var now = time.GetUtcNow();
        lock (_lock)
        {
            while (_recent.TryPeek(out var oldest) && now - oldest >= Window)
                _recent.Dequeue();
            if (_recent.Count >= perMinute)
                return false;
            _recent.Enqueue(now);
            return true;
        }
    }
}

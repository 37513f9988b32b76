namespace Glimra.Services.Database;

/// <summary>The bytes all database streams together may keep waiting, so many slow listeners cannot grow the services' memory either.</summary>
internal sealed class StreamBudget(long bytes)
{
    private long _left = bytes;

    public bool TryTake(long bytes)
    {
        if (Interlocked.Add(ref _left, -bytes) >= 0)
            return true;
        Interlocked.Add(ref _left, bytes);
        return false;
    }

    public void Give(long bytes) => Interlocked.Add(ref _left, bytes);
}

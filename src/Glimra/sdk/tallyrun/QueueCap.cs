namespace CorvelSdk;

/// <summary>The most a collector queue keeps: items and their stored bytes; over either, the oldest go.</summary>
internal readonly record struct QueueCap(long MaxItems, long MaxBytes)
{
    public static readonly QueueCap None = new(long.MaxValue, long.MaxValue);
}

namespace Glimra.Engine.Storage;

/// <summary>What an <see cref="IRecordQueue"/> holds: how many records, their UTF-8 bytes, and the place of the newest (0 when none was ever added).</summary>
public readonly record struct QueueTotals(long Count, long Bytes, long Newest);

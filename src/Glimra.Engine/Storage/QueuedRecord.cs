namespace Glimra.Engine.Storage;

/// <summary>One record of an <see cref="IRecordQueue"/>: its place in the queue, its key and its text.</summary>
public readonly record struct QueuedRecord(long Place, string Key, string Text);

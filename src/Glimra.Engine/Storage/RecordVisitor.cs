namespace Glimra.Engine.Storage;

/// <summary>Takes one record of an <see cref="IRecordQueue"/> as its UTF-8 bytes, valid only during the call; returns false to stop.</summary>
public delegate bool RecordVisitor(long place, ReadOnlySpan<byte> text);

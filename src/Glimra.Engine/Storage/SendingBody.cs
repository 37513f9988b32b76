namespace Glimra.Engine.Storage;

/// <summary>A body made from the head of an <see cref="IRecordQueue"/> and out for delivery: its bytes, and the place of the last record it carries.</summary>
public sealed record SendingBody(long Through, byte[] Body);

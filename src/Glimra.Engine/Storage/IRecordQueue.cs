namespace Glimra.Engine.Storage;

/// <summary>
/// A persistent first-in first-out queue of text records: added at the end, removed from the head,
/// read page by page. Each change costs in proportion to the records it adds or removes, whatever
/// the queue's length. Places grow by one per record and are never reused. Thread-safe; meant to be
/// used off the main thread, since every call may touch the disk.
/// </summary>
public interface IRecordQueue
{
    QueueTotals Totals { get; }

    /// <summary>The body last marked as out for delivery and not yet delivered, if any.</summary>
    SendingBody? Sending { get; }

    /// <summary>Adds the records at the end, in order, in one write; returns the place of the last.</summary>
    long Append(IReadOnlyList<(string Key, string Text)> records);

    /// <summary>At most <paramref name="max"/> records whose place is after <paramref name="after"/>, oldest first.</summary>
    IReadOnlyList<QueuedRecord> Read(long after, int max);

    /// <summary>
    /// Hands the texts of the records after place <paramref name="after"/> through place <paramref name="through"/> to
    /// <paramref name="visit"/>, oldest first, as UTF-8, until it returns false; nothing is copied out of the store.
    /// </summary>
    void Visit(long after, long through, RecordVisitor visit);

    /// <summary>Removes every record up to and including place <paramref name="through"/>, and the body marked as sending; returns how many records went.</summary>
    long RemoveThrough(long through);

    /// <summary>Removes the oldest records until at most <paramref name="maxCount"/> and <paramref name="maxBytes"/> are left; returns how many went.</summary>
    long Trim(long maxCount, long maxBytes);

    /// <summary>Records a body made from the head as out for delivery, so that after a crash the very same bytes can go again.</summary>
    void MarkSending(SendingBody body);
}

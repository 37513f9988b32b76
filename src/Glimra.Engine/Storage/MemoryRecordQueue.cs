/*
 * Keeps records in a list whose first `_head` entries are already removed, so taking from the head
 * only moves an index until the list is compacted. Append numbers each record and adds its UTF-8
 * size to a running total; RemoveThrough and Trim share RemoveWhile, which takes that size off
 * again. One lock guards the state, but Visit holds it only while Read copies the records, so the
 * visitor runs outside it.
 */
using System.Text;

namespace Glimra.Engine.Storage;

/// <summary>An <see cref="IRecordQueue"/> held in memory only; for tests and tools.</summary>
public sealed class MemoryRecordQueue : IRecordQueue
{
    private readonly Lock _gate = new();
    private readonly List<QueuedRecord> _records = [];
    private int _head;
    /// <summary>
    /// UTF-8 size of the texts from `_head` on; keys are not counted.
    /// </summary>
    private long _bytes;
    /// <summary>
    /// Place of the last record appended, 0 before the first; removals leave it alone, so no place
    /// is reused.
    /// </summary>
    private long _newest;
    private SendingBody? _sending;

    public QueueTotals Totals
    {
        get
        {
            lock (_gate)
                return new QueueTotals(_records.Count - _head, _bytes, _newest);
        }
    }

    public SendingBody? Sending
    {
        get
        {
            lock (_gate)
                return _sending;
        }
    }

    public long Append(IReadOnlyList<(string Key, string Text)> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        lock (_gate)
        {
            foreach (var (key, text) in records)
            {
                _records.Add(new QueuedRecord(++_newest, key, text));
                _bytes += Encoding.UTF8.GetByteCount(text);
            }

            return _newest;
        }
    }

    /// <summary>
    /// With places 4, 5, 6 left and `after` 4, the offset is 4 - 4 + 1 = 1, so reading starts at 5.
    /// The clamp makes an `after` before the head start at the head, and one past the end give an
    /// empty list.
    /// </summary>
    public IReadOnlyList<QueuedRecord> Read(long after, int max)
    {
        lock (_gate)
        {
            // Places are consecutive from the head on, so the first one after `after` is found by arithmetic.
            var start = _head + (int)Math.Clamp(after - HeadPlace() + 1, 0, _records.Count - _head);
            var count = Math.Max(0, Math.Min(max, _records.Count - start));
            return _records.GetRange(start, count);
        }
    }

    public void Visit(long after, long through, RecordVisitor visit)
    {
        ArgumentNullException.ThrowIfNull(visit);
        var utf8 = new System.Buffers.ArrayBufferWriter<byte>();
        // The filter matters when `after` lies before the head: with head place 4, `after` 0 and
        // `through` 5, Read may return places 4 to 8.
        foreach (var record in Read(after, (int)Math.Clamp(through - after, 0, int.MaxValue)).Where(r => r.Place <= through))
        {
            // The buffer is reused, so the span holds a record's text only during its own visit.
            utf8.ResetWrittenCount();
            utf8.Advance(Encoding.UTF8.GetBytes(record.Text, utf8.GetSpan(Encoding.UTF8.GetMaxByteCount(record.Text.Length))));
            if (!visit(record.Place, utf8.WrittenSpan))
                return;
        }
    }

    public long RemoveThrough(long through)
    {
        lock (_gate)
        {
            _sending = null;
            return RemoveWhile(r => r.Place <= through);
        }
    }

    public long Trim(long maxCount, long maxBytes)
    {
        // Evaluated anew for each record, against the count and bytes RemoveWhile has just
        // lowered.
        lock (_gate)
            return RemoveWhile(_ => _records.Count - _head > maxCount || _bytes > maxBytes);
    }

    public void MarkSending(SendingBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        lock (_gate)
            _sending = body;
    }

    private long HeadPlace() => _head < _records.Count ? _records[_head].Place : _newest + 1;

    /// <summary>
    /// The caller must hold `_gate`.
    /// </summary>
    private long RemoveWhile(Func<QueuedRecord, bool> remove)
    {
        var removed = 0;
        while (_head < _records.Count && remove(_records[_head]))
        {
            _bytes -= Encoding.UTF8.GetByteCount(_records[_head].Text);
            _head++;
            removed++;
        }

        // Compacted once the removed head outweighs what is left, so each record is moved a bounded number of times.
        if (_head > 1024 && _head * 2 > _records.Count)
        {
            _records.RemoveRange(0, _head);
            _head = 0;
        }

        return removed;
    }
}

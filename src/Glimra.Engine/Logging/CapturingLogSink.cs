/*
 * Stores log entries in a list guarded by one lock, so threads can write while others read.
 * Messages and Contains work on the copy that Entries takes, not on the live list.
 */
namespace Glimra.Engine.Logging;

/// <summary>Keeps every line it receives; tests read them back.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                // Copying under the lock lets a caller enumerate the result while Write adds more;
                // lines logged later do not appear in it.
                return [.. _entries];
            }
        }
    }

    public IEnumerable<string> Messages(LogLevel level) =>
        Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string fragment) =>
        Messages(level).Any(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }
}

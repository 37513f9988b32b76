using Glimra.Services.Auth;

namespace Glimra.Services.Database;

/// <summary>
/// The open database streams. Each committed write is turned into the event of every listener it
/// touches, in commit order; listeners of one node share the event's bytes. When a scope changes
/// hands, its listeners whose user no longer owns it are dropped with <c>cancel</c>.
/// </summary>
internal sealed class DatabaseListeners
{
    private readonly Lock _lock = new();
    private readonly HashSet<DatabaseListener> _listeners = [];
    // Made again only when a write or an owner change needs it after the set changed, not on every open.
    private DatabaseListener[]? _snapshot = [];

    public DatabaseListeners(RealtimeDatabase database, OwnerStore owners)
    {
        database.Committed += OnCommitted;
        owners.OwnerChanged += OnOwnerChanged;
    }

    /// <summary>The bytes all listeners together may keep waiting.</summary>
    public StreamBudget Budget { get; } = new(StudioLimits.DatabaseStreamsPendingBytes);

    public void Add(DatabaseListener listener)
    {
        lock (_lock)
        {
            _listeners.Add(listener);
            _snapshot = null;
        }
    }

    public void Remove(DatabaseListener listener)
    {
        lock (_lock)
        {
            _listeners.Remove(listener);
            _snapshot = null;
        }
        listener.Close();
    }

    private DatabaseListener[] Snapshot()
    {
        lock (_lock)
            return _snapshot ??= [.. _listeners];
    }

    private void OnCommitted(DatabaseWrite write)
    {
        var listeners = Snapshot();
        if (listeners.Length == 0)
            return;
        var events = new Dictionary<DatabasePath, (StreamEvents.Kind Kind, byte[] Frame)>();
        foreach (var listener in listeners)
        {
            if (!events.TryGetValue(listener.Path, out var found))
            {
                var kind = StreamEvents.For(listener.Path, write, StudioLimits.DatabaseStreamEventBytes, out var frame);
                events[listener.Path] = found = (kind, frame);
            }
            switch (found.Kind)
            {
                case StreamEvents.Kind.Frame:
                    listener.Add(found.Frame);
                    break;
                case StreamEvents.Kind.Resend:
                    listener.Resend();
                    break;
            }
        }
    }

    private void OnOwnerChanged(string scope, string? owner)
    {
        foreach (var listener in Snapshot())
        {
            if (listener.UserId != owner && OwnerScope.OfDatabasePath(listener.Path.Segments) == scope)
                listener.Drop();
        }
    }
}

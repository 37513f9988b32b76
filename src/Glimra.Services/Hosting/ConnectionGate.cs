using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Hosting;

/// <summary>
/// Holds the number of open connections at a cap. A connection between requests is idle (so is
/// one that has sent no request for a while); when a new one arrives at the cap, the one idle the
/// longest is closed to make room, so a flood of idle keep-alive connections can never lock out a
/// real request. A connection just opened is left its first moments to send its request, and only
/// when no connection is idle is the new one turned away.
/// </summary>
internal sealed class ConnectionGate
{
    // A connection just opened has this long to send its first request before it counts as idle.
    private const long FirstRequestGraceMs = 2000;

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Entry> _open = new(StringComparer.Ordinal);
    // Between requests, in the order they went idle; and open without a first request yet, in the order they came.
    private readonly LinkedList<Entry> _idle = new();
    private readonly LinkedList<Entry> _unserved = new();
    private readonly ILogger _logger;
    private int _limit;
    private bool _refusalLogged;
    private bool _lowLogged;

    public ConnectionGate(int cap, ILogger logger)
    {
        _limit = cap;
        _logger = logger;
    }

    /// <summary>
    /// Admits a socket just accepted, as the connection <paramref name="create"/> makes of it, or
    /// returns null when it must be closed at once. Done before the connection is handed on, so
    /// accepting never runs ahead of the cap. <paramref name="descriptorsLow"/> (the process is
    /// near its limit of open files, whatever the cap says) lowers the cap to the connections open.
    /// </summary>
    public ConnectionContext? Admit(Socket socket, bool descriptorsLow, Func<Socket, ConnectionContext> create)
    {
        Entry? victim = null;
        ConnectionContext connection;
        lock (_lock)
        {
            if (descriptorsLow && _open.Count < _limit)
            {
                // What the descriptors allow is less than the cap: hold the connections where they are now.
                _limit = Math.Max(1, _open.Count);
                if (!_lowLogged)
                    _logger.LogWarning("The process is near its limit of open files: at most {Limit} connections from now on", _limit);
                _lowLogged = true;
            }
            if (_open.Count >= _limit)
            {
                victim = OldestIdle();
                if (victim is null)
                {
                    if (!_refusalLogged)
                        _logger.LogWarning(
                            "No idle connection to close for a new one (at most {Limit}): new ones are closed until one is idle",
                            _limit);
                    _refusalLogged = true;
                    return null;
                }
                Forget(victim);
            }
            connection = create(socket);
            var entry = new Entry(connection);
            _open[connection.ConnectionId] = entry;
            entry.Node = _unserved.AddLast(entry);
        }
        victim?.Connection.Abort(new ConnectionAbortedException("closed to make room for a new connection"));
        return connection;
    }

    /// <summary>The connection middleware: the connection counts until it ends.</summary>
    public async Task Run(ConnectionContext connection, ConnectionDelegate next)
    {
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Leave(connection);
        }
    }

    /// <summary>The request middleware: the connection is busy until the response is sent.</summary>
    public async Task Track(HttpContext context, RequestDelegate next)
    {
        var id = context.Connection.Id;
        Busy(id);
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            Idle(id);
        }
    }

    /// <summary>Closes the connection idle the longest, to free its descriptor; false when none is idle.</summary>
    public bool CloseOldestIdle()
    {
        Entry? victim;
        lock (_lock)
        {
            victim = OldestIdle();
            if (victim is null)
                return false;
            Forget(victim);
        }
        victim.Connection.Abort(new ConnectionAbortedException("closed to make room for a new connection"));
        return true;
    }

    private void Leave(ConnectionContext connection)
    {
        lock (_lock)
        {
            if (_open.TryGetValue(connection.ConnectionId, out var entry) && ReferenceEquals(entry.Connection, connection))
                Forget(entry);
        }
    }

    private void Busy(string id)
    {
        lock (_lock)
        {
            if (!_open.TryGetValue(id, out var entry))
                return;
            entry.Requests++;
            if (entry.Node is { } node)
            {
                node.List!.Remove(node);
                entry.Node = null;
            }
        }
    }

    private void Idle(string id)
    {
        lock (_lock)
        {
            if (!_open.TryGetValue(id, out var entry) || --entry.Requests > 0 || entry.Node is not null)
                return;
            entry.Node = _idle.AddLast(entry);
        }
    }

    /// <summary>The connection idle the longest, else the oldest still without a request once its grace is over.</summary>
    private Entry? OldestIdle() =>
        _idle.First?.Value ??
        (_unserved.First?.Value is { } oldest && Environment.TickCount64 - oldest.OpenedMs >= FirstRequestGraceMs ? oldest : null);

    private void Forget(Entry entry)
    {
        _open.Remove(entry.Connection.ConnectionId);
        if (entry.Node is { } node)
            node.List!.Remove(node);
        entry.Node = null;
    }

    private sealed class Entry(ConnectionContext connection)
    {
        public ConnectionContext Connection { get; } = connection;

        public LinkedListNode<Entry>? Node { get; set; }

        public long OpenedMs { get; } = Environment.TickCount64;

        public int Requests { get; set; }
    }
}

using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Hosting;

/// <summary>
/// One listening socket of <see cref="SheddingSocketTransport"/>. Each socket accepted passes the
/// <see cref="ConnectionGate"/> before it becomes a connection. When accepting fails for want of
/// descriptors or buffers it logs once, closes the connection idle the longest and waits a little
/// longer each time (up to half a second) before trying again; the connections already open are
/// served all along.
/// </summary>
internal sealed class SheddingSocketListener : IConnectionListener
{
    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(5);
    private static readonly TimeSpan LongestPause = TimeSpan.FromMilliseconds(500);

    private readonly Socket _socket;
    private readonly SocketConnectionContextFactory _contexts;
    private readonly ConnectionGate _gate;
    private readonly ILogger _logger;
    private readonly CancellationTokenSource _unbind = new();
    private readonly Func<Socket, CancellationToken, ValueTask<Socket>> _accept;
    private bool _starved;

    /// <param name="accept">How a socket is accepted; tests pass one that fails as a process out of files does.</param>
    public SheddingSocketListener(Socket socket, SocketConnectionContextFactory contexts, ConnectionGate gate, ILogger logger,
        Func<Socket, CancellationToken, ValueTask<Socket>>? accept = null)
    {
        _accept = accept ?? ((listening, cancellation) => listening.AcceptAsync(cancellation));
        _socket = socket;
        _contexts = contexts;
        _gate = gate;
        _logger = logger;
        EndPoint = socket.LocalEndPoint!;
    }

    public EndPoint EndPoint { get; }

    public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, _unbind.Token);
        var pause = FirstPause;
        while (true)
        {
            Socket accepted;
            try
            {
                accepted = await _accept(_socket, stop.Token).ConfigureAwait(false);
            }
            catch (Exception error) when (error is ObjectDisposedException or OperationCanceledException ||
                                          error is SocketException { SocketErrorCode: SocketError.OperationAborted })
            {
                return null;
            }
            catch (SocketException error) when (error.SocketErrorCode is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable)
            {
                if (!_starved)
                    _logger.LogWarning("Cannot accept connections ({Reason}): closing idle ones and retrying with back-off", error.Message);
                _starved = true;
                _gate.CloseOldestIdle();
                try
                {
                    await Task.Delay(pause, stop.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return null;
                }
                pause = TimeSpan.FromTicks(Math.Min(pause.Ticks * 2, LongestPause.Ticks));
                continue;
            }
            catch (SocketException)
            {
                // Reset by the peer while it waited in the backlog: take the next one.
                continue;
            }
            if (_starved)
                _logger.LogInformation("Accepting connections again");
            _starved = false;
            pause = FirstPause;
            accepted.NoDelay = true;
            if (_gate.Admit(accepted, DescriptorLimit.IsNear(accepted), _contexts.Create) is { } connection)
                return connection;
            accepted.Dispose();
        }
    }

    public async ValueTask UnbindAsync(CancellationToken cancellationToken = default) =>
        await _unbind.CancelAsync().ConfigureAwait(false);

    public ValueTask DisposeAsync()
    {
        _unbind.Cancel();
        _socket.Dispose();
        _contexts.Dispose();
        _unbind.Dispose();
        return ValueTask.CompletedTask;
    }
}

using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Hosting;

/// <summary>
/// Kestrel's socket transport with an accept loop that survives running out of descriptors:
/// Kestrel's own retries a failed accept at once, for ever, which spins and allocates while the
/// process is out of files. This one backs off, says so once, and closes the connection idle the
/// longest to get a descriptor back (<see cref="SheddingSocketListener"/>).
/// </summary>
internal sealed class SheddingSocketTransport : IConnectionListenerFactory
{
    private const int Backlog = 512;

    private readonly ConnectionGate _gate;
    private readonly ILoggerFactory _loggers;

    public SheddingSocketTransport(ConnectionGate gate, ILoggerFactory loggers)
    {
        _gate = gate;
        _loggers = loggers;
    }

    public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
    {
        var logger = _loggers.CreateLogger<SheddingSocketListener>();
        var contexts = new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), logger);
        switch (endpoint)
        {
            case FileHandleEndPoint handle:
                // A socket the host bound ahead and closes itself when it stops.
                var bound = new Socket(new SafeSocketHandle(checked((IntPtr)(long)handle.FileHandle), ownsHandle: false));
                return new(new SheddingSocketListener(bound, contexts, _gate, logger));
            case IPEndPoint address:
                var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    if (address.Address.Equals(IPAddress.IPv6Any))
                        socket.DualMode = true;
                    socket.Bind(address);
                    socket.Listen(Backlog);
                }
                catch (SocketException error) when (error.SocketErrorCode == SocketError.AddressAlreadyInUse)
                {
                    socket.Dispose();
                    contexts.Dispose();
                    throw new AddressInUseException(error.Message, error);
                }
                catch
                {
                    socket.Dispose();
                    contexts.Dispose();
                    throw;
                }
                return new(new SheddingSocketListener(socket, contexts, _gate, logger));
            default:
                contexts.Dispose();
                throw new NotSupportedException($"The studio services listen on IP addresses only, not on {endpoint}.");
        }
    }
}

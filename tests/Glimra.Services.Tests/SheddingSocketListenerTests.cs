/*
 * Drives SheddingSocketListener with a real loopback socket but an injected accept function, which
 * throws a too-many-open-sockets error five times before it accepts for real. One client connects,
 * a single AcceptAsync call has to ride out the failures, and the call counter and captured logs
 * show what happened in between.
 */
using System.Net;
using System.Net.Sockets;
using Glimra.Services.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Tests;

/// <summary>The accept loop when the process is out of descriptors: a real listening socket whose accepts fail first.</summary>
public sealed class SheddingSocketListenerTests
{
    [Fact]
    public async Task AcceptsThatFailForWantOfDescriptorsAreRetriedWithOneLogLineAndTheNextConnectionIsServed()
    {
        var logs = new LogCapture();
        using var loggers = LoggerFactory.Create(builder => builder.AddProvider(logs));
        var logger = loggers.CreateLogger<SheddingSocketListener>();
        var listening = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, so the client has to take the real one from the
        // listener's EndPoint.
        listening.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listening.Listen(8);
        var failures = 0;
        var gate = new ConnectionGate(8, logger);
        await using var listener = new SheddingSocketListener(listening, new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), logger),
            gate, logger, (socket, cancellation) =>
            {
                // Five times out of files (EMFILE), then the real accept.
                if (++failures <= 5)
                    throw new SocketException((int)SocketError.TooManyOpenSockets);
                return socket.AcceptAsync(cancellation);
            });

        using var client = new TcpClient();
        // The system completes this connect from the listen backlog, so it can be awaited before
        // any accept has run.
        await client.ConnectAsync((IPEndPoint)listener.EndPoint);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await using var connection = await listener.AcceptAsync(timeout.Token);

        Assert.NotNull(connection);
        // Five throws and the one accept that succeeded.
        Assert.Equal(6, failures);
        Assert.Single(logs.Entries, entry => entry.Level == LogLevel.Warning && entry.Message.StartsWith("Cannot accept connections", StringComparison.Ordinal));
        Assert.Contains(logs.Entries, entry => entry.Message == "Accepting connections again");
        await listener.UnbindAsync();
        // After unbinding, null rather than an exception tells the caller that no more connections
        // will come.
        Assert.Null(await listener.AcceptAsync(timeout.Token));
    }
}

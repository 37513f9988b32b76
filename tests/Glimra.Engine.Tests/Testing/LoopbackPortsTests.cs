/*
 * Checks that a loopback port refuses connections while nothing listens on it and yet stays
 * reserved, so that no other socket can bind it. The tests get ports from LoopbackServer and
 * LoopbackPorts, then probe them with Connect and Bind, which hand back an open socket or throw.
 * ErrorOf turns the throw into the socket error code that the asserts compare.
 */
using System.Net;
using System.Net.Sockets;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Testing;

public sealed class LoopbackPortsTests
{
    [Fact]
    public void AFinishedServersPortRefusesALateClientAndNoOtherSocketCanTakeIt()
    {
        int port;
        using (var finished = new LoopbackServer())
            port = finished.Port;

        Assert.Equal(SocketError.ConnectionRefused, ErrorOf(() => Connect(port)));
        Assert.Equal(SocketError.AddressAlreadyInUse, ErrorOf(() => Bind(port)));
    }

    [Fact]
    public void AHeldPortRefusesUntilAServerListensOnItAndAgainAfterwardsAndNoOtherServerGetsIt()
    {
        var port = LoopbackPorts.Refusing();
        var before = ErrorOf(() => Connect(port));
        var taken = ErrorOf(() => Bind(port));
        var listener = LoopbackPorts.Listen(port);
        // Doubles as an assertion: Connect throws unless the listener accepts on the held port.
        Connect(port).Dispose();
        listener.Stop();
        // Made only after the listener has stopped, when the port would be free to take if
        // stopping had given up the hold.
        using var other = new LoopbackServer();

        Assert.Equal((SocketError.ConnectionRefused, SocketError.AddressAlreadyInUse), (before, taken));
        Assert.Equal(SocketError.ConnectionRefused, ErrorOf(() => Connect(port)));
        Assert.NotEqual(port, other.Port);
        Assert.Throws<ArgumentException>(() => LoopbackPorts.Listen(1));
    }

    private static SocketError ErrorOf(Func<IDisposable> open)
    {
        // Disposing inside the lambda closes the socket if the open succeeds against expectation,
        // before Assert.Throws fails the test.
        var error = Assert.Throws<SocketException>(() => open().Dispose());
        return error.SocketErrorCode;
    }

    private static TcpClient Connect(int port)
    {
        var client = new TcpClient();
        try
        {
            client.Connect(IPAddress.Loopback, port);
            return client;
        }
        catch
        {
            client.Dispose();
            throw;
        }
    }

    private static Socket Bind(int port)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }
}

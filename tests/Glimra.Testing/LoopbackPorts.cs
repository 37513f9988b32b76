using System.Net;
using System.Net.Sockets;

namespace Glimra.Testing;

/// <summary>
/// Loopback ports for test servers, each given out once in the process and, on Linux, held bound
/// for the rest of its life. A client of a finished test may still be retrying or connecting
/// (a retry loop, a SYN sent again under load); the port it reaches then refuses it, instead of
/// belonging to a later test's server that would answer it and count a request it never made.
/// </summary>
public static class LoopbackPorts
{
    // Linux's SOL_SOCKET, SO_REUSEADDR and SO_REUSEPORT: the holder and the listener share the
    // port while both exist; a socket without SO_REUSEPORT (any other server's) cannot bind it. .NET
    // sets SO_REUSEADDR when it binds, which would let such a socket in beside a holder that does
    // not listen, so the holder drops it once bound. A server that binds port 0 is never given a
    // bound port in any case.
    private const int kSolSocket = 1;
    private const int kSoReuseAddr = 2;
    private const int kSoReusePort = 15;

    private static readonly Lock _gate = new();
    private static readonly HashSet<int> _given = [];
    // Referenced so that they are never collected and closed.
    private static readonly List<Socket> _holders = [];

    /// <summary>Starts a listener on a port no earlier caller in this process had; the port stays taken after the listener stops.</summary>
    public static TcpListener Listen() => Listen(Refusing());

    /// <summary>
    /// Starts a listener on a port <see cref="Refusing"/> gave out: the port was held all the while,
    /// so nobody took it meanwhile, and it goes back to refusing once the listener stops. It may
    /// listen again later, as a server started again on the same port does.
    /// </summary>
    public static TcpListener Listen(int port)
    {
        lock (_gate)
        {
            var holder = _holders.Find(h => PortOf(h) == port)
                ?? throw new ArgumentException($"Port {port} was not given out by {nameof(Refusing)}.", nameof(port));
            // Elsewhere no two sockets share a port: the holder makes way, and the port is no longer kept.
            if (!OperatingSystem.IsLinux())
            {
                _holders.Remove(holder);
                holder.Dispose();
            }
        }

        var listener = new TcpListener(IPAddress.Loopback, port);
        if (OperatingSystem.IsLinux())
            ShareablePort(listener.Server);
        listener.Start();
        return listener;
    }

    /// <summary>A port nothing listens on, held for the rest of the process: connections to it are refused until <see cref="Listen(int)"/>.</summary>
    public static int Refusing()
    {
        var holder = Take(shareable: OperatingSystem.IsLinux());
        Hold(holder);
        var port = PortOf(holder);
        if (OperatingSystem.IsLinux())
        {
            // The port remembers, from the holder's bind, that its sockets let others in; a
            // listener, even one that stops at once, makes it forget.
            var probe = new TcpListener(IPAddress.Loopback, port);
            ShareablePort(probe.Server);
            probe.Start();
            probe.Stop();
        }

        return port;
    }

    private static Socket Take(bool shareable)
    {
        // Ports given out and let go may come back from the system; those found meanwhile stay
        // bound until a new one turns up, so the search moves on.
        var seen = new List<Socket>();
        try
        {
            while (true)
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                if (shareable)
                    ShareablePort(socket);
                socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                lock (_gate)
                {
                    if (_given.Add(PortOf(socket)))
                        return socket;
                }

                seen.Add(socket);
            }
        }
        finally
        {
            foreach (var socket in seen)
                socket.Dispose();
        }
    }

    private static void Hold(Socket socket)
    {
        if (OperatingSystem.IsLinux())
            socket.SetRawSocketOption(kSolSocket, kSoReuseAddr, BitConverter.GetBytes(0));
        lock (_gate)
            _holders.Add(socket);
    }

    private static int PortOf(Socket socket) => ((IPEndPoint)socket.LocalEndPoint!).Port;

    private static void ShareablePort(Socket socket) => socket.SetRawSocketOption(kSolSocket, kSoReusePort, BitConverter.GetBytes(1));
}

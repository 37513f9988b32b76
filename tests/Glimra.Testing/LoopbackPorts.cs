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
    // not listen, so the holder drops it once bound.
    private const int kSolSocket = 1;
    private const int kSoReuseAddr = 2;
    private const int kSoReusePort = 15;

    private static readonly Lock _gate = new();
    private static readonly HashSet<int> _given = [];
    // Referenced so that they are never collected and closed.
    private static readonly List<Socket> _holders = [];

    /// <summary>Starts a listener on a port no earlier caller in this process had; the port stays taken after the listener stops.</summary>
    public static TcpListener Listen()
    {
        var holder = Take(shareable: OperatingSystem.IsLinux());
        var listener = new TcpListener(IPAddress.Loopback, PortOf(holder));
        if (OperatingSystem.IsLinux())
        {
            ShareablePort(listener.Server);
            Hold(holder);
        }
        else
        {
            holder.Dispose();
        }

        listener.Start();
        return listener;
    }

    /// <summary>A port nothing listens on, for the rest of the process: connections to it are refused.</summary>
    public static int Refusing()
    {
        var holder = Take(shareable: false);
        Hold(holder);
        return PortOf(holder);
    }

    /// <summary>
    /// A port no test server of this process had and that is free right now, let go so that a
    /// server a test starts later can bind it; nothing from this class gives it out again.
    /// </summary>
    public static int Unused()
    {
        using var socket = Take(shareable: false);
        return PortOf(socket);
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

using System.Net;
using System.Net.Sockets;

namespace Glimra.Testing;

/// <summary>A loopback port nobody listens on right now, for a test that needs an address with no server behind it (yet).</summary>
public static class FreeTcpPort
{
    public static int Pick()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}

using System.Net;
using System.Net.Sockets;

namespace Glimra.Services.Hosting;

/// <summary>
/// The Host names the services answer to: the loopback names and the address they listen on, or
/// any name when they listen beyond this machine. Their own origins are these names on their port.
/// </summary>
internal sealed class ServiceHosts
{
    private readonly HashSet<string> _names;

    public ServiceHosts(StudioServicesOptions options)
    {
        var listen = options.ListeningOn;
        _names = new HashSet<string>(["127.0.0.1", "localhost", "[::1]"], StringComparer.OrdinalIgnoreCase);
        if (!listen.Equals(IPAddress.Any) && !listen.Equals(IPAddress.IPv6Any))
            _names.Add(listen.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{listen}]" : listen.ToString());
        AnyName = !IPAddress.IsLoopback(listen);
    }

    /// <summary>True when the services listen beyond loopback and take any Host name.</summary>
    public bool AnyName { get; }

    /// <summary>What host filtering is given.</summary>
    public string[] Allowed => AnyName ? ["*"] : [.. _names];

    /// <summary>Whether an Origin header names the services themselves: http, one of their names, their port.</summary>
    public bool IsOwnOrigin(string? origin, int port) =>
        origin is not null && _names.Any(name => string.Equals(origin, $"http://{name}:{port}", StringComparison.OrdinalIgnoreCase));
}

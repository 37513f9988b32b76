using Glimra.Testing;

namespace Glimra.Tests.Faults;

/// <summary>Addresses of peers that are not there.</summary>
public static class Peers
{
    /// <summary>A loopback port that refuses connections: a server's, closed again.</summary>
    public static string Refused()
    {
        using var gone = new LoopbackServer();
        return gone.BaseUrl;
    }
}

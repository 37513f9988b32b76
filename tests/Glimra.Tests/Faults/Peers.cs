using Glimra.Testing;

namespace Glimra.Tests.Faults;

/// <summary>Addresses of peers that are not there.</summary>
public static class Peers
{
    /// <summary>A loopback address whose port refuses connections for the rest of the run.</summary>
    public static string Refused() => $"http://127.0.0.1:{LoopbackPorts.Refusing()}";
}

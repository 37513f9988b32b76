namespace Glimra.Testing;

/// <summary>A loopback port nobody listens on right now, for a test that needs an address with no server behind it yet.</summary>
public static class FreeTcpPort
{
    /// <summary>Free now and never a test server's of this process; a server the test starts may bind it.</summary>
    public static int Pick() => LoopbackPorts.Unused();
}

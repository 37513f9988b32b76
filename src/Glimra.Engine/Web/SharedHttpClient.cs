namespace Glimra.Engine.Web;

/// <summary>
/// The one HTTP client of the process: a client per request would leave sockets behind and
/// redo every handshake.
/// </summary>
internal static class SharedHttpClient
{
    public static HttpClient Instance { get; } = new(new SocketsHttpHandler
    {
        // Recycled now and then so that a changed DNS answer is eventually seen.
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        PooledConnectionIdleTimeout = TimeSpan.FromMinutes(1),
        ConnectTimeout = TimeSpan.FromSeconds(30),
        MaxConnectionsPerServer = 16,
        UseCookies = false,
    })
    {
        // Each request carries its own time-out, measured on the loop's clock.
        Timeout = Timeout.InfiniteTimeSpan,
    };
}

namespace Glimra.Engine.Web;

/// <summary>
/// The one HTTP client of the process: a client per request would leave sockets behind and
/// redo every handshake.
/// </summary>
internal static class SharedHttpClient
{
    /// <summary>
    /// The client's own limit, in real time, up to the response head. Each request carries a shorter
    /// one measured on the loop's clock; this one only ends what a stopped loop clock would leave waiting.
    /// </summary>
    public static readonly TimeSpan Backstop = TimeSpan.FromMinutes(5);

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
        Timeout = Backstop,
    };
}

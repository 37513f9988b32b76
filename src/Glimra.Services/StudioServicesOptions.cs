using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;

namespace Glimra.Services;

/// <summary>
/// Everything the studio services can be told at start. The defaults are the development values the
/// app's build expects, so <c>new StudioServicesOptions { DataDirectory = dir }</c> is a working setup.
/// </summary>
public sealed class StudioServicesOptions
{
    /// <summary>The bearer token of the configuration and collector endpoints unless one is given.</summary>
    public const string DefaultToken = "studio-dev-token";

    /// <summary>The file-store bucket unless one is given.</summary>
    public const string DefaultBucketName = "glimra-studio.appspot.com";

    /// <summary>The geo answer unless one is given.</summary>
    public const string DefaultGeoCountryCode = "US";

    /// <summary>The geo answer unless one is given.</summary>
    public const string DefaultGeoCity = "Portland";

    /// <summary>256 MB, the size of the largest single answer of the cloud's database.</summary>
    public const long DefaultDatabaseReadBytes = 256L * 1024 * 1024;

    /// <summary>How long the avatar backend waits after an order unless told otherwise.</summary>
    public static readonly TimeSpan DefaultAvatarDelay = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Folder for the SQLite file, uploaded files and the picture cache. Created when missing.
    /// Unset means <see cref="DefaultDataDirectory"/>.
    /// </summary>
    public string? DataDirectory { get; set; }

    /// <summary>TCP port; 0 picks a free one (read the real one from the handle's base address).</summary>
    public int Port { get; set; }

    /// <summary>
    /// Address to listen on; loopback unless set. Anything that is not a loopback address is refused
    /// unless <see cref="AllowNonLoopback"/> is set too.
    /// </summary>
    public IPAddress ListenAddress { get; set; } = IPAddress.Loopback;

    /// <summary>
    /// A socket already bound and listening (<see cref="StudioServices.BindListenSocket"/>), served on instead of
    /// <see cref="ListenAddress"/> and <see cref="Port"/>: its address is known before the services are up, and
    /// connections made meanwhile wait in its backlog. The services close it when they stop or fail to start.
    /// </summary>
    public Socket? ListenSocket { get; set; }

    /// <summary>The explicit consent to listen beyond this machine.</summary>
    public bool AllowNonLoopback { get; set; }

    /// <summary>Bearer token that <c>/api/v1.0/*</c> and <c>/collector/*</c> require.</summary>
    public string Token { get; set; } = DefaultToken;

    /// <summary>The country code that <c>GET /json</c> answers.</summary>
    public string GeoCountryCode { get; set; } = DefaultGeoCountryCode;

    /// <summary>The city that <c>GET /json</c> answers.</summary>
    public string GeoCity { get; set; } = DefaultGeoCity;

    /// <summary>Delay between an avatar order (a write of "inputImages") and the avatars.</summary>
    public TimeSpan AvatarDelay { get; set; } = DefaultAvatarDelay;

    /// <summary>The one bucket the file store serves.</summary>
    public string BucketName { get; set; } = DefaultBucketName;

    /// <summary>
    /// A configuration file (the experiments client's wire format) served instead of the shipped seed. A configuration
    /// put through <c>PUT /api/v1.0/config</c> still wins over it until deleted.
    /// </summary>
    public string? ConfigurationFile { get; set; }

    /// <summary>Clock of the avatar backend and of stored timestamps; tests pass a fake one.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>
    /// Connections open at once (upgraded ones included); beyond it the one idle the longest is
    /// closed, or the new one when none is idle. Unset: a third of the descriptors the process has left at start (RLIMIT_NOFILE), at most 4096.
    /// </summary>
    public int? MaxConnections { get; set; }

    /// <summary>
    /// <see cref="Token"/> is this install's own and only its app holds it: whoever presents it may move the
    /// install's record and files to a new user (<c>POST /owners/rebind</c>), as the app does when it lost its
    /// sign-in. Off unless set; never with the public <see cref="DefaultToken"/>, which anyone may know.
    /// </summary>
    public bool InstallRebinding { get; set; }

    /// <summary>Anonymous sign-ups served in any one minute; beyond it 429 "QUOTA_EXCEEDED" until the minute has passed.</summary>
    public int SignUpsPerMinute { get; set; } = 100;

    /// <summary>Bytes one user may store, database values and files together; a write beyond it is refused "QUOTA_EXCEEDED".</summary>
    public long MaxUserBytes { get; set; } = 512L * 1024 * 1024;

    /// <summary>Bytes the whole data folder may hold (database, files, pictures); a write beyond it is refused "QUOTA_EXCEEDED".</summary>
    public long MaxDataFolderBytes { get; set; } = 4L * 1024 * 1024 * 1024;

    /// <summary>Render the pictures missing from the cache in the background right after start.</summary>
    public bool PrerenderPictures { get; set; } = true;

    /// <summary>
    /// The largest database read answered whole, counted as the bytes of the values read: a larger one
    /// is refused (400) with a hint to read less or list the keys with <c>shallow=true</c>.
    /// </summary>
    public long DatabaseReadBytes { get; set; } = DefaultDatabaseReadBytes;

    /// <summary>
    /// Where log lines go. Unset: the console, with ASP.NET's own categories at warnings only and the
    /// services' own at information. The filters for ASP.NET's categories are applied before this runs.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>The data folder used when none is given: the user's local application data.</summary>
    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "Glimra", "studio-services");

    /// <summary>The address served on: the listen socket's when there is one.</summary>
    internal IPAddress ListeningOn => (ListenSocket?.LocalEndPoint as IPEndPoint)?.Address ?? ListenAddress;

    internal StudioServicesOptions Validated()
    {
        if (Port is < 0 or > 65535)
            throw new ArgumentOutOfRangeException(nameof(Port), Port, "Port must be 0 to 65535.");
        ArgumentNullException.ThrowIfNull(ListenAddress);
        if (ListenSocket is not null && ListenSocket.LocalEndPoint is not IPEndPoint)
            throw new ArgumentException("The listen socket must be bound to an IP address and port.", nameof(ListenSocket));
        var address = ListeningOn;
        // The socket layer cannot bind an IPv4 address written the IPv6 way; say so instead of failing there.
        if (address.IsIPv4MappedToIPv6)
            throw new ArgumentException(
                $"{address} is an IPv4 address written as IPv6: listen on {address.MapToIPv4()} instead.", nameof(ListenAddress));
        if (!IPAddress.IsLoopback(address) && !AllowNonLoopback)
            throw new ArgumentException(
                $"Refusing to listen on {address}: the studio services stay on loopback unless AllowNonLoopback is set.",
                nameof(ListenAddress));
        if (string.IsNullOrWhiteSpace(Token))
            throw new ArgumentException("The bearer token must not be empty.", nameof(Token));
        if (InstallRebinding && Token == DefaultToken)
            throw new ArgumentException("Install re-binding needs the install's own token, not the public default.", nameof(InstallRebinding));
        if (AvatarDelay < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(AvatarDelay), AvatarDelay, "The avatar delay must not be negative.");
        if (!Files.BucketName.IsValid(BucketName))
            throw new ArgumentException($"'{BucketName}' is not a valid bucket name.", nameof(BucketName));
        if (MaxUserBytes < 0 || MaxDataFolderBytes < 0)
            throw new ArgumentOutOfRangeException(nameof(MaxUserBytes), "Storage quotas must not be negative.");
        if (SignUpsPerMinute < 1)
            throw new ArgumentOutOfRangeException(nameof(SignUpsPerMinute), SignUpsPerMinute, "At least one sign-up a minute must be allowed.");
        if (MaxConnections is < 1)
            throw new ArgumentOutOfRangeException(nameof(MaxConnections), MaxConnections, "At least one connection must be allowed.");
        if (CollectorKeepFor <= TimeSpan.Zero || CollectorMaxRows < 1)
            throw new ArgumentOutOfRangeException(nameof(CollectorKeepFor), "The collector must keep what it receives for some time, and at least one row.");
        if (IntegrityCheckAtStartBytes < 0)
            throw new ArgumentOutOfRangeException(nameof(IntegrityCheckAtStartBytes), IntegrityCheckAtStartBytes, "The size must not be negative.");
        ArgumentNullException.ThrowIfNull(TimeProvider);
        ArgumentNullException.ThrowIfNull(GeoCountryCode);
        ArgumentNullException.ThrowIfNull(GeoCity);
        return this;
    }

    /// <summary>
    /// The largest studio.db checked for damage before the services answer (a check reads the whole file);
    /// a larger one is checked in the background once they do.
    /// </summary>
    public long IntegrityCheckAtStartBytes { get; set; } = 64L * 1024 * 1024;

    /// <summary>How long the collector keeps what it received; older rows are pruned a few at a time as new ones come.</summary>
    public TimeSpan CollectorKeepFor { get; set; } = TimeSpan.FromDays(30);

    /// <summary>The most rows the collector keeps in each of its tables; past it, the oldest are pruned a few at a time as new ones come.</summary>
    public long CollectorMaxRows { get; set; } = 500_000;
}

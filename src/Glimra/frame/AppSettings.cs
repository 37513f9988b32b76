using Glimra.Picture;

namespace Glimra.Frame;

/// <summary>
/// The build's values (glimra.settings.json, overridable). Addresses may be left empty, meaning
/// the embedded studio services; keys and tokens are secrets and are never logged.
/// </summary>
public sealed class AppSettings
{
    private const double kStartupNetworkWaitSeconds = 3;
    private const double kMaxStartupNetworkWaitSeconds = 60;
    private const double kMaxUserWaitSeconds = 300;

    /// <summary>Base address of the studio services; filled in by the host when they run embedded.</summary>
    public string ServicesAddress { get; set; } = "";

    public string ConfigServiceAddress { get; set; } = "";

    public string CollectorServiceAddress { get; set; } = "";

    public string GeoServiceAddress { get; set; } = "";

    public string StatusHost { get; set; } = "";

    /// <summary>Realtime database root, such as "https://project.firebaseio.com"; empty for the studio services.</summary>
    public string DatabaseUrl { get; set; } = "";

    /// <summary>File store address: the storage API root followed by the bucket, such as ".../v0/b/bucket".</summary>
    public string StorageBucketUrl { get; set; } = "";

    /// <summary>
    /// Anonymous sign-in for the database and file store: "https://identitytoolkit.googleapis.com" for a real
    /// project, or the root of a service that serves its paths (the studio services); empty for the latter.
    /// </summary>
    public string AuthUrl { get; set; } = "";

    /// <summary>The cloud project's API key, sent with every sign-in request.</summary>
    public string FirebaseApiKey { get; set; } = "";

    public string SdkToken { get; set; } = "";

    public string AmplitudeApiKey { get; set; } = "";

    public string AppsFlyerAppId { get; set; } = "";

    public string AppsFlyerDevKey { get; set; } = "";

    public string AdSdkKey { get; set; } = "";

    public string RewardedUnitId { get; set; } = "";

    public string InterstitialUnitId { get; set; } = "";

    public string BannerUnitId { get; set; } = "";

    /// <summary>Longest wait of the start-up for the ad network, in seconds.</summary>
    public double AdNetworkWaitSeconds { get; set; } = 5;

    /// <summary>
    /// Longest time, in seconds, that the start-up's network waits (first network test, geo lookup,
    /// configuration fetch, variant report) take together; answers later than that are used from
    /// the next start on. The first network test keeps its own 3-second time-out.
    /// </summary>
    public double StartupNetworkWaitSeconds { get; set; } = kStartupNetworkWaitSeconds;

    /// <summary>The start-up's network wait as the app uses it: a value that is no number of seconds from 0 to 60 is bounded to that range, or read as the default.</summary>
    public TimeSpan StartupNetworkWait => TimeSpan.FromSeconds(
        double.IsFinite(StartupNetworkWaitSeconds) ? Math.Clamp(StartupNetworkWaitSeconds, 0, kMaxStartupNetworkWaitSeconds) : kStartupNetworkWaitSeconds);

    /// <summary>Longest wait for a generation, in seconds.</summary>
    public double GenerationWaitSeconds { get; set; } = WaitLimits.Default.Generation.TotalSeconds;

    /// <summary>Longest wait for a picture's download, in seconds.</summary>
    public double PictureWaitSeconds { get; set; } = WaitLimits.Default.Picture.TotalSeconds;

    /// <summary>Longest wait for the upload of the avatar photos, all of them together, in seconds.</summary>
    public double UploadWaitSeconds { get; set; } = WaitLimits.Default.Upload.TotalSeconds;

    /// <summary>Longest wait for one read or write of the avatar record, in seconds.</summary>
    public double RecordWaitSeconds { get; set; } = WaitLimits.Default.Record.TotalSeconds;

    /// <summary>The four waits as the app uses them: a value that is no number of seconds above 0 and up to 300 is bounded to that range, or read as its default.</summary>
    public WaitLimits WaitLimits => new(
        UserWait(GenerationWaitSeconds, WaitLimits.Default.Generation),
        UserWait(PictureWaitSeconds, WaitLimits.Default.Picture),
        UserWait(UploadWaitSeconds, WaitLimits.Default.Upload),
        UserWait(RecordWaitSeconds, WaitLimits.Default.Record));

    public string EntrySceneName { get; set; } = "Main";

    /// <summary>The most events (and, apart, user-property changes) the collector keeps queued while it cannot deliver; past it, the oldest go.</summary>
    public long CollectorQueueMaxItems { get; set; } = 100_000;

    /// <summary>The most stored bytes of each collector queue; past it, the oldest go.</summary>
    public long CollectorQueueMaxBytes { get; set; } = 32L * 1024 * 1024;

    /// <summary>Fills every empty address from the services' base address.</summary>
    public AppSettings WithServices(string servicesAddress)
    {
        ArgumentNullException.ThrowIfNull(servicesAddress);
        var root = servicesAddress.TrimEnd('/');
        ServicesAddress = root;
        ConfigServiceAddress = Fill(ConfigServiceAddress, root);
        CollectorServiceAddress = Fill(CollectorServiceAddress, root);
        GeoServiceAddress = Fill(GeoServiceAddress, root);
        StatusHost = Fill(StatusHost, root);
        AuthUrl = Fill(AuthUrl, root);
        DatabaseUrl = Fill(DatabaseUrl, root + "/rtdb");
        StorageBucketUrl = Fill(StorageBucketUrl, root + "/v0/b/glimra-studio.appspot.com");
        return this;
    }

    private static TimeSpan UserWait(double seconds, TimeSpan fallback) =>
        double.IsFinite(seconds) && seconds > 0 ? TimeSpan.FromSeconds(Math.Min(seconds, kMaxUserWaitSeconds)) : fallback;

    private static string Fill(string value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value.TrimEnd('/');
}

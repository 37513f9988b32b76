using Glimra.Services;
using Glimra.Testing;
using Microsoft.Extensions.Logging;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>
/// The studio services for one test class, on an ephemeral loopback port with a temporary data
/// folder and an avatar backend that answers a tenth of a second after an order.
/// </summary>
public sealed class StudioFixture : IAsyncLifetime
{
    public static readonly TimeSpan AvatarDelay = TimeSpan.FromMilliseconds(100);

    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("glimra-studio-").FullName;

    public StudioServicesHost Services { get; private set; } = null!;

    /// <summary>The database address a client is given: the services' "/rtdb".</summary>
    public string DatabaseUrl => Services.DatabaseAddress.ToString();

    /// <summary>The storage API root with the bucket.</summary>
    public string BucketUrl => new Uri(Services.BaseAddress, $"v0/b/{Services.BucketName}").ToString();

    /// <summary>Where a client signs in: the services serve the sign-in paths under their root.</summary>
    public string AuthUrl => Services.BaseAddress.ToString();

    /// <summary>The API key the tests' clients send; the services take any.</summary>
    public const string ApiKey = "test-api-key";

    public async Task InitializeAsync() =>
        Services = await StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = _dataDirectory,
            // A port no other server of this run has, before or after.
            ListenSocket = LoopbackPorts.Listen().Server,
            AvatarDelay = AvatarDelay,
            PrerenderPictures = false,
            ConfigureLogging = logging => logging.ClearProviders(),
        });

    public async Task DisposeAsync()
    {
        await Services.DisposeAsync();
        Directory.Delete(_dataDirectory, recursive: true);
    }
}

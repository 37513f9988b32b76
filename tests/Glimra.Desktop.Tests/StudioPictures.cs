using Glimra.Services;
using Microsoft.Extensions.Logging;

namespace Glimra.Desktop.Tests;

/// <summary>The studio services on an ephemeral loopback port over a temporary data folder, quiet, removed on dispose.</summary>
internal sealed class StudioPictures : IAsyncDisposable
{
    private readonly string _data;

    private StudioPictures(StudioServicesHost host, string data)
    {
        Host = host;
        _data = data;
    }

    public StudioServicesHost Host { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string Origin => Host.Origin;

    public static async Task<StudioPictures> Start()
    {
        var data = Directory.CreateTempSubdirectory("glimra-studio-").FullName;
        var host = await StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = data,
            PrerenderPictures = false,
            ConfigureLogging = logging => logging.ClearProviders(),
        });
        return new StudioPictures(host, data);
    }

    public async ValueTask DisposeAsync()
    {
        await Host.DisposeAsync();
        Directory.Delete(_data, recursive: true);
    }
}

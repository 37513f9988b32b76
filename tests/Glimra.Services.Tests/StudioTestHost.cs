using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Glimra.Services;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Tests;

/// <summary>
/// The studio services started for one test over real loopback HTTP: an ephemeral port, a temporary
/// data folder (deleted afterwards), log lines captured, and clients with and without the token.
/// </summary>
internal sealed class StudioTestHost : IAsyncDisposable
{
    private StudioTestHost(StudioServicesHost host, TempDirectory directory, LogCapture logs, StudioServicesOptions options)
    {
        Host = host;
        Directory = directory;
        Logs = logs;
        Options = options;
        Client = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Authorized = new HttpClient { BaseAddress = host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Authorized.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", host.Token);
    }

    public StudioServicesHost Host { get; private set; }

    public TempDirectory Directory { get; }

    public LogCapture Logs { get; }

    public StudioServicesOptions Options { get; }

    /// <summary>A client without the bearer token.</summary>
    public HttpClient Client { get; private set; }

    /// <summary>A client that sends the bearer token.</summary>
    public HttpClient Authorized { get; private set; }

    public static async Task<StudioTestHost> Start(Action<StudioServicesOptions>? configure = null, TempDirectory? directory = null)
    {
        directory ??= new TempDirectory();
        var logs = new LogCapture();
        var options = new StudioServicesOptions
        {
            DataDirectory = directory.Path,
            PrerenderPictures = false,
            ConfigureLogging = builder => builder.AddProvider(logs),
        };
        configure?.Invoke(options);
        var host = await StudioServices.StartAsync(options);
        return new StudioTestHost(host, directory, logs, options);
    }

    /// <summary>Stops the services and starts them again on the same data folder and options.</summary>
    public async Task Restart(Action<StudioServicesOptions>? change = null)
    {
        await Host.StopAsync();
        Client.Dispose();
        Authorized.Dispose();
        change?.Invoke(Options);
        Host = await StudioServices.StartAsync(Options);
        Client = new HttpClient { BaseAddress = Host.BaseAddress };
        Authorized = new HttpClient { BaseAddress = Host.BaseAddress };
        Authorized.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Host.Token);
    }

    /// <summary>
    /// Asserts a refusal as every endpoint gives it (the status, a JSON error that does not quote the
    /// token), that nothing was kept, and that the services answer as before.
    /// </summary>
    public async Task AssertRefusedAndStillServing(HttpResponseMessage response, int status)
    {
        Assert.Equal(status, (int)response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var error = JsonNode.Parse(await response.Content.ReadAsStringAsync())!["error"]!.GetValue<string>();
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain(Host.Token, error, StringComparison.Ordinal);

        AssertNothingStored();
        Assert.Equal(System.Net.HttpStatusCode.OK, (await Client.GetAsync("status")).StatusCode);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await Authorized.GetAsync("api/v1.0/config")).StatusCode);
    }

    /// <summary>Asserts that no endpoint kept anything: no event, report, database node, configuration or file.</summary>
    public void AssertNothingStored()
    {
        Assert.Equal(0, Host.Collector.CountEvents());
        Assert.Equal(0, Host.Collector.CountUserProperties());
        Assert.Equal(0, Host.VariantReports.Count());
        Assert.Equal("null", Host.RealtimeDatabase.GetJson(""));
        Assert.False(Host.RemoteConfig.IsOverridden);
        Assert.Empty(System.IO.Directory.EnumerateFiles(Path.Combine(Directory.Path, "files"), "*", SearchOption.AllDirectories));
    }

    public static StringContent Json(string json) => new(json, Encoding.UTF8, "application/json");

    public static StringContent Json(JsonNode json) => Json(json.ToJsonString());

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Authorized.Dispose();
        await Host.DisposeAsync();
        Directory.Dispose();
    }
}

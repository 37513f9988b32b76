using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Glimra.Services;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Tests;

/// <summary>
/// The studio services started for one test over real loopback HTTP: an ephemeral port, a temporary
/// data folder (deleted afterwards), log lines captured, and clients with and without the token:
/// <see cref="Client"/> is signed in as <see cref="User"/> for the database and the file store, as
/// the app is; <see cref="Anonymous"/> sends no credential at all.
/// </summary>
internal sealed class StudioTestHost : IAsyncDisposable
{
    private StudioTestHost(StudioServicesHost host, TempDirectory directory, LogCapture logs, StudioServicesOptions options)
    {
        Host = host;
        Directory = directory;
        Logs = logs;
        Options = options;
        Connect();
    }

    public StudioServicesHost Host { get; private set; }

    public TempDirectory Directory { get; }

    public LogCapture Logs { get; }

    public StudioServicesOptions Options { get; }

    /// <summary>A client without the bearer token, signed in as <see cref="User"/> for the database and the file store.</summary>
    public HttpClient Client { get; private set; } = null!;

    /// <summary>A client without any credential.</summary>
    public HttpClient Anonymous { get; private set; } = null!;

    /// <summary>The user <see cref="Client"/> is signed in as.</summary>
    public SignedInUser User { get; private set; } = null!;

    /// <summary>A client that sends the bearer token.</summary>
    public HttpClient Authorized { get; private set; } = null!;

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
        var studio = new StudioTestHost(host, directory, logs, options);
        studio.User = await studio.SignUp();
        studio.Client.Dispose();
        studio.Client = studio.SignedIn(studio.User);
        return studio;
    }

    /// <summary>A client signed in as <paramref name="user"/> (no bearer token); the caller disposes it.</summary>
    public HttpClient SignedIn(SignedInUser user) =>
        new(new SignedInHandler(user)) { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };

    private void Connect()
    {
        Anonymous = new HttpClient { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Client = User is null ? new HttpClient { BaseAddress = Host.BaseAddress } : SignedIn(User);
        Authorized = new HttpClient { BaseAddress = Host.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        Authorized.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Host.Token);
    }

    /// <summary>Stops the services and starts them again on the same data folder and options.</summary>
    public async Task Restart(Action<StudioServicesOptions>? change = null)
    {
        await Host.StopAsync();
        DisposeClients();
        change?.Invoke(Options);
        Host = await StudioServices.StartAsync(Options);
        Connect();
    }

    private void DisposeClients()
    {
        Client.Dispose();
        Anonymous.Dispose();
        Authorized.Dispose();
    }

    /// <summary>The installation id <see cref="User"/> writes under, as the app writes only under its own.</summary>
    public const string Install = "test-install";

    /// <summary>The install's record: the one database node <see cref="User"/> may claim.</summary>
    public const string Record = "users/" + Install;

    /// <summary>The install's folder of the file store, owned with <see cref="Record"/>.</summary>
    public const string Photos = "avatars/" + Install;

    public const string SignUpPath = "identitytoolkit.googleapis.com/v1/accounts:signUp?key=test-api-key";
    public const string TokenPath = "securetoken.googleapis.com/v1/token?key=test-api-key";

    /// <summary>A new anonymous user, signed up over HTTP the way a client of the real sign-in does.</summary>
    public Task<SignedInUser> SignUp() => SignUp(Anonymous);

    /// <summary>A new anonymous user of the services <paramref name="anonymous"/> talks to.</summary>
    public static async Task<SignedInUser> SignUp(HttpClient anonymous)
    {
        using var response = await anonymous.PostAsync(SignUpPath, Json("""{"returnSecureToken": true}"""));
        response.EnsureSuccessStatusCode();
        var answer = JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        return new SignedInUser((string)answer["localId"]!, (string)answer["idToken"]!, (string)answer["refreshToken"]!);
    }

    /// <summary>Every secret of this run that must never reach a log line: the bearer token, the signing key, and <paramref name="more"/>.</summary>
    public void AssertNoSecretLogged(params string[] more)
    {
        var key = File.ReadAllText(System.IO.Path.Combine(Directory.Path, "auth-signing-key")).Trim();
        foreach (var secret in more.Append(Host.Token).Append(key))
            Assert.DoesNotContain(Logs.Entries, entry => entry.Message.Contains(secret, StringComparison.Ordinal));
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
        DisposeClients();
        await Host.DisposeAsync();
        Directory.Dispose();
    }
}

using System.Globalization;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Glimra.Desktop.Tests.Harness;

namespace Glimra.Desktop.Tests.Journeys;

/// <summary>One event as the collector stored it: its name and parameters.</summary>
internal sealed record CollectedEvent(string Name, JsonObject Parameters)
{
    public string? this[string parameter] => Parameters[parameter]?.ToString();
}

/// <summary>
/// What the embedded studio services of an app's data folder received, read the way any peer reads
/// it: over HTTP, from the read sides of the collector and the other services, with the bearer token;
/// and the install's own record, read as that install with its sign-in.
/// </summary>
internal sealed class StudioRecord : IDisposable
{
    // The collector sends every four seconds, after the start-up's attribution wait; generous for a loaded machine.
    private static readonly TimeSpan kArrivalLimit = TimeSpan.FromSeconds(60);

    private readonly HttpClient _http;

    /// <param name="token">The services' bearer token; the shipped one unless given.</param>
    public StudioRecord(Uri address, string? token = null)
    {
        _http = new HttpClient { BaseAddress = address };
        _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", token ?? App.SettingsLoader.Load(null).SdkToken);
    }

    /// <summary>
    /// The services the app embeds for its data folder, on the port it remembers there, with the
    /// token they made there (or <paramref name="token"/>).
    /// </summary>
    public static StudioRecord Embedded(string dataDir, string? token = null)
    {
        var studio = Path.Combine(dataDir, "studio");
        var port = int.Parse(File.ReadAllText(Path.Combine(studio, "port")).Trim(), CultureInfo.InvariantCulture);
        return new StudioRecord(new Uri($"http://127.0.0.1:{port}/"),
            token ?? File.ReadAllText(Path.Combine(studio, Services.Hosting.StudioAccessToken.FileName)).Trim());
    }

    /// <summary>
    /// The record of the install in <paramref name="dataDir"/>, read as that install: an ID token
    /// from its refresh token, then its "users"/id.
    /// </summary>
    public JsonNode InstallRecord(string dataDir)
    {
        var refreshToken = File.ReadAllText(Path.Combine(dataDir, Desktop.Platform.CloudSignIn.kRefreshTokenFileName)).Trim();
        using var form = new FormUrlEncodedContent([new("grant_type", "refresh_token"), new("refresh_token", refreshToken)]);
        using var signedIn = _http.PostAsync(new Uri("securetoken.googleapis.com/v1/token?key=journey", UriKind.Relative), form).GetAwaiter().GetResult();
        signedIn.EnsureSuccessStatusCode();
        var idToken = (string)JsonNode.Parse(signedIn.Content.ReadAsStringAsync().GetAwaiter().GetResult())!["id_token"]!;
        var install = File.ReadAllText(Path.Combine(dataDir, "device-id")).Trim();
        return Get($"rtdb/users/{Uri.EscapeDataString(install)}.json?auth={Uri.EscapeDataString(idToken)}");
    }

    /// <summary>The status a GET of that path of the services answers, with the bearer token.</summary>
    public int Status(string path)
    {
        using var response = _http.GetAsync(new Uri(path, UriKind.Relative)).GetAwaiter().GetResult();
        return (int)response.StatusCode;
    }

    /// <summary>The events of that name the collector holds, oldest first.</summary>
    public List<CollectedEvent> Events(string name)
    {
        var answer = Get($"collector/events?name={Uri.EscapeDataString(name)}&limit=1000");
        return [.. answer["events"]!.AsArray().Select(e => new CollectedEvent(
            (string)e!["event_name"]!,
            e["event_params"] as JsonObject ?? []))];
    }

    /// <summary>The values the user property of that name was sent with, oldest first.</summary>
    public List<string> UserProperty(string name)
    {
        var answer = Get($"collector/user-properties?name={Uri.EscapeDataString(name)}&limit=1000");
        return [.. answer["user_properties"]!.AsArray().Select(p => p!["value"]!.ToString())];
    }

    /// <summary>Lets the app run until the collector holds at least this many events of the name; returns them.</summary>
    public List<CollectedEvent> WaitForEvents(WindowTestSession session, string name, int count = 1)
    {
        var deadline = DateTime.UtcNow + kArrivalLimit;
        while (true)
        {
            var events = Events(name);
            if (events.Count >= count)
                return events;
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"The collector received {events.Count} \"{name}\" event(s), not {count}.");
            session.RunFrames(30);
        }
    }

    public void Dispose() => _http.Dispose();

    /// <summary>The JSON answer of a GET of that path of the services.</summary>
    public JsonNode Get(string path)
    {
        using var response = _http.GetAsync(new Uri(path, UriKind.Relative)).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
    }
}

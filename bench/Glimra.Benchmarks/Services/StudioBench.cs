using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Glimra.Services;

namespace Glimra.Benchmarks.Services;

/// <summary>
/// The studio services as the benchmarks use them: started in-process on a free loopback port with a
/// temporary data folder, quiet logs, one picture already cached, one small database node written,
/// a keep-alive client that sends the token, and a signed-in user who owns that node.
/// </summary>
internal sealed class StudioBench : IAsyncDisposable
{
    private StudioBench(StudioServicesHost host, string directory)
    {
        Host = host;
        Directory = directory;
        Client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(10), MaxConnectionsPerServer = 64 })
        {
            BaseAddress = host.BaseAddress,
        };
        Client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", host.Token);
    }

    public StudioServicesHost Host { get; }

    public string Directory { get; }

    public HttpClient Client { get; }

    /// <summary>The small database node, with the ID token of its owner as "auth", as the app reads it.</summary>
    public string DatabaseNodePath { get; private set; } = "";

    /// <summary>The ID token of the signed-in user.</summary>
    public string IdToken { get; private set; } = "";

    /// <summary>The address of a database node, with the signed-in user's ID token as "auth".</summary>
    public string DatabasePath(string path, string query = "") => $"rtdb/{path}.json?auth={Uri.EscapeDataString(IdToken)}{query}";

    public static async Task<StudioBench> Start()
    {
        var directory = Path.Combine(Path.GetTempPath(), "glimra-services-bench", Guid.NewGuid().ToString("N"));
        var host = await StudioServices.StartAsync(new StudioServicesOptions
        {
            DataDirectory = directory,
            PrerenderPictures = false,
            ConfigureLogging = _ => { },
        });
        var bench = new StudioBench(host, directory);
        await host.Pictures.GetPath(1);
        bench.Host.RealtimeDatabase.Set("users/bench-install", System.Text.Json.Nodes.JsonNode.Parse(
            """{"photosReady":false,"fcmToken":"bench-token","inputImages":{"objects":["a","b","c"]}}"""));
        using var signUp = await bench.Client.PostAsync("identitytoolkit.googleapis.com/v1/accounts:signUp?key=bench", Json("{}"u8.ToArray()));
        signUp.EnsureSuccessStatusCode();
        var idToken = (string)System.Text.Json.Nodes.JsonNode.Parse(await signUp.Content.ReadAsStringAsync())!["idToken"]!;
        bench.IdToken = idToken;
        bench.DatabaseNodePath = bench.DatabasePath("users/bench-install");
        // The first read binds the node to this user, so the measured reads are an owner's.
        (await bench.Client.GetAsync(bench.DatabaseNodePath)).EnsureSuccessStatusCode();
        return bench;
    }

    /// <summary>
    /// A collector body in the collector's wire format with <paramref name="count"/> events, the <paramref name="batch"/>th:
    /// the collector stores a body it has seen only once, so every batch of a measured series must differ.
    /// </summary>
    public static byte[] EventBatch(int count, long batch = 0)
    {
        var builder = new StringBuilder("""{"platform":"android","idfa":"","idfv":"bench-device","idfm":"bench-install","appsflyer_uid":"","app_version":"1.0.0","os_version":"13","events":[""");
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
                builder.Append(',');
            builder.Append(CultureInfo.InvariantCulture, $$"""{"event_name":"main_generate","event_params":{"prompt":"a lighthouse at dusk","category":"Golden Hour","session_number":3,"retention_day":0},"event_time_ms":{{1766000000000 + (batch * count) + i}}}""");
        }
        return Encoding.UTF8.GetBytes(builder.Append("]}").ToString());
    }

    public static ByteArrayContent Json(byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

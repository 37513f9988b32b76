/*
 * Compares two ways of sending the same JSON POST to a server in this process. Both use the same
 * path, body and authorization value, so the difference is the cost of the wrapper and of its
 * return to the main loop. The wrapper's task needs that loop to turn, which LoopPump does until
 * the task ends; the bare call just blocks.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using CorvelSdk;
using Glimra.Testing;

namespace Glimra.Benchmarks.Sdk;

/// <summary>
/// One small JSON POST to a loopback service and its parsed answer: through the wrapper (which
/// resumes on the main loop) against the same exchange made with a bare HTTP client.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class JsonRoundTripBenchmarks
{
    private const string Answer = "{\"ok\":true,\"variants\":[{\"experiment_id\":3,\"variant_id\":7}]}";

    private HeadlessHost _host = null!;
    private LoopbackServer _server = null!;
    private JsonWebRequestWrapper _wrapper = null!;
    private HttpClient _bare = null!;
    private JsonObject _body = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _server = new LoopbackServer { DefaultResponse = LoopbackResponse.Json(Answer) };
        _wrapper = new JsonWebRequestWrapper().SetBaseUrl(_server.BaseUrl).AddHeader("Authorization", "Bearer bench-token");
        // Kept for the whole run, so the bare calls can reuse a connection instead of opening one
        // each time.
        _bare = new HttpClient(new SocketsHttpHandler());
        _body = new JsonObject { ["idfa"] = "", ["idfv"] = "bench-device", ["idfm"] = "5b1f", ["variants"] = new JsonArray() };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bare.Dispose();
        _server.Dispose();
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public JsonNode? BareHttpClient() => BareCall().GetAwaiter().GetResult();

    /// <summary>
    /// Waiting on this task without pumping would hang, since its continuation is resumed by the
    /// loop of this same thread.
    /// </summary>
    [Benchmark]
    public JsonObject Wrapper() => LoopPump.Run(_host.Loop, _wrapper.Post("/experiment-variant", _body));

    /// <summary>
    /// ConfigureAwait(false) lets the continuations run on the thread pool. The caller blocks the
    /// thread that owns the loop, so a continuation posted back there would never run.
    /// </summary>
    private async Task<JsonNode?> BareCall()
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _server.BaseUrl + "/experiment-variant");
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        request.Headers.TryAddWithoutValidation("Authorization", "Bearer bench-token");
        // Serializes the body on each call, so that this work counts in the baseline too.
        request.Content = new StringContent(_body.ToJsonString(), Encoding.UTF8, "application/json");
        using var response = await _bare.SendAsync(request).ConfigureAwait(false);
        return JsonNode.Parse(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
    }
}

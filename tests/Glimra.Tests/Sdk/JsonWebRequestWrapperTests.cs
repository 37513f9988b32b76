using System.Text.Json;
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class JsonWebRequestWrapperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackServer _server = new();
    private readonly JsonWebRequestWrapper _wrapper;

    public JsonWebRequestWrapperTests()
    {
        _server.DefaultResponse = LoopbackResponse.Json("{}");
        _wrapper = new JsonWebRequestWrapper().SetBaseUrl(_server.BaseUrl);
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    public static TheoryData<string, string[]?, string> Queries => new()
    {
        { "/x", null, "/x" },
        { "/x", [], "/x" },
        { "/x", ["a", "1", "b", "y z"], "/x?a=1&b=y%20z" },
        { "/x?k=v", ["a", "1"], "/x?k=v?a=1" },
        { "/x", ["a&b", "c=d/é"], "/x?a%26b=c%3Dd%2F%C3%A9" },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void GetPutsThePercentEncodedQueryBehindAQuestionMark(string url, string[]? pairs, string target)
    {
        var query = pairs?.Chunk(2).Select(p => new KeyValuePair<string, object?>(p[0], p[1])).ToList();

        _host.RunUntil(_wrapper.Get(url, query));

        Assert.Equal(target, Assert.Single(_server.Requests).Target);
    }

    [Fact]
    public void QueryValuesUseTheirInvariantTextForm()
    {
        _host.RunUntil(_wrapper.Get("/x", [new("f", 1.5), new("n", null), new("t", true)]));

        Assert.Equal("/x?f=1.5&n=&t=True", Assert.Single(_server.Requests).Target);
    }

    [Fact]
    public void EveryRequestCarriesTheHeadersInOrderAndPostSendsCompactJson()
    {
        _wrapper.AddHeader("Authorization", "Bearer abc");

        _host.RunUntil(_wrapper.Get("/g"));
        _host.RunUntil(_wrapper.Post("/p", new JsonObject { ["a"] = 1, ["b"] = new JsonArray(true, null), ["c"] = "é" }));

        foreach (var request in _server.Requests)
        {
            Assert.Equal("application/json", request.Header("Content-Type"));
            Assert.Equal("application/json", request.Header("Accept"));
            Assert.Equal("Bearer abc", request.Header("Authorization"));
        }

        Assert.Equal(["GET", "POST"], _server.Requests.Select(r => r.Method));
        var post = _server.Requests[1];
        Assert.Equal("/p", post.Target);
        Assert.Equal("{\"a\":1,\"b\":[true,null],\"c\":\"\\u00E9\"}", post.BodyText);
        Assert.Equal("é", JsonNode.Parse(post.BodyText)!["c"]!.GetValue<string>());
    }

    // Outcome: "ok <json>" for a completed call, "json" for a parse failure, "http <error text>" for a failed request.
    [Theory]
    [InlineData("GET", 200, "{\"a\":1}", "ok {\"a\":1}")]
    [InlineData("POST", 200, "{\"a\":1}", "ok {\"a\":1}")]
    [InlineData("POST", 201, "{\"id\":7}", "ok {\"id\":7}")]
    [InlineData("POST", 200, "", "ok {}")]
    [InlineData("POST", 204, "", "ok {}")]
    [InlineData("GET", 200, "", "json")]
    [InlineData("GET", 200, "[1,2]", "json")]
    [InlineData("POST", 200, "[1,2]", "json")]
    [InlineData("GET", 200, "null", "json")]
    [InlineData("POST", 200, "not json", "json")]
    [InlineData("GET", 404, "{\"a\":1}", "http HTTP/1.1 404 Not Found")]
    [InlineData("POST", 404, "{\"a\":1}", "http HTTP/1.1 404 Not Found")]
    [InlineData("POST", 401, "", "http HTTP/1.1 401 Unauthorized")]
    [InlineData("GET", 503, "not json", "http HTTP/1.1 503 Service Unavailable")]
    public void OutcomesFollowStatusAndBody(string method, int status, string body, string outcome)
    {
        _server.Enqueue(LoopbackResponse.Json(body, status));

        Assert.Equal(outcome, Outcome(method == "GET" ? _wrapper.Get("/r") : _wrapper.Post("/r", [])));
    }

    [Fact]
    public void NetworkFailureFailsWithThePlatformsErrorText()
    {
        _server.DefaultResponse = LoopbackResponse.Drop();

        var outcome = Outcome(_wrapper.Post("/r", []));

        Assert.StartsWith("http The server closed the connection without a complete response", outcome, StringComparison.Ordinal);
    }

    // The time-out covers the whole exchange: a head followed by silence or by a trickle of one
    // byte a second fails at the same moment as a peer that never answers.
    [Theory]
    [InlineData(LoopbackFault.Silent, 0L)]
    [InlineData(LoopbackFault.HeadThenSilence, 200L)]
    [InlineData(LoopbackFault.Trickle, 200L)]
    public void AStalledAnswerFailsAtTheRequestsOwnTimeOut(LoopbackFault stall, long responseCode)
    {
        _server.DefaultResponse = LoopbackResponse.Stalled(stall);
        var started = _host.Clock.GetUtcNow();

        var get = _wrapper.Get("/stalled");
        _host.RunPastHungWork(() => get.IsCompleted, TimeSpan.FromSeconds(30));
        var waited = _host.Clock.GetUtcNow() - started;

        var failure = Assert.Throws<JsonWebRequestException>(() => get.GetAwaiter().GetResult());
        Assert.Equal("Request timeout", failure.Message);
        Assert.Equal(responseCode, failure.ResponseCode);
        Assert.InRange(waited, JsonWebRequestWrapper.RequestTimeout, JsonWebRequestWrapper.RequestTimeout + TimeSpan.FromSeconds(0.5));
    }

    [Fact]
    public void AFailedCallLeavesTheWrapperUsable()
    {
        _server.Enqueue(LoopbackResponse.Json("", 500), LoopbackResponse.Json("{\"b\":2}"));

        Assert.StartsWith("http HTTP/1.1 500", Outcome(_wrapper.Get("/r")), StringComparison.Ordinal);
        Assert.Equal("ok {\"b\":2}", Outcome(_wrapper.Get("/r")));
    }

    [Theory]
    [InlineData("Content-Type")]
    [InlineData("accept")]
    [InlineData("X-Once")]
    public void AddingAHeaderTwiceIsRefusedAndKeepsTheFirst(string name)
    {
        _wrapper.AddHeader("X-Once", "first");

        Assert.Throws<ArgumentException>(() => _wrapper.AddHeader(name, "second"));

        _host.RunUntil(_wrapper.Get(""));
        Assert.NotEqual("second", _server.Requests[0].Header(name));
    }

    [Fact]
    public void WithoutABaseUrlThePathIsTheWholeUrl()
    {
        _host.RunUntil(new JsonWebRequestWrapper().Get(_server.BaseUrl + "/whole"));

        Assert.Equal("/whole", Assert.Single(_server.Requests).Target);
    }

    private string Outcome(Task<JsonObject> call)
    {
        try
        {
            return "ok " + _host.RunUntil(call).ToJsonString();
        }
        catch (JsonException)
        {
            return "json";
        }
        catch (JsonWebRequestException e)
        {
            return "http " + e.Message;
        }
    }
}

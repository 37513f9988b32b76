/*
 * Sends requests through JsonWebRequestWrapper to a loopback server and checks both sides: the
 * target, headers and body that arrive, and the result or exception the caller gets. Each test
 * builds a WrapperScope, sets or queues the server's answers before calling, and drives the
 * returned task with the scope's host. WrapperScope.Outcome folds success, parse failure and
 * request failure into one string, so they can be compared in a table.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CorvelSdk;
using Glimra.Testing;

namespace Glimra.Tests.Sdk;

public sealed class JsonWebRequestWrapperTests
{
    /// <summary>
    /// Null and empty queries add no question mark. Otherwise one is put in front of the pairs
    /// without looking for an earlier one, so /x?k=v becomes /x?k=v?a=1. Names and values are both
    /// encoded: a space becomes %20, not a plus, and é becomes its two UTF-8 bytes, %C3%A9.
    /// </summary>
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
        using var scope = new WrapperScope();
        // Turns the flat array into pairs: a, 1, b, "y z" gives a=1 and b="y z". A row needs an
        // even number of entries, or p[1] is out of range; a null row stays a null query.
        var query = pairs?.Chunk(2).Select(p => new KeyValuePair<string, object?>(p[0], p[1])).ToList();

        scope.Host.RunUntil(scope.Wrapper.Get(url, query));

        Assert.Equal(target, Assert.Single(scope.Server.Requests).Target);
    }

    [Fact]
    public void QueryValuesUseTheirInvariantTextForm()
    {
        using var scope = new WrapperScope();
        // A null value keeps its name with nothing after the equals sign, and a bool uses .NET's
        // capitalised text.
        scope.Host.RunUntil(scope.Wrapper.Get("/x", [new("f", 1.5), new("n", null), new("t", true)]));

        Assert.Equal("/x?f=1.5&n=&t=True", Assert.Single(scope.Server.Requests).Target);
    }

    [Fact]
    public void EveryRequestCarriesTheHeadersInOrderAndPostSendsCompactJson()
    {
        using var scope = new WrapperScope();
        // Added before either request, so both must carry it along with the two JSON headers,
        // which the test never adds itself.
        scope.Wrapper.AddHeader("Authorization", "Bearer abc");

        scope.Host.RunUntil(scope.Wrapper.Get("/g"));
        scope.Host.RunUntil(scope.Wrapper.Post("/p", new JsonObject { ["a"] = 1, ["b"] = new JsonArray(true, null), ["c"] = "é" }));

        foreach (var request in scope.Server.Requests)
        {
            Assert.Equal("application/json", request.Header("Content-Type"));
            Assert.Equal("application/json", request.Header("Accept"));
            Assert.Equal("Bearer abc", request.Header("Authorization"));
        }

        Assert.Equal(["GET", "POST"], scope.Server.Requests.Select(r => r.Method));
        var post = scope.Server.Requests[1];
        Assert.Equal("/p", post.Target);
        // The body has no spaces and writes é as an escape; parsing it on the next line shows that
        // the character itself is intact.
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
        using var scope = new WrapperScope();
        // The queued answer is used ahead of the default "{}". An empty successful body counts as
        // an empty object for POST but as a parse failure for GET. An array or null is valid JSON,
        // yet fails because the result must be an object. An error status wins over whatever the
        // body holds.
        scope.Server.Enqueue(LoopbackResponse.Json(body, status));

        Assert.Equal(outcome, scope.Outcome(method == "GET" ? scope.Wrapper.Get("/r") : scope.Wrapper.Post("/r", [])));
    }

    [Fact]
    public void NetworkFailureFailsWithThePlatformsErrorText()
    {
        using var scope = new WrapperScope();
        scope.Server.DefaultResponse = LoopbackResponse.Drop();

        var outcome = scope.Outcome(scope.Wrapper.Post("/r", []));

        // Only the beginning is compared, which leaves the rest of the message free.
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
        using var scope = new WrapperScope();
        scope.Server.DefaultResponse = LoopbackResponse.Stalled(stall);
        var started = scope.Host.Clock.GetUtcNow();

        var get = scope.Wrapper.Get("/stalled");
        // The server never finishes its answer, so the loop is run until the call gives up by
        // itself, with 30 seconds as the bound.
        scope.Host.RunPastHungWork(() => get.IsCompleted, TimeSpan.FromSeconds(30));
        var waited = scope.Host.Clock.GetUtcNow() - started;

        // The task is already complete, so GetResult does not block, and it rethrows the original
        // exception where Wait would wrap it in an AggregateException.
        var failure = Assert.Throws<JsonWebRequestException>(() => get.GetAwaiter().GetResult());
        Assert.Equal("Request timeout", failure.Message);
        // The code stays 0 when no head arrived and is 200 when the head came through before the
        // stall.
        Assert.Equal(responseCode, failure.ResponseCode);
        Assert.InRange(waited, JsonWebRequestWrapper.RequestTimeout, JsonWebRequestWrapper.RequestTimeout + TimeSpan.FromSeconds(0.5));
    }

    [Fact]
    public void AFailedCallLeavesTheWrapperUsable()
    {
        using var scope = new WrapperScope();
        // The answers are handed out in order: the failure goes to the first call and the object
        // to the second.
        scope.Server.Enqueue(LoopbackResponse.Json("", 500), LoopbackResponse.Json("{\"b\":2}"));

        Assert.StartsWith("http HTTP/1.1 500", scope.Outcome(scope.Wrapper.Get("/r")), StringComparison.Ordinal);
        Assert.Equal("ok {\"b\":2}", scope.Outcome(scope.Wrapper.Get("/r")));
    }

    /// <summary>
    /// Content-Type and Accept are present from the start, so a first attempt to add them already
    /// counts as a repeat. The lower-case "accept" shows that names are matched without regard to
    /// case.
    /// </summary>
    [Theory]
    [InlineData("Content-Type")]
    [InlineData("accept")]
    [InlineData("X-Once")]
    public void AddingAHeaderTwiceIsRefusedAndKeepsTheFirst(string name)
    {
        using var scope = new WrapperScope();
        scope.Wrapper.AddHeader("X-Once", "first");

        Assert.Throws<ArgumentException>(() => scope.Wrapper.AddHeader(name, "second"));

        // An empty path sends the request to the base URL itself; it is there to reveal which
        // headers go out after the refusal.
        scope.Host.RunUntil(scope.Wrapper.Get(""));
        Assert.NotEqual("second", scope.Server.Requests[0].Header(name));
    }

    [Fact]
    public void WithoutABaseUrlThePathIsTheWholeUrl()
    {
        using var scope = new WrapperScope();
        // This wrapper never gets SetBaseUrl, so the full address is passed to Get, and the scope
        // lends its loop and server.
        scope.Host.RunUntil(new JsonWebRequestWrapper().Get(scope.Server.BaseUrl + "/whole"));

        Assert.Equal("/whole", Assert.Single(scope.Server.Requests).Target);
    }

    /// <summary>A loop and a loopback server answering "{}", with a wrapper based on it.</summary>
    private sealed class WrapperScope : IDisposable
    {
        public WrapperScope()
        {
            // Property initialisers run before the constructor body, so the server already exists
            // here and its address can be given to the wrapper.
            Server.DefaultResponse = LoopbackResponse.Json("{}");
            Wrapper = new JsonWebRequestWrapper().SetBaseUrl(Server.BaseUrl);
        }

        public HeadlessHost Host { get; } = new();

        public LoopbackServer Server { get; } = new();

        public JsonWebRequestWrapper Wrapper { get; }

        /// <summary>
        /// Runs the loop until the call ends and names the result. Just the two expected exception
        /// types are turned into text; another type escapes and fails the test.
        /// </summary>
        public string Outcome(Task<JsonObject> call)
        {
            try
            {
                return "ok " + Host.RunUntil(call).ToJsonString();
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

        public void Dispose()
        {
            Server.Dispose();
            Host.Dispose();
        }
    }
}

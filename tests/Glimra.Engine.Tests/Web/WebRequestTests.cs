
/*
 * Exercises WebRequest over real loopback connections, with a HeadlessHost running the main loop
 * and a LoopbackServer giving scripted answers. A plain test queues an answer, builds the request,
 * runs the loop until Send completes, then checks the request's outcome and often what the server
 * recorded. The timing tests start Send without waiting, run the loop until the server has the
 * request, and only then advance the host's clock past the limit. Tests that check refused
 * arguments need no loop. Each test creates and disposes what it uses.
 */
using System.Text;
using Glimra.Engine.Web;
using Glimra.Testing;

namespace Glimra.Engine.Tests.Web;

public sealed class WebRequestTests
{
    [Fact]
    public void GetSendsHeadersAndBuffersTheBodyAndResumesOnTheMainLoop()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // The ü takes two bytes in UTF-8, so a body decoded with a single-byte encoding would fail
        // the text check.
        server.Enqueue(LoopbackResponse.Json("{\"ok\":\"ü\"}"));
        var request = new WebRequest(server.BaseUrl + "/items?x=1") { Timeout = TimeSpan.FromSeconds(5) };
        // A GET has no body here, yet its Content-Type must still reach the server.
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("X-Trace", "first");
        // Header names match without regard to case, so this replaces "first" and the server must
        // see one X-Trace header, not two.
        request.SetRequestHeader("x-trace", "second");
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the check also fails if the code after the await
        // never runs.
        var resumedOn = -1;
        async Task Run()
        {
            // The await is what is under test: the next line records the thread on which the
            // caller resumes, which must be the one running the loop.
            await request.Send();
            resumedOn = Environment.CurrentManagedThreadId;
        }

        host.RunUntil(Run());

        Assert.Equal(mainThread, resumedOn);
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal("{\"ok\":\"ü\"}", request.DownloadedText);
        Assert.Equal(Encoding.UTF8.GetBytes("{\"ok\":\"ü\"}"), request.DownloadedData.ToArray());
        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/items?x=1", received.Target);
        Assert.Equal("application/json", received.Header("Content-Type"));
        Assert.Equal("second", received.Header("X-Trace"));
        Assert.Single(received.Headers, h => h.Key.Equals("X-Trace", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void PostUploadsTheBodyWithItsContentType()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var request = new WebRequest(server.BaseUrl + "/upload", "POST");
        // The byte 250 lies outside ASCII, so a body passed through text on the way would arrive
        // changed. No answer is queued, so the server's default one ends the request.
        request.SetUploadData([1, 2, 3, 250], "application/octet-stream");

        host.RunUntil(request.Send());

        Assert.Equal(WebRequestResult.Success, request.Result);
        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal(new byte[] { 1, 2, 3, 250 }, received.Body);
        Assert.Equal("application/octet-stream", received.Header("Content-Type"));
    }

    /// <summary>
    /// With no reason given, the error carries the standard phrase for the status; a reason sent by
    /// the server is passed on as it came, as in "400 Bad Token".
    /// </summary>
    [Theory]
    [InlineData(404, null, "HTTP/1.1 404 Not Found")]
    [InlineData(500, null, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(400, "Bad Token", "HTTP/1.1 400 Bad Token")]
    public void StatusOf400OrMoreIsAProtocolErrorWithTheStatusLine(int status, string? reason, string error)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Enqueue(LoopbackResponse.Json("{\"why\":\"no\"}", status) with { Reason = reason });
        var request = new WebRequest(server.BaseUrl + "/x");

        host.RunUntil(request.Send());

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(error, request.Error);
        // The body stays readable after a protocol error, so callers can still get the server's
        // explanation.
        Assert.Equal("{\"why\":\"no\"}", request.DownloadedText);
    }

    [Fact]
    public void StatusBelow400IsSuccess()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Enqueue(LoopbackResponse.Empty(204));
        var request = new WebRequest(server.BaseUrl + "/x");

        host.RunUntil(request.Send());

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(204, request.ResponseCode);
        // A 204 has no body, and the text must then be empty, not null.
        Assert.Equal("", request.DownloadedText);
    }

    /// <summary>
    /// The code tells how far the answer got: 0 when no status line arrived, 200 when the
    /// connection broke after it. A 200 can therefore go with a ConnectionError, and callers must
    /// look at Result first.
    /// </summary>
    [Theory]
    [InlineData(LoopbackFault.Drop, 0, "The server closed the connection without a complete response")]
    [InlineData(LoopbackFault.DropMidBody, 200, "Connection to the server was lost while receiving the response")]
    public void BrokenConnectionIsAConnectionError(LoopbackFault fault, long code, string error)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // Every attempt breaks: the transport itself resends a request whose connection closed unanswered.
        server.DefaultResponse = LoopbackResponse.Json("{\"a\":\"0123456789\"}") with { Fault = fault };
        var request = new WebRequest(server.BaseUrl + "/x");

        host.RunUntil(request.Send());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(code, request.ResponseCode);
        // Only the start is compared, which leaves room for further detail after it.
        Assert.StartsWith(error, request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void RefusedConnectionIsAConnectionError()
    {
        using var host = new HeadlessHost();
        var request = new WebRequest($"http://127.0.0.1:{ClosedPort()}/x");

        host.RunUntil(request.Send());

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        // What follows the bracket is left unchecked, as the wording of a refused connection can
        // differ between systems.
        Assert.StartsWith("Cannot connect to destination host (", request.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void TimeOutRunsOnTheLoopClockAndCancelsTheCall()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Enqueue(LoopbackResponse.Empty() with { Delay = TimeSpan.FromSeconds(30) });
        var request = new WebRequest(server.BaseUrl + "/slow") { Timeout = TimeSpan.FromSeconds(2) };
        var send = request.Send();

        // The clock must not move before the server has the request, or the test would time out a
        // call that is still connecting.
        host.RunUntil(server.WhenReceived(1));
        host.Advance(TimeSpan.FromSeconds(1.5));
        Assert.False(request.IsDone);
        // 1.5 and 0.6 seconds make 2.1, just past the limit of 2 and far short of the answer's
        // 30-second delay, so only the time-out can end the call.
        host.Advance(TimeSpan.FromSeconds(0.6));
        host.RunUntil(send, TimeSpan.FromSeconds(1));

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request timeout", request.Error);
    }

    /// <summary>
    /// The limit covers the whole answer, not the gap between bytes: a trickle that sends something
    /// every 50 milliseconds must not extend it, nor must a head that has already arrived.
    /// </summary>
    [Theory]
    [InlineData(LoopbackFault.Silent)]
    [InlineData(LoopbackFault.HeadThenSilence)]
    [InlineData(LoopbackFault.Trickle)]
    public void AStalledAnswerEndsAtTheTimeOutWhateverArrivedOfIt(LoopbackFault stall)
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Enqueue(LoopbackResponse.Stalled(stall) with { TrickleInterval = TimeSpan.FromMilliseconds(50) });
        var request = new WebRequest(server.BaseUrl + "/stalled") { Timeout = TimeSpan.FromSeconds(2) };
        var send = request.Send();

        host.RunUntil(server.WhenReceived(1));
        host.Advance(TimeSpan.FromSeconds(1.9));
        // Read at 1.9 of the 2 seconds, before the next step takes the clock to 2.1.
        var doneEarly = request.IsDone;
        host.Advance(TimeSpan.FromSeconds(0.2));
        host.RunUntil(send, TimeSpan.FromSeconds(1));

        Assert.False(doneEarly);
        Assert.Equal((WebRequestResult.ConnectionError, "Request timeout"), (request.Result, request.Error));
    }

    [Fact]
    public void ARequestWithoutATimeOutOfItsOwnEndsAtTheDefaultOne()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        server.Enqueue(LoopbackResponse.Stalled(LoopbackFault.Silent));
        var request = new WebRequest(server.BaseUrl + "/stalled");
        var send = request.Send();

        host.RunUntil(server.WhenReceived(1));
        // Measured from the constant, so the test holds if the default changes, provided it stays
        // above one second. The two steps stop one second before the limit and a tenth of a second
        // after it.
        host.Advance(WebRequest.DefaultTimeout - TimeSpan.FromSeconds(1));
        var doneEarly = request.IsDone;
        host.Advance(TimeSpan.FromSeconds(1.1));
        host.RunUntil(send, TimeSpan.FromSeconds(1));

        Assert.False(doneEarly);
        Assert.Equal("Request timeout", request.Error);
    }

    [Fact]
    public void AnAbortEndsARequestInFlightAtOnceAndDoesNothingAfterwards()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        // Answers are handed out in the order queued: the stalled one goes to the first request
        // and the JSON to the second.
        server.Enqueue(LoopbackResponse.Stalled(LoopbackFault.HeadThenSilence), LoopbackResponse.Json("{}"));
        var stalled = new WebRequest(server.BaseUrl + "/stalled") { Timeout = TimeSpan.FromSeconds(30) };
        var send = stalled.Send();
        host.RunUntil(server.WhenReceived(1));

        // The test never advances the clock, so the end has to come from the abort and not from
        // the 30-second limit, which the error text confirms.
        stalled.Abort();
        host.RunUntil(send, TimeSpan.FromSeconds(1));
        var answered = new WebRequest(server.BaseUrl + "/ok");
        host.RunUntil(answered.Send());
        // This request has already finished, so the late abort must leave its Success and null
        // error as they are.
        answered.Abort();

        Assert.Equal((WebRequestResult.ConnectionError, "Request aborted"), (stalled.Result, stalled.Error));
        Assert.Equal((WebRequestResult.Success, null), (answered.Result, answered.Error));
    }

    [Fact]
    public void TheBytesOfAnUploadAreCountedAsTheyGoOut()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var body = new byte[100_000];
        // Random content makes a lost, repeated or swapped block show up when the received body is
        // compared.
        Random.Shared.NextBytes(body);
        var request = new WebRequest(server.BaseUrl + "/upload", "POST");
        request.SetUploadData(body, "application/octet-stream");
        // Read before Send, because setting the upload data alone must not count as sending it.
        var before = request.UploadedBytes;

        host.RunUntil(request.Send());

        Assert.Equal(0, before);
        Assert.Equal(body.Length, request.UploadedBytes);
        Assert.Equal(body, Assert.Single(server.Requests).Body);
    }

    /// <summary>
    /// A line break would end the header line early, a space is not allowed in a header name, and
    /// Content-Length has to agree with the body actually sent.
    /// </summary>
    [Theory]
    [InlineData("Authorization", "Bearer se\r\ncret")]
    [InlineData("Bad Name", "secret-value")]
    [InlineData("Content-Length", "3")]
    public void UnsafeHeadersAreRefusedWithoutEchoingTheValue(string name, string value)
    {
        using var server = new LoopbackServer();
        var request = new WebRequest(server.BaseUrl);

        var error = Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));

        // Header values can hold credentials and exception messages often end up in logs. With the
        // value "3", a message containing that digit anywhere would fail too.
        Assert.DoesNotContain(value, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The constructor itself refuses these, so no request needs sending. The first has no scheme
    /// or host; the second is absolute but not HTTP.
    /// </summary>
    [Theory]
    [InlineData("/relative")]
    [InlineData("ftp://127.0.0.1/file")]
    public void OnlyAbsoluteHttpAddressesAreAccepted(string url) =>
        Assert.Throws<ArgumentException>(() => new WebRequest(url));

    [Fact]
    public void ARequestIsSentOnce()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var request = new WebRequest(server.BaseUrl);
        host.RunUntil(request.Send());

        // Send is called inside the lambda, so the exception is caught whether the call throws
        // directly or its task fails while the loop runs.
        Assert.Throws<InvalidOperationException>(() => host.RunUntil(request.Send()));
    }

    private static int ClosedPort() => LoopbackPorts.Refusing();
}

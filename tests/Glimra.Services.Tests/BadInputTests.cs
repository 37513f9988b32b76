/*
 * Sends requests that must be refused, one at a time from a table, 200 together, and one cut off
 * in the middle, and checks that nothing is stored and the host goes on answering. Each test case
 * starts its own StudioTestHost, so counts begin at zero and an empty database reads as null. Rows
 * of the table run through one shared test, which leaves the checks to
 * AssertRefusedAndStillServing.
 */
using System.Net;
using System.Text;

namespace Glimra.Services.Tests;

/// <summary>
/// Requests the services must refuse: each gets a 4xx with a JSON <c>{"error": "..."}</c>, stores
/// nothing, and leaves the services answering the next good request as before.
/// </summary>
public sealed class BadInputTests
{
    /// <summary>
    /// Each row should be wrong in one respect, so that its status has a single cause: the text/xml
    /// row, for instance, has a valid body and the token, leaving just the type to earn the 415. A
    /// null body sends no content at all, while "" sends an empty body with its content type. The
    /// flag picks the client that carries the token.
    /// </summary>
    public static TheoryData<string, string, string?, string?, bool, int> Requests => new()
    {
        // method, path, body, content type, with token, expected status
        { "GET", "nowhere", null, null, false, 404 },
        { "GET", "api/v1.0/nothing", null, null, true, 404 },
        { "GET", "api/v2.0/config", null, null, true, 404 },
        { "DELETE", "status", null, null, false, 405 },
        { "POST", "json", "{}", "application/json", false, 405 },
        { "PUT", "collector/event", "{}", "application/json", true, 405 },
        { "GET", "collector/event", null, null, true, 405 },
        { "POST", "pictures/1.png", "x", "text/plain", false, 405 },
        { "GET", "api/v1.0/config", null, null, false, 401 },
        { "POST", "collector/event", """{"events":[]}""", "application/json", false, 401 },
        { "POST", "collector/event", "{", "application/json", true, 400 },
        { "POST", "collector/event", """{"events":"no"}""", "application/json", true, 400 },
        { "POST", "collector/event", """{"events":[]}""", "text/xml", true, 415 },
        { "POST", "collector/user-property", "null", "application/json", true, 400 },
        { "POST", "api/v1.0/experiment-variant", "", "application/json", true, 400 },
        { "PUT", "api/v1.0/config", "{}", "application/json", true, 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", "{\"b\":", "application/json", false, 400 },
        { "PATCH", "rtdb/" + StudioTestHost.Record + "/a.json", "[]", "application/json", false, 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a$b.json", "1", "application/json", false, 400 },
        { "GET", "rtdb/" + StudioTestHost.Record + "/a.json?limitToFirst=1", null, null, false, 400 },
        { "GET", "rtdb/" + StudioTestHost.Record + "/a.json?print=loud", null, null, false, 400 },
        { "PUT", "rtdb/" + StudioTestHost.Record + "/a.json", "1", "multipart/form-data; boundary=x", false, 415 },
        { "POST", "v0/b/glimra-studio.appspot.com/o", "x", "image/png", false, 400 },
        { "POST", "v0/b/glimra-studio.appspot.com/o?name=..%2Fx", "x", "image/png", false, 400 },
        { "POST", "v0/b/glimra-studio.appspot.com/o?name=" + StudioTestHost.Photos + "/a.png", "x", "multipart/related", false, 400 },
        { "GET", "v0/b/glimra-studio.appspot.com/o/" + StudioTestHost.Photos + "/none.png?alt=media", null, null, false, 404 },
        { "GET", "v0/b/glimra-studio.appspot.com/o/" + StudioTestHost.Photos + "/a.png?alt=thumbnail", null, null, false, 404 },
        { "GET", "v0/b/elsewhere/o/a.png", null, null, false, 404 },
        { "GET", "pictures/99.png", null, null, false, 404 },
        { "GET", "push/messages", null, null, false, 401 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task BadRequestsGetAJsonErrorAndChangeNothing(string method, string path, string? body, string? contentType, bool withToken, int status)
    {
        await using var studio = await StudioTestHost.Start();
        using var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (body is not null)
        {
            // Raw bytes bring no Content-Type of their own, unlike StringContent, so the request
            // carries exactly the type given in the row. Adding it without validation keeps
            // HttpClient from rejecting an odd value before it is sent.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (contentType is not null)
                request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        var client = withToken ? studio.Authorized : studio.Client;
        var response = await client.SendAsync(request);

        await studio.AssertRefusedAndStillServing(response, status);
    }

    [Fact]
    public async Task AFloodOfBadRequestsLeavesGoodOnesWorking()
    {
        await using var studio = await StudioTestHost.Start();
        // Cycles through four kinds of bad request, 50 of each: broken JSON, a key containing a
        // dot, a missing token and an unknown path. The query is lazy, so the requests start when
        // WhenAll enumerates it, and none waits for the answer to another.
        var bad = Enumerable.Range(0, 200).Select(i => (i % 4) switch
        {
            0 => studio.Authorized.PostAsync("collector/event", StudioTestHost.Json("{broken")),
            1 => studio.Client.PutAsync($"rtdb/{StudioTestHost.Record}/x{i}.json", StudioTestHost.Json("{\"a.b\":1}")),
            2 => studio.Client.GetAsync("api/v1.0/config"),
            _ => studio.Client.GetAsync($"nothing/{i}"),
        });
        var answers = await Task.WhenAll(bad);
        Assert.All(answers, response => Assert.InRange((int)response.StatusCode, 400, 499));

        var good = await studio.Authorized.PostAsync("collector/event",
            StudioTestHost.Json("""{"events":[{"event_name":"ok","event_params":null,"event_time_ms":1}]}"""));
        Assert.Equal(HttpStatusCode.OK, good.StatusCode);
        // Just the good event may be counted. Reading the database from its root as null shows
        // that none of the 50 refused PUTs left anything at any path.
        Assert.Equal(1, studio.Host.Collector.CountEvents());
        Assert.Equal("null", studio.Host.RealtimeDatabase.GetJson(""));
    }

    /// <summary>
    /// Uses a bare socket, because HttpClient would not send a body shorter than the length it has
    /// announced.
    /// </summary>
    [Fact]
    public async Task AClientThatStopsSendingHalfWayStoresNothing()
    {
        await using var studio = await StudioTestHost.Start();
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(studio.Host.BaseAddress.Host, studio.Host.BaseAddress.Port);
        var stream = tcp.GetStream();
        // Announces 1000 bytes but sends 31. The token is the real one, so the request is not
        // turned away for lack of it and the unfinished body is what has to stop it.
        var head = $"POST /collector/event HTTP/1.1\r\nHost: x\r\nAuthorization: Bearer {studio.Host.Token}\r\n" +
                   "Content-Type: application/json\r\nContent-Length: 1000\r\n\r\n{\"events\":[{\"event_name\":\"half\"";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        // Closing the connection ends the body early. The status request that follows shows the
        // host still answers, and the count of 0 that no part of the event was kept.
        tcp.Close();
        // The next request still works and the half event is nowhere.
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.GetAsync("status")).StatusCode);
        Assert.Equal(0, studio.Host.Collector.CountEvents());
    }
}

/*
 * Opens event streams against a running host, makes writes or account changes and compares the
 * next events with the expected name and data. Events are read strictly in order through
 * EventStream.Next, which gives null once the stream has ended, so an unexpected event shows up as
 * a mismatch in the following check. The last tests leave HTTP out and drive DatabaseListener and
 * StreamBudget directly, to pin when a slow listener is dropped and how the shared byte budget is
 * charged and returned.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using Glimra.Services.Database;
using Microsoft.Extensions.Time.Testing;

namespace Glimra.Services.Tests;

/// <summary>The database's event stream (<c>Accept: text/event-stream</c>) over real loopback HTTP.</summary>
public sealed class DatabaseStreamTests
{
    /// <summary>
    /// Bounds the wait for the host to stop; WaitAsync throws when it runs out, so a hanging stop
    /// fails the test instead of blocking it.
    /// </summary>
    private static readonly TimeSpan kWait = TimeSpan.FromSeconds(20);

    [Fact]
    public async Task AStreamSendsTheNodeFirstThenEachWriteAtOrBelowItInOrder()
    {
        await using var studio = await StudioTestHost.Start();
        var id = studio.User.UserId;
        studio.Host.RealtimeDatabase.Set($"users/{id}", JsonNode.Parse("""{"a":1,"list":["x","y"]}"""));
        await using var stream = await EventStream.Open(studio.Client, $"rtdb/users/{id}.json");

        Assert.Equal(("put", """{"path":"/","data":{"a":1,"list":["x","y"]}}"""), await stream.Next());
        // The event repeats the patch as it was sent, with the nested path list/1 and the null
        // that deletes a, not the merged result.
        await Send(studio.Client.PatchAsync($"rtdb/users/{id}.json", StudioTestHost.Json("""{"b":2,"list/1":"z","a":null}""")));
        Assert.Equal(("patch", """{"path":"/","data":{"b":2,"list/1":"z","a":null}}"""), await stream.Next());
        // The path in an event is relative to the streamed node, and the data is written compactly
        // whatever the spacing of the request.
        await Send(studio.Client.PutAsync($"rtdb/users/{id}/c/d.json", StudioTestHost.Json("""{ "e" : [ true ] }""")));
        Assert.Equal(("put", """{"path":"/c/d","data":{"e":[true]}}"""), await stream.Next());
        await Send(studio.Client.DeleteAsync($"rtdb/users/{id}/b.json"));
        Assert.Equal(("put", """{"path":"/b","data":null}"""), await stream.Next());
        // A write elsewhere is not sent; one above the node is, as the node's new value.
        studio.Host.RealtimeDatabase.Set("other/x", JsonValue.Create(1));
        // The write to other/x before this must stay silent, or it would be the next event read.
        // This patch sits one level above the node, so its key, the id followed by /c, has to
        // arrive shortened to c.
        studio.Host.RealtimeDatabase.Update("users", new JsonObject { [$"{id}/c"] = 5 });
        Assert.Equal(("patch", """{"path":"/","data":{"c":5}}"""), await stream.Next());
        studio.Host.RealtimeDatabase.Set("users", new JsonObject { [id] = new JsonObject { ["only"] = true } });
        Assert.Equal(("put", """{"path":"/","data":{"only":true}}"""), await stream.Next());
        await Send(studio.Client.PostAsync($"rtdb/users/{id}/pushed.json", StudioTestHost.Json("7")));
        var (name, data) = (await stream.Next())!.Value;
        Assert.Equal("put", name);
        // The key of a pushed child is generated, so just the start of the path can be compared.
        Assert.StartsWith("""{"path":"/pushed/""", data, StringComparison.Ordinal);
    }

    [Fact]
    public async Task AStreamOfANodeOfSomeoneElseIsRefusedAndOneWhoseOwnerChangesEndsWithCancel()
    {
        const string install = "install-1";
        await using var studio = await StudioTestHost.Start(options =>
        {
            // The rebind request below authenticates with this token, and the install is first
            // written by the studio's own user, whose stream must end when the ownership moves to
            // the stranger.
            options.Token = "this-install-s-own-token-0123456789";
            options.InstallRebinding = true;
        });
        var stranger = await studio.SignUp();
        using var strangerClient = studio.SignedIn(stranger);
        Assert.Equal(HttpStatusCode.OK, (await studio.Client.PutAsync($"rtdb/users/{install}/photosReady.json", StudioTestHost.Json("false"))).StatusCode);
        using (var refused = new HttpRequestMessage(HttpMethod.Get, $"rtdb/users/{install}.json"))
        {
            refused.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
            using var answer = await strangerClient.SendAsync(refused);
            // Asking for an event stream gives no way round the access check: a stranger gets a
            // plain 403 and no stream.
            Assert.Equal(HttpStatusCode.Forbidden, answer.StatusCode);
        }

        await using var stream = await EventStream.Open(studio.Client, $"rtdb/users/{install}.json");
        Assert.Equal(("put", """{"path":"/","data":{"photosReady":false}}"""), await stream.Next());
        using var rebind = new HttpRequestMessage(HttpMethod.Post, "owners/rebind")
        {
            Content = StudioTestHost.Json(new JsonObject { ["install"] = install, ["idToken"] = stranger.IdToken }),
        };
        rebind.Headers.Authorization = new AuthenticationHeaderValue("Bearer", studio.Options.Token);
        Assert.Equal(HttpStatusCode.OK, (await studio.Anonymous.SendAsync(rebind)).StatusCode);
        // The stream says cancel before it closes, and the null after it shows that the connection
        // really ended.
        Assert.Equal(("cancel", "null"), await stream.Next());
        Assert.Null(await stream.Next());
    }

    [Fact]
    public async Task AStreamOfAUserWhoseAccountIsDeletedEndsWithCancel()
    {
        await using var studio = await StudioTestHost.Start();
        await using var stream = await EventStream.Open(studio.Client, $"rtdb/{StudioTestHost.Record}.json");
        Assert.Equal(("put", """{"path":"/","data":null}"""), await stream.Next());

        // The account is deleted by another client that presents the user's id token, while the
        // user's stream stays open.
        using var delete = await studio.Anonymous.PostAsync("identitytoolkit.googleapis.com/v1/accounts:delete?key=test-api-key",
            StudioTestHost.Json(new JsonObject { ["idToken"] = studio.User.IdToken }));
        Assert.Equal(HttpStatusCode.OK, delete.StatusCode);

        Assert.Equal(("cancel", "null"), await stream.Next());
        Assert.Null(await stream.Next());
    }

    [Fact]
    public async Task AnIdleStreamGetsAKeepAliveEveryThirtySecondsAndAuthRevokedWhenItsTokenExpires()
    {
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        await using var studio = await StudioTestHost.Start(options => options.TimeProvider = clock);
        var id = studio.User.UserId;
        await using var stream = await EventStream.Open(studio.Client, $"rtdb/users/{id}.json");
        Assert.Equal(("put", """{"path":"/","data":null}"""), await stream.Next());

        // The keep-alive timer runs on the fake clock, so advancing it by thirty seconds makes one
        // due without real waiting.
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(("keep-alive", "null"), await stream.Next());
        studio.Host.RealtimeDatabase.Set($"users/{id}/x", JsonValue.Create(1));
        Assert.Equal(("put", """{"path":"/x","data":1}"""), await stream.Next());
        clock.Advance(TimeSpan.FromSeconds(30));
        Assert.Equal(("keep-alive", "null"), await stream.Next());

        clock.Advance(TimeSpan.FromHours(1));
        var (name, data) = (await stream.Next())!.Value;
        // After a jump of an hour a keep-alive may be due along with the expiry, and either may be
        // sent first, so one is skipped if it comes.
        if (name == "keep-alive")
            (name, data) = (await stream.Next())!.Value;
        Assert.Equal("auth_revoked", name);
        Assert.Equal("\"credential is no longer valid\"", data);
        Assert.Null(await stream.Next());
    }

    [Fact]
    public async Task StreamsEndCleanlyWhenTheServicesStop()
    {
        await using var studio = await StudioTestHost.Start();
        var id = studio.User.UserId;
        var streams = new List<EventStream>();
        for (var n = 0; n < 5; n++)
        {
            var stream = await EventStream.Open(studio.Client, $"rtdb/users/{id}.json");
            Assert.Equal("put", (await stream.Next())?.Name);
            streams.Add(stream);
        }

        // The five streams are still open here, so the stop has to end them itself. Each then
        // gives null at once, with no cancel event before it.
        await studio.Host.StopAsync().WaitAsync(kWait);
        foreach (var stream in streams)
        {
            Assert.Null(await stream.Next());
            await stream.DisposeAsync();
        }
    }

    /// <summary>
    /// Ten frames of 102,400 bytes, 1,024,000 in all, are kept; eleven, 1,126,400, get the listener
    /// dropped. The shared budget of 4 MiB is not reached in either round, so it is the listener's
    /// own limit that acts.
    /// </summary>
    [Fact]
    public void AListenerThatFallsBehindIsDroppedAndGivesItsBytesBack()
    {
        var budget = new StreamBudget(4L * 1024 * 1024);
        var listener = new DatabaseListener(DatabasePath.Parse("users/a"), "a", budget);
        var frame = new byte[100 * 1024];
        for (var n = 0; n < 10; n++)
            listener.Add(frame);
        Assert.True(listener.Ready().IsCompleted);
        var (_, frames, dropped) = listener.Take();
        Assert.Equal(10, frames.Length);
        Assert.False(dropped);

        for (var n = 0; n < 11; n++)
            listener.Add(frame);
        // Taking from a dropped listener gives no frames, not even the ten that had fitted, since
        // a stream with a gap would mislead its reader.
        var (_, none, droppedNow) = listener.Take();
        Assert.Empty(none);
        Assert.True(droppedNow);
        // Everything it held is free again for the other listeners.
        Assert.True(budget.TryTake(4L * 1024 * 1024));
    }

    [Fact]
    public void AllListenersTogetherKeepNoMoreThanTheirBudget()
    {
        // Room for exactly three frames of 100 KiB. The fourth, the second one for the listener of
        // users/b, does not fit, so that listener is dropped and the first keeps what it has. Both
        // are emptied after the adds, because an earlier Take would free budget.
        var budget = new StreamBudget(300 * 1024);
        var first = new DatabaseListener(DatabasePath.Parse("users/a"), "a", budget);
        var second = new DatabaseListener(DatabasePath.Parse("users/b"), "b", budget);
        var frame = new byte[100 * 1024];
        first.Add(frame);
        first.Add(frame);
        second.Add(frame);
        second.Add(frame);
        Assert.False(first.Take().Dropped);
        Assert.True(second.Take().Dropped);
    }

    /// <summary>
    /// Takes a request already under way, asserts a 200 and disposes the response. Awaiting it
    /// before reading the stream keeps the writes in a known order.
    /// </summary>
    private static async Task Send(Task<HttpResponseMessage> request)
    {
        using var response = await request;
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }
}

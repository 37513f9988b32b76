using System.Text.Json;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.IdentityModel.JsonWebTokens;

namespace Glimra.Services.Database;

/// <summary>
/// A GET with <c>Accept: text/event-stream</c>: the REST API's stream of a node. First a <c>put</c>
/// of the node's value at "/", then a <c>put</c> or <c>patch</c> for every write at or below it, a
/// <c>keep-alive</c> every 30 seconds, <c>cancel</c> when the read is no longer allowed (or the
/// listener fell too far behind) and <c>auth_revoked</c> when the ID token expires. The stream ends
/// when the client goes or the services stop.
/// </summary>
internal sealed class DatabaseStream
{
    public const string ContentType = "text/event-stream";
    public static readonly TimeSpan KeepAliveEvery = TimeSpan.FromSeconds(30);

    private readonly RealtimeDatabase _database;
    private readonly DatabaseReads _reads;
    private readonly DatabaseListeners _listeners;
    private readonly TimeProvider _time;
    private readonly CancellationToken _stopping;

    public DatabaseStream(RealtimeDatabase database, DatabaseReads reads, DatabaseListeners listeners, TimeProvider time, CancellationToken stopping)
    {
        _database = database;
        _reads = reads;
        _listeners = listeners;
        _time = time;
        _stopping = stopping;
    }

    public static bool IsAsked(HttpRequest request)
    {
        foreach (var accept in request.Headers.Accept)
        {
            if (accept is not null && accept.Contains(ContentType, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    public async Task Serve(HttpContext context, DatabasePath path, string userId, string idToken)
    {
        if (_reads.Refusal(path, out _) is { } refusal)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, refusal).ConfigureAwait(false);
            return;
        }
        var listener = new DatabaseListener(path, userId, _listeners.Budget);
        // Listening before the first read: a write between the two is sent again, which changes nothing.
        _listeners.Add(listener);
        using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping);
        try
        {
            var response = context.Response;
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = ContentType;
            response.Headers.CacheControl = "no-cache";
            context.Features.Get<IHttpResponseBodyFeature>()?.DisableBuffering();
            // The clocks start before the first event: a client that has it can count on them.
            var remaining = Expiry(idToken) - _time.GetUtcNow();
            var expired = Task.Delay(remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero, _time, ended.Token);
            var keepAlive = Task.Delay(KeepAliveEvery, _time, ended.Token);
            await SendNode(context, path, ended.Token).ConfigureAwait(false);
            await Listen(context, listener, expired, keepAlive, ended.Token).ConfigureAwait(false);
        }
        catch (Exception error) when (error is OperationCanceledException or IOException)
        {
            // The client went or the services are stopping: the stream just ends.
        }
        finally
        {
            _listeners.Remove(listener);
        }
    }

    private async Task Listen(HttpContext context, DatabaseListener listener, Task expired, Task keepAlive, CancellationToken ended)
    {
        var body = context.Response.BodyWriter;
        while (true)
        {
            var done = await Task.WhenAny(listener.Ready(), keepAlive, expired).ConfigureAwait(false);
            if (ended.IsCancellationRequested)
                return;
            if (done == expired)
            {
                await body.WriteAsync(StreamEvents.AuthRevoked, ended).ConfigureAwait(false);
                return;
            }
            if (done == keepAlive)
            {
                keepAlive = Task.Delay(KeepAliveEvery, _time, ended);
                await body.WriteAsync(StreamEvents.KeepAlive, ended).ConfigureAwait(false);
                continue;
            }
            var (resend, frames, dropped) = listener.Take();
            if (!dropped && resend && _reads.Refusal(listener.Path, out _) is not null)
                dropped = true;
            if (dropped)
            {
                await body.WriteAsync(StreamEvents.Cancel, ended).ConfigureAwait(false);
                return;
            }
            if (resend)
                await SendNode(context, listener.Path, ended).ConfigureAwait(false);
            foreach (var frame in frames)
                await body.WriteAsync(frame, ended).ConfigureAwait(false);
        }
    }

    /// <summary>A put of the node's whole value at "/", written as it is read.</summary>
    private async Task SendNode(HttpContext context, DatabasePath path, CancellationToken ended)
    {
        var body = context.Response.BodyWriter;
        await body.WriteAsync(StreamEvents.PutStart, ended).ConfigureAwait(false);
        await using (var writer = new Utf8JsonWriter(body, new JsonWriterOptions { SkipValidation = true }))
        {
            await _database.Write(path, writer, shallow: false, async () => await body.FlushAsync(ended).ConfigureAwait(false)).ConfigureAwait(false);
            await writer.FlushAsync(ended).ConfigureAwait(false);
        }
        await body.WriteAsync(StreamEvents.PutEnd, ended).ConfigureAwait(false);
    }

    /// <summary>When an ID token already checked expires.</summary>
    private static DateTimeOffset Expiry(string idToken) => new(new JsonWebToken(idToken).ValidTo, TimeSpan.Zero);
}

/*
 * Serves the JSON tree over HTTP through one handler for five verbs. Handle rejects options it
 * cannot honour, derives the path from the raw URL, resolves the caller and applies the access
 * rules, all before the tree is read or written. GET continues in Read, which picks a stream, a
 * plain read or a filtered one. The other verbs continue in Write, which parses the body, resolves
 * server values and calls the database. Helpers signal bad input by throwing
 * DatabaseRequestException, which Handle turns into a 400.
 */
using System.Text.Json;
using Glimra.Services.Auth;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Database;

/// <summary>
/// The Firebase Realtime Database REST protocol under the prefix <c>/rtdb</c>: a client whose
/// database URL is <c>&lt;services&gt;/rtdb</c> reads <c>GET /rtdb/users/abc.json</c> and writes
/// with PUT (replace), PATCH (set children), POST (add under a new key, answered with
/// <c>{"name": key}</c>) and DELETE. A GET may be a stream (<see cref="DatabaseStream"/>), a query
/// (<see cref="DatabaseQuery"/>), shallow, or ask for the ETag; PUT and DELETE may be conditional
/// (<c>if-match</c>). Every request carries the signed-in user's ID token as <c>auth=</c> and is
/// held to the owner rules.
/// </summary>
internal sealed class DatabaseEndpoints
{
    public const string Prefix = "/rtdb";
    /// <summary>
    /// Answered with a 400 instead of being ignored, so a client never takes an unfiltered or
    /// differently formatted answer for the one it asked for.
    /// </summary>
    private static readonly string[] _unsupportedQueries = ["startAfter", "endBefore", "format", "download", "callback"];

    private readonly RealtimeDatabase _database;
    private readonly AccessRules _access;
    private readonly DatabaseReads _reads;
    private readonly DatabaseStream _streams;
    private readonly TimeProvider _time;

    public DatabaseEndpoints(RealtimeDatabase database, AccessRules access, DatabaseListeners listeners, long maxReadBytes,
        TimeProvider time, CancellationToken stopping)
    {
        _database = database;
        _access = access;
        // The same DatabaseReads is handed to the streams below, so plain reads and streams work
        // under one maxReadBytes.
        _reads = new DatabaseReads(database, maxReadBytes);
        _streams = new DatabaseStream(database, _reads, listeners, time, stopping);
        _time = time;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        // The catch-all only selects the endpoint. Its decoded value is not used, because Handle
        // takes the path from the raw request target.
        routes.MapMethods(Prefix + "/{**path}",
            [HttpMethods.Get, HttpMethods.Put, HttpMethods.Patch, HttpMethods.Post, HttpMethods.Delete], Handle);
    }

    private async Task Handle(HttpContext context)
    {
        var query = context.Request.Query;
        foreach (var name in _unsupportedQueries)
        {
            if (query.ContainsKey(name))
            {
                await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest,
                    $"the query parameter '{name}' is not supported by the studio database").ConfigureAwait(false);
                return;
            }
        }
        // A missing parameter reads as an empty text and passes the checks below. A repeated one
        // is joined with a comma, so "print=silent&print=silent" is refused.
        var print = query["print"].ToString();
        var shallow = query["shallow"].ToString();
        if (print.Length > 0 && print is not ("silent" or "pretty"))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, "print must be 'silent' or 'pretty'").ConfigureAwait(false);
            return;
        }
        if (shallow.Length > 0 && shallow is not ("true" or "false"))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, "shallow must be 'true' or 'false'").ConfigureAwait(false);
            return;
        }
        try
        {
            // The path comes before the access check because the owner scope is computed from its
            // keys. A malformed path therefore gets its 400 whoever is asking.
            var path = DatabasePath.FromUrl(RawPathBelowPrefix(context));
            var user = await _access.UserOf(query["auth"]).ConfigureAwait(false);
            if (_access.Refusal(user, OwnerScope.OfDatabasePath(path.Segments)) is { } refusal)
            {
                await JsonResponses.WriteError(context, refusal.Status, refusal.Message).ConfigureAwait(false);
                return;
            }
            if (HttpMethods.IsGet(context.Request.Method))
                await Read(context, path, user!, shallow == "true", print == "pretty").ConfigureAwait(false);
            else
                await Write(context, path, print).ConfigureAwait(false);
        }
        catch (DatabaseRequestException error)
        {
            // Covers bad paths, queries, bodies and if-match headers alike. The exception's
            // message is sent to the client, so it has to be worded for one.
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, error.Message).ConfigureAwait(false);
        }
    }

    private async Task Read(HttpContext context, DatabasePath path, string user, bool shallow, bool pretty)
    {
        var filter = DatabaseQuery.From(context.Request.Query);
        var etag = WantsETag(context.Request);
        // Decided before the other kinds of read, since a stream takes over the response until it
        // ends. It also receives the auth text itself, not just the user found from it.
        if (DatabaseStream.IsAsked(context.Request))
        {
            if (filter is not null || etag)
                throw new DatabaseRequestException("a stream sends the whole node: queries and ETags are not streamed by the studio database");
            await _streams.Serve(context, path, user, context.Request.Query["auth"].ToString()).ConfigureAwait(false);
            return;
        }
        if (etag && shallow)
            throw new DatabaseRequestException("X-Firebase-ETag cannot be combined with shallow=true");
        if (filter is null)
        {
            await _reads.Answer(context, path, shallow, pretty, etag).ConfigureAwait(false);
            return;
        }
        if (etag)
            throw new DatabaseRequestException("X-Firebase-ETag cannot be combined with a query");
        // Asked before the document is built, so a node that DatabaseReads refuses is not loaded
        // just to be filtered.
        if (_reads.Refusal(path, out _) is { } refusal)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, refusal).ConfigureAwait(false);
            return;
        }
        // The filter reads elements that belong to this document, so it must stay undisposed until
        // the awaited write has finished.
        using var node = _database.Document(path);
        await JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer => filter.Write(node.RootElement, writer), pretty).ConfigureAwait(false);
    }

    private async Task Write(HttpContext context, DatabasePath path, string print)
    {
        var method = context.Request.Method;
        var ifMatch = context.Request.Headers["if-match"];
        // Checked before the body is read, so a conditional PATCH or POST fails without storing
        // anything.
        if (ifMatch.Count > 0 && !HttpMethods.IsPut(method) && !HttpMethods.IsDelete(method))
            throw new DatabaseRequestException("if-match is supported only on PUT and DELETE");
        if (ifMatch.Count > 1)
            throw new DatabaseRequestException("one if-match header, with one ETag");
        // Handled ahead of the content type and body checks, as a DELETE needs neither. Its answer
        // is the JSON text null.
        if (HttpMethods.IsDelete(method))
        {
            if (!await Replace(context, path, null, ifMatch).ConfigureAwait(false))
                return;
            await Answer(context, print, "null"u8.ToArray()).ConfigureAwait(false);
            return;
        }
        if (!RequestBody.MayBeJsonText(context.Request))
        {
            await RequestBody.UnsupportedType(context, "JSON text (application/json)").ConfigureAwait(false);
            return;
        }
        if (await RequestBody.ReadBounded(context, StudioLimits.DatabaseBodyBytes).ConfigureAwait(false) is not { } body)
            return;
        using var parsed = ParseBody(body);
        // Null means the body held nothing to resolve; the received bytes are then echoed
        // unchanged. Otherwise the answer is serialized again, so the client sees the values
        // actually stored. Both documents stay open to the end of the method because data points
        // into one of them while the write is delivered.
        using var resolved = ServerValues.Resolve(parsed.RootElement, _time.GetUtcNow());
        var data = (resolved ?? parsed).RootElement;
        var written = resolved is null ? body : JsonSerializer.SerializeToUtf8Bytes(data, StudioJsonContext.Default.JsonElement);
        if (HttpMethods.IsPut(method))
        {
            // A PUT of JSON null becomes a null value, the same call a DELETE makes.
            if (!await Replace(context, path, data.ValueKind == JsonValueKind.Null ? null : data, ifMatch).ConfigureAwait(false))
                return;
            await Answer(context, print, written).ConfigureAwait(false);
        }
        else if (HttpMethods.IsPatch(method))
        {
            _database.Update(path, data);
            await Answer(context, print, written).ConfigureAwait(false);
        }
        else
        {
            var key = _database.Push(path, data);
            await Answer(context, print, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["name"] = key }, StudioJsonContext.Default.DictionaryStringString))
                .ConfigureAwait(false);
        }
    }

    /// <summary>
    /// A PUT or DELETE, only when the node's ETag is the one asked for (<c>if-match</c>); else a 412
    /// with the node's value and ETag, and false. With <c>X-Firebase-ETag: true</c> or <c>if-match</c>
    /// the answer carries the new ETag.
    /// </summary>
    private async Task<bool> Replace(HttpContext context, DatabasePath path, JsonElement? value, Microsoft.Extensions.Primitives.StringValues ifMatch)
    {
        if (ifMatch.Count == 0)
        {
            // Without if-match the write is unconditional.
            _database.Set(path, value);
        }
        else if (!_database.SetIfMatch(path, value, ifMatch.ToString().Trim().Trim('"')))
        {
            // Answers with the current value and ETag, so the client can redo its change and try
            // again without a separate read. False tells Write that the response is already
            // written.
            await _reads.Answer(context, path, shallow: false, pretty: false, etag: true, StatusCodes.Status412PreconditionFailed).ConfigureAwait(false);
            return false;
        }
        // Set here, before the caller writes the body, because headers cannot change once the
        // response has started.
        if (ifMatch.Count > 0 || WantsETag(context.Request))
            context.Response.Headers.ETag = _database.ETag(path);
        return true;
    }

    private static bool WantsETag(HttpRequest request) =>
        string.Equals(request.Headers["X-Firebase-ETag"].ToString(), "true", StringComparison.OrdinalIgnoreCase);

    private static Task Answer(HttpContext context, string print, byte[] body) =>
        print == "silent"
            ? JsonResponses.WriteEmpty(context, StatusCodes.Status204NoContent)
            : JsonResponses.WriteBytes(context, StatusCodes.Status200OK, body);

    private static JsonDocument ParseBody(byte[] body)
    {
        try
        {
            // Two levels more than the tree allows, so slightly too deep data still parses and
            // meets DatabaseFlattener's clearer message. With a limit of 32, 33 nested objects
            // written at the root parse, then fail its depth check.
            return StrictJson.Parse(body, StudioLimits.DatabaseDepth + 2);
        }
        catch (JsonException error)
        {
            throw new DatabaseRequestException($"invalid data; couldn't parse JSON object, array, or value: {error.Message}", error);
        }
    }

    /// <summary>
    /// The path as the client sent it, percent-escapes intact (so an escaped "/" stays inside its
    /// key and is refused there), with the prefix and the query removed.
    /// </summary>
    private static string RawPathBelowPrefix(HttpContext context)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        // The raw target can be missing or in absolute form, starting with a scheme; the path is
        // then rebuilt, escaped again, from the parsed request.
        if (string.IsNullOrEmpty(raw) || raw[0] != '/')
            raw = context.Request.PathBase.Add(context.Request.Path).ToUriComponent();
        var queryStart = raw.IndexOf('?', StringComparison.Ordinal);
        if (queryStart >= 0)
            raw = raw[..queryStart];
        // "/rtdb/users/a%20b.json?print=silent" yields "users/a%20b.json", and "/rtdb/.json"
        // yields ".json", the root. Anything outside the prefix yields an empty text, which
        // DatabasePath.FromUrl refuses for lacking ".json".
        return raw.StartsWith(Prefix + "/", StringComparison.Ordinal) ? raw[(Prefix.Length + 1)..] : "";
    }
}

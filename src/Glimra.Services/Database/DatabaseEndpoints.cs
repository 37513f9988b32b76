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
/// <c>{"name": key}</c>) and DELETE. Query parameters: <c>print=silent</c> (writes answer 204),
/// <c>print=pretty</c>, <c>shallow=true</c>. Filtering queries (orderBy, ...) are refused. Every
/// request carries the signed-in user's ID token as <c>auth=</c> and is held to the owner rules.
/// </summary>
internal sealed class DatabaseEndpoints
{
    public const string Prefix = "/rtdb";
    private static readonly string[] _unsupportedQueries = ["orderBy", "limitToFirst", "limitToLast", "startAt", "startAfter", "endAt", "endBefore", "equalTo"];

    private readonly RealtimeDatabase _database;
    private readonly AccessRules _access;
    private readonly DatabaseReads _reads;
    private readonly DatabaseStream _streams;

    public DatabaseEndpoints(RealtimeDatabase database, AccessRules access, DatabaseListeners listeners, long maxReadBytes,
        TimeProvider time, CancellationToken stopping)
    {
        _database = database;
        _access = access;
        _reads = new DatabaseReads(database, maxReadBytes);
        _streams = new DatabaseStream(database, _reads, listeners, time, stopping);
    }

    public void Map(IEndpointRouteBuilder routes)
    {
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
            var path = DatabasePath.FromUrl(RawPathBelowPrefix(context));
            var user = await _access.UserOf(query["auth"]).ConfigureAwait(false);
            if (_access.Refusal(user, OwnerScope.OfDatabasePath(path.Segments)) is { } refusal)
            {
                await JsonResponses.WriteError(context, refusal.Status, refusal.Message).ConfigureAwait(false);
                return;
            }
            var method = context.Request.Method;
            if (HttpMethods.IsGet(method) && DatabaseStream.IsAsked(context.Request))
            {
                await _streams.Serve(context, path, user!, query["auth"].ToString()).ConfigureAwait(false);
                return;
            }
            if (HttpMethods.IsGet(method))
            {
                await _reads.Answer(context, path, shallow == "true", print == "pretty").ConfigureAwait(false);
                return;
            }
            if (HttpMethods.IsDelete(method))
            {
                _database.Set(path, null);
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
            using var document = ParseBody(body);
            if (HttpMethods.IsPut(method))
            {
                _database.Set(path, document.RootElement.ValueKind == JsonValueKind.Null ? null : document.RootElement);
                await Answer(context, print, body).ConfigureAwait(false);
            }
            else if (HttpMethods.IsPatch(method))
            {
                _database.Update(path, document.RootElement);
                await Answer(context, print, body).ConfigureAwait(false);
            }
            else
            {
                var key = _database.Push(path, document.RootElement);
                await Answer(context, print, JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["name"] = key }))
                    .ConfigureAwait(false);
            }
        }
        catch (DatabaseRequestException error)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, error.Message).ConfigureAwait(false);
        }
    }

    private static Task Answer(HttpContext context, string print, byte[] body) =>
        print == "silent"
            ? JsonResponses.WriteEmpty(context, StatusCodes.Status204NoContent)
            : JsonResponses.WriteBytes(context, StatusCodes.Status200OK, body);

    private static JsonDocument ParseBody(byte[] body)
    {
        try
        {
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
        if (string.IsNullOrEmpty(raw) || raw[0] != '/')
            raw = context.Request.PathBase.Add(context.Request.Path).ToUriComponent();
        var queryStart = raw.IndexOf('?', StringComparison.Ordinal);
        if (queryStart >= 0)
            raw = raw[..queryStart];
        return raw.StartsWith(Prefix + "/", StringComparison.Ordinal) ? raw[(Prefix.Length + 1)..] : "";
    }
}

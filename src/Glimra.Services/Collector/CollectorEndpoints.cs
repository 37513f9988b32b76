/*
 * Receives analytics events and user properties over HTTP and lists what was stored. Map binds
 * four guarded routes. Both POST routes run through Receive, which checks the media type, reads a
 * bounded body, parses it, stores it and only then answers; they differ just in the reader and
 * store method passed in. Both GET routes take their filters from TryReadQuery and share
 * WriteListing for the answer's outer shape. The store is the only state held here.
 */
using System.Globalization;
using System.Text.Json;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Collector;

/// <summary>
/// The event collection service: <c>POST /collector/event</c> and
/// <c>POST /collector/user-property</c>, answered with an empty body, and a read side
/// (<c>GET /collector/events</c>, <c>GET /collector/user-properties</c>), all behind the bearer token.
/// </summary>
internal sealed class CollectorEndpoints
{
    private const int kDefaultListLimit = 100;
    /// <summary>
    /// A larger limit is refused with an error, not lowered to this value.
    /// </summary>
    private const int kMaxListLimit = 1000;
    private readonly CollectorStore _store;

    public CollectorEndpoints(CollectorStore store) => _store = store;

    public void Map(IEndpointRouteBuilder routes, BearerTokenGuard guard)
    {
        routes.MapPost("/collector/event", guard.Protect(context => Receive(context, CollectorPayload.ReadEvents, _store.StoreEvents)));
        routes.MapPost("/collector/user-property",
            guard.Protect(context => Receive(context, CollectorPayload.ReadUserProperties, _store.StoreUserProperties)));
        routes.MapGet("/collector/events", guard.Protect(ListEvents));
        routes.MapGet("/collector/user-properties", guard.Protect(ListUserProperties));
    }

    /// <summary>
    /// A named delegate because Func cannot carry an out parameter. A null result means the body
    /// was rejected, with the reason in error.
    /// </summary>
    private delegate CollectorPayload? PayloadReader(JsonElement root, out string? error);

    /// <param name="store">Stores the payload with the body it was read from; false when that very body was stored before.</param>
    private static async Task Receive(HttpContext context, PayloadReader read, Func<CollectorPayload, byte[], bool> store)
    {
        if (!RequestBody.IsJson(context.Request))
        {
            await RequestBody.UnsupportedType(context, "application/json").ConfigureAwait(false);
            return;
        }
        // On null nothing is stored or written here; the answer to such a request is left to
        // ReadBounded.
        if (await RequestBody.ReadBounded(context, StudioLimits.CollectorBodyBytes).ConfigureAwait(false) is not { } body)
            return;
        CollectorPayload? payload;
        string? error;
        try
        {
            // The document is disposed when this block ends, so a reader must return copied text
            // and numbers, never JsonElement values that still point into it.
            using var document = StrictJson.Parse(body);
            payload = read(document.RootElement, out error);
        }
        catch (JsonException parseError)
        {
            payload = null;
            error = $"the body is not valid JSON: {parseError.Message}";
        }
        if (payload is null)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, error ?? "invalid body").ConfigureAwait(false);
            return;
        }
        // A resend is answered as the first sending was: the sender only needs to know it arrived.
        store(payload, body);
        // Reached only once store has returned, so an exception while storing is never answered as
        // a success.
        await JsonResponses.WriteEmpty(context).ConfigureAwait(false);
    }

    private Task ListEvents(HttpContext context)
    {
        if (!TryReadQuery(context, out var name, out var limit, out var after, out var error))
            return JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, error);
        // The count ignores limit and after: with 250 matching events and a limit of 100, count is
        // 250 and the array holds 100.
        return WriteListing(context, "events", _store.CountEvents(name), _store.GetEvents(name, limit, after), static (writer, item) =>
        {
            writer.WriteNumber("seq", item.Id);
            writer.WriteString("event_name", item.Name);
            // The parameters are stored as JSON text and written raw, so they appear as JSON and
            // not as a quoted string. Validation is skipped, so the stored text must already be
            // valid JSON or the whole answer breaks.
            writer.WritePropertyName("event_params");
            if (item.ParamsJson is null)
                writer.WriteNullValue();
            else
                writer.WriteRawValue(item.ParamsJson, skipInputValidation: true);
            writer.WriteNumber("event_time_ms", item.EventTimeMs);
            WriteDevice(writer, item.Device);
            writer.WriteNumber("received_ms", item.ReceivedAt.ToUnixTimeMilliseconds());
        });
    }

    private Task ListUserProperties(HttpContext context)
    {
        if (!TryReadQuery(context, out var name, out var limit, out var after, out var error))
            return JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, error);
        return WriteListing(context, "user_properties", _store.CountUserProperties(name), _store.GetUserProperties(name, limit, after), static (writer, item) =>
        {
            writer.WriteNumber("seq", item.Id);
            writer.WriteString("name", item.Name);
            writer.WritePropertyName("value");
            // Needs no null branch, unlike the event parameters: the value column is NOT NULL.
            writer.WriteRawValue(item.ValueJson, skipInputValidation: true);
            WriteDevice(writer, item.Device);
            writer.WriteNumber("received_ms", item.ReceivedAt.ToUnixTimeMilliseconds());
        });
    }

    /// <summary>The read side's answer: the count of all matching rows and the listed ones, each an object.</summary>
    private static Task WriteListing<T>(HttpContext context, string arrayName, long count, IEnumerable<T> items, Action<Utf8JsonWriter, T> writeItem) =>
        JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteNumber("count", count);
            writer.WriteStartArray(arrayName);
            foreach (var item in items)
            {
                // The braces are written here, so writeItem must add properties only.
                writer.WriteStartObject();
                writeItem(writer, item);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        });

    private static void WriteDevice(Utf8JsonWriter writer, CollectorDevice device)
    {
        // A null string is written as JSON null, so these five keys are always present, while the
        // two versions below are left out when null.
        writer.WriteString("platform", device.Platform);
        writer.WriteString("idfa", device.Idfa);
        writer.WriteString("idfv", device.Idfv);
        writer.WriteString("idfm", device.Idfm);
        writer.WriteString("appsflyer_uid", device.AppsflyerUid);
        if (device.AppVersion is not null)
            writer.WriteString("app_version", device.AppVersion);
        if (device.OsVersion is not null)
            writer.WriteString("os_version", device.OsVersion);
    }

    /// <summary>name, limit and after (the "seq" of the last item of the previous page).</summary>
    private static bool TryReadQuery(HttpContext context, out string? name, out int limit, out long? after, out string error)
    {
        var query = context.Request.Query;
        // A repeated name is joined with commas and matched as one text; an empty one filters on
        // the empty name, and only a missing one lists everything.
        name = query.TryGetValue("name", out var names) ? names.ToString() : null;
        limit = kDefaultListLimit;
        after = null;
        error = "";
        if (query.TryGetValue("after", out var afters))
        {
            // NumberStyles.None accepts digits only, so "-1", "+5" and " 5" fail, as does a number
            // too large for long. Paging starts with after=0, which lists from the oldest row
            // kept; without after, the newest rows are listed.
            if (!long.TryParse(afters.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var seq))
            {
                error = "after must be a non-negative integer: the seq of the last item already read";
                return false;
            }
            after = seq;
        }
        if (query.TryGetValue("limit", out var limits))
        {
            // Zero is allowed and gives the count with an empty array. A failed parse sets limit
            // to 0, so callers must not use it when the result is false.
            if (!int.TryParse(limits.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit > kMaxListLimit)
            {
                error = $"limit must be an integer from 0 to {kMaxListLimit}";
                return false;
            }
        }
        return true;
    }
}

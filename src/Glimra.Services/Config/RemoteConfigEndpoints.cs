/*
 * Offers the configuration and the experiment variant reports over HTTP, with each route behind
 * the bearer token guard. The config routes pass their work to RemoteConfigSource, which supplies
 * the bytes to serve, takes a replacement and resets. The variant routes check a body with
 * VariantReportBody, keep it in VariantReportStore and list what is kept there. Both handlers that
 * take a body go through the same steps, content type, bounded read and then content check, and
 * stop at the first one that fails, before anything is changed.
 */
using System.Text.Json;
using Glimra.Services.Hosting;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Config;

/// <summary>
/// The experiments service under <c>/api/v1.0</c>: the configuration and the variant
/// reports, both behind the bearer token, plus the small admin and read side the tests use.
/// </summary>
internal sealed class RemoteConfigEndpoints
{
    private readonly RemoteConfigSource _source;
    private readonly VariantReportStore _reports;
    private readonly ServiceAddress _address;

    public RemoteConfigEndpoints(RemoteConfigSource source, VariantReportStore reports, ServiceAddress address)
    {
        _source = source;
        _reports = reports;
        _address = address;
    }

    public void Map(IEndpointRouteBuilder routes, BearerTokenGuard guard)
    {
        routes.MapGet("/api/v1.0/config", guard.Protect(GetConfig));
        routes.MapPut("/api/v1.0/config", guard.Protect(PutConfig));
        routes.MapDelete("/api/v1.0/config", guard.Protect(DeleteConfig));
        routes.MapPost("/api/v1.0/experiment-variant", guard.Protect(PostVariants));
        routes.MapGet("/api/v1.0/experiment-variants", guard.Protect(ListVariants));
    }

    private Task GetConfig(HttpContext context)
    {
        // The address is tested before the source is asked for its bytes; until it is known,
        // clients get 503 and no configuration.
        if (!_address.IsKnown)
            return JsonResponses.WriteError(context, StatusCodes.Status503ServiceUnavailable, "the services are still starting");
        // The header has to be set before the body is written, as headers cannot change once the
        // response has started. With no-store, caches do not keep an answer that a later PUT or
        // DELETE would outdate.
        context.Response.Headers.CacheControl = "no-store";
        return JsonResponses.WriteBytes(context, StatusCodes.Status200OK, _source.ServedBytes());
    }

    private async Task PutConfig(HttpContext context)
    {
        if (!RequestBody.IsJson(context.Request))
        {
            await RequestBody.UnsupportedType(context, "application/json").ConfigureAwait(false);
            return;
        }
        if (await RequestBody.ReadBounded(context, StudioLimits.ConfigBodyBytes).ConfigureAwait(false) is not { } body)
            return;
        try
        {
            // A refused body is reported by InvalidDataException, whose message goes to the client
            // with status 400; other exceptions are not caught here.
            _source.Replace(body);
        }
        catch (InvalidDataException error)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, error.Message).ConfigureAwait(false);
            return;
        }
        await JsonResponses.WriteEmpty(context).ConfigureAwait(false);
    }

    private Task DeleteConfig(HttpContext context)
    {
        // The reset needs no body and is answered in the same way whether or not a configuration
        // was put before.
        _source.Reset();
        return JsonResponses.WriteEmpty(context);
    }

    private async Task PostVariants(HttpContext context)
    {
        if (!RequestBody.IsJson(context.Request))
        {
            await RequestBody.UnsupportedType(context, "application/json").ConfigureAwait(false);
            return;
        }
        // Variant reports share the size limit of the configuration body.
        if (await RequestBody.ReadBounded(context, StudioLimits.ConfigBodyBytes).ConfigureAwait(false) is not { } body)
            return;
        VariantReportBody? report;
        string? error;
        try
        {
            // The document is disposed at the end of the try block but the report is used after
            // it, so the report must not hold on to any JsonElement.
            using var document = StrictJson.Parse(body);
            report = VariantReportBody.Read(document.RootElement, out error);
        }
        catch (JsonException parseError)
        {
            report = null;
            error = $"the body is not valid JSON: {parseError.Message}";
        }
        // Malformed JSON and a refused report both arrive here as null with a reason; the fixed
        // text is used only if the reason is null.
        if (report is null)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, error ?? "invalid report").ConfigureAwait(false);
            return;
        }
        // A report without variants is accepted: the store is not called and the client still gets
        // the empty success answer.
        if (report.Variants.Count > 0)
            _reports.Store(report.Idfa, report.Idfv, report.Idfm, report.Variants);
        await JsonResponses.WriteEmpty(context).ConfigureAwait(false);
    }

    private Task ListVariants(HttpContext context)
    {
        // The reports are fetched before the writer callback is built, so an error in this read
        // comes before any JSON is written.
        var reports = _reports.List();
        return JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            // The count comes from a store call of its own, not from the length of the list
            // fetched above.
            writer.WriteNumber("count", _reports.Count());
            writer.WriteStartArray("reports");
            foreach (var report in reports)
            {
                writer.WriteStartObject();
                writer.WriteNumber("experiment_id", report.ExperimentId);
                writer.WriteNumber("variant_id", report.VariantId);
                writer.WriteString("idfa", report.Idfa);
                writer.WriteString("idfv", report.Idfv);
                writer.WriteString("idfm", report.Idfm);
                writer.WriteNumber("received_ms", report.ReceivedAt.ToUnixTimeMilliseconds());
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }
}

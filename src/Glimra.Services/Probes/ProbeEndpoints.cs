using System.Text.Json;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Probes;

/// <summary>
/// The two small answers the app asks for without a token: the geo lookup
/// (<c>GET /json</c>, "countryCode" and "city" from the options) and the status file the network
/// network checker probes (<c>GET /status</c>).
/// </summary>
internal sealed class ProbeEndpoints
{
    private static readonly byte[] _status = """{"status":"ok"}"""u8.ToArray();
    private readonly byte[] _geo;

    public ProbeEndpoints(string countryCode, string city) =>
        _geo = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["countryCode"] = countryCode, ["city"] = city }, StudioJsonContext.Default.DictionaryStringString);

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapMethods("/json", [HttpMethods.Get, HttpMethods.Head], context => Answer(context, _geo));
        routes.MapMethods("/status", [HttpMethods.Get, HttpMethods.Head], context => Answer(context, _status));
    }

    private static Task Answer(HttpContext context, byte[] body)
    {
        context.Response.Headers.CacheControl = "no-store";
        if (HttpMethods.IsHead(context.Request.Method))
        {
            context.Response.ContentType = JsonResponses.JsonContentType;
            context.Response.ContentLength = body.Length;
            return Task.CompletedTask;
        }
        return JsonResponses.WriteBytes(context, StatusCodes.Status200OK, body);
    }
}

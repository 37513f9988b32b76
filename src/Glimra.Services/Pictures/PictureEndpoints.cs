/*
 * Serves the cached pictures over HTTP. Map registers both routes; List builds its addresses from
 * ServiceAddress when called, so the address must be set before a request arrives. Serve checks
 * the file name, gets the path from PictureCache, then answers 404, 304 or the PNG.
 */
using System.Globalization;
using Glimra.Services.Hosting;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Glimra.Services.Pictures;

/// <summary>
/// <c>GET /pictures/{n}.png</c> for n = 1..24 (the addresses the seed's "generatedImagesUrls"
/// lists) and <c>GET /pictures</c>, the list of those addresses.
/// </summary>
internal sealed class PictureEndpoints
{
    private readonly PictureCache _cache;
    private readonly ServiceAddress _address;

    public PictureEndpoints(PictureCache cache, ServiceAddress address)
    {
        _cache = cache;
        _address = address;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet("/pictures", List);
        routes.MapMethods("/pictures/{file}", [HttpMethods.Get, HttpMethods.Head], Serve);
    }

    private Task List(HttpContext context) => JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
    {
        writer.WriteStartObject();
        writer.WriteStartArray("pictures");
        for (var n = 1; n <= PictureCache.Count; n++)
            writer.WriteStringValue(_address.Absolute($"pictures/{n}.png"));
        writer.WriteEndArray();
        writer.WriteEndObject();
    });

    private async Task Serve(HttpContext context)
    {
        var file = context.Request.RouteValues["file"] as string ?? "";
        // NumberStyles.None takes digits alone, so "+1.png" fails, and the '0' test refuses
        // "01.png", leaving one address per picture. A bare ".png" fails in TryParse, before the
        // range test.
        if (!file.EndsWith(".png", StringComparison.Ordinal) ||
            !int.TryParse(file.AsSpan(0, file.Length - 4), NumberStyles.None, CultureInfo.InvariantCulture, out var number) ||
            number is < 1 or > PictureCatalog.Count || file[0] == '0')
        {
            await JsonResponses.WriteError(context, StatusCodes.Status404NotFound,
                $"no picture '{file}': the pictures are 1.png to {PictureCatalog.Count}.png").ConfigureAwait(false);
            return;
        }
        // May wait for a render shared with other requests; the request's own cancellation is not
        // passed on. A failed render throws here, before any caching header is set.
        var path = await _cache.GetPath(number).ConfigureAwait(false);
        // Picture 3 at version 1 gets "v1-3", quotes included. Raising the version therefore makes
        // clients' stored copies miss the comparison below.
        var tag = $"\"v{PictureCatalog.Version}-{number}\"";
        var response = context.Response;
        response.Headers.ETag = tag;
        response.Headers.CacheControl = "public, max-age=86400";
        if (context.Request.Headers.IfNoneMatch.ToString() == tag)
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }
        var length = new FileInfo(path).Length;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = "image/png";
        response.ContentLength = length;
        // HEAD leaves after the headers, so it reports the same type and length as GET without a
        // body.
        if (HttpMethods.IsHead(context.Request.Method))
            return;
        await response.SendFileAsync(path, 0, length, context.RequestAborted).ConfigureAwait(false);
    }
}

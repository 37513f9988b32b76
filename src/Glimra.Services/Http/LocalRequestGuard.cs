using Glimra.Services.Hosting;
using Microsoft.AspNetCore.Http;

namespace Glimra.Services.Http;

/// <summary>
/// Runs after host filtering, which allows only the loopback names: the Host must also name the
/// port the services listen on, and a request that carries an Origin (a web page's request) must
/// come from the services' own origin. Both are refused before any endpoint runs, so a page on
/// another site, or one reached through DNS rebinding, changes nothing. No CORS headers are ever
/// sent, so a browser keeps every answer from such a page too.
/// </summary>
internal sealed class LocalRequestGuard
{
    private readonly RequestDelegate _next;
    private readonly ServiceAddress _address;
    private readonly ServiceHosts _hosts;

    public LocalRequestGuard(RequestDelegate next, ServiceAddress address, ServiceHosts hosts)
    {
        _next = next;
        _address = address;
        _hosts = hosts;
    }

    // A socket bound before the start holds connections made before Kestrel ran; Kestrel takes
    // them as it starts, a moment before the address is set.
    public Task InvokeAsync(HttpContext context) => _address.IsKnown ? Guard(context) : GuardOnceKnown(context);

    private async Task GuardOnceKnown(HttpContext context)
    {
        await _address.Known.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        await Guard(context).ConfigureAwait(false);
    }

    private Task Guard(HttpContext context)
    {
        var port = _address.BaseAddress.Port;
        var host = context.Request.Host;
        if ((host.Port ?? 80) != port)
            return JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, "invalid Host header");
        var origins = context.Request.Headers.Origin;
        if (origins.Count > 0 && !(origins.Count == 1 && _hosts.IsOwnOrigin(origins[0], port)))
            return JsonResponses.WriteError(context, StatusCodes.Status403Forbidden, "requests from other origins are refused");
        return _next(context);
    }
}

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Http;

/// <summary>
/// The outermost middleware: an exception becomes a JSON 500 (or the status Kestrel gave a bad
/// request), and a 4xx or 5xx that left no body (routing's 405, for one) gets a JSON error body, so
/// a client never has to guess what a bare status meant.
/// </summary>
internal sealed class ErrorResponses
{
    private readonly RequestDelegate _next;
    private readonly ILogger _logger;

    public ErrorResponses(RequestDelegate next, ILogger<ErrorResponses> logger)
    {
        _next = next;
        _logger = logger;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await _next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException error)
        {
            await JsonResponses.WriteError(context, error.StatusCode, error.Message).ConfigureAwait(false);
            return;
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
#pragma warning disable CA1031 // the last line of defence: whatever failed, the client gets JSON and the log the details
        catch (Exception error)
#pragma warning restore CA1031
        {
            _logger.LogError(error, "Unhandled error on {Method} {Path}", context.Request.Method, context.Request.Path);
            await JsonResponses.WriteError(context, StatusCodes.Status500InternalServerError, "internal error").ConfigureAwait(false);
            return;
        }

        var response = context.Response;
        if (response.StatusCode >= 400 && !response.HasStarted && response.ContentLength is null && response.ContentType is null)
            await JsonResponses.WriteError(context, response.StatusCode, Describe(context)).ConfigureAwait(false);
    }

    private static string Describe(HttpContext context) => context.Response.StatusCode switch
    {
        StatusCodes.Status404NotFound => $"no such resource: {context.Request.Method} {context.Request.Path}",
        StatusCodes.Status405MethodNotAllowed => $"method {context.Request.Method} is not allowed on {context.Request.Path}",
        var status => $"request failed with status {status}",
    };
}

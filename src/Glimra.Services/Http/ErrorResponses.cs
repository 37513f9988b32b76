using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Glimra.Services.Http;

/// <summary>
/// The outermost middleware: an exception becomes a JSON 500 (or the status Kestrel gave a bad
/// request, or 507 when the disk had no room, logged once), and a 4xx or 5xx that left no body (routing's 405, for one) gets a JSON error body, so
/// a client never has to guess what a bare status meant.
/// </summary>
internal sealed class ErrorResponses
{
    private readonly RequestDelegate _next;
    private readonly ILogger _logger;
    private int _diskFullLogged;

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
        catch (Exception error) when (Storage.DiskFull.Is(error) && !context.Response.HasStarted)
        {
            // What was stored before stays; this write left nothing behind (its transaction or temporary file is undone).
            if (Interlocked.Exchange(ref _diskFullLogged, 1) == 0)
                _logger.LogError("The disk is full: writes are answered 507 until there is room ({Reason})", error.Message);
            await JsonResponses.WriteError(context, StatusCodes.Status507InsufficientStorage,
                "the disk is full: nothing was stored; free some space and try again").ConfigureAwait(false);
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

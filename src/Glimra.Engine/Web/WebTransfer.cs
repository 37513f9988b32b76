namespace Glimra.Engine.Web;

/// <summary>The HTTP exchange of one request, run off the main loop, turned into an outcome.</summary>
internal static class WebTransfer
{
    public const string TimeoutError = "Request timeout";
    public const string AbortedError = "Request aborted";

    /// <param name="timeout">Ends the exchange on the request's time-out or on <paramref name="abort"/>.</param>
    public static async Task<WebTransferOutcome> Run(HttpRequestMessage message, CancellationToken timeout, CancellationToken abort)
    {
        HttpResponseMessage response;
        try
        {
            response = await SharedHttpClient.Instance
                .SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout)
                .ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            return Failed(0, Describe(e));
        }
        catch (OperationCanceledException)
        {
            // The request's own limit, an abort, or the client's backstop.
            return Failed(0, abort.IsCancellationRequested ? AbortedError : TimeoutError);
        }

        using (response)
        {
            var status = (long)response.StatusCode;
            byte[] body;
            try
            {
                body = await response.Content.ReadAsByteArrayAsync(timeout).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return Failed(status, abort.IsCancellationRequested ? AbortedError : TimeoutError);
            }
            catch (Exception e) when (e is HttpRequestException or IOException)
            {
                return Failed(status, "Connection to the server was lost while receiving the response");
            }

            return status >= 400
                ? new WebTransferOutcome(WebRequestResult.ProtocolError, status, body, StatusLine(response))
                : new WebTransferOutcome(WebRequestResult.Success, status, body, null);
        }
    }

    /// <summary>"HTTP/1.1 404 Not Found": the status line as the server sent it.</summary>
    private static string StatusLine(HttpResponseMessage response)
    {
        var line = $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode}";
        return string.IsNullOrWhiteSpace(response.ReasonPhrase) ? line : $"{line} {response.ReasonPhrase}";
    }

    private static string Describe(HttpRequestException e)
    {
        var what = e.HttpRequestError switch
        {
            HttpRequestError.NameResolutionError => "Cannot resolve destination host",
            HttpRequestError.ConnectionError => "Cannot connect to destination host",
            HttpRequestError.SecureConnectionError => "Cannot establish a secure connection",
            HttpRequestError.ProxyTunnelError => "Cannot connect through the proxy",
            HttpRequestError.ResponseEnded => "The server closed the connection without a complete response",
            HttpRequestError.InvalidResponse or HttpRequestError.HttpProtocolError => "Invalid response from the server",
            _ => "Connection error",
        };
        // The outer message is often generic, so the deepest inner exception supplies the detail;
        // without an inner one, the exception's own message does.
        var detail = e.InnerException is { } inner ? Innermost(inner).Message : e.Message;
        return $"{what} ({detail})";
    }

    private static Exception Innermost(Exception e)
    {
        while (e.InnerException is not null)
            e = e.InnerException;
        return e;
    }

    /// <summary>
    /// Status 0 means that no response headers arrived; the body is empty, not null.
    /// </summary>
    private static WebTransferOutcome Failed(long status, string error) =>
        new(WebRequestResult.ConnectionError, status, [], error);
}

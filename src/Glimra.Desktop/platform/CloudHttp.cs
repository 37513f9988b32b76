using System.Text.Json;
using Glimra.Engine.Web;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>Sends the cloud clients' requests and turns every failure into a <see cref="CloudRequestException"/>.</summary>
internal static class CloudHttp
{
    /// <summary>
    /// Sends the request; completes on the main loop. <paramref name="what"/> names the operation
    /// in the error ("reading users/abc"): addresses stay out of it, since file addresses carry tokens.
    /// </summary>
    public static async Task Send(WebRequest request, string what)
    {
        await request.Send();
        ThrowIfFailed(request, what);
    }

    /// <summary>
    /// Sends a request built with the signed-in user's ID token (none without <paramref name="signIn"/>).
    /// A 401 means the services no longer take that token (their key changed, say): it is dropped
    /// and the request sent once more with a new one. An answer with the status <paramref name="alsoFine"/> is no failure.
    /// </summary>
    public static async Task<WebRequest> SendSignedIn(CloudSignIn? signIn, Func<string?, WebRequest> build, string what, int alsoFine = 0)
    {
        var token = signIn is null ? null : await signIn.IdToken();
        var request = build(token);
        await request.Send();
        if (request.ResponseCode == 401 && token is not null)
        {
            signIn!.Reject(token);
            request = build(await signIn.IdToken());
            await request.Send();
        }
        if (alsoFine == 0 || request.ResponseCode != alsoFine)
            ThrowIfFailed(request, what);
        return request;
    }

    /// <summary>Throws the <see cref="CloudRequestException"/> of a request that did not succeed.</summary>
    public static void ThrowIfFailed(WebRequest request, string what)
    {
        if (request.Result == WebRequestResult.Success)
            return;
        var reason = request.Error ?? request.Result.ToString();
        if (ServiceMessage(request) is { } message)
            reason += $" ({message})";
        throw new CloudRequestException($"Failed {what}: {reason}");
    }

    /// <summary>
    /// A misconfigured address fails each request rather than the app's start; the start-up's
    /// dependency check already reports it.
    /// </summary>
    public static void RequireHttpAddress(string url, string what)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new CloudRequestException($"The {what} address \"{url}\" is not an absolute http or https address.");
    }

    /// <summary>The services' own explanation, {"error": "..."} or {"error": {"message": "..."}}, when the body holds one.</summary>
    public static string? ServiceMessage(WebRequest request)
    {
        if (request.Result != WebRequestResult.ProtocolError || request.DownloadedData.IsEmpty)
            return null;
        try
        {
            using var document = JsonDocument.Parse(request.DownloadedData);
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("error", out var error))
                return null;
            if (error.ValueKind == JsonValueKind.String)
                return error.GetString();
            return error.ValueKind == JsonValueKind.Object && error.TryGetProperty("message", out var text) && text.ValueKind == JsonValueKind.String
                ? text.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

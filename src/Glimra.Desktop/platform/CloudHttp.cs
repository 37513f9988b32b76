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
    private static string? ServiceMessage(WebRequest request)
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

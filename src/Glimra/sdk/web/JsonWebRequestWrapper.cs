using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Glimra.Engine.Web;

namespace CorvelSdk;

/// <summary>
/// The HTTP JSON client of the SDK's services: every request carries the wrapper's headers, sends
/// and expects JSON, and either completes with a JSON object or fails with an error.
/// Configured once by its owner (base URL, headers) before the first request; never shared.
/// </summary>
public sealed class JsonWebRequestWrapper
{
    /// <summary>
    /// The transport itself never gives up on a peer that accepts the connection and stays
    /// silent; without a limit such a peer would hold the start-up or the collector's loop forever.
    /// </summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private string? _baseUrl;
    private readonly OrderedDictionary<string, string> _headers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Content-Type"] = "application/json",
        ["Accept"] = "application/json",
    };

    public JsonWebRequestWrapper SetBaseUrl(string? baseUrl)
    {
        _baseUrl = baseUrl;
        return this;
    }

    /// <exception cref="ArgumentException">A header of that name is already set.</exception>
    public JsonWebRequestWrapper AddHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!_headers.TryAdd(name, value))
            throw new ArgumentException($"The header \"{name}\" is already set.", nameof(name));
        return this;
    }

    /// <summary>GET of <paramref name="url"/> below the base URL; query keys and values are percent-encoded.</summary>
    public async Task<JsonObject> Get(string url, IEnumerable<KeyValuePair<string, object?>>? queryParams = null)
    {
        var request = GetFilledRequest(url + QueryString(queryParams));
        request.Method = "GET";
        await SendRequest(request);
        ThrowIfFailed(request);
        return ParseObject(request.DownloadedText);
    }

    // Async, so that a body that cannot be written fails the task as a failed request does.
    public async Task<JsonObject> Post(string url, JsonObject data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return await PostUtf8(url, JsonSerializer.SerializeToUtf8Bytes(data, SdkJsonContext.Default.JsonObject));
    }

    /// <summary>POST of a body already written as UTF-8 JSON.</summary>
    public async Task<JsonObject> PostUtf8(string url, byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var request = GetFilledRequest(url);
        request.Method = "POST";
        request.SetUploadData(json, _headers["Content-Type"]);
        await SendRequest(request);
        ThrowIfFailed(request);
        var text = request.DownloadedText;
        return text.Length == 0 ? [] : ParseObject(text);
    }

    internal WebRequest GetFilledRequest(string url)
    {
        var request = new WebRequest((_baseUrl ?? "") + url) { Timeout = RequestTimeout };
        foreach (var (name, value) in _headers)
            request.SetRequestHeader(name, value);
        return request;
    }

    // Awaited directly: the request completes on the main loop as soon as the transfer ends.
    internal static Task SendRequest(WebRequest request) => request.Send();

    private static string QueryString(IEnumerable<KeyValuePair<string, object?>>? queryParams)
    {
        if (queryParams is null)
            return "";
        var query = new StringBuilder();
        foreach (var (key, value) in queryParams)
        {
            query.Append(query.Length == 0 ? '?' : '&')
                .Append(Uri.EscapeDataString(key))
                .Append('=')
                .Append(Uri.EscapeDataString(TextOf(value)));
        }

        return query.ToString();
    }

    private static string TextOf(object? value) =>
        value is IFormattable formattable ? formattable.ToString(null, CultureInfo.InvariantCulture) : value?.ToString() ?? "";

    private static void ThrowIfFailed(WebRequest request)
    {
        if (request.Result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError)
            throw new JsonWebRequestException(request.Error ?? "Request failed", request.ResponseCode);
    }

    /// <exception cref="JsonException">The text is not JSON, or not a JSON object.</exception>
    private static JsonObject ParseObject(string text) =>
        JsonNode.Parse(text) as JsonObject ?? throw new JsonException("The response is not a JSON object.");
}

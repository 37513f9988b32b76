using System.Text.Json;
using Glimra.Engine.Web;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>One file name of a <see cref="CloudStorageClient"/>.</summary>
internal sealed class CloudStorageReference : ICloudFileReference
{
    // The platform's uploads without metadata carry no content type of their own.
    private const string kContentType = "application/octet-stream";

    private readonly string _bucketUrl;
    private readonly string[] _segments;
    private readonly CloudSignIn? _signIn;
    private readonly TimeSpan _timeout;

    public CloudStorageReference(string bucketUrl, string[] segments, CloudSignIn? signIn, TimeSpan timeout)
    {
        _bucketUrl = bucketUrl;
        _segments = segments;
        _signIn = signIn;
        _timeout = timeout;
        Path = string.Join('/', segments);
    }

    public string Path { get; }

    private string ObjectUrl => $"{_bucketUrl}/o/{Uri.EscapeDataString(Path)}";

    public ICloudFileReference Child(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
            throw new ArgumentException("A child path needs at least one segment.", nameof(path));
        foreach (var segment in segments)
        {
            if (segment is "." or ".." || segment.Any(c => char.IsControl(c) || c == '\\'))
                throw new ArgumentException($"\"{segment}\" is not a usable segment of a file name.", nameof(path));
        }

        return new CloudStorageReference(_bucketUrl, [.. _segments, .. segments], _signIn, _timeout);
    }

    public async Task PutBytes(byte[] bytes, CloudTransfer? transfer = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        RequireFile();
        var request = await Send($"{_bucketUrl}/o?name={Uri.EscapeDataString(Path)}", "POST", bytes, $"uploading \"{Path}\"", transfer);
        transfer?.End(request);
    }

    public async Task<string> GetDownloadUrl(CloudTransfer? transfer = null)
    {
        RequireFile();
        var request = await Send(ObjectUrl, "GET", null, $"reading the metadata of \"{Path}\"", transfer);
        transfer?.End(request);
        var token = FirstDownloadToken(request.DownloadedText)
            ?? throw new CloudRequestException($"The file \"{Path}\" has no download token.");
        return $"{ObjectUrl}?alt=media&token={Uri.EscapeDataString(token)}";
    }

    private Task<WebRequest> Send(string address, string method, byte[]? body, string what, CloudTransfer? transfer) =>
        CloudHttp.SendSignedIn(_signIn, idToken =>
        {
            var request = new WebRequest(address, method) { Timeout = _timeout };
            transfer?.Begin(request);
            // The file store's REST convention for an ID token.
            if (idToken is not null)
                request.SetRequestHeader("Authorization", "Firebase " + idToken);
            if (body is not null)
                request.SetUploadData(body, kContentType);
            return request;
        }, what);

    private void RequireFile()
    {
        CloudHttp.RequireHttpAddress(_bucketUrl, "file store");
        if (_segments.Length == 0)
            throw new InvalidOperationException("The root of the file store is not a file.");
    }

    /// <summary>"downloadTokens" holds one or more tokens separated by commas; any of them opens the file.</summary>
    private string? FirstDownloadToken(string metadata)
    {
        try
        {
            using var document = JsonDocument.Parse(metadata);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("downloadTokens", out var tokens)
                && tokens.ValueKind == JsonValueKind.String)
                return tokens.GetString()!.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            return null;
        }
        catch (JsonException e)
        {
            throw new CloudRequestException($"The metadata of \"{Path}\" is not JSON: {e.Message}", e);
        }
    }
}

/*
 * Addresses one name in the bucket and turns each operation on it into a single REST call, or a
 * run of calls for a listing. Child derives longer names from a root with no segments, and every
 * reference carries the same bucket address, sign-in and timeout along. The operations check their
 * preconditions, then go through Send, which builds the request once the ID token is known.
 * Replies are parsed as JSON here, and a malformed one surfaces as a CloudRequestException.
 * Nothing changes after construction, so a reference can be kept and reused.
 */
using System.Text.Json;
using Glimra.Engine.Web;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>One file name of a <see cref="CloudStorageClient"/>.</summary>
internal sealed class CloudStorageReference : ICloudFileReference
{
    // The platform's uploads without metadata carry no content type of their own.
    private const string kContentType = "application/octet-stream";

    // The store's largest page; a folder of more pages than this is not one the app made.
    private const int kPageSize = 1000;
    private const int kMaxPages = 100;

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

    /// <summary>
    /// Escaping the whole path turns its slashes into %2F, so "a/b.png" becomes "/o/a%2Fb.png": the
    /// name has to stay one segment of the address.
    /// </summary>
    private string ObjectUrl => $"{_bucketUrl}/o/{Uri.EscapeDataString(Path)}";

    public ICloudFileReference Child(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Empty entries are dropped, so "/a//b/" gives the segments "a" and "b", while "" and "/"
        // give none and are refused.
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (segments.Length == 0)
            throw new ArgumentException("A child path needs at least one segment.", nameof(path));
        foreach (var segment in segments)
        {
            // The check runs per segment after the split, so "..", "a/../b" and names with
            // backslashes or control characters are refused, while "a..b" passes.
            if (segment is "." or ".." || segment.Any(c => char.IsControl(c) || c == '\\'))
                throw new ArgumentException($"\"{segment}\" is not a usable segment of a file name.", nameof(path));
        }

        return new CloudStorageReference(_bucketUrl, [.. _segments, .. segments], _signIn, _timeout);
    }

    public async Task PutBytes(byte[] bytes, CloudTransfer? transfer = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        RequireFile();
        // The name travels in the query here, not in the path as ObjectUrl has it, because the
        // POST goes to the bucket's collection of objects.
        var request = await Send($"{_bucketUrl}/o?name={Uri.EscapeDataString(Path)}", "POST", bytes, $"uploading \"{Path}\"", transfer);
        transfer?.End(request);
    }

    public async Task<string> GetDownloadUrl(CloudTransfer? transfer = null)
    {
        RequireFile();
        var request = await Send(ObjectUrl, "GET", null, $"reading the metadata of \"{Path}\"", transfer);
        transfer?.End(request);
        // A reply that is valid JSON but holds no usable token gives null, which becomes an error
        // here since the address cannot be built without one.
        var token = FirstDownloadToken(request.DownloadedText)
            ?? throw new CloudRequestException($"The file \"{Path}\" has no download token.");
        return $"{ObjectUrl}?alt=media&token={Uri.EscapeDataString(token)}";
    }

    public async Task<IReadOnlyList<string>> ListAll()
    {
        CloudHttp.RequireHttpAddress(_bucketUrl, "file store");
        // The trailing slash keeps a listing of "photos" from also matching "photos2/x.png". At
        // the root the prefix is empty and filters nothing.
        var prefix = Path.Length == 0 ? "" : Path + "/";
        var names = new List<string>();
        string? pageToken = null;
        for (var page = 0; page < kMaxPages; page++)
        {
            var address = $"{_bucketUrl}/o?prefix={Uri.EscapeDataString(prefix)}&maxResults={kPageSize}"
                + (pageToken is null ? "" : "&pageToken=" + Uri.EscapeDataString(pageToken));
            var request = await Send(address, "GET", null, $"listing \"{Path}\"", null);
            // ReadPage appends to the shared list and hands back the token for the next round;
            // null ends the listing.
            pageToken = ReadPage(request.DownloadedText, names);
            if (pageToken is null)
                return names;
        }

        throw new CloudRequestException($"Failed listing \"{Path}\": more than {kMaxPages * kPageSize} files");
    }

    public async Task Delete()
    {
        RequireFile();
        // A 404 is passed as acceptable, so deleting a file that is already gone succeeds.
        await Send(ObjectUrl, "DELETE", null, $"deleting \"{Path}\"", null, alsoFine: 404);
    }

    /// <summary>Adds the page's item names to <paramref name="names"/>; returns the next page's token, null after the last.</summary>
    private string? ReadPage(string json, List<string> names)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new CloudRequestException($"The list of \"{Path}\" is not a JSON object.");
            if (root.TryGetProperty("items", out var items) && items.ValueKind == JsonValueKind.Array)
            {
                foreach (var item in items.EnumerateArray())
                {
                    // Entries that are not objects or have no string name are skipped without
                    // failing the page.
                    if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var name) && name.ValueKind == JsonValueKind.String)
                        names.Add(name.GetString()!);
                }
            }

            // An empty token counts as the last page, just like a missing one.
            return root.TryGetProperty("nextPageToken", out var next) && next.ValueKind == JsonValueKind.String && next.GetString()!.Length > 0
                ? next.GetString()
                : null;
        }
        catch (JsonException e)
        {
            // Only parse errors are wrapped; the exception thrown above for a non-object root
            // passes through unchanged.
            throw new CloudRequestException($"The list of \"{Path}\" is not JSON: {e.Message}", e);
        }
    }

    private Task<WebRequest> Send(string address, string method, byte[]? body, string what, CloudTransfer? transfer, int alsoFine = 0) =>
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
        }, what, alsoFine);

    private void RequireFile()
    {
        // The address is checked before the root, so a bad bucket address is reported first even
        // on the root reference. ListAll makes only this first check, because the root may be
        // listed.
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
            // "t1, t2" yields "t1"; an empty string or a lone comma yields null, as does a missing
            // or non-string property.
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

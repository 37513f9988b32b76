/*
 * Answers uploads, metadata reads, downloads and deletions for the one bucket that the FileStore
 * holds. Map sends posts to Upload, and GET and DELETE to ObjectRequest; both turn away a foreign
 * bucket before anything else. An upload is either the raw body or the second part of a multipart
 * body, which ReadMultipart and ReadParts unpack. A name must pass ObjectName before the owner is
 * worked out from it, and on an upload both checks come before Save. The multipart helpers write
 * no response themselves: they return a status and message, which Upload sends.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Glimra.Services.Auth;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Net.Http.Headers;

namespace Glimra.Services.Files;

/// <summary>
/// The Firebase Storage REST API for one bucket:
/// <list type="bullet">
/// <item><c>POST /v0/b/&lt;bucket&gt;/o?name=&lt;path&gt;</c> with the bytes as the body (the "media"
/// upload; a <c>multipart/related</c> body of JSON metadata and the bytes works too), answered
/// with the object's metadata;</item>
/// <item><c>GET /v0/b/&lt;bucket&gt;/o/&lt;escaped path&gt;</c>: the metadata, including
/// "downloadTokens";</item>
/// <item><c>GET ...?alt=media&amp;token=&lt;token&gt;</c>: the bytes, for whoever holds the download token;</item>
/// <item><c>DELETE /v0/b/&lt;bucket&gt;/o/&lt;escaped path&gt;</c>.</item>
/// </list>
/// Everything but a download with its token needs the ID token of the file's owner
/// (<c>Authorization: Firebase &lt;token&gt;</c>); with it, a download needs no download token.
/// </summary>
internal sealed class FileStoreEndpoints
{
    private readonly FileStore _store;
    private readonly AccessRules _access;

    public FileStoreEndpoints(FileStore store, AccessRules access)
    {
        _store = store;
        _access = access;
    }

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost("/v0/b/{bucket}/o", Upload);
        // The catch-all lets unescaped slashes in an object name match this route. Its value is
        // not read: ObjectNameFromPath takes the name from the raw target instead.
        routes.MapMethods("/v0/b/{bucket}/o/{**name}", [HttpMethods.Get, HttpMethods.Delete], ObjectRequest);
    }

    /// <summary>
    /// The checks that need no body run first, so a request refused by them costs no reading of the
    /// upload. Each failed check writes its answer and returns, so only one response is written.
    /// </summary>
    private async Task Upload(HttpContext context)
    {
        if (!IsOurBucket(context))
        {
            await NoBucket(context).ConfigureAwait(false);
            return;
        }
        var uploadType = context.Request.Query["uploadType"].ToString();
        var protocol = context.Request.Headers["X-Goog-Upload-Protocol"].ToString();
        // A client can ask for the resumable protocol by query or by header. Without this check,
        // the body of such a request would be stored as if it were the file itself.
        if (uploadType is "resumable" || protocol.Equals("resumable", StringComparison.OrdinalIgnoreCase))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest,
                "resumable uploads are not supported: send the bytes as the body (uploadType=media)").ConfigureAwait(false);
            return;
        }
        // Only a declared length can be refused here. A chunked body has a null ContentLength,
        // which does not match the pattern, so its size is held by the limit passed to Save.
        if (context.Request.ContentLength is > StudioLimits.ServerBodyBytes)
        {
            await TooLarge(context).ConfigureAwait(false);
            return;
        }
        var user = await _access.UserOf(AccessRules.FromAuthorization(context.Request)).ConfigureAwait(false);
        // Checked before the name is known, because a multipart upload may carry its name inside
        // the body. The "!" relies on Refusal giving an answer whenever the user is null.
        if (user is null)
        {
            await Refuse(context, _access.Refusal(null, null)!.Value).ConfigureAwait(false);
            return;
        }
        var name = context.Request.Query["name"].ToString();
        var contentType = context.Request.ContentType;
        StoredObject? stored;
        // Any multipart subtype comes this way, not only "related". Name, type and access are
        // checked in ReadParts, since they can depend on the metadata part.
        if (contentType is not null && contentType.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase))
        {
            var multipart = await ReadMultipart(context, name, user).ConfigureAwait(false);
            if (multipart.Error is { } error)
            {
                await Refuse(context, error).ConfigureAwait(false);
                return;
            }
            stored = multipart.Stored;
        }
        else
        {
            // A missing or blank type becomes the default before validation. In the condition
            // below, the second check runs only if the first passes, so the reason is that of the
            // check that failed.
            contentType = string.IsNullOrWhiteSpace(contentType) ? ContentType.kDefault : contentType;
            if (!ObjectName.IsValid(name, out var reason) || !ContentType.IsValid(contentType, out reason))
            {
                await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, reason).ConfigureAwait(false);
                return;
            }
            if (_access.Refusal(user, OwnerScope.OfObjectName(name)) is { } refusal)
            {
                await Refuse(context, refusal).ConfigureAwait(false);
                return;
            }
            try
            {
                stored = await _store.Save(name, context.Request.Body, contentType,
                    StudioLimits.UploadBytes, context.RequestAborted).ConfigureAwait(false);
            }
            catch (InvalidDataException error)
            {
                await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, $"the upload could not be read: {error.Message}")
                    .ConfigureAwait(false);
                return;
            }
        }
        // Null from Save means the content passed UploadBytes. Only the raw-body branch gets here
        // with null; ReadParts has already turned it into an error.
        if (stored is null)
        {
            await TooLarge(context).ConfigureAwait(false);
            return;
        }
        await WriteMetadata(context, stored).ConfigureAwait(false);
    }

    /// <summary>A multipart/related upload: a JSON part with "name" and "contentType", then the bytes.</summary>
    private async Task<(StoredObject? Stored, (int Status, string Message)? Error)> ReadMultipart(HttpContext context, string queryName, string user)
    {
        // The boundary may arrive quoted, and the reader needs it bare: boundary="abc" must give
        // abc. A missing or empty one is refused.
        if (!MediaTypeHeaderValue.TryParse(context.Request.ContentType, out var media) ||
            HeaderUtilities.RemoveQuotes(media.Boundary).Value is not { Length: > 0 } boundary)
            return (null, (StatusCodes.Status400BadRequest, "a multipart upload needs a boundary"));
        // The reader bounds the preamble and each part's headers (16 KB, 16 headers); past them,
        // or at a body that ends inside a part, it throws: the body is malformed, not the server.
        try
        {
            // The await must stay inside the try: returning the task itself would let its
            // InvalidDataException get past the catch below.
            return await ReadParts(context, new MultipartReader(boundary, context.Request.Body) { HeadersLengthLimit = 16 * 1024 },
                queryName, user).ConfigureAwait(false);
        }
        catch (InvalidDataException error)
        {
            return (null, (StatusCodes.Status400BadRequest, $"malformed multipart upload: {error.Message}"));
        }
    }

    private async Task<(StoredObject? Stored, (int Status, string Message)? Error)> ReadParts(HttpContext context, MultipartReader reader,
        string queryName, string user)
    {
        var first = await FromBody(reader.ReadNextSectionAsync(context.RequestAborted)).ConfigureAwait(false);
        if (first is null)
            return (null, (StatusCodes.Status400BadRequest, "the multipart upload is empty"));
        // A name in the query wins; the metadata's "name" is used only when the query gave none.
        var name = queryName;
        string? contentType = null;
        // The read asks for the whole buffer, so it goes on until the part ends or 65,536 bytes
        // are in. A 120-byte part gives a length of 120, and only those bytes are parsed. A longer
        // part is cut at the buffer's end, which normally leaves invalid JSON.
        var metadata = new byte[64 * 1024];
        var length = await FromBody(first.Body.ReadAtLeastAsync(metadata, metadata.Length, throwOnEndOfStream: false, context.RequestAborted)
            .AsTask()).ConfigureAwait(false);
        try
        {
            using var document = StrictJson.Parse(metadata.AsMemory(0, length));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return (null, (StatusCodes.Status400BadRequest, "the first part of a multipart upload must be a JSON object"));
            // TryGetProperty throws on anything but an object, hence the check above. A "name"
            // that is not a string is ignored, so the name stays empty and IsValid refuses it.
            if (name.Length == 0 && document.RootElement.TryGetProperty("name", out var named) && named.ValueKind == JsonValueKind.String)
                name = named.GetString() ?? "";
            if (document.RootElement.TryGetProperty("contentType", out var typed) && typed.ValueKind == JsonValueKind.String)
                contentType = typed.GetString();
        }
        catch (JsonException error)
        {
            return (null, (StatusCodes.Status400BadRequest, $"the metadata part is not valid JSON: {error.Message}"));
        }
        if (!ObjectName.IsValid(name, out var reason))
            return (null, (StatusCodes.Status400BadRequest, reason));
        // Settled before the content part is read, so nothing is saved for a user who may not
        // write under this name.
        if (_access.Refusal(user, OwnerScope.OfObjectName(name)) is { } refusal)
            return (null, refusal);
        // Moving on skips what is left of the metadata part. The reader goes forward only, so the
        // first part must be finished with by now.
        var content = await FromBody(reader.ReadNextSectionAsync(context.RequestAborted)).ConfigureAwait(false);
        if (content is null)
            return (null, (StatusCodes.Status400BadRequest, "the multipart upload has no content part"));
        // The metadata's type comes first, then the part's own header, then the default. An empty
        // string in the metadata is not null, so it is kept and put to IsValid.
        contentType ??= string.IsNullOrWhiteSpace(content.ContentType) ? ContentType.kDefault : content.ContentType;
        if (!ContentType.IsValid(contentType, out reason))
            return (null, (StatusCodes.Status400BadRequest, reason));
        // Not wrapped in FromBody: Save reads the body and also works on the store, so an
        // IOException from it is not surely the client's fault.
        var stored = await _store.Save(name, content.Body, contentType, StudioLimits.UploadBytes, context.RequestAborted).ConfigureAwait(false);
        return stored is null
            ? (null, (StatusCodes.Status413PayloadTooLarge, $"uploads are at most {StudioLimits.UploadBytes} bytes"))
            : (stored, null);
    }

    /// <summary>A read of the body that fails (it ended inside a part) is the client's fault, told apart from the disk's.</summary>
    private static async Task<T> FromBody<T>(Task<T> read)
    {
        try
        {
            return await read.ConfigureAwait(false);
        }
        catch (IOException error) when (error is not BadHttpRequestException)
        {
            // ReadMultipart turns this exception into a 400. BadHttpRequestException is itself an
            // IOException, but the filter lets it through unchanged, so the status it carries is
            // kept.
            throw new InvalidDataException(error.Message, error);
        }
    }

    /// <summary>
    /// The order matters: access, then existence, then the method, then "alt". The download token
    /// can be compared only after Find, because it is part of the stored metadata.
    /// </summary>
    private async Task ObjectRequest(HttpContext context)
    {
        if (!IsOurBucket(context))
        {
            await NoBucket(context).ConfigureAwait(false);
            return;
        }
        var name = ObjectNameFromPath(context, _store.Bucket);
        if (!ObjectName.IsValid(name, out var reason))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, reason).ConfigureAwait(false);
            return;
        }
        var alt = context.Request.Query["alt"].ToString();
        var token = context.Request.Query["token"].ToString();
        // The method is part of the test, so a DELETE with "?alt=media&token=x" is not a download
        // and still goes through the owner check.
        var download = HttpMethods.IsGet(context.Request.Method) && alt == "media";
        // A download address works for whoever holds it; everything else is the owner's alone.
        if (!(download && token.Length > 0))
        {
            var user = await _access.UserOf(AccessRules.FromAuthorization(context.Request)).ConfigureAwait(false);
            if (_access.Refusal(user, OwnerScope.OfObjectName(name)) is { } refusal)
            {
                await Refuse(context, refusal).ConfigureAwait(false);
                return;
            }
        }
        var stored = _store.Find(name);
        if (stored is null)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status404NotFound, $"no object named \"{name}\"").ConfigureAwait(false);
            return;
        }
        // Comes before "alt" is looked at, so a DELETE does its work whatever "alt" says.
        if (HttpMethods.IsDelete(context.Request.Method))
        {
            _store.Delete(name);
            await JsonResponses.WriteEmpty(context, StatusCodes.Status204NoContent).ConfigureAwait(false);
            return;
        }
        if (alt.Length == 0 || alt == "json")
        {
            await WriteMetadata(context, stored).ConfigureAwait(false);
            return;
        }
        // Only a GET with an "alt" other than "media" or "json" is left here, such as "alt=xml".
        if (!download)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, "alt must be 'media' or 'json'").ConfigureAwait(false);
            return;
        }
        // An empty token means the owner check above has passed. A token that was sent must match
        // even if the request also has an ID token, since that was not looked at. FixedTimeEquals
        // takes the same time wherever equally long values differ, so timing does not show how
        // much of a guess was right.
        if (token.Length > 0 && !CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(token), Encoding.UTF8.GetBytes(stored.DownloadToken)))
        {
            await JsonResponses.WriteError(context, StatusCodes.Status403Forbidden, "wrong download token").ConfigureAwait(false);
            return;
        }
        FileStream file;
        // Opened before any header is set, so a failure can still be answered as a 404.
        try
        {
            // Sharing Delete lets the file be removed while a download is under way. A buffer size
            // of 1 turns off FileStream's own buffering, as CopyToAsync brings its own buffer.
            file = new FileStream(_store.ContentPath(name), FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, useAsync: true);
        }
        catch (Exception error) when (error is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            // The bytes are gone, or something else (a directory) stands in their place: not found, as for a missing file.
            await JsonResponses.WriteError(context, StatusCodes.Status404NotFound, $"no object named \"{name}\"").ConfigureAwait(false);
            return;
        }
        await using (file.ConfigureAwait(false))
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
            // A stored "image/png" keeps its type and is shown inline; "text/html" goes out as the
            // default type, as an attachment.
            var (type, attachment) = ServedAs.For(stored.ContentType);
            context.Response.ContentType = type;
            context.Response.Headers.ContentDisposition = ServedAs.Disposition(stored.Name, attachment);
            // Served as labelled, never sniffed: an upload is bytes from anyone.
            context.Response.Headers.XContentTypeOptions = "nosniff";
            // Taken from the open file rather than the stored size, so the header agrees with the
            // bytes about to be sent. All headers must be set before the copy, whose first write
            // sends them.
            context.Response.ContentLength = file.Length;
            context.Response.Headers.ETag = $"\"{stored.Md5Base64}\"";
            context.Response.Headers.CacheControl = "private, max-age=0";
            await file.CopyToAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
        }
    }

    private static Task Refuse(HttpContext context, (int Status, string Message) refusal) =>
        JsonResponses.WriteError(context, refusal.Status, refusal.Message);

    /// <summary>
    /// The comparison is case-sensitive, and a missing route value counts as another bucket.
    /// </summary>
    private bool IsOurBucket(HttpContext context) =>
        string.Equals(context.Request.RouteValues["bucket"] as string, _store.Bucket, StringComparison.Ordinal);

    private Task NoBucket(HttpContext context) => JsonResponses.WriteError(context, StatusCodes.Status404NotFound,
        $"no bucket named \"{context.Request.RouteValues["bucket"]}\"; this store serves \"{_store.Bucket}\"");

    private static Task TooLarge(HttpContext context) => JsonResponses.WriteError(context, StatusCodes.Status413PayloadTooLarge,
        $"uploads are at most {StudioLimits.UploadBytes} bytes");

    /// <summary>
    /// The object name from the path as sent: everything after "/o/", percent-decoded once. Taken
    /// from the raw target, because the server's own decoding keeps %2F but resolves other escapes.
    /// </summary>
    private static string ObjectNameFromPath(HttpContext context, string bucket)
    {
        var raw = context.Features.Get<IHttpRequestFeature>()?.RawTarget;
        // The target can also be a full URL or missing. The fallback escapes the decoded path
        // again, so the single unescape below suits both sources.
        if (string.IsNullOrEmpty(raw) || raw[0] != '/')
            raw = context.Request.Path.ToUriComponent();
        var queryStart = raw.IndexOf('?', StringComparison.Ordinal);
        if (queryStart >= 0)
            raw = raw[..queryStart];
        var prefix = $"/v0/b/{bucket}/o/";
        // For a bucket "main", "/v0/b/main/o/avatars%2Fabc%2F17.png?alt=media" gives
        // "avatars/abc/17.png". Decoding once turns "%252F" into "%2F", not into a slash. A path
        // without the exact prefix gives "", which IsValid refuses as a missing name.
        return raw.StartsWith(prefix, StringComparison.Ordinal) ? Uri.UnescapeDataString(raw[prefix.Length..]) : "";
    }

    private static Task WriteMetadata(HttpContext context, StoredObject stored) =>
        JsonResponses.WriteJson(context, StatusCodes.Status200OK, writer =>
        {
            writer.WriteStartObject();
            writer.WriteString("name", stored.Name);
            writer.WriteString("bucket", stored.Bucket);
            // Sent as text because a JSON number above 2^53 loses digits in JavaScript clients.
            writer.WriteString("generation", stored.Generation.ToString(CultureInfo.InvariantCulture));
            writer.WriteString("metageneration", "1");
            writer.WriteString("contentType", stored.ContentType);
            // The "Z" is a literal, so the time must be turned into UTC first: 14:30 at +02:00 is
            // written as 12:30:00.000Z.
            writer.WriteString("timeCreated", stored.Created.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("updated", stored.Updated.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("storageClass", "STANDARD");
            // Firebase sends the size as text; clients of the real service read it that way.
            writer.WriteString("size", stored.Size.ToString(CultureInfo.InvariantCulture));
            writer.WriteString("md5Hash", stored.Md5Base64);
            writer.WriteString("contentEncoding", "identity");
            // Built by the same ServedAs calls as the download's header, so the two agree.
            writer.WriteString("contentDisposition", ServedAs.Disposition(stored.Name, ServedAs.For(stored.ContentType).Attachment));
            // The bare hash; the ETag header of a download wraps the same value in quotes, as HTTP
            // requires.
            writer.WriteString("etag", stored.Md5Base64);
            writer.WriteString("downloadTokens", stored.DownloadToken);
            writer.WriteEndObject();
        });
}

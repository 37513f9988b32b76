using System.Buffers;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Glimra.Services.Http;

/// <summary>Bounded reading of request bodies and the content-type checks the JSON endpoints share.</summary>
internal static class RequestBody
{
    /// <summary>
    /// Reads the whole body if it is at most <paramref name="limit"/> bytes. Beyond that it answers
    /// 413 itself and returns null, reading no more than one byte past the limit.
    /// </summary>
    public static async Task<byte[]?> ReadBounded(HttpContext context, int limit)
    {
        var request = context.Request;
        if (request.ContentLength is { } declared && declared > limit)
        {
            await TooLarge(context, limit).ConfigureAwait(false);
            return null;
        }
        var initial = request.ContentLength is { } length ? (int)length : 4096;
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(initial + 1, 256));
        var count = 0;
        try
        {
            while (true)
            {
                if (count == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limit + 1));
                    buffer.AsSpan(0, count).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await request.Body.ReadAsync(buffer.AsMemory(count, Math.Min(buffer.Length, limit + 1) - count),
                    context.RequestAborted).ConfigureAwait(false);
                if (read == 0)
                    break;
                count += read;
                if (count > limit)
                {
                    await TooLarge(context, limit).ConfigureAwait(false);
                    return null;
                }
            }
            return buffer.AsSpan(0, count).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>True for a JSON body: application/json or any +json type.</summary>
    public static bool IsJson(HttpRequest request)
    {
        var contentType = request.ContentType;
        if (string.IsNullOrWhiteSpace(contentType))
            return false;
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media) || !media.MediaType.HasValue)
            return false;
        var type = media.MediaType.Value;
        return type.Equals("application/json", StringComparison.OrdinalIgnoreCase) ||
               type.EndsWith("+json", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// The database's rule, as lenient as Firebase, whose REST examples send JSON with curl's
    /// default form type: any body type passes except those that cannot be JSON text (multipart,
    /// octet streams, images, audio, video).
    /// </summary>
    public static bool MayBeJsonText(HttpRequest request)
    {
        var contentType = request.ContentType;
        if (string.IsNullOrWhiteSpace(contentType))
            return true;
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media) || !media.MediaType.HasValue)
            return false;
        var type = media.MediaType.Value;
        return !(type.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase) ||
                 type.StartsWith("image/", StringComparison.OrdinalIgnoreCase) ||
                 type.StartsWith("audio/", StringComparison.OrdinalIgnoreCase) ||
                 type.StartsWith("video/", StringComparison.OrdinalIgnoreCase) ||
                 type.Equals("application/octet-stream", StringComparison.OrdinalIgnoreCase));
    }

    public static Task UnsupportedType(HttpContext context, string expected) =>
        JsonResponses.WriteError(context, StatusCodes.Status415UnsupportedMediaType,
            $"unsupported content type '{context.Request.ContentType ?? "(none)"}': send {expected}");

    private static Task TooLarge(HttpContext context, int limit) =>
        JsonResponses.WriteError(context, StatusCodes.Status413PayloadTooLarge,
            $"request body too large: the limit is {limit} bytes");
}

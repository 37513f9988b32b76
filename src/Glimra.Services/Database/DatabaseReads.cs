using System.Text.Json;
using Glimra.Services.Http;
using Microsoft.AspNetCore.Http;

namespace Glimra.Services.Database;

/// <summary>
/// Answers a GET of a node: written to the response as the rows are read, never built whole. A full
/// read of more value bytes than the set size is refused before anything is read, in the words of
/// the cloud's database, with a hint to list the keys (<c>shallow=true</c> walks only the keys and
/// the values right below the node). Big reads take turns, a few at a time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The semaphore never makes a wait handle, so it holds nothing to dispose.")]
internal sealed class DatabaseReads
{
    public const string TooBig = "Data requested exceeds the maximum size that can be accessed with a single request.";

    private readonly RealtimeDatabase _database;
    private readonly long _maxBytes;
    private readonly SemaphoreSlim _bigReads = new(StudioLimits.DatabaseBigReadsAtOnce);

    public DatabaseReads(RealtimeDatabase database, long maxBytes)
    {
        _database = database;
        _maxBytes = maxBytes;
    }

    /// <summary>The refusal of a full read of <paramref name="path"/> when it is too big, else null; <paramref name="bytes"/> is its size.</summary>
    public string? Refusal(DatabasePath path, out long bytes)
    {
        bytes = _database.ValueBytes(path);
        return bytes > _maxBytes
            ? $"{TooBig} This node holds {bytes} bytes of values (at most {_maxBytes} are read at once): read a part of it, or list its keys with shallow=true."
            : null;
    }

    /// <summary>Writes the node as the answer; with <paramref name="etag"/> its ETag goes in the header, of the same snapshot.</summary>
    public async Task Answer(HttpContext context, DatabasePath path, bool shallow, bool pretty, bool etag, int status = StatusCodes.Status200OK)
    {
        var bytes = 0L;
        if (!shallow && Refusal(path, out bytes) is { } refusal)
        {
            await JsonResponses.WriteError(context, StatusCodes.Status400BadRequest, refusal).ConfigureAwait(false);
            return;
        }
        var big = bytes > StudioLimits.DatabaseBigReadBytes;
        if (big)
            await _bigReads.WaitAsync(context.RequestAborted).ConfigureAwait(false);
        try
        {
            var response = context.Response;
            response.StatusCode = status;
            response.ContentType = JsonResponses.JsonContentType;
            var body = response.BodyWriter;
            await using var writer = new Utf8JsonWriter(body, new JsonWriterOptions { Indented = pretty, SkipValidation = true });
            await _database.Write(path, writer, shallow, async () => await body.FlushAsync(context.RequestAborted).ConfigureAwait(false),
                etag ? value => response.Headers.ETag = value : null).ConfigureAwait(false);
            await writer.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            if (big)
                _bigReads.Release();
        }
    }
}

using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Glimra.Services.Http;

/// <summary>How every endpoint answers: JSON bodies, and errors as <c>{"error": "..."}</c>.</summary>
internal static class JsonResponses
{
    public const string JsonContentType = "application/json; charset=utf-8";

    /// <summary>Escapes only what JSON requires, so quotes and accents in messages stay readable.</summary>
    public static readonly System.Text.Encodings.Web.JavaScriptEncoder Readable =
        System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    public static Task WriteError(HttpContext context, int statusCode, string message)
    {
        var response = context.Response;
        if (response.HasStarted)
            return Task.CompletedTask;
        response.StatusCode = statusCode;
        response.ContentType = JsonContentType;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(64 + (message.Length * 2));
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = Readable }))
        {
            writer.WriteStartObject();
            writer.WriteString("error", message);
            writer.WriteEndObject();
        }
        response.ContentLength = buffer.WrittenCount;
        return response.Body.WriteAsync(buffer.WrittenMemory).AsTask();
    }

    /// <summary>Writes a JSON body built by <paramref name="write"/>.</summary>
    public static Task WriteJson(HttpContext context, int statusCode, Action<Utf8JsonWriter> write, bool indented = false)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = indented, Encoder = Readable }))
            write(writer);
        return WriteBytes(context, statusCode, buffer.WrittenMemory);
    }

    public static Task WriteBytes(HttpContext context, int statusCode, ReadOnlyMemory<byte> json)
    {
        var response = context.Response;
        response.StatusCode = statusCode;
        response.ContentType = JsonContentType;
        response.ContentLength = json.Length;
        return response.Body.WriteAsync(json).AsTask();
    }

    /// <summary>A success without a body, which the app's JSON client reads as an empty object.</summary>
    public static Task WriteEmpty(HttpContext context, int statusCode = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = statusCode;
        context.Response.ContentLength = 0;
        return Task.CompletedTask;
    }
}
